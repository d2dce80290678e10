/*
 * Tests the speech singleton of the game against a recording engine: when it speaks, which voice
 * it picks and how long an instance lives. The constructor opens the main scene with the recorder
 * already in place. Reads go through the current instance, and the order of the recorded calls is
 * the main evidence.
 */
using Orvanel.Engine;
using Orvanel.Tests.Shell;

namespace Orvanel.Tests.Menu;

public sealed class SpeechTests : IDisposable
{
    readonly ShellWorld world = new();
    readonly RecordingSpeech speech = new();
    HeadlessHost Host => world.Host;

    public SpeechTests()
    {
        Host.Open(SceneManagerTavro.MainScene);
        Host.Frame();
    }

    public void Dispose()
    {
        speech.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Asks for the instance each time, since a scene change destroys the old one and a kept
    /// reference would go stale.
    /// </summary>
    static TextToSpeechTavro Tts => TextToSpeechTavro.instance;

    [Fact]
    public void With_speech_never_switched_on_nothing_is_said_and_the_start_initialises_nothing()
    {
        Assert.False(Prefs.HasKey("sonido"));
        Tts.read("Hello");
        Tts.readTraduccion("play");
        Host.Frames(2);
        Assert.Empty(speech.Said);
        Assert.Empty(speech.Inits);
        // With speech off a read still sends a stop, though it neither sets up the engine nor
        // speaks.
        Assert.Contains("stop", speech.Calls);
    }

    /// <summary>
    /// Languages without a voice of their own borrow one: Catalan takes es-ES, and Dutch and Thai
    /// take en-GB.
    /// </summary>
    [Theory]
    [InlineData("es", "es-ES")]
    [InlineData("ca", "es-ES")]
    [InlineData("it", "it-IT")]
    [InlineData("hu", "hu-HU")]
    [InlineData("fr", "fr-FR")]
    [InlineData("de", "de-DE")]
    [InlineData("pt", "pt-PT")]
    [InlineData("nl", "en-GB")]
    [InlineData("th", "en-GB")]
    [InlineData("en", "en-GB")]
    public void The_saved_language_picks_the_voice(string code, string locale)
    {
        Prefs.SetInt("sonido", 1);
        Idioma.saveIdioma(code);
        // A new instance initialises the engine when it starts.
        _ = Tts;
        Host.Frame();
        Assert.Equal(locale, speech.Inits.Last());
        speech.Calls.Clear();
        Tts.read("x");
        // A read sets up the engine again before it speaks, so the locale is on record twice: once
        // from the start and once here.
        Assert.Equal(["init " + locale, "stop", "say x"], speech.Calls);
    }

    [Fact]
    public void Each_read_cuts_off_the_one_before_and_a_missing_tag_is_said_as_it_is()
    {
        Tts.saveSound(true);
        Assert.Equal(1, Prefs.GetInt("sonido", 0));
        Tts.read("first");
        Tts.read("second");
        Assert.Equal(["init en-GB", "stop", "say first", "init en-GB", "stop", "say second"], speech.Calls);

        speech.Calls.Clear();
        Tts.readTraduccion("no_such_tag_here");
        Tts.readTraduccion("play");
        Assert.Equal(["no_such_tag_here", Idioma.getText("play")], speech.Said);

        // Switched off, a read only stops what is being said.
        Tts.saveSound(false);
        speech.Calls.Clear();
        Tts.read("third");
        Assert.Equal(["stop"], speech.Calls);
    }

    [Fact]
    public void Two_instances_are_reported_removed_and_replaced_by_a_fresh_one()
    {
        var scene = Host.Runtime.ActiveScene!;
        var a = scene.Add(new Element("SpeechA")).Add<TextToSpeechTavro>();
        var b = scene.Add(new Element("SpeechB")).Add<TextToSpeechTavro>();
        // Clearing the field makes the next access search the scene, where it finds both A and B.
        TextToSpeechTavro.instance = null!;
        var errors = new List<string>();
        // Keeps errors only, so other log lines cannot upset the exact comparison.
        void Log(string level, string line) { if (level == "error") errors.Add(line); }
        PlatformLog.Written += Log;
        try
        {
            var fresh = TextToSpeechTavro.instance;
            Assert.Equal(["You have more than one TextToSpeechTavro in the scene. You only need 1, it's a singleton!"], errors);
            Assert.NotSame(a, fresh);
            Assert.NotSame(b, fresh);
            Assert.Equal("TextToSpeechTavro", fresh.Element.Name);
            // The two surplus elements are checked after a frame, as removal may wait until then;
            // the fresh instance must outlive it.
            Host.Frame();
            Assert.True(a.Element.IsDestroyed);
            Assert.True(b.Element.IsDestroyed);
            Assert.Same(fresh, TextToSpeechTavro.instance);
            // The second access above found a single instance and so added no further error.
            Assert.Single(errors);
        }
        finally { PlatformLog.Written -= Log; }
    }

    [Fact]
    public void A_scene_change_stops_speech_and_the_next_access_makes_a_new_instance()
    {
        Tts.saveSound(true);
        var first = Tts;
        Tts.read("long text");
        // Drops the stop that came with the read, so the one found below was sent by the scene
        // change.
        speech.Calls.Clear();
        Host.Open(SceneManagerTavro.Shop);
        Host.Frame();
        Assert.Contains("stop", speech.Calls);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, Tts);
    }

    [Fact]
    public void Quitting_stops_the_engine()
    {
        // Makes sure that an instance exists and has started, so that something is there to shut
        // the engine down on quitting.
        _ = Tts;
        Host.Frame();
        Host.Quit();
        Assert.Contains("shutdown", speech.Calls);
    }
}
