using Orvanel.Engine;

namespace Orvanel;

/// <summary>
/// Changes the prize a square shows: at once, or fading the old icon and label out over one phase and the new
/// ones in over a second while the background colour runs from the old colour to the new.
/// </summary>
public sealed class TransitionPremi : Behaviour
{
    public Image? imagePremi;
    public Image? imageFons;
    public Label? textSpin;
    public int coins;
    public int spins;
    public PremiIcon? sprite;
    public Color colorInicial;
    public Color colorFinal;
    public Action? callback;
    public bool esPrimer;
    public bool esStart;
    public const float timeToReachTarget = 0.3f;
    public float percentatgeTempsPassat;
    public bool isPremiCanviat;

    long startedAtStep = -1;

    /// <summary>Starts a change with these values, replacing any change still running.</summary>
    public void Begin(bool esPrimer, Image? imagePremi, PremiIcon? sprite, Color colorInicial, Color colorFinal,
        Image? imageFons, Label? textSpin, int coins, int spins)
    {
        this.esPrimer = esPrimer;
        this.imagePremi = imagePremi;
        this.sprite = sprite;
        this.colorInicial = colorInicial;
        this.colorFinal = colorFinal;
        this.imageFons = imageFons;
        this.textSpin = textSpin;
        this.coins = coins;
        this.spins = spins;
        percentatgeTempsPassat = 0;
        isPremiCanviat = false;
        // A change asked for inside a fixed step begins at the next one, wherever this sits in the step order.
        startedAtStep = Runtime.HasCurrent ? Runtime.Current.Clock.FixedStepCount : -1;
        esStart = true;
        IsEnabled = true;
    }

    protected override void OnFixedStep()
    {
        if (!esStart) return;
        if (Runtime.Current.Clock.FixedStepCount == startedAtStep) return;
        var casella = Element.Get<CasellaControler>();
        if (casella != null)
        {
            casella.coins = coins;
            casella.spins = spins;
        }

        if (esPrimer)
        {
            if (imageFons != null) imageFons.Tint = colorFinal;
            PutNewPrize();
            // An animated change cut short by this one may have left them faded.
            SetOpacity(1);
            End();
            return;
        }

        percentatgeTempsPassat = StepProgress.Advance(percentatgeTempsPassat, GameTime.FixedDeltaTime, timeToReachTarget);
        float t = percentatgeTempsPassat;
        if (imageFons != null) imageFons.Tint = Color.Lerp(colorInicial, colorFinal, t / 2);
        if (t < 1)
        {
            SetOpacity(1 - Math.Clamp(t, 0, 1));
        }
        else if (t < 2)
        {
            if (!isPremiCanviat) PutNewPrize();
            SetOpacity(Math.Clamp(t - 1, 0, 1));
        }
        else
        {
            // The last fade-in step stops short of full opacity, and a long step may skip the second phase.
            if (!isPremiCanviat) PutNewPrize();
            SetOpacity(1);
            callback?.Invoke();
            End();
        }
    }

    void PutNewPrize()
    {
        if (imagePremi != null && sprite != null) sprite.PutOn(imagePremi);
        if (textSpin != null) textSpin.Text = Premi.spinsLabel(spins);
        isPremiCanviat = true;
    }

    void SetOpacity(float a)
    {
        if (textSpin != null) textSpin.Color = textSpin.Color.WithAlpha(a);
        if (imagePremi != null)
        {
            imagePremi.Tint = Color.White.WithAlpha(a);
            var caption = PremiIcon.CaptionOf(imagePremi);
            if (caption != null) caption.Color = caption.Color.WithAlpha(a);
        }
    }

    void End()
    {
        esStart = false;
        IsEnabled = false;
    }
}

/// <summary>Progress of a timed effect in whole fixed steps.</summary>
internal static class StepProgress
{
    /// <summary>
    /// Adds one step to a progress counted in lengths; a sum within rounding of a whole length is taken as it,
    /// so an effect ends at the step that reaches its time rather than one step later.
    /// </summary>
    public static float Advance(float t, float dt, float length)
    {
        t += dt / length;
        float whole = MathF.Round(t);
        if (MathF.Abs(t - whole) < 1e-4f) t = whole;
        return t;
    }
}
