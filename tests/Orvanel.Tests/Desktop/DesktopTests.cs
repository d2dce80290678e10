/*
 * Checks the parts of the desktop front end that need no window: the command line, line breaking,
 * start faults and the installed services. Input the user got wrong surfaces as a UsageException
 * with a message, while a fault during the start is turned into an exit code and one line of text,
 * or into null when it is not a recognised one. The services test changes static members, so it
 * saves them first and puts them back.
 */
using Orvanel.Desktop;
using Orvanel.Desktop.Text;
using Orvanel.Engine;

namespace Orvanel.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void A_full_command_line_is_read()
    {
        // Mixes both ways of giving a value, "--lang=th" and "--lang th" style, with a repeated
        // option and a flag that takes none.
        var o = DesktopOptions.Parse(["--data-dir", "/tmp/x", "--lang=th", "--scene", "Shop", "--size", "800x1200",
            "--screenshot", "a.png", "--after", "3.5", "--seed", "4", "--press", "space@2", "--press", "D1@1", "--board"]);
        Assert.Equal(("/tmp/x", "th", "Shop"), (o.DataDir, o.Language, o.Scene));
        Assert.Equal((800, 1200), (o.Width, o.Height));
        Assert.Equal(("a.png", 3.5f), (o.Screenshot, o.After));
        Assert.Equal(4, o.Seed);
        Assert.True(o.ShowBoard);
        // Presses stay in the order given, not sorted by time: the one at 2 seconds comes before
        // the one at 1.
        Assert.Equal([(Key.Space, 2f), (Key.D1, 1f)], o.Presses);
    }

    /// <summary>
    /// "--after 2" fails for want of a screenshot to delay. "99@2" and "Space@NaN" need a check of
    /// their own, since .NET's enum parsing accepts bare numbers and its float parsing accepts NaN.
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("stray")]
    [InlineData("--lang")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--after", "2")]
    [InlineData("--screenshot", "a.png", "--after", "-1")]
    [InlineData("--seed", "x")]
    [InlineData("--press", "Space")]
    [InlineData("--press", "Banana@2")]
    [InlineData("--press", "99@2")]
    [InlineData("--press", "Count@2")]
    [InlineData("--press", "Space@NaN")]
    public void A_command_line_that_cannot_run_says_why(params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => DesktopOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}

public sealed class LineBreakTests
{
    /// <summary>
    /// Cuts the text where breaks[i] is set, meaning a line may start at character i. With only
    /// breaks[3] set, "ab cd" gives "ab " and "cd". Index 0 is skipped, as a cut there would give
    /// an empty piece, and the rest after the last cut is added at the end. The pieces joined give
    /// the text back.
    /// </summary>
    static List<string> Pieces(string text)
    {
        var breaks = new bool[text.Length];
        LineBreaks.FindBySpacesAndSyllables(text, breaks);
        var pieces = new List<string>();
        int start = 0;
        for (int i = 1; i < text.Length; i++)
            if (breaks[i]) { pieces.Add(text[start..i]); start = i; }
        pieces.Add(text[start..]);
        return pieces;
    }

    [Fact]
    public void Latin_text_breaks_after_spaces_only()
    {
        Assert.Equal(["Árvíztűrő ", "tükörfúrógép"], Pieces("Árvíztűrő tükörfúrógép"));
    }

    [Fact]
    public void Thai_never_breaks_between_a_consonant_and_its_marks_or_after_a_leading_vowel()
    {
        var text = "สวัสดีครับ เกมตอบคำถาม";
        var breaks = new bool[text.Length];
        LineBreaks.FindBySpacesAndSyllables(text, breaks);
        for (int i = 1; i < text.Length; i++)
        {
            if (!breaks[i]) continue;
            var c = text[i];
            // A break never lands before a combining mark or right after a leading vowel.
            Assert.False(char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.NonSpacingMark, $"break before a mark at {i}");
            // These five Thai vowels are written before the consonant they belong to, so a break
            // after one would strand it at the end of a line.
            Assert.False(text[i - 1] >= '\u0E40' && text[i - 1] <= '\u0E44', $"break after a leading vowel at {i}");
        }
        // Without this, a result with no breaks at all would pass the loop unchecked.
        Assert.Contains(true, breaks);
    }
}

public sealed class ForgivingOptionsTests
{
    /// <summary>
    /// A digit must be read as the key's label: plain enum parsing would take "1" as the member
    /// numbered 1 instead of D1.
    /// </summary>
    [Theory]
    [InlineData("1@3", Key.D1, 3f)]
    [InlineData("0@0.5", Key.D0, 0.5f)]
    [InlineData("enter@2", Key.Enter, 2f)]
    [InlineData("F12@1", Key.F12, 1f)]
    public void Keys_are_named_in_any_case_and_digits_are_the_digit_keys(string press, Key key, float at)
    {
        Assert.Equal([(key, at)], DesktopOptions.Parse(["--press", press]).Presses);
    }

    /// <summary>
    /// The result carries the catalogue's own spelling, and spaces around the given name are
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("shop", "Shop")]
    [InlineData("GAMESCENEGAME", "GameSceneGame")]
    [InlineData(" finishscene ", "FinishScene")]
    public void Scene_names_are_matched_without_case(string given, string scene)
    {
        Assert.Equal(scene, DesktopOptions.Parse(["--scene", given]).Scene);
    }

    [Fact]
    public void An_unknown_scene_or_language_is_refused_with_the_known_ones()
    {
        var scene = Assert.Throws<UsageException>(() => DesktopOptions.Parse(["--scene", "Menu"]));
        Assert.Contains("MainScene, GameSceneGame, FinishScene, Shop", scene.Message);
        var lang = Assert.Throws<UsageException>(() => DesktopOptions.Parse(["--lang", "xx"]));
        Assert.Contains("en es fr", lang.Message);
        Assert.Equal("th", DesktopOptions.Parse(["--lang", "TH"]).Language);
    }
}

