namespace Orvanel.PlatformServices;

/// <summary>
/// The machine's text-to-speech engine. Every call returns at once; the engine speaks on its own.
/// </summary>
public interface ISpeechEngine
{
    /// <summary>Chooses the voice for a locale such as "es-ES"; <paramref name="enginePackage"/> names a preferred engine where the platform has several.</summary>
    void Initialise(string locale, string enginePackage);
    /// <summary>Says <paramref name="text"/>; the caller stops what came before.</summary>
    void Speak(string text);
    void StopSpeech();
    /// <summary>Stops speech and lets the engine go; a later call starts it again.</summary>
    void Shutdown();
    /// <summary>Opens the engine's own settings; false when there are none to open.</summary>
    bool OpenSettings();
    string DefaultEngineName();
    /// <summary>False when nothing can be heard on this machine.</summary>
    bool IsAvailable { get; }
}

/// <summary>No engine: every call does nothing.</summary>
public sealed class SilentSpeech : ISpeechEngine
{
    public void Initialise(string locale, string enginePackage) { }
    public void Speak(string text) { }
    public void StopSpeech() { }
    public void Shutdown() { }
    public bool OpenSettings() => false;
    public string DefaultEngineName() => "";
    public bool IsAvailable => false;
}

/// <summary>The speech engine in use. Programs install a real one; the default is silent.</summary>
public static class SpeechBridge
{
    static ISpeechEngine engine = new SilentSpeech();

    public static ISpeechEngine Engine
    {
        get => engine;
        set => engine = value ?? new SilentSpeech();
    }
}
