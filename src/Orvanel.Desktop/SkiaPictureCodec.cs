/*
 * Decode turns file bytes into RGBA pixels, four bytes each with straight alpha, and EncodePng
 * takes the same layout back to a file. Both pin a managed array so that Skia works in it
 * directly, and both keep no state between calls.
 */
using System.Runtime.InteropServices;
using Orvanel.Engine;
using Orvanel.PlatformServices;
using SkiaSharp;

namespace Orvanel.Desktop;

/// <summary>PNG and JPEG pictures through SkiaSharp; the size is read from the header before any pixel is decoded.</summary>
public sealed class SkiaPictureCodec : IPictureCodec
{
    public RgbaPicture? Decode(byte[] file, long maxPixels, int maxSide)
    {
        if (file.Length == 0) return null;
        try
        {
            using var data = SKData.CreateCopy(file);
            using var codec = SKCodec.Create(data);
            if (codec == null) return null;
            // The format comes from the bytes themselves, so another kind that Skia can open is
            // still refused.
            if (codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg)) return null;
            var size = codec.Info;
            // The product is taken as long: 50000 by 50000 would overflow an int and could slip
            // under the limit.
            if (size.Width <= 0 || size.Height <= 0 || size.Width > maxSide || size.Height > maxSide
                || (long)size.Width * size.Height > maxPixels) return null;
            var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pixels = new byte[info.BytesSize];
            // Skia writes through a raw address, so the collector must not move the array until
            // the handle is freed.
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                // A truncated file decodes in part; that is no picture.
                if (codec.GetPixels(info, handle.AddrOfPinnedObject()) != SKCodecResult.Success) return null;
            }
            finally { handle.Free(); }
            return new RgbaPicture(size.Width, size.Height, pixels);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException)
        {
            return null;
        }
    }

    public byte[]? EncodePng(RgbaPicture picture)
    {
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(picture.Pixels, GCHandleType.Pinned);
        try
        {
            // Skia gets an address without a length, so Pixels must hold at least Width * Height *
            // 4 bytes.
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var png = pixmap.Encode(SKEncodedImageFormat.Png, 100);
            return png?.ToArray();
        }
        finally { handle.Free(); }
    }
}
