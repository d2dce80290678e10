using Orvanel.Desktop.Render;
using Raylib_cs;

namespace Orvanel.Desktop;

/// <summary>The window's icon: the game's coin, painted at start.</summary>
internal static unsafe class WindowIcon
{
    public static void Set()
    {
        // The macOS window system takes the icon from the application bundle, not from the window.
        if (OperatingSystem.IsMacOS()) return;
        var png = Pictures.IconPng(64);
        var ext = ".png\0"u8;
        Image image;
        fixed (byte* p = png)
        fixed (byte* e = ext)
            image = Raylib.LoadImageFromMemory((sbyte*)e, p, png.Length);
        if (image.Data == null) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Writes the icon as a PNG file, for packaging (--write-icon).</summary>
    public static void Write(string path, int size) => File.WriteAllBytes(path, Pictures.IconPng(size));
}
