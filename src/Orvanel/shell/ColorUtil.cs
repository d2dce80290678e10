using System.Globalization;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>A colour of four bytes.</summary>
public readonly record struct ByteColor(byte r, byte g, byte b, byte a = 255);

/// <summary>Colours to and from hexadecimal text, and painting of buttons and images.</summary>
public static class ColorUtil
{
    public static string colorToHex(ByteColor color) =>
        color.r.ToString("X2", CultureInfo.InvariantCulture) + color.g.ToString("X2", CultureInfo.InvariantCulture)
        + color.b.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>RRGGBB or RRGGBBAA, with or without "#" or "0x"; callers pass fixed texts only.</summary>
    public static Color hexToColor(string hex)
    {
        hex = hex.Replace("0x", "").Replace("#", "");
        byte r = ParseByte(hex, 0), g = ParseByte(hex, 2), b = ParseByte(hex, 4);
        byte a = hex.Length == 8 ? ParseByte(hex, 6) : (byte)255;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    static byte ParseByte(string hex, int at) => byte.Parse(hex.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    public static void setColorToButton(string colorHex, Button b) => setColorToButton(hexToColor(colorHex), b);

    /// <summary>One base colour gives every state; darker channels may go below 0 and draw as 0.</summary>
    public static void setColorToButton(Color c, Button b)
    {
        var hc = new Color(c.R - 0.04f, c.G - 0.04f, c.B - 0.04f, c.A);
        var pc = new Color(c.R - 0.22f, c.G - 0.22f, c.B - 0.22f, c.A);
        setColorsToButton(c, hc, pc, c, b);
    }

    /// <summary>Our buttons have no selected state; <paramref name="dc"/> serves for disabled.</summary>
    public static void setColorsToButton(Color nc, Color hc, Color pc, Color dc, Button b) =>
        b.Colors = new ButtonColors(nc, hc, pc, dc);

    static readonly Color Transparent = new(1, 1, 1, 0);

    public static void setButtonTransparent(Button b) => setColorsToButton(Transparent, Transparent, Transparent, Transparent, b);

    public static void setImageTransparent(Image i) => i.Tint = Transparent;

    public static void setImageVisible(Image i) => i.Tint = Color.White;
}
