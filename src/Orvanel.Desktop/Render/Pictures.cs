/*
 * Turns picture names into textures for Renderer, which calls Get for each image it draws. Get
 * asks the in-memory pictures first, then its own cache, then the levels a worker may have painted
 * ahead through Prepare, and otherwise decodes a PNG or runs a painter on the spot. Painting
 * yields plain bytes and needs no graphics context, so it may run on a worker; uploading and
 * unloading textures happen in Get and Dispose, which belong on the thread that owns the window.
 * The textures stay owned here, so callers must not unload them.
 */
using Orvanel.Engine;
using Raylib_cs;
using SkiaSharp;

namespace Orvanel.Desktop.Render;

/// <summary>
/// Pictures by name: a PNG under assets/pictures when there is one, else a picture painted here at start.
/// </summary>
internal sealed unsafe class Pictures : IDisposable
{
    /// <summary>
    /// Side of the largest level of the square painted pictures. Halving 256 down to 1 gives 9
    /// levels.
    /// </summary>
    const int ArtSize = 256;

    readonly string folder;
    /// <summary>
    /// A null value records a name that was looked for and not found, so the disk is searched and
    /// the warning logged once per name. Keys are case-sensitive although the painters' are not:
    /// "Coin" and "coin" would each get their own texture.
    /// </summary>
    readonly Dictionary<string, Texture2D?> loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Concurrent because the worker in Prepare adds entries while Load takes them out on the
    /// drawing thread.
    /// </summary>
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, MipLevels> prepared = new(StringComparer.Ordinal);
    readonly Dictionary<string, Action<SKCanvas, float>> painted = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, Action<SKCanvas, float, float>> flags = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// The generation tells whether the texture still matches what Memory holds under that name.
    /// </summary>
    readonly Dictionary<string, (int generation, Texture2D texture)> fromMemory = new(StringComparer.Ordinal);

    /// <summary>Pictures the game made while running; they come before the packaged ones of the same name.</summary>
    public MemoryPictures? Memory { get; set; }

    public Pictures(string assetsRoot)
    {
        folder = Path.Combine(assetsRoot, "pictures");
        painted["coin"] = PaintCoin;
        painted["star"] = PaintStar;
        painted["whammy"] = PaintWhammy;
        painted["video"] = PaintVideo;
        painted["sound_on"] = (c, size) => PaintSpeaker(c, size, on: true);
        painted["sound_off"] = (c, size) => PaintSpeaker(c, size, on: false);
        PaintedArt.RegisterSquare(painted);
        PaintedArt.RegisterFlags(flags);
    }

    /// <summary>Whether a picture of that name can be drawn: a file, or one painted here.</summary>
    public bool Knows(string name) =>
        File.Exists(Path.Combine(folder, name + ".png")) || painted.ContainsKey(name) || flags.ContainsKey(name);

    /// <summary>The texture of a picture, or null when there is none of that name.</summary>
    public Texture2D? Get(string name)
    {
        // Asked on every call, before the cache, so that a replaced or dropped picture is noticed
        // at its next use. That call may unload the earlier texture, so fetch it anew for each
        // draw instead of keeping it.
        if (FromMemory(name) is { } made) return made;
        if (loaded.TryGetValue(name, out var t)) return t;
        t = Load(name);
        loaded[name] = t;
        if (t == null) PlatformLog.Warn($"No picture named \"{name}\"; it is not drawn.");
        return t;
    }

    Texture2D? Load(string name)
    {
        // Taking the entry out lets its bytes be collected once they are uploaded; from then on
        // the texture in loaded answers for the name.
        var levels = prepared.TryRemove(name, out var ready) ? ready : Paint(name);
        return levels == null ? null : Upload(levels);
    }

    /// <summary>
    /// Paints the named pictures on a worker thread while the game boots, so that the first frame only
    /// uploads them; one asked for before it is ready is painted on the spot as usual.
    /// </summary>
    public void Prepare(IEnumerable<string> names)
    {
        // Copied before the task starts, so the worker does not enumerate a collection the caller
        // may still change.
        var list = names.ToArray();
        Task.Run(() =>
        {
            foreach (var name in list)
                if (Paint(name) is { } levels) prepared.TryAdd(name, levels);
        });
    }

