using System.Globalization;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>A countdown shown as text and as a fill bar.</summary>
/// <remarks>
/// The time left is kept as one double and the shown fields are worked out from it, so that no second lasts a
/// frame longer than it should: the time-out lands within one frame of <see cref="timeSeconds"/>.
/// </remarks>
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

    /// <summary>While this says so, the countdown stands still (a confirm panel is open, say).</summary>
    public Func<bool>? holdWhile;

    /// <summary>Runs once when the time runs out.</summary>
    public event Action? TimeOut;

    // Seconds left; the shown whole seconds step down as soon as counting begins, as the display always has.
    double left;
    bool counting;
    const double Epsilon = 1e-6;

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
        left = timeSeconds;
        counting = false;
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
        left += secondsUp;
        Derive();
    }

    /// <summary>Arms the end-of-time colour change again for the next countdown.</summary>
    public void armColorChange() => changecolor = true;

    // The shown fields from the time left: whole seconds (and minutes), hundredths of the current second.
    void Derive()
    {
        // Before counting begins the whole time is shown; from its first frame on, one second less.
        long whole = counting ? (long)Math.Ceiling(left - Epsilon) - 1 : (long)Math.Round(left);
        double hundredths = (left - whole) * 100;
        if (isSeconds) seconds = whole;
        else if (whole < 0)
        {
            minutes = -1;
            seconds = 0;
        }
        else
        {
            minutes = whole / 60;
            seconds = whole % 60;
        }
        miliseconds = (float)Math.Clamp(hundredths, 0, 100);
    }

    protected override void OnFrame()
    {
        if (!isPauseTime && !isTimeFinish && !(holdWhile?.Invoke() ?? false))
        {
            counting = true;
            left -= GameTime.DeltaTime;
            Derive();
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
            float shownLeft = isSeconds ? seconds : minutes * 60 + seconds;
            float fill = isUpgradeBar ? (timeSeconds - shownLeft) / timeSeconds : shownLeft / timeSeconds;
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
