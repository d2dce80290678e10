using System.Diagnostics;
using Orvanel.Engine;

namespace Orvanel.PlatformServices;

/// <summary>
/// An opener that can tell, after a moment, whether a mail link found a program to take it. The answer may
/// come from another thread; the game reads it on its own.
/// </summary>
public interface IMailOpener
{
    Task<bool> OpenMail(string url);
}

/// <summary>The desktop's opener program and its exit code: the opener says so when nothing handles mail links.</summary>
public static class OsMailOpening
{
    /// <summary>An opener still running after this long has handed the link on.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public static async Task<bool> Run(ProcessStartInfo info)
    {
        Process? process;
        try { process = Process.Start(info); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            PlatformLog.Warn($"Could not start {info.FileName} to open a mail link: {e.Message}");
            return false;
        }
        if (process == null) return false;
        using (process)
        {
            // The Windows shell answers 1 whatever happened, so a started opener is all it can tell.
            if (OperatingSystem.IsWindows()) return true;
            using var patience = new CancellationTokenSource(Patience);
            try { await process.WaitForExitAsync(patience.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return true; }
            if (process.ExitCode == 0) return true;
            PlatformLog.Warn($"{info.FileName} found no program for a mail link (exit code {process.ExitCode}).");
            return false;
        }
    }
}
