/*
 * Fills two dictionaries with painters that draw named pictures on a SkiaSharp canvas. Square
 * painters take one side length and flag painters a width and a height; positions and line widths
 * are fractions of these, so a picture keeps its look at any size. Painters start at the origin
 * and undo any clip or rotation they set, while preparing the canvas and keeping the result is up
 * to the caller. Flags pass through Finish for their gloss and edge, and the star shapes come from
 * Star.
 */
using SkiaSharp;

namespace Orvanel.Desktop.Render;

/// <summary>
/// Pictures of the menu and its dialogs, painted in code: the fourteen flags, the game's icon, the sparkles and
/// the small white icons of the menu.
/// </summary>
internal static class PaintedArt
{
    /// <summary>
    /// The 3 by 2 shape the flags are laid out for. The painters themselves go by the w and h they
    /// are handed.
    /// </summary>
    public const int FlagW = 300, FlagH = 200;

    /// <summary>
    /// Takes 0xRRGGBB; the byte casts drop the higher bits, so 0xc60b1e becomes c6, 0b and 1e.
    /// Alpha is separate, and 255 is opaque.
    /// </summary>
    static SKColor Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    /// <summary>Square pictures, painted at any size.</summary>
    public static void RegisterSquare(IDictionary<string, Action<SKCanvas, float>> painted)
    {
        // Setting by key replaces an entry that is already there, where Add would throw on a
        // second registration.
        painted["ic_launcher"] = PaintLauncher;
        painted["sparkle"] = PaintSparkle;
        painted["sparkle_round"] = PaintGlow;
        painted["menu"] = PaintMenu;
        painted["menu_close"] = PaintClose;
        // PaintBubble takes a third argument, so lambdas fit it to the dictionary. Sharing one
        // painter keeps the bubble in the same place in both states.
        painted["speech_on"] = (c, s) => PaintBubble(c, s, on: true);
        painted["speech_off"] = (c, s) => PaintBubble(c, s, on: false);
        painted["read_aloud"] = PaintReadAloud;
        painted["menu_share"] = PaintShare;
        painted["menu_rate"] = PaintRate;
        painted["menu_bug"] = PaintBug;
        painted["menu_apps"] = PaintApps;
        painted["menu_about"] = PaintInfo;
    }

    /// <summary>The flags, 3 by 2.</summary>
    public static void RegisterFlags(IDictionary<string, Action<SKCanvas, float, float>> painted)
    {
        // Four equal bands with the middle two alike read as 1:2:1. The emblem comes after
        // Stripes, and so lies on top of the gloss.
        painted["flag_es"] = (c, w, h) => { Stripes(c, w, h, false, [0xc60b1e, 0xffc400, 0xffc400, 0xc60b1e]); Emblem(c, w * 0.3f, h / 2, h * 0.2f); };
        painted["flag_en"] = UnionFlag;
        painted["flag_fr"] = (c, w, h) => Stripes(c, w, h, true, [0x0055a4, 0xffffff, 0xef4135]);
        painted["flag_it"] = (c, w, h) => Stripes(c, w, h, true, [0x009246, 0xffffff, 0xce2b37]);
        painted["flag_de"] = (c, w, h) => Stripes(c, w, h, false, [0x000000, 0xdd0000, 0xffce00]);
        painted["flag_pt"] = PortugalFlag;
        painted["flag_ru"] = (c, w, h) => Stripes(c, w, h, false, [0xffffff, 0x0039a6, 0xd52b1e]);
        painted["flag_hu"] = (c, w, h) => Stripes(c, w, h, false, [0xce2939, 0xffffff, 0x477050]);
        painted["flag_ca"] = (c, w, h) => Stripes(c, w, h, false, [0xfcdd09, 0xda121a, 0xfcdd09, 0xda121a, 0xfcdd09, 0xda121a, 0xfcdd09, 0xda121a, 0xfcdd09]);
        painted["flag_ro"] = (c, w, h) => Stripes(c, w, h, true, [0x002b7f, 0xfcd116, 0xce1126]);
        painted["flag_pl"] = (c, w, h) => Stripes(c, w, h, false, [0xffffff, 0xdc143c]);
        painted["flag_nl"] = (c, w, h) => Stripes(c, w, h, false, [0xae1c28, 0xffffff, 0x21468b]);
        // Six equal bands; the two middle ones share a colour and read as one of double height,
        // 1:1:2:1:1.
        painted["flag_th"] = (c, w, h) => Stripes(c, w, h, false, [0xa51931, 0xf4f5f8, 0x2d2a4a, 0x2d2a4a, 0xf4f5f8, 0xa51931]);
        painted["flag_no"] = NorwayFlag;
    }

