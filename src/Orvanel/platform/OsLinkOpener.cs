using System.Diagnostics;
using Orvanel.Engine;

namespace Orvanel.PlatformServices;

/// <summary>An opener that can tell links the game built itself from links that came from outside.</summary>
public interface IGameLinkOpener
{
    /// <summary>A link the game built (its support mail, its store pages).</summary>
    bool OpenGameLink(string url);
}

/// <summary>
/// Opens links with the desktop's own opener program. The link is handed over as one argument, never through
/// a command shell, and links from outside are limited to web pages.
/// </summary>
public sealed class OsLinkOpener : ILinkOpener, IGameLinkOpener, IMailOpener
{
    readonly Func<ProcessStartInfo, bool> launch;

    public OsLinkOpener() : this(Launch) { }

    /// <summary>With another launcher, for tests that must not start a browser.</summary>
    public OsLinkOpener(Func<ProcessStartInfo, bool> launch) { this.launch = launch; }

    public bool Open(string url) => OpenChecked(url, fromGame: false);

    public bool OpenGameLink(string url) => OpenChecked(url, fromGame: true);

    public Task<bool> OpenMail(string url)
    {
        var refusal = Refusal(url, fromGame: true);
        if (refusal != null)
        {
            PlatformLog.Warn("Link not opened (" + refusal + "): " + Printable(url));
            return Task.FromResult(false);
        }
        // A test's launcher answers at once; the real opener is watched until it says what became of the link.
        if (launch != Launch) return Task.FromResult(launch(StartInfoFor(url)));
        return OsMailOpening.Run(StartInfoFor(url));
    }

    bool OpenChecked(string url, bool fromGame)
    {
        var refusal = Refusal(url, fromGame);
        if (refusal != null)
        {
            PlatformLog.Warn("Link not opened (" + refusal + "): " + Printable(url));
            return false;
        }
        return launch(StartInfoFor(url));
    }

    /// <summary>Why a link may not be opened, or null when it may.</summary>
    public static string? Refusal(string? url, bool fromGame)
    {
        if (string.IsNullOrEmpty(url)) return "empty";
        foreach (var c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return "blank or control character";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "not a link";
        var scheme = uri.Scheme;
        if (scheme == Uri.UriSchemeHttp || scheme == Uri.UriSchemeHttps)
            return uri.Host.Length > 0 ? null : "no host";
        if (scheme == Uri.UriSchemeMailto) return fromGame ? null : "mail link from outside";
        return "scheme " + scheme;
    }

    /// <summary>The opener program of this system, with the link as its only argument.</summary>
    public static ProcessStartInfo StartInfoFor(string url)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(url);
        return info;
    }

    static bool Launch(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            PlatformLog.Warn($"Could not start {info.FileName} to open a link: {e.Message}");
            return false;
        }
    }

    static string Printable(string? url)
    {
        if (url == null) return "";
        var s = new string(url.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return s.Length > 200 ? s[..200] + "..." : s;
    }
}
