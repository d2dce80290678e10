using Orvanel.Engine;

namespace Orvanel.PlatformServices;

/// <summary>Picture files to pixels and back. Implementations must be safe to call from any thread.</summary>
public interface IPictureCodec
{
    /// <summary>
    /// The pixels of a PNG or JPEG file, or null when it is not one, is damaged, or is larger than
    /// <paramref name="maxPixels"/> or <paramref name="maxSide"/> (checked before anything is decoded).
    /// </summary>
    RgbaPicture? Decode(byte[] file, long maxPixels, int maxSide);

    /// <summary>A PNG file of the picture, or null when it cannot be made.</summary>
    byte[]? EncodePng(RgbaPicture picture);
}
