namespace Orvanel.PlatformServices;

/// <summary>Opens a link with the operating system.</summary>
public interface ILinkOpener
{
    /// <summary>True when the opener was started.</summary>
    bool Open(string url);
}

public interface IClipboard
{
    void SetText(string text);
    string GetText();
}

public sealed class MemoryClipboard : IClipboard
{
    string text = "";
    public void SetText(string t) => text = t ?? "";
    public string GetText() => text;
}

/// <summary>Links that were asked for but not opened; the default until a program installs a real opener.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public readonly List<string> Opened = new();
    public bool Open(string url) { Opened.Add(url); return true; }
}

/// <summary>The outside services the game talks to. Programs install real ones; tests install fakes.</summary>
public static class Outside
{
    public static ILinkOpener Links { get; set; } = new RecordingLinkOpener();
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();
}
