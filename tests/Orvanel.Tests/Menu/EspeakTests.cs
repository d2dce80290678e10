/*
 * Checks the espeak-ng speech bridge at three levels: the table from locale to voice with no
 * process at all, the real program where it is on the PATH, and a shell script that plays a
 * program which hangs. Speech is made beside the test, so a test waits with WaitUntilSpeaking or
 * WaitUntilQuiet before it reads the counters Started and Cut or the sound file. Sound files and
 * the script live in a temporary folder that belongs to one test.
 */
using System.Diagnostics;
using Orvanel.Desktop.Speech;
using Orvanel.Engine;

namespace Orvanel.Tests.Menu;

/// <summary>Runs only where espeak-ng is installed; elsewhere it says why it was skipped.</summary>
public sealed class EspeakFactAttribute : FactAttribute
{
    /// <summary>
    /// Static, so the PATH is searched once, when the attribute is first used. Null means not
    /// found; the tests may write Program! because they are skipped in that case.
    /// </summary>
    public static readonly string? Program = EspeakSpeech.FindOnPath(EspeakSpeech.ProgramName);

    /// <summary>
    /// xUnit runs a test whose Skip is null and reports the text as the reason otherwise.
    /// </summary>
    public EspeakFactAttribute()
    {
        if (Program == null) Skip = "espeak-ng is not on the PATH (apt-get install espeak-ng): the real speech bridge is not tried here.";
    }
}

