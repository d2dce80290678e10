using System.Numerics;
using Orvanel.Engine;
using Raylib_cs;
using SkiaSharp;

namespace Orvanel.Desktop.Text;

/// <summary>What is drawn for one label: its text rasterised once, redrawn from textures every frame.</summary>
internal sealed class LabelText
{
    // What the textures were made from.
    public string? Text;
    public float FontSize, MinFontSize, BoxW, BoxH, RasterScale;
    public bool Bold, Wrap, Shadow, ShapedBold, Computed;
    public TextAlign Align, VerticalAlign;

    public readonly ShapedText Shaped = new();
    public float UsedSize;
    public Texture2D Texture, ShadowTexture;
    public bool HasTexture, HasShadow;
    /// <summary>Size of the drawn part of the textures, in pixels.</summary>
    public int ContentW, ContentH;
    /// <summary>Top-left of the bitmap from the label's top-left, in label units.</summary>
    public float OffsetX, OffsetY;
    public float ShadowDy;
    public long LastFrame;
    // World scale seen in recent frames, to rasterise at that scale once it settles.
    public float SeenScale;
    public int StableFrames;
}

/// <summary>
/// Lays out, rasterises and caches label text. A label is shaped again only when its text or weight
/// changes, and rasterised again only when something that changes its pixels does.
/// </summary>
internal sealed unsafe class TextCache : IDisposable
{
    const int EvictAfterFrames = 90;

    readonly TextShaper shaper;
    readonly Dictionary<Label, LabelText> slots = new(ReferenceEqualityComparer.Instance);
    readonly List<Label> stale = new();
    readonly Stack<LabelText> spare = new();
    readonly List<Line> lines = new();
    readonly SKFont[] regularFonts, boldFonts;
    readonly SKPaint paint = new() { Color = SKColors.White, IsAntialias = true };
    readonly Dictionary<(bool, byte, ushort), (SKPath? Path, SKRect Bounds)> outlines = new();
    readonly Dictionary<int, SKMaskFilter> blurs = new();
    readonly List<(SKPath Path, float X, float Y, float K)> glyphDraws = new();
    SKBitmap? scratch;
    SKCanvas? scratchCanvas;
    byte[] upload = new byte[4096];
    long frame;

    public TextCache(FontSet fonts)
    {
        shaper = new TextShaper(fonts);
        // Enough for the copies an animation makes at once, so that they allocate nothing while it runs.
        for (int i = 0; i < 48; i++) spare.Push(new LabelText());
        regularFonts = MakeFonts(fonts.Faces(false));
        boldFonts = MakeFonts(fonts.Faces(true));
    }

    static SKFont[] MakeFonts(FontFace[] faces)
    {
        var list = new SKFont[faces.Length];
        for (int i = 0; i < faces.Length; i++)
            list[i] = new SKFont(faces[i].Typeface, 32)
            {
                Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.None, LinearMetrics = true,
            };
        return list;
    }

    /// <summary>Some label is drawn at a scale it is not yet rasterised for; it will be once that scale holds.</summary>
    public bool Unsettled { get; private set; }

    /// <summary>Starts a drawn frame; frames that are not drawn do not age the cache.</summary>
    public void BeginFrame()
    {
        frame++;
        Unsettled = false;
        if (slots.Count == 0) return;
        // Labels of destroyed elements go at once, so their slots serve the copies that replace them.
        foreach (var kv in slots)
            if (kv.Key.IsDestroyed || frame - kv.Value.LastFrame > EvictAfterFrames) stale.Add(kv.Key);
        for (int i = 0; i < stale.Count; i++)
        {
            var old = slots[stale[i]];
            Release(old);
            slots.Remove(stale[i]);
            // Kept for the next label, with its arrays: labels come and go all game long.
            if (spare.Count < 256) spare.Push(old);
        }
        stale.Clear();
    }