    // Reads only what the constructor set up, so it may run on any thread.
    MipLevels? Paint(string name)
    {
        // A file wins over a painter of the same name. One that cannot be decoded is logged, and
        // the search goes on to the painters below.
        var file = Path.Combine(folder, name + ".png");
        if (File.Exists(file))
        {
            using var decoded = SKBitmap.Decode(file);
            // The callback uses decoded after this line, which works because Paint calls it for
            // each level before returning, and only then is the bitmap disposed.
            if (decoded != null && decoded.Width > 0 && decoded.Height > 0)
                return Paint(decoded.Width, decoded.Height, (c, w, h) =>
                {
                    using var image = SKImage.FromBitmap(decoded);
                    c.DrawImage(image, new SKRect(0, 0, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell));
                });
            PlatformLog.Warn($"The picture {file} could not be read; it is not drawn.");
        }
        if (painted.TryGetValue(name, out var paint)) return Paint(ArtSize, ArtSize, (c, w, _) => paint(c, w));
        if (flags.TryGetValue(name, out var flag)) return Paint(PaintedArt.FlagW, PaintedArt.FlagH, (c, w, h) => flag(c, w, h));
        return null;
    }

    Texture2D? FromMemory(string name)
    {
        // A missing Memory counts as a dropped picture too, so its texture is freed the next time
        // the name is asked for.
        if (Memory == null || !Memory.TryGet(name, out var picture, out int generation))
        {
            // A picture the game has dropped frees its texture.
            if (fromMemory.Remove(name, out var gone)) Raylib.UnloadTexture(gone.texture);
            return null;
        }
        if (fromMemory.TryGetValue(name, out var have))
        {
            // Same generation, same pixels: no upload. Otherwise the old texture is unloaded
            // first, since overwriting its entry below would lose the only record of its id.
            if (have.generation == generation) return have.texture;
            Raylib.UnloadTexture(have.texture);
        }
        var tex = UploadPixels(picture.Pixels, picture.Width, picture.Height);
        fromMemory[name] = (generation, tex);
        return tex;
    }

    // A downloaded picture is shown at about its own size, so one level is enough.
    static Texture2D UploadPixels(ReadOnlySpan<byte> rgba, int width, int height)
    {
        // Pinned so the garbage collector cannot move the bytes while native code reads them. The
        // pointer carries no length: the span must hold width * height * 4 bytes, in straight
        // rather than premultiplied alpha.
        fixed (byte* p = rgba)
        {
            uint id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    // Every mipmap level is painted here rather than made by the graphics driver: a software driver
    // spends a tenth of a second on its first mipmap.
    sealed record MipLevels(byte[] Data, int Width, int Height, int Count);

    /// <summary>
    /// Runs the art once per level and packs the results into one array, largest first and without
    /// gaps, which is the layout LoadTexture walks when given a level count.
    /// </summary>
    static MipLevels Paint(int width, int height, Action<SKCanvas, int, int> art)
    {
        int levels = 1;
        // Each side halves, rounding down and stopping at 1, until both are 1. 300x200 goes
        // 150x100, 75x50, 37x25, 18x12, 9x6, 4x3, 2x1, 1x1: 9 levels with the first. The two loops
        // below must step the same way, or sizes and offsets drift apart.
        for (int w = width, h = height; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) levels++;
        long total = 0;
        // Four bytes per pixel; 256x256 with all its levels comes to 349524 bytes. The 4L keeps
        // the product from overflowing an int.
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += 4L * w * h;
        var data = new byte[total];
        long at = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            // Disposed before the pixels are read, so that all drawing has reached the bitmap.
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                // The art draws in full-size coordinates at every level and the canvas shrinks it.
                // The axes scale apart because rounding can differ: 37 of 300 is 0.123, 25 of 200
                // is 0.125.
                canvas.Scale(w / (float)width, h / (float)height);
                art(canvas, width, height);
            }
            // The renderer blends straight alpha.
            var px = bitmap.GetPixelSpan();
            var dst = data.AsSpan((int)at, 4 * w * h);
            for (int k = 0; k < dst.Length; k += 4)
            {
                int a = px[k + 3];
                dst[k + 3] = (byte)a;
                // The array starts zeroed, so a clear pixel is already right, and skipping it
                // avoids dividing by zero.
                if (a == 0) continue;
                // Undoes the premultiplication: a stored 64 at alpha 128 becomes 64 * 255 / 128 =
                // 127. Opaque pixels need no division, and Min keeps a result above 255 from
                // wrapping in the byte cast.
                dst[k] = a == 255 ? px[k] : (byte)Math.Min(255, px[k] * 255 / a);
                dst[k + 1] = a == 255 ? px[k + 1] : (byte)Math.Min(255, px[k + 1] * 255 / a);
                dst[k + 2] = a == 255 ? px[k + 2] : (byte)Math.Min(255, px[k + 2] * 255 / a);
            }
            at += dst.Length;
        }
        return new MipLevels(data, width, height, levels);
    }

