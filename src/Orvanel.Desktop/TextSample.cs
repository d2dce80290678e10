/*
 * Builds one static scene that exercises the text and image drawing, then leaves it running. Open
 * registers the builder with the runtime and opens it by name. Build works down the page with a
 * running y: helpers add child elements under the root or under a panel, and each row moves y past
 * itself for the next. Two behaviours act per frame, one animating a counter and the other
 * watching for the back input to quit.
 */
using Orvanel.Engine;

namespace Orvanel.Desktop;

/// <summary>
/// A page of sample lines in every script the game uses, at several sizes, with wrapping, shrinking,
/// shadows and a few pictures and fills: for checking the drawing by eye (--text-sample).
/// </summary>
internal static class TextSample
{
    public const string SceneName = "DesktopTextSample";

    static readonly Color Top = Color.FromBytes(0x2a, 0x1b, 0x6e), Bottom = Color.FromBytes(0x0d, 0x08, 0x2e);
    static readonly Color Gold = Color.FromBytes(0xf5, 0xc2, 0x42), Ink = Color.FromBytes(0xf4, 0xf1, 0xff);
    static readonly Color Panel = Color.FromBytes(0x34, 0x27, 0x86), Dark = Color.FromBytes(0x1d, 0x15, 0x40);

    public static void Open(Runtime rt)
    {
        // Registered first, since OpenScene finds the scene by this name alone.
        rt.RegisterScene(SceneName, Build);
        rt.OpenScene(SceneName);
    }

    static void Build(Scene scene)
    {
        // Rows fill x from 40 to 1040. The last one starts near y = 1739, so about 180 units
        // remain for it and anything added.
        var root = scene.Add(new Element("Canvas", 0, 0, 1080, 1920));
        root.Add<Image>(i => { i.Tint = Top; i.GradientTo = Bottom; });
        root.Add<QuitOnEscape>();
        float y = 40;
        Line(root, ref y, "Orvanel — text sample", 64, Gold, bold: true, shadow: true);
        Line(root, ref y, "The quick brown fox jumps over the lazy dog", 44);
        Line(root, ref y, "The quick brown fox jumps over the lazy dog", 28);
        Line(root, ref y, "Árvíztűrő tükörfúrógép · ÁRVÍZTŰRŐ", 52, bold: true);
        Line(root, ref y, "Русский текст: съешь же ещё этих мягких булок", 40);
        Line(root, ref y, "ภาษาไทย น้ำใจ ที่นี่ กี่ปี ผู้ใหญ่ สวัสดีครับ", 72);
        Line(root, ref y, "ภาษาไทย น้ำใจ ที่นี่ กี่ปี ผู้ใหญ่ สวัสดีครับ", 48, bold: true);
        Line(root, ref y, "ภาษาไทย น้ำใจ ที่นี่ กี่ปี ผู้ใหญ่ สวัสดีครับ", 30);
        Line(root, ref y, "Mixed: OK ตกลง · Score 1 250 · Счёт ๑๒๓", 40);

        // Wrapping in a narrow box: Thai breaks between words, Latin at spaces.
        var wrapThai = Box(root, 40, y + 10, 480, 330, Panel, 28, shadow: true);
        // The text box is the panel less its margins: 480 - 2 * 24 = 432 and 330 - 2 * 16 = 298.
        // Change them together.
        Text(wrapThai, 24, 16, 432, 298, "สวัสดีครับ ยินดีต้อนรับสู่เกมตอบคำถาม กรุณาเลือกคำตอบที่ถูกต้องก่อนหมดเวลา", 40, Ink, TextAlign.Start);
        var wrapLatin = Box(root, 560, y + 10, 480, 330, Panel, 28, shadow: true);
        Text(wrapLatin, 24, 16, 432, 298, "Which planet has the shortest day of all the planets in the solar system?", 40, Ink, TextAlign.Start);
        y += 370;

        // Shrinking: the same long line in boxes of falling width.
        for (int i = 0; i < 3; i++)
        {
            // Panels are 1000, 700 and 400 wide, leaving 940, 640 and 340 for text. TextCache
            // steps the size down from 52 (first to 49.92) until the line fits or reaches 18.
            float w = 1000 - i * 300;
            var b = Box(root, 40, y, w, 90, Color.White, 45, shadow: true);
            var l = Text(b, 30, 0, w - 60, 90, "Congratulations, you won the jackpot!", 52, Dark, TextAlign.Center);
            l.Bold = true;
            l.MinFontSize = 18;
            y += 110;
        }

        // Pictures, fills and an outlined card.
        var card = Box(root, 40, y + 10, 1000, 300, Panel, 40, shadow: true);
        // Get cannot return null here, because Box adds an Image to every element it makes.
        card.Get<Image>()!.OutlineWidth = 4;
        card.Get<Image>()!.OutlineColor = Gold;
        Picture(card, "coin", 40, 40, 140, 140);
        Picture(card, "star", 200, 40, 140, 140);
        Picture(card, "whammy", 360, 30, 160, 160);
        var ring = card.AddChild("Timer", 560, 40, 140, 140);
        // A radius of 70 is half the 140 side, which rounds the square into a disc.
        ring.Add<Image>(i => { i.Tint = Gold; i.CornerRadius = 70; i.Fill = FillKind.Radial; i.FillAmount = 0.7f; });
        var bar = Box(card, 730, 85, 180, 50, Dark, 25);
        var fill = bar.AddChild("Fill", 0, 0, 180, 50);
        fill.Add<Image>(i => { i.Tint = Color.FromBytes(0x35, 0xc7, 0x59); i.GradientTo = Color.FromBytes(0x1f, 0x8f, 0x3c); i.CornerRadius = 25; i.Fill = FillKind.Horizontal; i.FillAmount = 0.6f; });
        var column = Box(card, 930, 40, 40, 140, Dark, 20);
        column.AddChild("Fill", 0, 0, 40, 140).Add<Image>(i => { i.Tint = Gold; i.CornerRadius = 20; i.Fill = FillKind.Vertical; i.FillAmount = 0.4f; });
        Text(card, 40, 200, 920, 80, "พร้อมแล้วหรือยัง? Ready? Готовы?", 44, Gold, TextAlign.Center).Shadow = true;
        y += 330;

        // A panel shown at 60 %: its text is redrawn at that scale once it settles.
        var small = Box(root, 40, y, 800, 120, Color.White, 60, shadow: true);
        small.Scale = new System.Numerics.Vector2(0.6f, 0.6f);
        // Moves the panel by half of what scaling removes, 160 across and 24 down. With scaling
        // about the centre, its visible corner lands at (40, y) and its right edge at 520, clear
        // of the counter at 560.
        small.Position = new System.Numerics.Vector2(40 - 800 * 0.2f, y - 120 * 0.2f);
        Text(small, 30, 0, 740, 120, "Scaled panel · ผู้ใหญ่ · Árvíz", 56, Dark, TextAlign.Center).Bold = true;
        // A counter that changes every frame and pulses.
        var counter = Box(root, 560, y, 480, 100, Panel, 50, shadow: true);
        var label = Text(counter, 20, 0, 440, 100, "0", 60, Gold, TextAlign.Center);
        label.Bold = true;
        counter.Add<Pulse>().Target = label;
    }

