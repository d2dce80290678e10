using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>
/// Reads texts aloud in the saved language. Speech has its own switch, off until the player turns it on; every
/// utterance cuts off the one before.
/// </summary>
public sealed class TextToSpeechTavro : Singleton<TextToSpeechTavro>
{
    const string SO = "sonido";
    public const string EnginePackage = "com.google.android.tts";

    public static TextToSpeechTavro instance
    {
        get => mInstance;
        set => mInstance = value;
    }

    static ISpeechEngine Engine => SpeechBridge.Engine;

    /// <summary>Read afresh each time, so a switch in the menu is honoured at the next utterance.</summary>
    public static bool IsSpeechOn => Prefs.GetInt(SO, 0) == 1;

    public void inicializeSpeaker()
    {
        if (!isSound()) return;
        Engine.Initialise(getIdioma(), EnginePackage);
    }

    public bool isSound() => IsSpeechOn;

    public void saveSound(bool isSound) => Prefs.SetInt(SO, isSound ? 1 : 0);

    string getIdioma() => LocaleOf(Idioma.getIdioma());

    /// <summary>The voice locale of a language code; languages without a voice of their own get British English.</summary>
    public static string LocaleOf(string code) => code switch
    {
        "es" => "es-ES",
        "ca" => "es-ES",
        "it" => "it-IT",
        "hu" => "hu-HU",
        "fr" => "fr-FR",
        "de" => "de-DE",
        "pt" => "pt-PT",
        _ => "en-GB",
    };

    public void speak(string txt)
    {
        inicializeSpeaker();
        Engine.StopSpeech();
        Engine.Speak(txt);
    }

    public void read(string txt)
    {
        if (isSound()) speak(txt);
        else stop();
    }

    public void readTraduccion(string txt) => read(Idioma.getText(txt));

    public void stop() => Engine.StopSpeech();

    public new void Destroy()
    {
        stop();
        base.Destroy();
    }

    /// <summary>The desktop engine has no settings screen; the speech switch of our own menu stands for it.</summary>
    public void openSettings()
    {
        if (Engine.OpenSettings()) return;
        var menu = World.All<ButtonDropdown>().FirstOrDefault();
        if (menu != null && !menu.IsShown) menu.MovePanel();
    }

    public string getEngineName() => Engine.DefaultEngineName();

    protected override void OnStarted() => inicializeSpeaker();

    protected override void OnDisabled() => stop();

    protected override void OnQuitting() => Engine.Shutdown();
}
