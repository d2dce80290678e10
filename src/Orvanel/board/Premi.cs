using System.Globalization;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>
/// What a prize looks like: a picture with an optional caption drawn on the icon's child "Caption"
/// (the amount of a coin prize). One instance per prize, shared, never changed.
/// </summary>
public sealed record PremiIcon(string Picture, string Caption = "")
{
    public const string CaptionName = "Caption";

    public void PutOn(Image icon)
    {
        icon.Picture = Picture;
        var caption = CaptionOf(icon);
        if (caption != null) caption.Text = Caption;
    }

    public static Label? CaptionOf(Image icon) => icon.Element.Child(CaptionName)?.Get<Label>();
}

/// <summary>One board prize. Authored by the board layout and shared with the board's lists.</summary>
public sealed class Premi
{
    public int coins;
    public Color colorPremi = Color.White;
    public PremiIcon spritePremi = new("coin");
    /// <summary>Overwritten by every deal for the prizes of the coin pool.</summary>
    public int spins;

    public override string ToString() => describe(coins, spins);

    public static string describe(int coins, int spins) =>
        "premi: " + coins.ToString(CultureInfo.InvariantCulture) + "    spins: " + spins.ToString(CultureInfo.InvariantCulture);

    static string? cachedTemplate;
    static readonly string?[] cachedLabels = new string?[16];

    /// <summary>The spins label of a prize: "+N SPINS" in the current language, or empty.</summary>
    public static string spinsLabel(int spins)
    {
        if (spins <= 0) return "";
        // Deals run while the light runs, so the texts are kept rather than built again each time.
        var template = Idioma.getText("plus_spins");
        if (!ReferenceEquals(template, cachedTemplate))
        {
            Array.Clear(cachedLabels);
            cachedTemplate = template;
        }
        if (spins >= cachedLabels.Length) return Build(template, spins);
        return cachedLabels[spins] ??= Build(template, spins);
    }

    /// <summary>What a won prize adds to the game's points, in words: "+N points".</summary>
    public static string pointsLabel(int points) =>
        Idioma.getText("points_won").Replace("{n}", NumberText.Format(points), StringComparison.Ordinal);

    static string Build(string template, int spins) =>
        template.Replace("{n}", NumberText.Format(spins), StringComparison.Ordinal);
}