    /// <summary>The up-to-date drawing of a label whose box is <paramref name="size"/> label units.</summary>
    public LabelText? Get(Label label, Vector2 size, float worldScale)
    {
        var text = label.Text;
        // Written so that NaN fails too: fitting a NaN size would never end.
        if (string.IsNullOrEmpty(text) || !(size.X > 0 && size.Y > 0 && label.FontSize >= 1)
            || !float.IsFinite(size.X) || !float.IsFinite(size.Y) || !float.IsFinite(label.FontSize)) return null;
        if (!slots.TryGetValue(label, out var slot))
        {
            if (spare.TryPop(out var reused))
            {
                slot = reused;
                slot.Text = null;
                slot.Computed = false;
                slot.StableFrames = 0;
                slot.SeenScale = worldScale;
            }
            else slot = new LabelText { SeenScale = worldScale };
            slots.Add(label, slot);
        }
        slot.LastFrame = frame;

        // Rasterised at the pixel size it is drawn at: worldScale is pixels per label unit.
        float rasterScale = slot.Computed ? slot.RasterScale : RasterScaleFor(worldScale);
        if (MathF.Abs(worldScale - slot.SeenScale) > 1e-4f) { slot.SeenScale = worldScale; slot.StableFrames = 0; }
        else if (slot.StableFrames < 1000) slot.StableFrames++;
        // A label that settles at another scale (a zoomed panel, a resized window) is redrawn at that scale.
        float wanted = RasterScaleFor(worldScale);
        if (MathF.Abs(wanted - rasterScale) > 0.02f * rasterScale)
        {
            if (slot.StableFrames >= 8) rasterScale = wanted;
            else Unsettled = true;
        }

        bool textChanged = !ReferenceEquals(text, slot.Text) && !string.Equals(text, slot.Text, StringComparison.Ordinal);
        if (!textChanged && slot.Computed && slot.Bold == label.Bold && slot.FontSize == label.FontSize
            && slot.MinFontSize == label.MinFontSize && slot.Wrap == label.Wrap && slot.Shadow == label.Shadow
            && slot.Align == label.Align && slot.VerticalAlign == label.VerticalAlign && slot.BoxW == size.X && slot.BoxH == size.Y
            && slot.RasterScale == rasterScale)
            return slot.HasTexture ? slot : null;

        if (textChanged || slot.ShapedBold != label.Bold || slot.Text == null)
        {
            shaper.Shape(slot.Shaped, text, label.Bold);
            slot.ShapedBold = label.Bold;
        }
        slot.Text = text;
        slot.Bold = label.Bold;
        slot.FontSize = label.FontSize;
        slot.MinFontSize = label.MinFontSize;
        slot.Wrap = label.Wrap;
        slot.Shadow = label.Shadow;
        slot.Align = label.Align;
        slot.VerticalAlign = label.VerticalAlign;
        slot.BoxW = size.X;
        slot.BoxH = size.Y;
        slot.RasterScale = rasterScale;
        Fit(slot);
        Rasterise(slot);
        slot.Computed = true;
        return slot.HasTexture ? slot : null;
    }

    static float RasterScaleFor(float worldScale) => Math.Clamp(worldScale < 0.02f ? 1f : worldScale, 0.1f, 6f);

    /// <summary>Chooses the largest size from FontSize down to MinFontSize at which the text fits its box.</summary>
    void Fit(LabelText slot)
    {
        var st = slot.Shaped;
        float max = slot.FontSize, min = slot.MinFontSize >= 1 ? Math.Min(slot.MinFontSize, max) : 1f;
        float size = max;
        while (true)
        {
            float widest = st.Layout(slot.BoxW / size, slot.Wrap, false, lines);
            bool fits = widest * size <= slot.BoxW + 0.5f && lines.Count * st.LineHeight * size <= slot.BoxH + 0.5f;
            if (fits) break;
            if (size <= min)
            {
                // Still too big at the smallest size: cut long words rather than run out of the box.
                st.Layout(slot.BoxW / size, slot.Wrap, true, lines);
                break;
            }
            size = Math.Max(min, size - Math.Max(1f, size * 0.04f));
        }
        slot.UsedSize = size;
    }

