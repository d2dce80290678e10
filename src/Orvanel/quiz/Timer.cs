using System.Globalization;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>A countdown shown as text and as a fill bar.</summary>
public sealed class Timer : Behaviour
{
    public int timeSeconds = 200;
    public Label? textTime;
    public Image? timeBar;
    public float minutes, seconds, miliseconds;
    public bool isTimeFinish;
    public bool isPauseTime = true;
    public bool isSeconds = true;
    public bool isUpgradeBar;
    public bool changecolor;
    public string redColor = "FF7676";
    public bool isUPDateTExtOrImage = true;

    /// <summary>Runs once when the time runs out.</summary>
    public event Action? TimeOut;

    Color? barColor;
    // The text is formatted only when what it shows changes, not every frame.
    string? shownText;
    float shownA = float.NaN, shownB, shownC;

    protected override void OnCreated()
    {
        isTimeFinish = false;
        isPauseTime = true;
        barColor = timeBar?.Tint;
    }

    public void startTime()
    {
        // A countdown restarted while running waits its second again, as a fresh one does.
        pause();
        resetTime();
        StartRoutine(Unpause());
    }

    System.Collections.IEnumerator Unpause()
    {
        yield return new WaitSeconds(1f);
        isPauseTime = false;
    }

    public void resetTime()
    {
        isTimeFinish = false;
        if (isSeconds) seconds = timeSeconds;
        else
        {
            minutes = timeSeconds / 60;
            seconds = timeSeconds % 60;
        }
        miliseconds = 0;
        // A fresh countdown starts from the bar's own colour again.
        if (timeBar != null && barColor is { } c) timeBar.Tint = c;
        refresh();
    }

    public void pause()
    {
        isPauseTime = true;
        StopAllRoutines();
    }

    public void upTime(int secondsUp)
    {
        float sum = seconds + secondsUp;
        if (!isSeconds && sum > 60)
        {
            seconds = sum % 60;
            minutes += sum / 60f;
        }
        else seconds = sum;
    }

    /// <summary>Arms the end-of-time colour change again for the next countdown.</summary>
    public void armColorChange() => changecolor = true;

    protected override void OnFrame()
    {
        if (!isPauseTime && !isTimeFinish)
        {
            if (miliseconds <= 0)
            {
                if (!isSeconds && seconds <= 0)
                {
                    seconds = 59;
                    minutes -= 1;
                }
                else if (seconds >= 0) seconds -= 1;
                miliseconds = 100;
            }
            miliseconds -= 100 * GameTime.DeltaTime;
            refresh();
        }
        // In the minutes form the seconds wrap, so the end is when the minutes run out too.
        bool over = isSeconds ? seconds < 0 : minutes < 0;
        if (over && !isTimeFinish)
        {
            isTimeFinish = true;
            if (textTime != null) textTime.Text = isSeconds ? "00" : "00:00:00";
            if (timeBar != null) timeBar.FillAmount = isUpgradeBar ? 1 : 0;
            TimeOut?.Invoke();
        }
    }

    // The countdown's texts are made once, so a running countdown allocates nothing.
    static readonly string[] twoDigits = Enumerable.Range(0, 100).Select(i => i.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    static string TwoDigits(float v, CultureInfo inv) =>
        v == MathF.Floor(v) && v >= 0 && v <= 99 ? twoDigits[(int)v] : v.ToString("00", inv);

    void refresh()
    {
        if (!isUPDateTExtOrImage)
        {
            if (textTime != null) textTime.Text = "";
            timeBar?.Element.SetActive(false);
            return;
        }
        if (textTime != null && !isTimeFinish)
        {
            var inv = CultureInfo.InvariantCulture;
            float a = isSeconds ? Math.Max(0, seconds) : Math.Max(0, minutes);
            float b = isSeconds ? 0 : Math.Max(0, seconds);
            float c = isSeconds ? 0 : (float)Math.Abs(Math.Floor(miliseconds));
            if (!ReferenceEquals(textTime.Text, shownText) || a != shownA || b != shownB || c != shownC)
            {
                shownText = isSeconds
                    ? TwoDigits(a, inv)
                    : string.Format(inv, "{0:00}:{1:00}:{2:00}", a, b, c);
                shownA = a; shownB = b; shownC = c;
                textTime.Text = shownText;
            }
        }
        if (timeBar != null && timeSeconds > 0)
        {
            float left = isSeconds ? seconds : minutes * 60 + seconds;
            float fill = isUpgradeBar ? (timeSeconds - left) / timeSeconds : left / timeSeconds;
            timeBar.FillAmount = Math.Clamp(fill, 0, 1);
            bool nearEnd = isUpgradeBar ? fill > 0.9f : fill < 0.1f;
            if (nearEnd && changecolor)
            {
                timeBar.Tint = ColorUtil.hexToColor(redColor);
                changecolor = false;
            }
        }
    }
}