    /// <summary>
    /// Changes both text and scale every frame, so the label is shaped and rasterised anew each
    /// time instead of being served from the cache.
    /// </summary>
    sealed class Pulse : Behaviour
    {
        public Label? Target;
        int value;

        protected override void OnFrame()
        {
            // Counts frames, not time: after 143 frames the label reads 1,001.
            value += 7;
            if (Target != null) Target.Text = value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
            // Swings between 0.94 and 1.06 about every 1.26 seconds. The scale rarely holds for
            // the eight frames TextCache waits before adopting a new raster scale.
            float s = 1 + 0.06f * MathF.Sin(GameTime.Time * 5);
            Element.Scale = new System.Numerics.Vector2(s, s);
        }
    }

    static void Line(Element root, ref float y, string text, float size, Color? color = null, bool bold = false, bool shadow = false)
    {
        // Box height and advance are both 1.6 times the size, so size 40 takes 64 units and rows
        // touch without overlapping.
        float h = size * 1.6f;
        var l = Text(root, 40, y, 1000, h, text, size, color ?? Ink, TextAlign.Start);
        l.Bold = bold;
        l.Shadow = shadow;
        // Without wrapping, a line wider than 1000 shrinks instead, down to the minimum of 16 set
        // in Text.
        l.Wrap = false;
        y += h;
    }

    static Label Text(Element parent, float x, float y, float w, float h, string text, float size, Color color, TextAlign align)
    {
        var e = parent.AddChild("Text", x, y, w, h);
        // These are starting values; callers adjust the returned label, as the shrinking rows do
        // with a minimum of 18.
        return e.Add<Label>(l => { l.Text = text; l.FontSize = size; l.Color = color; l.Align = align; l.MinFontSize = 16; });
    }

    static Element Box(Element parent, float x, float y, float w, float h, Color color, float radius, bool shadow = false)
    {
        var e = parent.AddChild("Box", x, y, w, h);
        e.Add<Image>(i => { i.Tint = color; i.CornerRadius = radius; i.Shadow = shadow; });
        return e;
    }

    static void Picture(Element parent, string name, float x, float y, float w, float h)
    {
        // The name serves as both element name and picture key, so renaming one changes the other.
        var e = parent.AddChild(name, x, y, w, h);
        e.Add<Image>(i => { i.Picture = name; i.PreserveAspect = true; i.Shadow = true; });
    }

    sealed class QuitOnEscape : Behaviour
    {
        protected override void OnFrame()
        {
            // Tests the engine's back input, not a particular key.
            if (World.Input.BackPressed) AppInfo.Quit();
        }
    }
}
