/*
 * Holds the shared colours and builds ready-made screen elements, so that scenes, dialogs and
 * templates look alike. The small builders add one child with one component; the larger ones stack
 * on them, as TagButton wraps Button and TagText wraps Text, each adding a TextScript that carries
 * the translation tag. Dialog and CoinCounter assemble whole groups. The class keeps no changing
 * state: a builder adds to the parent it is given and returns the part the caller is likely to
 * adjust further.
 */
using System.Numerics;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>The house look and small builders for screen elements, in canvas units (1080 × 1920).</summary>
public static class Ui
{
    public static readonly Color BackgroundTop = Color.FromBytes(0x2a, 0x1b, 0x6e);
    public static readonly Color BackgroundBottom = Color.FromBytes(0x0d, 0x08, 0x2e);
    public static readonly Color Gold = Color.FromBytes(0xf5, 0xc2, 0x42);
    public static readonly Color GoldDark = Color.FromBytes(0xc7, 0x8b, 0x12);
    /// <summary>
    /// The fourth byte is the alpha: 0xee is 238 of 255, so the panel is about 93 % opaque.
    /// </summary>
    public static readonly Color PanelColor = Color.FromBytes(0x1c, 0x14, 0x4d, 0xee);
    public static readonly Color PanelLight = Color.FromBytes(0x34, 0x27, 0x86);
    public static readonly Color TextLight = Color.FromBytes(0xf4, 0xf1, 0xff);
    public static readonly Color TextDark = Color.FromBytes(0x1d, 0x15, 0x40);
    public static readonly Color AnswerNormal = Color.White;
    public static readonly Color AnswerValidating = Color.FromBytes(0xff, 0xb3, 0x2e);
    public static readonly Color AnswerRight = Color.FromBytes(0x35, 0xc7, 0x59);
    public static readonly Color AnswerWrong = Color.FromBytes(0xe5, 0x3b, 0x3b);
    public static readonly Color AnswerRemoved = Color.FromBytes(0x9a, 0x97, 0xa8, 0x80);
    public static readonly Color Accent = Color.FromBytes(0x4f, 0xc3, 0xf7);
    public static readonly Color Shade = new(0, 0, 0, 0.6f);

    public const float W = ScreenInfo.CanvasWidth, H = ScreenInfo.CanvasHeight;

    /// <summary>A full-canvas root with the indigo gradient.</summary>
    public static Element Background(string name = "Canvas")
    {
        // The root has no parent yet; the caller has to add it to a scene, as the shop does with
        // scene.Add.
        var e = new Element(name, 0, 0, W, H);
        e.Add<Image>(i => { i.Tint = BackgroundTop; i.GradientTo = BackgroundBottom; });
        return e;
    }

    public static Element Box(Element parent, string name, float x, float y, float w, float h, Color color, float radius = 0, bool shadow = false)
    {
        var e = parent.AddChild(name, x, y, w, h);
        e.Add<Image>(i => { i.Tint = color; i.CornerRadius = radius; i.Shadow = shadow; });
        return e;
    }

    public static Element Empty(Element parent, string name, float x, float y, float w, float h) => parent.AddChild(name, x, y, w, h);

    /// <summary>
    /// The colour is nullable because a static readonly value cannot be a default argument; null
    /// becomes TextLight here, but TextDark for the label in Button.
    /// </summary>
    public static Label Text(Element parent, string name, float x, float y, float w, float h, string text, float size = 48,
        Color? color = null, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var e = parent.AddChild(name, x, y, w, h);
        return e.Add<Label>(l =>
        {
            l.Text = text; l.FontSize = size; l.Color = color ?? TextLight; l.Bold = bold; l.Align = align;
        });
    }

    /// <summary>A rounded button with a label child named "Text".</summary>
    public static Button Button(Element parent, string name, float x, float y, float w, float h, string text,
        Color? color = null, Color? textColor = null, float fontSize = 52, float radius = 36)
    {
        var e = parent.AddChild(name, x, y, w, h);
        e.Add<Image>(i => { i.Tint = color ?? Gold; i.CornerRadius = radius; i.Shadow = true; });
        var b = e.Add<Button>();
        // The label is inset by 16 on both sides, so a button 600 wide leaves 568 for its text.
        var t = e.AddChild("Text", 16, 0, w - 32, h);
        t.Add<Label>(l => { l.Text = text; l.FontSize = fontSize; l.Color = textColor ?? TextDark; l.Bold = true; });
        return b;
    }

    /// <summary>A button whose label follows a translation tag.</summary>
    public static Button TagButton(Element parent, string name, float x, float y, float w, float h, string tag,
        Color? color = null, Color? textColor = null, float fontSize = 52, bool upper = false)
    {
        // The tag doubles as the label's first text. No radius is passed on, so a tagged button
        // has Button's default of 36.
        var b = Button(parent, name, x, y, w, h, tag, color, textColor, fontSize);
        // The component sits on the button's own element and not on its "Text" child; in TagText
        // it sits on the same element as the label.
        b.Element.Add<TextScript>(t => { t.tagName = tag; t.mayusculas = upper; });
        return b;
    }

    public static Label TagText(Element parent, string name, float x, float y, float w, float h, string tag, float size = 48,
        Color? color = null, bool bold = false, bool upper = false, TextAlign align = TextAlign.Center)
    {
        var l = Text(parent, name, x, y, w, h, tag, size, color, bold, align);
        l.Element.Add<TextScript>(t => { t.tagName = tag; t.mayusculas = upper; });
        return l;
    }

    /// <summary>A full-screen shade that blocks the pointer, with a centred card; returns the card.</summary>
    public static Element Dialog(Element parent, string name, float cardHeight = 700)
    {
        // Tagged so that the keyboard focus stays inside while it is open.
        var shade = parent.AddChild(name, 0, 0, W, H);
        shade.Tag = KeyboardFocus.ModalTag;
        shade.Add<Image>(i => { i.Tint = Shade; i.BlocksPointer = true; });
        // Margins of 90 on both sides give a card 900 wide; the default height of 700 puts its top
        // at (1920 - 700) / 2 = 610.
        var card = shade.AddChild("ImageBackground", 90, (H - cardHeight) / 2, W - 180, cardHeight);
        card.Add<Image>(i => { i.Tint = PanelColor; i.CornerRadius = 48; i.Shadow = true; i.OutlineWidth = 4; i.OutlineColor = Gold; });
        return card;
    }

    /// <summary>The coin counter in the top right corner, kept up to date by a wallet component; returns its icon.</summary>
    public static Element CoinCounter(Element parent)
    {
        // 730 + 300 ends at 1030, which leaves 50 to the right edge; the radius of 55 is half the
        // height, so the ends are round.
        var coins = Box(parent, "Coins", 730, 50, 300, 110, PanelLight, 55);
        var icon = Box(coins, "Icon", 16, 16, 78, 78, Color.White);
        icon.Get<Image>()!.Picture = "coin";
        var text = Text(coins, "Text", 96, 0, 190, 110, "0", 54, Gold, bold: true);
        // The wallet component goes on the parent, not on the counter, and is handed the label it
        // has to update.
        parent.Add<CoinsHelper>(c => c.TextCoins = text);
        return icon;
    }

    /// <summary>
    /// The top left corner that centres a box on the canvas: 900 × 700 gives (90, 610).
    /// </summary>
    public static Vector2 Centered(float w, float h) => new((W - w) / 2, (H - h) / 2);
}
