/*
 * Exercises Idioma's lookup with small tables in place of the packaged one, then the label
 * components that display its texts. Both classes replace static state, namely the settings store,
 * the resource loader and the loaded table, in their constructors and put working defaults back in
 * Dispose. In the first class, Load swaps the table text and selects a language, after which a
 * test either asks Idioma directly or opens a small scene and reads its labels. The second class
 * also changes the thread's culture to show that casing does not depend on it.
 */
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.I18n;

public sealed class TranslationTableTests : IDisposable
{
    string resource = "";

    public TranslationTableTests()
    {
        Prefs.Store = new MemorySettingsStore();
        Idioma.clearTable();
        // The lambda reads the field at each call, so a test can change the table text without
        // replacing the loader.
        Idioma.ResourceLoader = _ => resource;
    }

    public void Dispose()
    {
        Idioma.clearTable();
        // Later tests that boot the game need a loader that reads from the running game's assets,
        // and gets null when there is none.
        Idioma.ResourceLoader = name => Runtime.HasCurrent ? Runtime.Current.Assets.LoadText(name) : null;
        Prefs.Store = new MemorySettingsStore();
    }

    /// <summary>
    /// Bars stand for tabs to keep the inline tables legible. The old table is cleared so that the
    /// next use has to read the new text.
    /// </summary>
    void Load(string text, string lang)
    {
        resource = text.Replace("|", "\t");
        Idioma.clearTable();
        Idioma.saveIdioma(lang);
    }

    /// <summary>
    /// The cases fix these rules: header codes match in any case; a language without a column gets
    /// English; tags are trimmed but texts are not; a blank cell yields the tag, not the English
    /// text; the last duplicate row wins; and a br mark becomes a line break.
    /// </summary>
    [Theory]
    [InlineData("tag|en|es\nhello|Hello|Hola", "es", "Hola")]
    [InlineData("tag|en|ES\nhello|Hello|Hola", "es", "Hola")]
    [InlineData("tag|en|es\nhello|Hello|Hola", "th", "Hello")]
    [InlineData("tag|en|es\n  hello  |Hello| Hola ", "es", " Hola ")]
    [InlineData("tag|en|es\nhello|Hello|   ", "es", "hello")]
    [InlineData("tag|en|es\nhello|Hello|", "es", "hello")]
    [InlineData("tag|en|es\nhello|Hello|Hola\nhello|Hi|Buenas", "es", "Buenas")]
    [InlineData("tag|en|es\r\nhello|Hello|Hola<br>amigo\r\n", "es", "Hola\namigo")]
    [InlineData("tag|en|es\n\nhello|Hello|Hola\n", "en", "Hello")]
    public void Lookup_follows_the_table(string table, string lang, string expected)
    {
        Load(table, lang);
        Assert.Equal(expected, Idioma.getText("hello"));
    }

    /// <summary>
    /// The tag itself goes through the same treatment as a text: line breaks are converted and
    /// getTextUp still raises the case.
    /// </summary>
    [Fact]
    public void Missing_tags_come_back_as_themselves()
    {
        Load("tag|en\nhello|Hello", "en");
        Assert.Equal("no\nsuch", Idioma.getText("no<br>such"));
        Assert.Equal("MISSING_TAG", Idioma.getTextUp("missing_tag"));
    }

    /// <summary>
    /// English has to be loaded first. On the switch to Spanish, the hello row has no third cell
    /// and keeps Hello, whereas bye is overwritten. A cell that is present but blank behaves
    /// differently and gives the tag.
    /// </summary>
    [Fact]
    public void A_short_row_keeps_the_earlier_language()
    {
        Load("tag|en|es\nhello|Hello\nbye|Bye|Adiós", "en");
        Idioma.saveIdioma("es");
        Assert.Equal("Hello", Idioma.getText("hello"));
        Assert.Equal("Adiós", Idioma.getText("bye"));
    }

    /// <summary>
    /// A failed load must not be remembered: the second lookup finds the text with no clearTable in
    /// between.
    /// </summary>
    [Fact]
    public void A_missing_resource_is_retried_on_every_lookup()
    {
        resource = null!;
        Idioma.ResourceLoader = _ => resource;
        Assert.Equal("hello", Idioma.getText("hello"));
        resource = "tag\ten\nhello\tHello";
        Assert.Equal("Hello", Idioma.getText("hello"));
    }

