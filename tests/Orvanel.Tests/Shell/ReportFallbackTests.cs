/*
 * Clicks the report button in a headless game whose link opener the test has replaced, then checks
 * the clipboard and the toasts. A test puts its opener in Outside.Links before it starts the game,
 * and AssertCopied is the shared check for the two ways a mail link can fail: refused at once, or
 * refused after a wait. The success case checks the reverse, that the clipboard stays as it was.
 * The last test leaves the game out and runs OsMailOpening on real processes.
 */
using System.Diagnostics;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Shell;

/// <summary>The report button on a machine where no mail program takes the link.</summary>
public sealed class ReportFallbackTests : IDisposable
{
    readonly GameHost game = new();
    HeadlessHost Host => game.Host;
    const string Report = "Canvas/PanelQuiz/Helps/ButtonReport";

    public void Dispose() => game.Dispose();

    /// <summary>A mail opener whose answer comes when the test gives it.</summary>
    sealed class SlowMail : ILinkOpener, IMailOpener
    {
        /// <summary>
        /// Filled by OpenMail and not by Open, so a single entry here proves that the report went
        /// through the mail path.
        /// </summary>
        public readonly List<string> Asked = new();
        public TaskCompletionSource<bool> Answer = new();
        public bool Open(string url) => true;
        public Task<bool> OpenMail(string url) { Asked.Add(url); return Answer.Task; }
    }

    /// <summary>
    /// Lacks IMailOpener, so the game gets its refusal as an immediate bool with no task to wait
    /// for.
    /// </summary>
    sealed class NoOpener : ILinkOpener
    {
        public bool Open(string url) => false;
    }

    void StartGame()
    {
        SceneManagerTavro.goToScene(GamePref.TEMA_JOC_1);
        Host.Frame();
    }

    void AssertCopied()
    {
        var text = Outside.Clipboard.GetText();
        Assert.StartsWith("To: " + GameConfig.Get("links.supportEmail") + "\r\nSubject: Game bugs\r\n\r\n", text);
        // The question is the second field of the semicolon-separated record, and the report must
        // list it after "1- ".
        var question = DataBaseAccess.getPreguntaActual().Split(';')[1];
        Assert.Contains("1- " + question, text);
        Assert.Contains("--- Orvanel ", text);
        // An escaped space would mean that the text was lifted from the mailto link without being
        // decoded.
        Assert.DoesNotContain("%20", text);
        Assert.Equal([Idioma.getText("report_copied")], game.Toasts());
    }

    [Fact]
    public void An_opener_that_refuses_at_once_leaves_the_report_and_the_address_on_the_clipboard_and_says_so()
    {
        Outside.Links = new NoOpener();
        StartGame();
        Assert.True(Host.Click(Report));
        AssertCopied();
        Host.Advance(MailFallback.ToastSeconds + 0.1f);
        Assert.Empty(game.Toasts());
    }

    [Fact]
    public void An_opener_that_answers_later_is_waited_for_even_across_a_scene_change()
    {
        var mail = new SlowMail();
        Outside.Links = mail;
        StartGame();
        Assert.True(Host.Click(Report));
        Assert.StartsWith("mailto:", Assert.Single(mail.Asked));
        Host.Frames(5);
        Assert.Empty(game.Toasts());
        Assert.Equal("", Outside.Clipboard.GetText());

        // The scene that held the button is gone before the answer comes, so the waiting must not
        // depend on it.
        SceneManagerTavro.openSceneStatic(SceneManagerTavro.MainScene);
        Host.Frame();
        mail.Answer.SetResult(false);
        Host.Frame();
        AssertCopied();
    }

    [Fact]
    public void A_mail_program_that_opens_the_link_gets_no_toast_and_the_clipboard_is_left_alone()
    {
        var mail = new SlowMail();
        Outside.Links = mail;
        Outside.Clipboard.SetText("mine");
        StartGame();
        Assert.True(Host.Click(Report));
        mail.Answer.SetResult(true);
        Host.Frames(3);
        Assert.Empty(game.Toasts());
        Assert.Equal("mine", Outside.Clipboard.GetText());
    }

    [Fact]
    public async Task The_desktop_opener_is_believed_by_its_exit_code()
    {
        // The commands false and true are Unix programs that exit with 1 and 0; on Windows the
        // test passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.False(await OsMailOpening.Run(new ProcessStartInfo("false") { UseShellExecute = false }));
        Assert.True(await OsMailOpening.Run(new ProcessStartInfo("true") { UseShellExecute = false }));
        // A program that cannot be started must come back as false, not as an exception.
        Assert.False(await OsMailOpening.Run(new ProcessStartInfo("/no/such/opener") { UseShellExecute = false }));
    }
}
