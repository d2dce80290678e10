using Orvanel.PlatformServices;
using Raylib_cs;

namespace Orvanel.Desktop;

/// <summary>The system clipboard through the window.</summary>
sealed class DesktopClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
    public string GetText() => Raylib.GetClipboardText_() ?? "";
}