    void Rasterise(LabelText slot)
    {
        var st = slot.Shaped;
        float scale = slot.RasterScale;
        float px = slot.UsedSize * scale;
        float lineH = st.LineHeight * px, ascent = st.Ascender * px;
        float blockW = 0;
        for (int i = 0; i < lines.Count; i++) blockW = Math.Max(blockW, lines[i].Width * px);
        float blockH = lines.Count * lineH;

        // Glyph outlines are kept per glyph, so a changed text draws from them without making anything new.
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        int placed = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int li = 0; li < lines.Count; li++)
            {
                var line = lines[li];
                if (line.GlyphEnd <= line.GlyphStart) continue;
                float x = slot.Align switch
                {
                    TextAlign.Center => (blockW - line.Width * px) / 2,
                    TextAlign.End => blockW - line.Width * px,
                    _ => 0,
                };
                float baseline = li * lineH + ascent;
                for (int g = line.GlyphStart; g < line.GlyphEnd; g++)
                {
                    float gx = x + st.OffsetX[g] * px, gy = baseline - st.OffsetY[g] * px;
                    x += st.Advance[g] * px;
                    var outline = Outline(st.Bold, st.FaceIndex[g], st.Glyphs[g]);
                    if (outline.Path == null) continue;
                    float k = px / OutlineSize;
                    if (pass == 0)
                    {
                        var b = outline.Bounds;
                        left = MathF.Min(left, gx + b.Left * k);
                        top = MathF.Min(top, gy + b.Top * k);
                        right = MathF.Max(right, gx + b.Right * k);
                        bottom = MathF.Max(bottom, gy + b.Bottom * k);
                        placed++;
                        continue;
                    }
                    glyphDraws.Add((outline.Path, gx, gy, k));
                }
            }
            if (placed == 0)
            {
                Release(slot);
                return;
            }
        }

        float sigma = Math.Max(1.2f, px * 0.045f);
        slot.ShadowDy = Math.Max(2f, slot.UsedSize * 0.06f);
        int pad = 2 + (slot.Shadow ? (int)MathF.Ceiling(sigma * 3) : 0);
        int l = (int)MathF.Floor(left) - pad, t = (int)MathF.Floor(top) - pad;
        int w = (int)MathF.Ceiling(right) + pad - l, h = (int)MathF.Ceiling(bottom) + pad - t;
        w = Math.Clamp(w, 2, 4096);
        h = Math.Clamp(h, 2, 4096);
        float ax = slot.Align switch { TextAlign.Center => 0.5f, TextAlign.End => 1f, _ => 0f };
        float ay = slot.VerticalAlign switch { TextAlign.Center => 0.5f, TextAlign.End => 1f, _ => 0f };
        slot.OffsetX = ((slot.BoxW * scale - blockW) * ax + l) / scale;
        slot.OffsetY = ((slot.BoxH * scale - blockH) * ay + t) / scale;
        slot.ContentW = w;
        slot.ContentH = h;

        var canvas = Scratch(w, h);
        DrawGlyphs(canvas, w, h, -l, -t);
        Upload(ref slot.Texture, ref slot.HasTexture, w, h);
        if (slot.Shadow)
        {
            paint.MaskFilter = Blur(sigma);
            DrawGlyphs(canvas, w, h, -l, -t);
            paint.MaskFilter = null;
            Upload(ref slot.ShadowTexture, ref slot.HasShadow, w, h);
        }
        else if (slot.HasShadow)
        {
            Raylib.UnloadTexture(slot.ShadowTexture);
            slot.HasShadow = false;
        }
        glyphDraws.Clear();
    }

    void DrawGlyphs(SKCanvas canvas, int w, int h, float dx, float dy)
    {
        canvas.Save();
        canvas.ClipRect(new SKRect(0, 0, w, h));
        canvas.Clear(SKColors.Transparent);
        canvas.Restore();
        for (int i = 0; i < glyphDraws.Count; i++)
        {
            var (path, gx, gy, k) = glyphDraws[i];
            canvas.Save();
            canvas.Translate(gx + dx, gy + dy);
            canvas.Scale(k);
            canvas.DrawPath(path, paint);
            canvas.Restore();
        }
    }

    // Outlines are taken at one size and scaled: without hinting, a glyph's shape does not depend on its size.
    const float OutlineSize = 256;

    (SKPath? Path, SKRect Bounds) Outline(bool bold, byte face, ushort glyph)
    {
        var key = (bold, face, glyph);
        if (outlines.TryGetValue(key, out var o)) return o;
        var font = (bold ? boldFonts : regularFonts)[face];
        font.Size = OutlineSize;
        var path = font.GetGlyphPath(glyph);
        o = path == null || path.IsEmpty ? (null, SKRect.Empty) : (path, path.TightBounds);
        if (o.Path == null) path?.Dispose();
        outlines[key] = o;
        return o;
    }

    SKMaskFilter Blur(float sigma)
    {
        int key = (int)MathF.Round(sigma * 8);
        if (!blurs.TryGetValue(key, out var f))
        {
            f = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, key / 8f);
            blurs[key] = f;
        }
        return f;
    }

    // One bitmap to draw every label into, grown when a label needs more room.
    SKCanvas Scratch(int w, int h)
    {
        if (scratch == null || scratch.Width < w || scratch.Height < h)
        {
            int sw = Math.Max(w, scratch?.Width ?? 0), sh = Math.Max(h, scratch?.Height ?? 0);
            scratchCanvas?.Dispose();
            scratch?.Dispose();
            scratch = new SKBitmap(new SKImageInfo(RoundUp(sw), RoundUp(sh), SKColorType.Alpha8, SKAlphaType.Premul));
            scratchCanvas = new SKCanvas(scratch);
        }
        return scratchCanvas!;
    }

    // Coverage becomes white with that alpha; textures are reused while the content fits them.
    void Upload(ref Texture2D texture, ref bool has, int w, int h)
    {
        var bitmap = scratch!;
        int tw = RoundUp(w + 2), th = RoundUp(h + 2);
        if (has && (texture.Width < w + 2 || texture.Height < h + 2 || texture.Width * texture.Height > 4 * tw * th))
        {
            Raylib.UnloadTexture(texture);
            has = false;
        }
        if (has) { tw = texture.Width; th = texture.Height; }
        int bytes = tw * th * 2;
        if (upload.Length < bytes) upload = new byte[Math.Max(bytes, upload.Length * 2)];
        Array.Clear(upload, 0, bytes);
        var src = bitmap.GetPixelSpan();
        int stride = bitmap.RowBytes;
        for (int y = 0; y < h; y++)
        {
            int s = y * stride, d = y * tw * 2;
            for (int x = 0; x < w; x++)
            {
                upload[d + 2 * x] = 255;
                upload[d + 2 * x + 1] = src[s + x];
            }
        }
        fixed (byte* p = upload)
        {
            if (!has)
            {
                uint id = Rlgl.LoadTexture(p, tw, th, PixelFormat.UncompressedGrayAlpha, 1);
                texture = new Texture2D { Id = id, Width = tw, Height = th, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                has = true;
            }
            else Raylib.UpdateTexture(texture, p);
        }
    }

    static int RoundUp(int v) => (v + 31) & ~31;

    static void Release(LabelText slot)
    {
        if (slot.HasTexture) Raylib.UnloadTexture(slot.Texture);
        if (slot.HasShadow) Raylib.UnloadTexture(slot.ShadowTexture);
        slot.HasTexture = slot.HasShadow = false;
    }

    public void Dispose()
    {
        foreach (var s in slots.Values) Release(s);
        slots.Clear();
        foreach (var o in outlines.Values) o.Path?.Dispose();
        foreach (var f in blurs.Values) f.Dispose();
        scratchCanvas?.Dispose();
        scratch?.Dispose();
        foreach (var f in regularFonts) f.Dispose();
        foreach (var f in boldFonts) f.Dispose();
        paint.Dispose();
        shaper.Dispose();
    }
}
