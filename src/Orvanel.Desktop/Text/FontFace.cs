using HarfBuzzSharp;
using SkiaSharp;
using HbFont = HarfBuzzSharp.Font;

namespace Orvanel.Desktop.Text;

/// <summary>One font file, open for shaping (HarfBuzz) and for drawing (Skia) with the same glyph ids.</summary>
internal sealed class FontFace : IDisposable
{
    // Shaping runs at a finer scale than the font's own units so that positions keep their fractions.
    const int Precision = 16;

    readonly Blob blob;
    readonly Face face;

    public FontFace(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file not found: {path}", path);
        blob = Blob.FromFile(path);
        face = new Face(blob, 0);
        Shaper = new HbFont(face);
        int scale = face.UnitsPerEm * Precision;
        Shaper.SetScale(scale, scale);
        EmPerUnit = 1f / scale;
        Shaper.TryGetHorizontalFontExtents(out var ext);
        Ascender = ext.Ascender * EmPerUnit;
        Descender = -ext.Descender * EmPerUnit;
        Typeface = SKTypeface.FromFile(path) ?? throw new InvalidDataException($"Font file could not be read: {path}");
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
    }

    public string Name { get; }
    public HbFont Shaper { get; }
    public SKTypeface Typeface { get; }
    /// <summary>Converts shaper units to ems.</summary>
    public float EmPerUnit { get; }
    /// <summary>Above the baseline, in ems.</summary>
    public float Ascender { get; }
    /// <summary>Below the baseline, in ems (positive).</summary>
    public float Descender { get; }

    public bool Covers(int codepoint) => Shaper.TryGetNominalGlyph((uint)codepoint, out _);

    public void Dispose()
    {
        Typeface.Dispose();
        Shaper.Dispose();
        face.Dispose();
        blob.Dispose();
    }
}

/// <summary>The game's one family: Noto Sans, with Noto Sans Thai for Thai, in two weights.</summary>
internal sealed class FontSet : IDisposable
{
    public const int Latin = 0, Thai = 1;

    readonly FontFace[] regular, bold;

    public FontSet(string fontsDir)
    {
        regular = [new FontFace(Path.Combine(fontsDir, "NotoSans-Regular.ttf")), new FontFace(Path.Combine(fontsDir, "NotoSansThai-Regular.ttf"))];
        bold = [new FontFace(Path.Combine(fontsDir, "NotoSans-Bold.ttf")), new FontFace(Path.Combine(fontsDir, "NotoSansThai-Bold.ttf"))];
    }

    /// <summary>Faces in fallback order: the Latin face first, then Thai.</summary>
    public FontFace[] Faces(bool isBold) => isBold ? bold : regular;

    public void Dispose()
    {
        foreach (var f in regular) f.Dispose();
        foreach (var f in bold) f.Dispose();
    }
}
