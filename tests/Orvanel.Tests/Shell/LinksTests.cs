/*
 * Checks the links the game hands to the system: support mail, sharing and store pages. Most tests
 * call Util and read what the ShellWorld recorded in Links.Opened or in its clipboard. The last
 * two use a real OsLinkOpener whose launcher only records the process it would start. That opener
 * has two entries: Open takes web pages, and OpenGameLink also takes the mail links the game
 * builds itself.
 */
using System.Diagnostics;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Shell;

public sealed class LinksTests : IDisposable
{
    readonly ShellWorld world = new();

    public LinksTests() => world.Host.Open(SceneManagerTavro.MainScene);
    public void Dispose() => world.Dispose();

    static string Query(string link, string name)
    {
        // The value comes back still escaped, so callers can check the escaping itself or decode
        // it. A link without a question mark is searched from its start, because IndexOf gives -1
        // and the slice then begins at 0.
        var q = link[(link.IndexOf('?') + 1)..];
        foreach (var part in q.Split('&'))
            if (part.StartsWith(name + "=", StringComparison.Ordinal)) return part[(name.Length + 1)..];
        throw new Xunit.Sdk.XunitException($"no {name} in {link}");
    }

    [Fact]
    public void Menu_mail_has_the_subject_and_the_report_lines()
    {
        Idioma.saveIdioma("fr");
        Util.SendEmail();
        var link = Assert.Single(world.Links.Opened);
        Assert.StartsWith("mailto:" + GameConfig.Get("links.supportEmail") + "?subject=", link);
        Assert.Equal("Game%20bugs", Query(link, "subject"));
        // The first line is empty because no text was added; the application id, the language and
        // the version line follow.
        Assert.Equal($"\r\ncom.tavro.orvanel\r\nfr\r\n\r\n--- Orvanel {AppInfo.Version} ---\r\n\r\n",
            Uri.UnescapeDataString(Query(link, "body")));
    }

    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("1+1=2", "1%2B1%3D2")]
    [InlineData("Q: été?", "Q%3A%20%C3%A9t%C3%A9%3F")]
    [InlineData("a&b;c/d\\e@f\"g`h#i%j", "a%26b%3Bc%2Fd%5Ce%40f%22g%60h%23i%25j")]
    [InlineData("keep-_.~*()", "keep-_.~*()")]
    [InlineData("tab\tnl\n", "tab%09nl%0A")]
    public void Reported_text_is_escaped_with_spaces_as_percent_twenty(string added, string escapedStart)
    {
        Util.SendEmail(added);
        var body = Query(world.Links.Opened[^1], "body");
        // The added text comes first in the body and ends with an escaped line break. For 1+1=2
        // the body starts with 1%2B1%3D2%0D%0A, so a plus sign in the text cannot be taken for a
        // space.
        Assert.StartsWith(escapedStart + "%0D%0A", body);
        Assert.DoesNotContain("+", body);
        Assert.StartsWith(added + "\r\n", Uri.UnescapeDataString(body));
    }

    [Fact]
    public void A_support_address_from_the_environment_cannot_add_keys_to_the_mail()
    {
        var name = GameConfig.EnvName("links.supportEmail");
        // Put unescaped into the link, this value would start the query early, add attach and bcc
        // keys, and cut the rest off at the hash sign.
        Environment.SetEnvironmentVariable(name, "help@example.org?attach=/home/me/.ssh/id_rsa&bcc=spy@example.org#");
        // The variable belongs to the whole process, so it is cleared even when SendEmail throws.
        try { Util.SendEmail("bug"); }
        finally { Environment.SetEnvironmentVariable(name, null); }
        var link = Assert.Single(world.Links.Opened);
        var keys = link[(link.IndexOf('?') + 1)..].Split('&').Select(p => p[..p.IndexOf('=')]);
        Assert.Equal(["subject", "body"], keys);
        Assert.DoesNotContain("#", link);
        // Decoding gives back the full setting: the special characters are escaped, not dropped.
        Assert.Equal("help@example.org?attach=/home/me/.ssh/id_rsa&bcc=spy@example.org#", Uri.UnescapeDataString(link["mailto:".Length..link.IndexOf('?')]));
    }

    [Fact]
    public void Sharing_copies_the_text_and_the_download_link_and_says_so()
    {
        var storeWeb = GameConfig.Get("links.storeWeb");
        Util.share("Top score!");
        Assert.Equal("Top score! " + storeWeb, world.Clipboard.GetText());
        var toast = World.FindWithTag(Util.ToastTag).Single();
        Assert.Equal(Idioma.getText("link_copied"), toast.Find("Toast/TextToast")!.Get<Label>()!.Text);

        // The replacement table has one language column and names the placeholder twice, so
        // replacing only the first would show. The score 1200 comes out as 1,200.
        Idioma.ResourceLoader = _ => "tag\ten\ncompartir_punts\t#appname, always #appname ({score})";
        // Texts already loaded would hide the new loader, so the table is dropped first.
        Idioma.clearTable();
        GamePref.saveBestScore(1200);
        Util.share();
        Assert.Equal("Orvanel, always Orvanel (1,200) " + storeWeb, world.Clipboard.GetText());
    }

    [Fact]
    public void Store_links_go_to_web_pages_on_the_desktop()
    {
        var storeWeb = GameConfig.Get("links.storeWeb");
        var moreApps = GameConfig.Get("links.moreAppsWeb");
        Util.goToRateApp();
        Util.goToRateThisApp();
        Util.goToRateApp("com.tavro.other");
        Util.goToMyAPPs();
        // A store link is turned into a web page by what it points to: the game's own id gives its
        // store page, another package fills the {package} pattern, and a publisher search gives
        // the page of more apps. Extra keys such as hl are left out, and an ordinary web address
        // passes unchanged.
        Util.goToURL("market://details?id=com.tavro.orvanel");
        Util.goToURL("market://details?id=com.tavro.other&hl=fr");
        Util.goToURL("amzn://apps/android?p=com.tavro.other");
        Util.goToURL("market://search?q=pub:Tavro+Games");
        Util.goToURL("itms-apps://apps.apple.com/app/id" + IphoneId.gameIdStatic);
        Util.goToURL("https://example.org/news");
        var other = GameConfig.Get("links.appPageWeb").Replace("{package}", "com.tavro.other");
        Assert.Equal([storeWeb, storeWeb, other, moreApps, storeWeb, other, other, moreApps, storeWeb, "https://example.org/news"],
            world.Links.Opened);
        Assert.False(Util.isAppIsntalled("com.tavro.orvanel"));
    }

    [Fact]
    public void The_desktop_opener_takes_web_pages_from_outside_and_its_own_mail_links()
    {
        var launched = new List<ProcessStartInfo>();
        var opener = new OsLinkOpener(info => { launched.Add(info); return true; });
        const string mail = "mailto:support@tavro-games.example?subject=Game%20bugs&body=%0D%0A";

        Assert.True(opener.Open("https://tavro-games.example/orvanel?a=1&b=2"));
        Assert.True(opener.Open("http://tavro-games.example/"));
        // A mail link is accepted through this entry only; Open refuses one in the list below.
        Assert.True(opener.OpenGameLink(mail));
        foreach (var refused in new[]
                 {
                     "mailto:someone@example.org", "file:///etc/passwd", "/etc/passwd", "javascript:alert(1)", "market://details?id=x",
                     "smb://host/share", "https://a.example/x y", "https://a.example/\n--flag", "--help", "http:///nohost", "",
                 })
            Assert.False(opener.Open(refused), refused);
        Assert.False(opener.OpenGameLink("file:///etc/passwd"));

        // Two web pages and one mail link were launched, so none of the refused links reached the
        // launcher.
        Assert.Equal(3, launched.Count);
        foreach (var info in launched)
        {
            // No shell is used and the link is one whole argument, so characters such as & and ?
            // reach the program as they are.
            Assert.False(info.UseShellExecute);
            Assert.Single(info.ArgumentList);
            Assert.Equal("", info.Arguments);
            Assert.Contains(info.FileName, new[] { "xdg-open", "open", "explorer.exe" });
        }
        Assert.Equal("https://tavro-games.example/orvanel?a=1&b=2", launched[0].ArgumentList[0]);
        Assert.Equal(mail, launched[2].ArgumentList[0]);
    }

    [Fact]
    public void Game_links_reach_the_desktop_opener_through_its_own_door()
    {
        var launched = new List<string>();
        Outside.Links = new OsLinkOpener(info => { launched.Add(info.ArgumentList[0]); return true; });
        Util.SendEmail("x");
        // Addresses given to goToURL go through the web entry, so this mail link is refused and
        // only the game's own mail and the store page are launched.
        Util.goToURL("mailto:phish@example.org");
        Util.goToRateThisApp();
        Assert.Equal(2, launched.Count);
        Assert.StartsWith("mailto:", launched[0]);
        Assert.Equal(GameConfig.Get("links.storeWeb"), launched[1]);
    }
}