    /// <summary>Equal bands, across or down, then a light gloss and a thin edge so white bands show on white.</summary>
    static void Stripes(SKCanvas c, float w, float h, bool vertical, uint[] colours)
    {
        // With smoothing on, a band edge between two pixels would blend with what lies beneath and
        // could show as a faint seam.
        using var paint = new SKPaint { IsAntialias = false };
        int n = colours.Length;
        for (int i = 0; i < n; i++)
        {
            paint.Color = Hex(colours[i]);
            // Each band is one unit longer than its share, and the next is painted over the
            // excess, so rounding leaves no gap. With w = 300 and three bands, the first covers 0
            // to 101 and the second starts at 100.
            if (vertical) c.DrawRect(w * i / n, 0, w / n + 1, h, paint);
            else c.DrawRect(0, h * i / n, w, h / n + 1, paint);
        }
        Finish(c, w, h);
    }

    static void Finish(SKCanvas c, float w, float h)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // White at alpha 46 fades to nothing halfway, then darkens to black at alpha 30. The paint
        // still has its default opaque colour, so these alphas apply in full.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w * 0.6f, h),
            [Hex(0xffffff, 46), Hex(0xffffff, 0), Hex(0x000000, 30)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, w, h, paint);
        // A shader takes the place of the paint's colour, so it has to go before the edge can have
        // its own.
        paint.Shader = null;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = h * 0.03f;
        paint.Color = Hex(0x1d1540, 70);
        // A stroke is centred on its outline, so the rectangle is pulled in by half the width. At
        // h = 200 the stroke is 6 wide and the outline sits 3 inside, which puts the outer side of
        // the stroke on the flag's border.
        c.DrawRect(paint.StrokeWidth / 2, paint.StrokeWidth / 2, w - paint.StrokeWidth, h - paint.StrokeWidth, paint);
    }

    // A plain crowned shield, enough to tell the flag from other red and yellow ones.
    static void Emblem(SKCanvas c, float cx, float cy, float r)
    {
        // r is a unit of measure, not a radius: at r = 40 the shield is 56 wide and 60 high, and
        // lies lower than cy.
        using var paint = new SKPaint { IsAntialias = true, Color = Hex(0xad1519) };
        var shield = new SKRect(cx - r * 0.7f, cy - r * 0.6f, cx + r * 0.7f, cy + r * 0.9f);
        c.DrawRoundRect(shield, r * 0.3f, r * 0.3f, paint);
        paint.Color = Hex(0xc8b100);
        // The crown bar is wider than the shield and ends at 0.65 r above cy, just clear of the
        // shield's top at 0.6 r.
        c.DrawRect(cx - r * 0.8f, cy - r * 0.95f, r * 1.6f, r * 0.3f, paint);
        paint.Color = Hex(0xffffff, 200);
        c.DrawRect(cx - r * 0.15f, cy - r * 0.35f, r * 0.3f, r * 0.9f, paint);
    }

    /// <summary>
    /// Painted from back to front: blue field, white diagonals, red diagonals, white cross, red
    /// cross. Each layer covers part of the one before, so the order cannot change.
    /// </summary>
    static void UnionFlag(SKCanvas c, float w, float h)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = Hex(0x012169) };
        c.DrawRect(0, 0, w, h, paint);
        paint.Style = SKPaintStyle.Stroke;
        paint.Color = SKColors.White;
        paint.StrokeWidth = h * 0.2f;
        c.DrawLine(0, 0, w, h, paint);
        c.DrawLine(w, 0, 0, h, paint);
        // The red diagonals sit off-centre in each arm.
        paint.Color = Hex(0xc8102e);
        paint.StrokeWidth = h * 0.067f;
        float o = h * 0.035f;
        // Each quarter gets its own clip, so its diagonal can be shifted without showing in the
        // others. Restore is needed after each one, because clips only narrow: the next quarter
        // would otherwise meet an empty area.
        c.Save();
        c.ClipRect(new SKRect(0, 0, w / 2, h / 2)); c.DrawLine(0, o, w, h + o, paint); c.Restore();
        c.Save();
        c.ClipRect(new SKRect(w / 2, h / 2, w, h)); c.DrawLine(0, -o, w, h - o, paint); c.Restore();
        c.Save();
        // On a 3 by 2 flag the diagonal falls 2 for every 3 across, so a sideways shift of 1.5
        // times o equals a shift of o up or down.
        c.ClipRect(new SKRect(w / 2, 0, w, h / 2)); c.DrawLine(w + o * 1.5f, 0, o * 1.5f, h, paint); c.Restore();
        c.Save();
        c.ClipRect(new SKRect(0, h / 2, w / 2, h)); c.DrawLine(w - o * 1.5f, 0, -o * 1.5f, h, paint); c.Restore();
        // Back to filling; the cross arms would otherwise be drawn as outlines.
        paint.Style = SKPaintStyle.Fill;
        paint.Color = SKColors.White;
        // The white arms are h/3 wide and the red ones h/5, which leaves h/15 of white on each
        // side: 66.7, 40 and 13.3 at h = 200.
        c.DrawRect(w / 2 - h / 6, 0, h / 3, h, paint);
        c.DrawRect(0, h / 3, w, h / 3, paint);
        paint.Color = Hex(0xc8102e);
        c.DrawRect(w / 2 - h / 10, 0, h / 5, h, paint);
        c.DrawRect(0, h * 0.4f, w, h / 5, paint);
        Finish(c, w, h);
    }

    static void PortugalFlag(SKCanvas c, float w, float h)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = Hex(0x046a38) };
        c.DrawRect(0, 0, w * 0.4f, h, paint);
        paint.Color = Hex(0xda291c);
        c.DrawRect(w * 0.4f, 0, w * 0.6f, h, paint);
        // The emblem is centred on the seam between the two fields and measured in r. At 300 by
        // 200 the centre is (120, 100) and r is 54.
        float cx = w * 0.4f, cy = h / 2, r = h * 0.27f;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = h * 0.035f;
        paint.Color = Hex(0xffe900);
        c.DrawCircle(cx, cy, r, paint);
        // A flat oval and a straight line inside the circle make it look like a globe with rings.
        c.DrawOval(cx, cy, r, r * 0.35f, paint);
        c.DrawLine(cx - r, cy, cx + r, cy, paint);
        paint.Style = SKPaintStyle.Fill;
        paint.Color = SKColors.White;
        var shield = new SKRect(cx - r * 0.45f, cy - r * 0.55f, cx + r * 0.45f, cy + r * 0.55f);
        c.DrawRoundRect(shield, r * 0.25f, r * 0.25f, paint);
        paint.Color = Hex(0xda291c);
        // The same shield pulled in by 0.08 r on each side, so the white one beneath stays visible
        // as a rim.
        c.DrawRoundRect(new SKRect(shield.Left + r * 0.08f, shield.Top + r * 0.08f, shield.Right - r * 0.08f, shield.Bottom - r * 0.08f), r * 0.2f, r * 0.2f, paint);
        paint.Color = Hex(0x003399);
        c.DrawRect(cx - r * 0.12f, cy - r * 0.3f, r * 0.24f, r * 0.6f, paint);
        Finish(c, w, h);
    }

    static void NorwayFlag(SKCanvas c, float w, float h)
    {
        using var paint = new SKPaint { IsAntialias = false, Color = Hex(0xba0c2f) };
        c.DrawRect(0, 0, w, h, paint);
        // 6:1:2:1:12 across, 6:1:2:1:6 down.
        float u = h / 16, x0 = w * 6 / 22, y0 = 6 * u;
        // Widths are counted in 22nds of w and heights in 16ths of h. At 300 by 200 the upright
        // arm is therefore 54.5 wide and the level one 50 high.
        paint.Color = SKColors.White;
        c.DrawRect(x0, 0, w * 4 / 22, h, paint);
        c.DrawRect(0, y0, w, 4 * u, paint);
        paint.Color = Hex(0x00205b);
        // Starts one part inside the white arm and is two parts wide: blue from 7 to 9 within
        // white from 6 to 10, leaving one part of white on each side.
        c.DrawRect(x0 + w / 22, 0, w * 2 / 22, h, paint);
        c.DrawRect(0, y0 + u, w, 2 * u, paint);
        Finish(c, w, h);
    }

    /// <summary>
    /// Layers from the back: rounded tile, ring of lights, star, gold border.
    /// </summary>
    static void PaintLauncher(SKCanvas c, float s)
    {
        using var paint = new SKPaint { IsAntialias = true };
        var box = new SKRect(s * 0.04f, s * 0.04f, s * 0.96f, s * 0.96f);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, box.Top), new SKPoint(0, box.Bottom),
            [Hex(0x3b2a94), Hex(0x150c45)], SKShaderTileMode.Clamp);
        c.DrawRoundRect(box, s * 0.22f, s * 0.22f, paint);
        // Without this the lights would take their colour from the tile's gradient and use only
        // the alpha of the paint.
        paint.Shader = null;
        // The ring of the luck board, its lights around the edge.
        for (int i = 0; i < 12; i++)
        {
            // Steps of 30 degrees from the right-hand side, clockwise because y grows downwards.
            // Lights 0, 3, 6 and 9 are gold: right, bottom, left and top.
            float a = i * MathF.PI / 6;
            paint.Color = i % 3 == 0 ? Hex(0xffe07a) : Hex(0xffffff, 110);
            c.DrawCircle(s / 2 + MathF.Cos(a) * s * 0.36f, s / 2 + MathF.Sin(a) * s * 0.36f, s * 0.03f, paint);
        }
        using var star = Star(s / 2, s * 0.52f, s * 0.27f, s * 0.115f, 5);
        // A shader takes the paint's alpha too.
        paint.Color = SKColors.White;
        // Starts at the star's top tip: 0.52 - 0.27 = 0.25 of s.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, s * 0.25f), new SKPoint(0, s * 0.8f),
            [Hex(0xfff2a0), Hex(0xf5c242), Hex(0xe0961a)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        c.DrawPath(star, paint);
        paint.Shader = null;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = s * 0.025f;
        paint.Color = Hex(0xf5c242);
        // Half of this stroke lies outside the box, 0.0125 s, which fits in the margin of 0.04 s.
        c.DrawRoundRect(box, s * 0.22f, s * 0.22f, paint);
    }

    static void PaintSparkle(SKCanvas c, float s)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // The gradient has the same radius as the circle drawn with it, so the glow reaches alpha
        // 0 right at the rim and shows no edge.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(s / 2, s / 2), s * 0.3f,
            [Hex(0xfff6c8, 150), Hex(0xf5c242, 0)], SKShaderTileMode.Clamp);
        c.DrawCircle(s / 2, s / 2, s * 0.3f, paint);
        paint.Shader = null;
        using var star = Star(s / 2, s / 2, s * 0.48f, s * 0.07f, 4);
        paint.Color = Hex(0xfffbe6);
        c.DrawPath(star, paint);
        c.Save();
        // Turned about the centre, so the small star's points fall between the long ones. The
        // Restore below takes the rotation off again for whoever draws next.
        c.RotateDegrees(45, s / 2, s / 2);
        using var small = Star(s / 2, s / 2, s * 0.24f, s * 0.05f, 4);
        paint.Color = Hex(0xffe9a0, 220);
        c.DrawPath(small, paint);
        c.Restore();
    }

    // A small round twinkle: a bright core with a thin cross of light.
    static void PaintGlow(SKCanvas c, float s)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(s / 2, s / 2), s * 0.22f,
            [Hex(0xffffff), Hex(0xfff1b0, 160), Hex(0xffe58a, 0)], [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(s / 2, s / 2, s * 0.22f, paint);
        paint.Shader = null;
        paint.Color = Hex(0xfffbe6, 230);
        // An inner radius of 0.035 s against an outer one of 0.46 s draws the four points out into
        // thin needles.
        using var flare = Star(s / 2, s / 2, s * 0.46f, s * 0.035f, 4);
        c.DrawPath(flare, paint);
        paint.Color = SKColors.White;
        c.DrawCircle(s / 2, s / 2, s * 0.06f, paint);
    }

    /// <summary>
    /// A new paint on each call: the caller disposes of it and may change its width or colour
    /// without affecting another icon.
    /// </summary>
    static SKPaint WhiteStroke(float s) => new()
    {
        IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.09f,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    static void PaintMenu(SKCanvas c, float s)
    {
        using var paint = WhiteStroke(s);
        // Round caps add half the stroke width at each end, so the bars run from 0.135 s to 0.865
        // s.
        foreach (var y in new[] { 0.27f, 0.5f, 0.73f }) c.DrawLine(s * 0.18f, s * y, s * 0.82f, s * y, paint);
    }

    static void PaintClose(SKCanvas c, float s)
    {
        using var paint = WhiteStroke(s);
        c.DrawLine(s * 0.24f, s * 0.24f, s * 0.76f, s * 0.76f, paint);
        c.DrawLine(s * 0.76f, s * 0.24f, s * 0.24f, s * 0.76f, paint);
    }

    static void PaintBubble(SKCanvas c, float s, bool on)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var bubble = new SKPath();
        bubble.AddRoundRect(new SKRect(s * 0.06f, s * 0.16f, s * 0.66f, s * 0.66f), s * 0.14f, s * 0.14f);
        bubble.MoveTo(s * 0.18f, s * 0.6f); bubble.LineTo(s * 0.14f, s * 0.84f); bubble.LineTo(s * 0.36f, s * 0.64f); bubble.Close();
        c.DrawPath(bubble, paint);
        paint.Color = Hex(0x342786);
        foreach (var x in new[] { 0.22f, 0.36f, 0.5f }) c.DrawCircle(s * x, s * 0.41f, s * 0.045f, paint);
        using var stroke = WhiteStroke(s);
        stroke.StrokeWidth = s * 0.06f;
        if (on)
        {
            // Angles are in degrees, clockwise from the right, so -55 with a sweep of 110 runs
            // evenly above and below the middle. Passing false keeps the arc an open curve,
            // without lines to its centre.
            c.DrawArc(new SKRect(s * 0.6f, s * 0.26f, s * 0.84f, s * 0.56f), -55, 110, false, stroke);
            c.DrawArc(new SKRect(s * 0.62f, s * 0.14f, s * 0.98f, s * 0.68f), -55, 110, false, stroke);
        }
        else
        {
            // The muted state puts a red cross where the sound waves would be.
            stroke.Color = Hex(0xff7676);
            c.DrawLine(s * 0.7f, s * 0.3f, s * 0.94f, s * 0.56f, stroke);
            c.DrawLine(s * 0.94f, s * 0.3f, s * 0.7f, s * 0.56f, stroke);
        }
    }

    // A dark speaker for the gold read-aloud button.
    static void PaintReadAloud(SKCanvas c, float s)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = Hex(0x1d1540) };
        using var body = new SKPath();
        body.MoveTo(s * 0.1f, s * 0.38f); body.LineTo(s * 0.27f, s * 0.38f); body.LineTo(s * 0.5f, s * 0.18f);
        body.LineTo(s * 0.5f, s * 0.82f); body.LineTo(s * 0.27f, s * 0.62f); body.LineTo(s * 0.1f, s * 0.62f); body.Close();
        c.DrawPath(body, paint);
        // The same paint goes from filling the body to stroking the waves; left on fill, the arcs
        // would come out as solid shapes.
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeCap = SKStrokeCap.Round;
        paint.StrokeWidth = s * 0.07f;
        c.DrawArc(new SKRect(s * 0.4f, s * 0.34f, s * 0.7f, s * 0.66f), -50, 100, false, paint);
        c.DrawArc(new SKRect(s * 0.38f, s * 0.2f, s * 0.86f, s * 0.8f), -50, 100, false, paint);
    }

    static void PaintShare(SKCanvas c, float s)
    {
        using var stroke = WhiteStroke(s);
        stroke.StrokeWidth = s * 0.07f;
        c.DrawLine(s * 0.3f, s * 0.5f, s * 0.72f, s * 0.25f, stroke);
        c.DrawLine(s * 0.3f, s * 0.5f, s * 0.72f, s * 0.75f, stroke);
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // The discs come after the lines and cover their ends, so the lines need not meet the
        // centres exactly.
        c.DrawCircle(s * 0.28f, s * 0.5f, s * 0.13f, fill);
        c.DrawCircle(s * 0.74f, s * 0.24f, s * 0.13f, fill);
        c.DrawCircle(s * 0.74f, s * 0.76f, s * 0.13f, fill);
    }

    static void PaintRate(SKCanvas c, float s)
    {
        // The lower tips of a five-pointed star reach only about 0.81 of its radius below the
        // centre. Placing the centre at 0.53 s evens this out: the star spans from 0.09 s to about
        // 0.89 s.
        using var star = Star(s / 2, s * 0.53f, s * 0.44f, s * 0.19f, 5);
        using var paint = new SKPaint { IsAntialias = true, Color = Hex(0xf5c242) };
        c.DrawPath(star, paint);
    }

    static void PaintBug(SKCanvas c, float s)
    {
        using var stroke = WhiteStroke(s);
        stroke.StrokeWidth = s * 0.06f;
        // Each pass draws a crossing pair of lines right through the bug. The body has to be
        // painted afterwards to hide the crossings and leave only the legs.
        foreach (var y in new[] { 0.42f, 0.58f, 0.74f })
        {
            c.DrawLine(s * 0.2f, s * (y - 0.04f), s * 0.8f, s * (y + 0.04f), stroke);
            c.DrawLine(s * 0.8f, s * (y - 0.04f), s * 0.2f, s * (y + 0.04f), stroke);
        }
        c.DrawLine(s * 0.42f, s * 0.22f, s * 0.34f, s * 0.1f, stroke);
        c.DrawLine(s * 0.58f, s * 0.22f, s * 0.66f, s * 0.1f, stroke);
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawOval(s / 2, s * 0.58f, s * 0.2f, s * 0.28f, fill);
        c.DrawCircle(s / 2, s * 0.27f, s * 0.12f, fill);
        // DrawLine strokes whatever the paint's style, so a width is enough here.
        using var seam = new SKPaint { Color = Hex(0x342786), StrokeWidth = s * 0.035f, IsAntialias = true };
        c.DrawLine(s / 2, s * 0.38f, s / 2, s * 0.84f, seam);
    }

    static void PaintApps(SKCanvas c, float s)
    {
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // Tiles of 0.32 s starting at 0.14 and 0.54 leave a gap of 0.08 s between them and equal
        // margins of 0.14 s.
        foreach (var (x, y) in new[] { (0.14f, 0.14f), (0.54f, 0.14f), (0.14f, 0.54f), (0.54f, 0.54f) })
            c.DrawRoundRect(new SKRect(s * x, s * y, s * (x + 0.32f), s * (y + 0.32f)), s * 0.08f, s * 0.08f, fill);
    }

    static void PaintInfo(SKCanvas c, float s)
    {
        using var stroke = WhiteStroke(s);
        stroke.StrokeWidth = s * 0.07f;
        c.DrawCircle(s / 2, s / 2, s * 0.4f, stroke);
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawCircle(s / 2, s * 0.3f, s * 0.06f, fill);
        c.DrawRoundRect(new SKRect(s * 0.45f, s * 0.42f, s * 0.55f, s * 0.74f), s * 0.04f, s * 0.04f, fill);
    }

    /// <summary>
    /// The path belongs to the caller, who must dispose of it.
    /// </summary>
    static SKPath Star(float cx, float cy, float outer, float inner, int points)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // The first corner points straight up, because y grows downwards, and each step is
            // half the angle between two points. Five points give ten corners 36 degrees apart,
            // even ones on the outer radius and odd ones on the inner.
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }
}