public sealed class EspeakTests : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The longest a wait may take, not a pause: a wait that gives up returns false and fails its
    /// assert.
    /// </summary>
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The region is kept for some locales and dropped for others: en-GB gives en-gb, but es-ES
    /// gives es. The last two rows fix the fallback, where an empty locale or one that looks like
    /// an option becomes en-gb.
    /// </summary>
    [Theory]
    [InlineData("es-ES", "es")]
    [InlineData("en-GB", "en-gb")]
    [InlineData("it-IT", "it")]
    [InlineData("hu-HU", "hu")]
    [InlineData("fr-FR", "fr-fr")]
    [InlineData("de-DE", "de")]
    [InlineData("pt-PT", "pt")]
    [InlineData("nl-NL", "nl")]
    [InlineData("", "en-gb")]
    [InlineData("--help", "en-gb")]
    public void Each_locale_has_its_voice(string locale, string voice) => Assert.Equal(voice, EspeakSpeech.VoiceFor(locale));

    [EspeakFact]
    public void Every_voice_the_game_asks_for_is_installed()
    {
        var info = new ProcessStartInfo(EspeakFactAttribute.Program!) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add("--voices");
        using var p = Process.Start(info)!;
        // Skips the heading row and takes the second column, the language code. Dropping empty
        // entries evens out the padding between columns, and the length test drops the blank line
        // after the last newline.
        var listed = p.StandardOutput.ReadToEnd().Split('\n').Skip(1)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Where(f => f.Length > 1).Select(f => f[1]).ToHashSet();
        // Comes after reading to the end: a child that fills the pipe while nobody reads would
        // never exit.
        p.WaitForExit();
        foreach (var code in Idioma.AllCodes)
            Assert.Contains(EspeakSpeech.VoiceFor(TextToSpeechTavro.LocaleOf(code)), listed);
    }

    [EspeakFact]
    public void An_utterance_becomes_speech_in_the_voice_of_the_locale()
    {
        using var speech = new EspeakSpeech(EspeakFactAttribute.Program, dir.Path);
        Assert.True(speech.IsAvailable);
        speech.Initialise("es-ES", TextToSpeechTavro.EnginePackage);
        speech.Speak("Buenos días, ¿cuál es la capital de Francia?");
        Assert.True(speech.WaitUntilQuiet(Wait));
        Assert.Equal(["-v", "es"], speech.LastArguments.Take(2));
        // Read before the next utterance, because LastWavFile then names another one.
        var spanish = File.ReadAllBytes(speech.LastWavFile!);

        speech.Initialise("en-GB", TextToSpeechTavro.EnginePackage);
        // The same Spanish text again, so a difference in the bytes comes from the voice and not
        // from the words.
        speech.Speak("Buenos días, ¿cuál es la capital de Francia?");
        Assert.True(speech.WaitUntilQuiet(Wait));
        Assert.Equal(["-v", "en-gb"], speech.LastArguments.Take(2));
        var english = File.ReadAllBytes(speech.LastWavFile!);

        foreach (var wav in new[] { spanish, english })
        {
            // A WAV file starts with RIFF, a four-byte size and then WAVE, hence the offsets 0 and
            // 8.
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
            // A plain WAV header takes 44 bytes, so a file with a header and next to no sound
            // fails here.
            Assert.True(wav.Length > 44 + 8000, $"only {wav.Length} bytes of sound");
        }
        Assert.NotEqual(spanish, english);
        Assert.Equal(2, speech.Started);
        Assert.Equal(0, speech.Cut);
        Assert.StartsWith("espeak-ng", speech.DefaultEngineName());
    }

    [EspeakFact]
    public void A_new_utterance_ends_the_one_in_progress_and_disposing_ends_the_last()
    {
        // Has no using, since the test itself disposes it at the end and then reads Cut.
        var speech = new EspeakSpeech(EspeakFactAttribute.Program, dir.Path);
        var longText = string.Concat(Enumerable.Repeat("The quick brown fox jumps over the lazy dog. ", 90));
        speech.Speak(longText);
        // Without this wait the short text could arrive before the long one had begun, and the
        // counts below would hang on timing.
        Assert.True(speech.WaitUntilSpeaking(Wait));
        speech.Speak("Short.");
        Assert.True(speech.WaitUntilQuiet(Wait));
        Assert.Equal(2, speech.Started);
        Assert.Equal(1, speech.Cut);

        // Text with option-like words and odd characters is only ever text.
        var evil = dir.File("evil.wav");
        // Read as options, this text would print a version or write to the evil path; read by a
        // shell, it would touch that path. Either way the file would show up.
        speech.Speak($"--version -w {evil}; touch {evil} \u0007 $(touch {evil})");
        Assert.True(speech.WaitUntilQuiet(Wait));
        Assert.Equal(3, speech.Started);
        Assert.True(new FileInfo(speech.LastWavFile!).Length > 44);
        Assert.False(File.Exists(evil));

        speech.Speak(longText);
        Assert.True(speech.WaitUntilSpeaking(Wait));
        speech.Dispose();
        // One cut came from "Short." and the second from disposing in the middle of the long text.
        Assert.Equal(2, speech.Cut);
    }

    [Fact]
    public void Without_espeak_ng_the_game_stays_silent_with_one_log_line()
    {
        var lines = new List<string>();
        void Log(string level, string line) => lines.Add(line);
        // The event is static, so the handler is taken off in the finally block; otherwise it
        // would go on collecting lines from later tests.
        PlatformLog.Written += Log;
        try
        {
            using var speech = new EspeakSpeech(null);
            speech.Initialise("es-ES", TextToSpeechTavro.EnginePackage);
            speech.Speak("hola");
            speech.StopSpeech();
            speech.Shutdown();
            Assert.False(speech.IsAvailable);
            Assert.Equal(0, speech.Started);
            Assert.Equal("", speech.DefaultEngineName());
            Assert.Equal(["Speech: espeak-ng was not found on the PATH; the game stays silent."], lines);
        }
        finally { PlatformLog.Written -= Log; }
    }

    /// <summary>A stand-in program that hangs when asked its version and otherwise takes its text and ends.</summary>
    string StuckProgram()
    {
        var path = dir.File("espeak-ng");
        // With exec the sleep takes the place of the shell, so ending the process ends the sleep
        // too and leaves no child behind. In the other case cat reads the text to its end, so the
        // writer does not meet a closed pipe.
        File.WriteAllText(path, "#!/bin/sh\nif [ \"$1\" = --version ]; then exec sleep 20; fi\ncat > /dev/null\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void A_program_that_hangs_on_its_version_neither_silences_speech_nor_breaks_the_quit()
    {
        // The script needs a Unix shell, so on Windows the test returns here and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        var speech = new EspeakSpeech(StuckProgram());
        speech.Speak("hola");
        Assert.True(speech.WaitUntilQuiet(Wait), "the request was never handled");
        Assert.Equal(1, speech.Started);
        // With no answer about the version, the engine name falls back to the bare program name.
        Assert.Equal(EspeakSpeech.ProgramName, speech.DefaultEngineName());
        speech.Dispose();

        // Quitting while the worker still waits on the version.
        var early = new EspeakSpeech(StuckProgram());
        early.Dispose();
        // Calls after disposal have no result to check; the test passes if they do not throw.
        early.Speak("too late");
        early.StopSpeech();
    }
}
