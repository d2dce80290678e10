using System.Diagnostics;
using System.Text;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Desktop.Speech;

/// <summary>
/// Speech through the espeak-ng program. Each utterance is one espeak-ng process, started with its arguments
/// as a list (never through a shell) and fed its text on standard input; a new utterance or a stop ends the
/// process in progress by its own id. Starting and ending processes happens on a worker thread, so the frame
/// that asks never waits. With no espeak-ng on the PATH the game stays silent.
/// </summary>
public sealed class EspeakSpeech : ISpeechEngine, IDisposable
{
    public const string ProgramName = "espeak-ng";
    /// <summary>Longer texts are cut; nothing the game says comes near it.</summary>
    public const int MaxTextLength = 4000;

    static readonly Dictionary<string, string> Voices = new(StringComparer.OrdinalIgnoreCase)
    {
        ["es-ES"] = "es", ["en-GB"] = "en-gb", ["it-IT"] = "it", ["hu-HU"] = "hu",
        ["fr-FR"] = "fr-fr", ["de-DE"] = "de", ["pt-PT"] = "pt",
    };

    readonly string? exe;
    readonly string? wavFolder;
    readonly object gate = new();
    readonly SemaphoreSlim wake = new(0);
    readonly Thread? worker;
    Request? pending;
    bool busy, disposed;
    Process? current;
    string voice = "en-gb";
    string? version;
    int utterances;
    int complained;

    sealed record Request(bool Speak, string Voice, string Text);

    /// <summary>Looks for espeak-ng on the PATH.</summary>
    public EspeakSpeech() : this(FindOnPath(ProgramName)) { }

    /// <param name="program">The espeak-ng program, or null for none.</param>
    /// <param name="wavFolder">When given, each utterance is written to a WAV file there instead of being played.</param>
    public EspeakSpeech(string? program, string? wavFolder = null)
    {
        exe = program;
        this.wavFolder = wavFolder;
        if (exe == null)
        {
            PlatformLog.Info("Speech: espeak-ng was not found on the PATH; the game stays silent.");
            return;
        }
        worker = new Thread(Work) { IsBackground = true, Name = "espeak-ng" };
        worker.Start();
    }

    public bool IsAvailable => exe != null;
    public string? ProgramPath => exe;

    /// <summary>The espeak-ng voice of the current locale.</summary>
    public string Voice { get { lock (gate) return voice; } }

    /// <summary>Utterances started so far, and how many of them were ended before they finished.</summary>
    public int Started { get; private set; }
    public int Cut { get; private set; }
    /// <summary>The arguments of the last process started.</summary>
    public IReadOnlyList<string> LastArguments { get; private set; } = [];
    public string? LastWavFile { get; private set; }