    static Texture2D Upload(MipLevels levels)
    {
        fixed (byte* p = levels.Data)
        {
            uint id = Rlgl.LoadTexture(p, levels.Width, levels.Height, PixelFormat.UncompressedR8G8B8A8, levels.Count);
            var tex = new Texture2D { Id = id, Width = levels.Width, Height = levels.Height, Mipmaps = levels.Count, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The nearest mipmap, filtered: a software renderer samples half as much as between two.
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            // Without clamping, filtering at the border would mix in colour from the opposite
            // edge.
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    /// <summary>The game's icon, a gold coin, as a PNG of that size.</summary>
    public static byte[] IconPng(int size)
    {
        // Uses Skia alone, so it needs neither a window nor an instance.
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            PaintCoin(canvas, size);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Splits 0xRRGGBB: 0xffe07a gives 255, 224, 122. Alpha comes separately and is opaque by
    /// default.
    /// </summary>
    static SKColor Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    // The coin's gold face and its shadow; the coin and the video button are drawn on it.
    static void GoldDisc(SKCanvas c, float s, SKPaint paint)
    {
        // The radius leaves room for the shadow: its lowest point is at 0.5 + 0.02 + 0.46 = 0.98
        // of the side. PaintCoin and PaintVideo repeat these numbers to line up with the disc. The
        // gradient is still set on return, so callers must replace or clear it before painting in
        // a plain colour.
        float cx = s / 2, cy = s / 2, r = s * 0.46f;
        paint.Color = Hex(0x000000, 60);
        c.DrawCircle(cx, cy + s * 0.02f, r, paint);
        // A shader takes the paint's alpha too.
        paint.Color = SKColors.White;
        Shade(paint, SKShader.CreateLinearGradient(new SKPoint(cx, cy - r), new SKPoint(cx, cy + r),
            [Hex(0xffe07a), Hex(0xd99a1e)], SKShaderTileMode.Clamp));
        c.DrawCircle(cx, cy, r, paint);
    }

    static void PaintCoin(SKCanvas c, float s)
    {
        float cx = s / 2, cy = s / 2, r = s * 0.46f;
        using var paint = new SKPaint { IsAntialias = true };
        GoldDisc(c, s, paint);
        Shade(paint, SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.25f, cy - r * 0.3f), r * 0.95f,
            [Hex(0xfff1a8), Hex(0xf5c242), Hex(0xe0a52a)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp));
        c.DrawCircle(cx, cy, r * 0.78f, paint);
        // While a shader is set, the paint's colour contributes only its alpha, so it is cleared
        // before the plain strokes.
        Shade(paint, null);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = s * 0.025f;
        paint.Color = Hex(0xb9780f, 200);
        c.DrawCircle(cx, cy, r * 0.78f, paint);
        paint.Color = Hex(0x8a5608, 180);
        paint.StrokeWidth = s * 0.018f;
        // Moved in by half the stroke, so the rim's outer edge falls exactly on the disc's.
        c.DrawCircle(cx, cy, r - paint.StrokeWidth / 2, paint);
        paint.Style = SKPaintStyle.Fill;
        using var star = StarPath(cx, cy + s * 0.01f, r * 0.42f, r * 0.18f);
        paint.Color = Hex(0xc17f10);
        c.DrawPath(star, paint);
        // The same star again, lighter and shifted up and left, leaves a dark edge at the lower
        // right that reads as relief.
        c.Save();
        c.Translate(-s * 0.008f, -s * 0.012f);
        paint.Color = Hex(0xfff3c0);
        c.DrawPath(star, paint);
        c.Restore();
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeCap = SKStrokeCap.Round;
        paint.StrokeWidth = s * 0.03f;
        paint.Color = Hex(0xffffff, 150);
        using var shine = new SKPath();
        // Angles run clockwise from the right, so 200 to 250 degrees lies at the upper left.
        shine.AddArc(new SKRect(cx - r * 0.86f, cy - r * 0.86f, cx + r * 0.86f, cy + r * 0.86f), 200, 50);
        c.DrawPath(shine, paint);
    }

    /// <summary>A play button: a gold disc with a white triangle, for the rewarded video.</summary>
    static void PaintVideo(SKCanvas c, float s)
    {
        float cx = s / 2, cy = s / 2, r = s * 0.46f;
        using var paint = new SKPaint { IsAntialias = true };
        GoldDisc(c, s, paint);
        Shade(paint, null);
        using var play = new SKPath();
        // Reaches further right than left because a triangle's weight sits near its base: the
        // corners average -0.03 r, almost the disc's centre.
        play.MoveTo(cx - r * 0.3f, cy - r * 0.45f);
        play.LineTo(cx + r * 0.5f, cy);
        play.LineTo(cx - r * 0.3f, cy + r * 0.45f);
        play.Close();
        paint.Color = Hex(0x8a5608, 140);
        c.Save();
        c.Translate(s * 0.008f, s * 0.012f);
        c.DrawPath(play, paint);
        c.Restore();
        paint.Color = SKColors.White;
        c.DrawPath(play, paint);
    }

    static void PaintStar(SKCanvas c, float s)
    {
        // Centred below the middle because the lower points reach less far than the top one: the
        // star spans about 0.06 to 0.91 of the height.
        using var path = StarPath(s / 2, s * 0.53f, s * 0.47f, s * 0.2f);
        using var paint = new SKPaint { IsAntialias = true };
        Shade(paint, SKShader.CreateLinearGradient(new SKPoint(0, s * 0.05f), new SKPoint(0, s * 0.95f),
            [Hex(0xfff2a0), Hex(0xf5c242), Hex(0xe0961a)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp));
        c.DrawPath(path, paint);
        Shade(paint, null);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeJoin = SKStrokeJoin.Round;
        paint.StrokeWidth = s * 0.025f;
        paint.Color = Hex(0xb0700c, 220);
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// Painted back to front: the body covers the roots of the horns and the inner parts of feet
    /// and arms, and the face goes on top of it.
    /// </summary>
    static void PaintWhammy(SKCanvas c, float s)
    {
        using var paint = new SKPaint { IsAntialias = true };
        float cx = s / 2;
        // horns
        paint.Color = Hex(0xffd9a0);
        using (var horn = new SKPath())
        {
            horn.MoveTo(s * 0.27f, s * 0.34f); horn.QuadTo(s * 0.16f, s * 0.12f, s * 0.3f, s * 0.06f); horn.QuadTo(s * 0.3f, s * 0.2f, s * 0.4f, s * 0.28f); horn.Close();
            // Mirror of the first horn, each x becoming 1 - x; change both together.
            horn.MoveTo(s * 0.73f, s * 0.34f); horn.QuadTo(s * 0.84f, s * 0.12f, s * 0.7f, s * 0.06f); horn.QuadTo(s * 0.7f, s * 0.2f, s * 0.6f, s * 0.28f); horn.Close();
            c.DrawPath(horn, paint);
        }
        // feet and arms
        paint.Color = Hex(0xb51f2e);
        c.DrawOval(s * 0.34f, s * 0.9f, s * 0.1f, s * 0.05f, paint);
        c.DrawOval(s * 0.66f, s * 0.9f, s * 0.1f, s * 0.05f, paint);
        c.DrawOval(s * 0.12f, s * 0.62f, s * 0.07f, s * 0.1f, paint);
        c.DrawOval(s * 0.88f, s * 0.62f, s * 0.07f, s * 0.1f, paint);
        // body
        var bodyRect = new SKRect(s * 0.14f, s * 0.2f, s * 0.86f, s * 0.9f);
        Shade(paint, SKShader.CreateRadialGradient(new SKPoint(cx - s * 0.1f, s * 0.38f), s * 0.5f,
            [Hex(0xff6b6b), Hex(0xe5323f), Hex(0xa8172a)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp));
        c.DrawRoundRect(bodyRect, s * 0.34f, s * 0.34f, paint);
        Shade(paint, null);
        // eyes
        float ey = s * 0.45f, er = s * 0.11f;
        paint.Color = SKColors.White;
        c.DrawCircle(cx - s * 0.14f, ey, er, paint);
        c.DrawCircle(cx + s * 0.14f, ey, er, paint);
        paint.Color = Hex(0x1d1540);
        // Both pupils sit 0.02 right of their eye's centre, so the eyes look the same way instead
        // of mirroring each other.
        c.DrawCircle(cx - s * 0.12f, ey + s * 0.02f, er * 0.5f, paint);
        c.DrawCircle(cx + s * 0.16f, ey + s * 0.02f, er * 0.5f, paint);
        paint.Color = SKColors.White;
        c.DrawCircle(cx - s * 0.1f, ey - s * 0.005f, er * 0.16f, paint);
        c.DrawCircle(cx + s * 0.18f, ey - s * 0.005f, er * 0.16f, paint);
        // brows
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeCap = SKStrokeCap.Round;
        paint.StrokeWidth = s * 0.03f;
        paint.Color = Hex(0x6e0d18);
        c.DrawLine(cx - s * 0.24f, s * 0.3f, cx - s * 0.06f, s * 0.34f, paint);
        c.DrawLine(cx + s * 0.24f, s * 0.3f, cx + s * 0.06f, s * 0.34f, paint);
        // grin with teeth
        paint.Style = SKPaintStyle.Fill;
        using (var mouth = new SKPath())
        {
            mouth.MoveTo(cx - s * 0.18f, s * 0.64f);
            // A quadratic curve passes halfway to its control point: the lower lip dips to 0.75
            // and the upper to 0.67, leaving the mouth 0.08 deep in the middle.
            mouth.QuadTo(cx, s * 0.86f, cx + s * 0.18f, s * 0.64f);
            mouth.QuadTo(cx, s * 0.7f, cx - s * 0.18f, s * 0.64f);
            mouth.Close();
            paint.Color = Hex(0x4a0812);
            c.DrawPath(mouth, paint);
        }
        paint.Color = SKColors.White;
        using (var teeth = new SKPath())
        {
            teeth.MoveTo(cx - s * 0.1f, s * 0.67f); teeth.LineTo(cx - s * 0.06f, s * 0.73f); teeth.LineTo(cx - s * 0.03f, s * 0.675f); teeth.Close();
            teeth.MoveTo(cx + s * 0.1f, s * 0.67f); teeth.LineTo(cx + s * 0.06f, s * 0.73f); teeth.LineTo(cx + s * 0.03f, s * 0.675f); teeth.Close();
            c.DrawPath(teeth, paint);
        }
        // shine
        paint.Color = Hex(0xffffff, 90);
        c.DrawOval(s * 0.3f, s * 0.28f, s * 0.08f, s * 0.04f, paint);
    }

    // A white speaker with sound waves, or crossed out.
    static void PaintSpeaker(SKCanvas c, float s, bool on)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var body = new SKPath();
        body.MoveTo(s * 0.14f, s * 0.38f);
        body.LineTo(s * 0.30f, s * 0.38f);
        body.LineTo(s * 0.50f, s * 0.20f);
        body.LineTo(s * 0.50f, s * 0.80f);
        body.LineTo(s * 0.30f, s * 0.62f);
        body.LineTo(s * 0.14f, s * 0.62f);
        body.Close();
        paint.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(body, paint);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeCap = SKStrokeCap.Round;
        paint.StrokeWidth = s * 0.06f;
        if (on)
        {
            // From -50 through 100 degrees, centred on straight right, so the waves open away from
            // the speaker.
            c.DrawArc(new SKRect(s * 0.40f, s * 0.34f, s * 0.72f, s * 0.66f), -50, 100, false, paint);
            c.DrawArc(new SKRect(s * 0.36f, s * 0.20f, s * 0.88f, s * 0.80f), -50, 100, false, paint);
        }
        else
        {
            paint.Color = Hex(0xff7676);
            c.DrawLine(s * 0.62f, s * 0.36f, s * 0.86f, s * 0.64f, paint);
            c.DrawLine(s * 0.86f, s * 0.36f, s * 0.62f, s * 0.64f, paint);
        }
    }

    // The paint owns one shader at a time; the one it drops is freed.
    static void Shade(SKPaint paint, SKShader? shader)
    {
        // The new shader is set before the old one is disposed, so the paint does not point at a
        // freed one. Null brings the plain colour back.
        var old = paint.Shader;
        paint.Shader = shader;
        old?.Dispose();
    }

    /// <summary>
    /// Ten corners 36 degrees apart, alternating outer and inner radius, starting at -90 degrees,
    /// which is straight up as y grows downward. The caller disposes the path.
    /// </summary>
    static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var p = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Call it while the graphics context still exists. Clearing both tables keeps a second call
    /// from unloading the same ids again.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in loaded.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        loaded.Clear();
        foreach (var m in fromMemory.Values) Raylib.UnloadTexture(m.texture);
        fromMemory.Clear();
    }
}
