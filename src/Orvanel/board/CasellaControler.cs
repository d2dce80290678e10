using Orvanel.Engine;

namespace Orvanel;

/// <summary>One square of the luck board. Its element's own image is the square's background.</summary>
public sealed class CasellaControler : Behaviour
{
    public static readonly Color ColorSelected = new(1f, 0.92156863f, 0.015686275f, 1f);
    public const string ColorDeselectedHex = "#B71C1CFF";
    static readonly Color colorDeselected = ColorUtil.hexToColor(ColorDeselectedHex);

    public Image? imagePremi;
    public Image? imageContorn;
    public Label? textSpins;
    /// <summary>What a stop on this square pays; copied from the prize when it was dealt.</summary>
    public int coins;
    public int spins;

    TransitionPremi? transition;

    public Image Fons => Element.Get<Image>()!;

    public void setPremi(Premi premi, bool esPrimer)
    {
        // Paid from the deal on, so that a stop always pays the prize the centre is about to show.
        coins = premi.coins;
        spins = premi.spins;
        // One transition per square, restarted: a change still running from an earlier deal must not go on
        // writing its older prize over this one.
        transition ??= Element.Get<TransitionPremi>() ?? Element.Add<TransitionPremi>();
        transition.Begin(esPrimer, imagePremi, premi.spritePremi, Fons.Tint, premi.colorPremi, Fons, textSpins,
            premi.coins, premi.spins);
    }

    public void setImageSelected()
    {
        if (imageContorn != null) imageContorn.OutlineColor = ColorSelected;
    }

    public void setImageDeselected()
    {
        if (imageContorn != null) imageContorn.OutlineColor = colorDeselected;
    }
}
