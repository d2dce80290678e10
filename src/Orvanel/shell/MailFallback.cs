using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>
/// A mail the machine could not open is not lost: its text and the address go to the clipboard, and a toast
/// says so, so that the player can paste it into whatever mail they use.
/// </summary>
public static class MailFallback
{
    public const float ToastSeconds = 3.5f;

    /// <summary>Opens the mail link; when no program takes it, offers <paramref name="to"/>, the subject and the body instead.</summary>
    public static void Send(string mailto, string to, string subject, string body)
    {
        var links = Outside.Links;
        if (links is IMailOpener mail)
        {
            var opening = mail.OpenMail(mailto);
            if (opening.IsCompleted) Settle(opening.Result, to, subject, body);
            else Watch(opening, to, subject, body);
            return;
        }
        bool opened = links is IGameLinkOpener own ? own.OpenGameLink(mailto) : links.Open(mailto);
        Settle(opened, to, subject, body);
    }

    /// <summary>What the clipboard holds when no mail program could be opened.</summary>
    public static string ClipboardText(string to, string subject, string body) =>
        "To: " + to + "\r\nSubject: " + subject + "\r\n\r\n" + body;

    static void Settle(bool opened, string to, string subject, string body)
    {
        if (opened) return;
        Outside.Clipboard.SetText(ClipboardText(to, subject, body));
        Util.showToast(null, Idioma.getText("report_copied"), ToastSeconds);
        PlatformLog.Info("No mail program could be opened; the report and the support address were copied to the clipboard.");
    }

    static void Watch(Task<bool> opening, string to, string subject, string body)
    {
        if (!Runtime.HasCurrent || Runtime.Current.ActiveScene == null || Runtime.Current.HasQuit) return;
        // Kept across scenes: the answer may come after the player has moved on.
        var holder = new Element("MailFallback") { Survives = true };
        Runtime.Current.ActiveScene.Add(holder);
        holder.Add<Watcher>(w => { w.opening = opening; w.to = to; w.subject = subject; w.body = body; });
    }

    /// <summary>Waits on the main thread for the opener's answer.</summary>
    sealed class Watcher : Behaviour
    {
        internal Task<bool> opening = Task.FromResult(true);
        internal string to = "", subject = "", body = "";

        protected override void OnFrame()
        {
            if (!opening.IsCompleted) return;
            Element.Destroy();
            Settle(opening.IsCompletedSuccessfully && opening.Result, to, subject, body);
        }
    }
}