public sealed class StartFaultTests
{
    [Fact]
    public void A_data_folder_that_is_a_file_or_cannot_be_made_is_named_in_one_line()
    {
        using var dir = new TempDir();
        var file = dir.File("not-a-folder");
        File.WriteAllText(file, "x");
        Assert.Contains("is a file", DataFolder.Problem(file));
        // A path below a plain file can never become a folder, so this fails on every platform
        // without needing special permissions.
        Assert.Contains("cannot be made", DataFolder.Problem(Path.Combine(file, "below")));
        // Null means no problem, and the check has a side effect: it makes the missing folder, as
        // the next line shows.
        Assert.Null(DataFolder.Problem(dir.File("fresh")));
        Assert.True(Directory.Exists(dir.File("fresh")));
    }

    [Fact]
    public void A_configuration_fault_deep_in_the_start_becomes_its_own_line_and_code()
    {
        // Reflection wraps what a called method throws, so the cause has to be dug out of the
        // inner exception to get its own text.
        var wrapped = new System.Reflection.TargetInvocationException(new ConfigException("Configuration value app.x = \"banana\" is not a boolean."));
        Assert.Equal((ExitCode.Config, "Configuration value app.x = \"banana\" is not a boolean."), DesktopHost.StartFault(wrapped));
        Assert.Equal(ExitCode.DataFolder, DesktopHost.StartFault(new UnauthorizedAccessException("denied"))?.Code);
        // An unrecognised exception gives null, so it is not passed off as a user's mistake.
        Assert.Null(DesktopHost.StartFault(new InvalidOperationException("a real fault")));
    }
}

public sealed class DesktopServicesTests
{
    [Fact]
    public void The_desktop_installs_a_picture_decoder_for_server_messages()
    {
        var (links, clipboard, pictures) = (Orvanel.PlatformServices.Outside.Links, Orvanel.PlatformServices.Outside.Clipboard,
            Orvanel.PlatformServices.Web.Pictures);
        try
        {
            // Cleared first, so that the codec found below can only come from InstallServices.
            Orvanel.PlatformServices.Web.Pictures = null;
            DesktopHost.InstallServices();
            Assert.IsType<SkiaPictureCodec>(Orvanel.PlatformServices.Web.Pictures);
            Assert.IsType<Orvanel.PlatformServices.OsLinkOpener>(Orvanel.PlatformServices.Outside.Links);
        }
        finally
        {
            Orvanel.PlatformServices.Outside.Links = links;
            Orvanel.PlatformServices.Outside.Clipboard = clipboard;
            Orvanel.PlatformServices.Web.Pictures = pictures;
        }
    }
}
