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
    readonly List<Line> lines = new();
    readonly SKFont[] regularFonts, boldFonts;
    readonly SKPaint paint = new() { Color = SKColors.White, IsAntialias = true };
    SKPoint[] positions = new SKPoint[64];
    byte[] upload = new byte[4096];
    long frame;

    public TextCache(FontSet fonts)
    {
        shaper = new TextShaper(fonts);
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
        if (frame % 60 != 0 || slots.Count == 0) return;
        foreach (var kv in slots)
            if (frame - kv.Value.LastFrame > EvictAfterFrames) stale.Add(kv.Key);
        for (int i = 0; i < stale.Count; i++)
        {
            Release(slots[stale[i]]);
            slots.Remove(stale[i]);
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
            slot = new LabelText { SeenScale = worldScale };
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
        var fonts = st.Bold ? boldFonts : regularFonts;
        for (int i = 0; i < fonts.Length; i++) fonts[i].Size = px;

        SKTextBlob? blob;
        using (var builder = new SKTextBlobBuilder())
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
                int g = line.GlyphStart;
                while (g < line.GlyphEnd)
                {
                    int runStart = g;
                    byte face = st.FaceIndex[g];
                    while (g < line.GlyphEnd && st.FaceIndex[g] == face) g++;
                    int count = g - runStart;
                    if (positions.Length < count) positions = new SKPoint[Math.Max(count, positions.Length * 2)];
                    for (int k = 0; k < count; k++)
                    {
                        int gi = runStart + k;
                        positions[k] = new SKPoint(x + st.OffsetX[gi] * px, baseline - st.OffsetY[gi] * px);
                        x += st.Advance[gi] * px;
                    }
                    builder.AddPositionedRun(st.Glyphs.AsSpan(runStart, count), fonts[face], positions.AsSpan(0, count));
                }
            }
            blob = builder.Build();
        }
        if (blob == null)
        {
            Release(slot);
            return;
        }
        using (blob)
        {
            var bounds = blob.Bounds;
            float sigma = Math.Max(1.2f, px * 0.045f);
            slot.ShadowDy = Math.Max(2f, slot.UsedSize * 0.06f);
            int pad = 2 + (slot.Shadow ? (int)MathF.Ceiling(sigma * 3) : 0);
            int left = (int)MathF.Floor(bounds.Left) - pad, top = (int)MathF.Floor(bounds.Top) - pad;
            int w = (int)MathF.Ceiling(bounds.Right) + pad - left, h = (int)MathF.Ceiling(bounds.Bottom) + pad - top;
            w = Math.Clamp(w, 2, 4096);
            h = Math.Clamp(h, 2, 4096);
            float ax = slot.Align switch { TextAlign.Center => 0.5f, TextAlign.End => 1f, _ => 0f };
            float ay = slot.VerticalAlign switch { TextAlign.Center => 0.5f, TextAlign.End => 1f, _ => 0f };
            slot.OffsetX = ((slot.BoxW * scale - blockW) * ax + left) / scale;
            slot.OffsetY = ((slot.BoxH * scale - blockH) * ay + top) / scale;
            slot.ContentW = w;
            slot.ContentH = h;

            using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(blob, -left, -top, paint);
            Upload(ref slot.Texture, ref slot.HasTexture, bitmap);
            if (slot.Shadow)
            {
                canvas.Clear(SKColors.Transparent);
                using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
                paint.MaskFilter = blur;
                canvas.DrawText(blob, -left, -top, paint);
                paint.MaskFilter = null;
                Upload(ref slot.ShadowTexture, ref slot.HasShadow, bitmap);
            }
            else if (slot.HasShadow)
            {
                Raylib.UnloadTexture(slot.ShadowTexture);
                slot.HasShadow = false;
            }
        }
    }

    // Coverage becomes white with that alpha; textures are reused while the content fits them.
    void Upload(ref Texture2D texture, ref bool has, SKBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height;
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
        foreach (var f in regularFonts) f.Dispose();
        foreach (var f in boldFonts) f.Dispose();
        paint.Dispose();
        shaper.Dispose();
    }
}