    /// <summary>The full path of an executable program found on the PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        string[] names = OperatingSystem.IsWindows() ? [name + ".exe", name] : [name];
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var n in names)
            {
                string candidate;
                try { candidate = Path.Combine(dir.Trim('"'), n); }
                catch (ArgumentException) { continue; }
                if (!File.Exists(candidate)) continue;
                if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0)
                    continue;
                return candidate;
            }
        }
        return null;
    }

    /// <summary>espeak-ng's voice for a locale: the table above, else the language part in lower case.</summary>
    public static string VoiceFor(string locale)
    {
        if (Voices.TryGetValue(locale, out var v)) return v;
        var lang = locale.Split('-', '_')[0].ToLowerInvariant();
        return lang.Length is >= 2 and <= 3 && lang.All(char.IsAsciiLetterLower) ? lang : "en-gb";
    }

    public void Initialise(string locale, string enginePackage)
    {
        lock (gate) voice = VoiceFor(locale ?? "");
    }

    public void Speak(string text)
    {
        if (exe == null || string.IsNullOrWhiteSpace(text)) return;
        Post(new Request(true, Voice, Clean(text)));
    }

    public void StopSpeech()
    {
        if (exe == null) return;
        Post(new Request(false, "", ""));
    }

    public void Shutdown() => StopSpeech();

    /// <summary>espeak-ng has no settings screen of its own.</summary>
    public bool OpenSettings() => false;

    public string DefaultEngineName()
    {
        if (exe == null) return "";
        var v = version;
        return v == null ? ProgramName : ProgramName + " " + v;
    }

    void Post(Request r)
    {
        lock (gate)
        {
            if (disposed) return;
            // Only the latest request counts: a read cut off before it started is never started.
            pending = r;
        }
        wake.Release();
    }

    static string Clean(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, MaxTextLength));
        foreach (var c in text)
        {
            if (sb.Length >= MaxTextLength) break;
            sb.Append(char.IsControl(c) ? ' ' : c);
        }
        return sb.ToString();
    }

    void Work()
    {
        ReadVersion();
        while (true)
        {
            wake.Wait();
            Request? r;
            lock (gate)
            {
                if (disposed) break;
                r = pending;
                pending = null;
                if (r != null) busy = true;
            }
            if (r == null) continue;
            try
            {
                EndCurrent();
                if (r.Speak) Start(r);
            }
            catch (Exception e)
            {
                PlatformLog.Warn($"Speech: {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                lock (gate) busy = false;
            }
        }
        EndCurrent();
    }

    void ReadVersion()
    {
        try
        {
            var info = StartInfo(["--version"]);
            info.RedirectStandardOutput = true;
            using var p = Process.Start(info);
            if (p == null) return;
            // A program that never answers must not hold up the utterances behind it.
            var read = p.StandardOutput.ReadLineAsync();
            bool answered = read.Wait(3000);
            var line = answered ? read.Result ?? "" : "";
            if (!p.WaitForExit(answered ? 3000 : 0)) p.Kill();
            // "eSpeak NG text-to-speech: 1.51  Data at: ..."
            var colon = line.IndexOf(':');
            var rest = colon < 0 ? "" : line[(colon + 1)..].Trim();
            var v = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (!string.IsNullOrEmpty(v)) version = v;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            PlatformLog.Warn($"Speech: {exe} --version could not be run: {e.Message}");
        }
    }

    ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(exe!) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    void Start(Request r)
    {
        var args = new List<string> { "-v", r.Voice, "-b", "1" };
        string? wav = null;
        if (wavFolder != null)
        {
            Directory.CreateDirectory(wavFolder);
            wav = Path.Combine(wavFolder, $"utterance-{++utterances:000}.wav");
            args.Add("-w");
            args.Add(wav);
        }
        args.Add("--stdin");
        var info = StartInfo(args);
        info.RedirectStandardInput = true;
        info.RedirectStandardError = true;
        info.StandardInputEncoding = new UTF8Encoding(false);
        Process? p;
        try
        {
            p = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            PlatformLog.Warn($"Speech: {exe} could not be started: {e.Message}");
            return;
        }
        if (p == null) return;
        p.ErrorDataReceived += (_, e) =>
        {
            // With no sound device every utterance complains the same way: once in the log is enough.
            if (string.IsNullOrWhiteSpace(e.Data) || Interlocked.Exchange(ref complained, 1) == 1) return;
            PlatformLog.Warn("espeak-ng: " + e.Data + " (later messages of espeak-ng are not logged)");
        };
        p.BeginErrorReadLine();
        lock (gate)
        {
            current = p;
            Started++;
            LastArguments = args;
            LastWavFile = wav;
        }
        try
        {
            p.StandardInput.Write(r.Text);
            p.StandardInput.Close();
        }
        catch (IOException)
        {
            // The process ended before it took the text.
        }
    }

    void EndCurrent()
    {
        Process? p;
        lock (gate) { p = current; current = null; }
        if (p == null) return;
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
                lock (gate) Cut++;
                p.WaitForExit(2000);
            }
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception e) { PlatformLog.Warn($"Speech: could not end espeak-ng {p.Id}: {e.Message}"); }
        finally { p.Dispose(); }
    }

    /// <summary>Waits until every request has been handled and the utterance in progress has ended on its own.</summary>
    public bool WaitUntilQuiet(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            Process? p;
            lock (gate)
            {
                p = current;
                if (pending == null && !busy && (p == null || HasExited(p))) return true;
            }
            Thread.Sleep(10);
        }
        return false;
    }

    /// <summary>Waits until an utterance is being spoken (its process has started and not yet ended).</summary>
    public bool WaitUntilSpeaking(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            lock (gate)
                if (pending == null && !busy && current != null && !HasExited(current)) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    static bool HasExited(Process p)
    {
        try { return p.HasExited; }
        catch (InvalidOperationException) { return true; }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            pending = null;
        }
        wake.Release();
        if (worker != null && !worker.Join(3000))
        {
            // The worker still waits on the semaphore; it ends by itself once it sees the flag.
            EndCurrent();
            return;
        }
        wake.Dispose();
    }
}
