namespace Orvanel.Engine;

/// <summary>A picture in memory: straight-alpha RGBA bytes, four per pixel, rows from the top.</summary>
public sealed class RgbaPicture
{
    public RgbaPicture(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        if (pixels.LongLength != (long)width * height * 4) throw new ArgumentException("Four bytes a pixel are needed.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
}

/// <summary>
/// Pictures made while the game runs (downloaded, decoded), drawn by name like the packaged ones. A name
/// registered again replaces its picture; the renderer notices by the generation number.
/// </summary>
public sealed class MemoryPictures
{
    readonly Dictionary<string, (RgbaPicture picture, int generation)> pictures = new(StringComparer.Ordinal);
    int nextGeneration = 1;

    public void Register(string name, RgbaPicture picture) => pictures[name] = (picture, nextGeneration++);

    public bool Remove(string name) => pictures.Remove(name);

    public bool Has(string name) => pictures.ContainsKey(name);

    public bool TryGet(string name, out RgbaPicture picture, out int generation)
    {
        if (pictures.TryGetValue(name, out var entry))
        {
            picture = entry.picture;
            generation = entry.generation;
            return true;
        }
        picture = null!;
        generation = 0;
        return false;
    }

    public int Count => pictures.Count;
}