    /// <summary>
    /// Only the first word keeps its capital: Play and Again join as Playagain or Play again,
    /// unless mayusculas raises the whole text.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Playagain")]
    [InlineData(true, true, "PLAY AGAIN")]
    [InlineData(false, true, "Play again")]
    public void TextScriptNew_joins_its_tags(bool upper, bool spaces, string expected)
    {
        Load("tag|en\nplay|Play\nagain|Again", "en");
        using var host = new HeadlessHost(RepoPaths.Assets);
        Label? label = null;
        host.Runtime.RegisterScene("S", s =>
        {
            var e = s.Add(new Element("E", 0, 0, 100, 100));
            label = e.Add<Label>();
            e.Add<TextScriptNew>(t => { t.tagsName = ["play", "again"]; t.mayusculas = upper; t.espacios = spaces; });
        });
        host.Open("S");
        Assert.Equal(expected, label!.Text);
    }

    [Fact]
    public void A_language_change_refreshes_TextScript_labels_at_once_and_TextScriptNew_when_shown_again()
    {
        Load("tag|en|es\nplay|Play|Jugar\nagain|Again|Otra vez", "en");
        using var host = new HeadlessHost(RepoPaths.Assets);
        Label? one = null, joined = null;
        host.Runtime.RegisterScene("S", s =>
        {
            var root = s.Add(new Element("Root", 0, 0, 100, 100));
            var a = root.AddChild("A", 0, 0, 10, 10);
            one = a.Add<Label>();
            a.Add<TextScript>(t => t.tagName = "play");
            var b = root.AddChild("B", 0, 0, 10, 10);
            joined = b.Add<Label>();
            b.Add<TextScriptNew>(t => t.tagsName = ["play", "again"]);
        });
        host.Open("S");
        Assert.Equal("Play", one!.Text);

        Idioma.changeLanguageStatic("es");
        Assert.Equal("Jugar", one.Text);
        Assert.Equal("Play again", joined!.Text);
        // TextScriptNew takes up the new language on activation, so the element has to be switched
        // off and on; until then it still shows Play again.
        joined.Element.SetActive(false);
        joined.Element.SetActive(true);
        Assert.Equal("Jugar otra vez", joined.Text);
    }
}

public sealed class GameLanguageCasingTests : IDisposable
{
    /// <summary>
    /// Captured by the initialiser, which runs before the constructor changes the culture, so
    /// Dispose can restore it.
    /// </summary>
    readonly System.Globalization.CultureInfo desktop = System.Globalization.CultureInfo.CurrentCulture;

    public GameLanguageCasingTests()
    {
        Prefs.Store = new MemorySettingsStore();
        Idioma.ResourceLoader = _ => "tag\ten\tnl\npoints\tpoints\tpunten\ninfo\tInfo\tInfo\n";
        Idioma.clearTable();
        // A Turkish desktop: its own casing turns i into İ and I into ı.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("tr-TR");
    }

    public void Dispose()
    {
        System.Globalization.CultureInfo.CurrentCulture = desktop;
        Idioma.clearTable();
        Idioma.ResourceLoader = name => Runtime.HasCurrent ? Runtime.Current.Assets.LoadText(name) : null;
        Prefs.Store = new MemorySettingsStore();
    }

    /// <summary>
    /// Only nl selects the Dutch column; codes that match no column must fall back to English
    /// without throwing.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("nl")]
    [InlineData("")]
    [InlineData("not a language")]
    public void Texts_are_cased_in_the_game_language_not_the_desktop_one(string code)
    {
        Idioma.saveIdioma(code);
        // Turkish casing would give POİNTS here, with a dotted capital.
        Assert.Equal(code == "nl" ? "PUNTEN" : "POINTS", Idioma.getTextUp("points"));

        var root = new Element("Root");
        root.Add<Label>();
        var joined = root.Add<TextScriptNew>(t => t.tagsName = ["points", "info"]);
        // Called directly because the element belongs to no opened scene. Turkish casing would
        // turn Info into ınfo, so the ending below would not match.
        joined.setLenguage();
        Assert.EndsWith(" info", root.Get<Label>()!.Text);
    }
}
