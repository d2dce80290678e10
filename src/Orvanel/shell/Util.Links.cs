using System.Text;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>
/// Mail, store pages and sharing, handed to the operating system. The desktop has no store app, so store
/// links go to their web pages, and sharing puts the text on the clipboard.
/// </summary>
public sealed partial class Util
{

    static string SupportEmail => GameConfig.Get("links.supportEmail");
    static string StoreWeb => GameConfig.Get("links.storeWeb");
    static string MoreAppsWeb => GameConfig.Get("links.moreAppsWeb");
    /// <summary>Web page of another game's store entry; "{package}" stands for its identifier.</summary>
    static string AppPageWeb => GameConfig.Get("links.appPageWeb", "https://tavro-games.example/apps/{package}");

    public static void SendEmail() => SendEmail("");

    public static void SendEmail(string txtAdd)
    {
        const string subject = "Game bugs";
        var body = txtAdd + "\r\n" + AppInfo.Identifier + "\r\n" + Idioma.getIdioma() + "\r\n\r\n"
            + "--- " + AppInfo.ProductName + " " + AppInfo.Version + " ---\r\n\r\n";
        // The address is escaped too: one from the environment must not add keys (a copy, an attachment) to the mail.
        MailFallback.Send("mailto:" + MyEscapeURL(SupportEmail).Replace("%40", "@") + "?subject=" + MyEscapeURL(subject) + "&body=" + MyEscapeURL(body),
            SupportEmail, subject, body);
    }

    const string FormReserved = "&;:<>=?'/\\!#%+$,{}|^[]@\"`";

    /// <summary>Form-style escape with spaces as "%20", which every mail program shows as a space.</summary>
    static string MyEscapeURL(string url)
    {
        var sb = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(url))
        {
            if (b == (byte)' ') sb.Append('+');
            else if (b < 32 || b > 126 || FormReserved.IndexOf((char)b) >= 0) sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append((char)b);
        }
        return sb.Replace("+", "%20").ToString();
    }

    /// <summary>A link that came from outside the game; the opener takes only web pages from outside.</summary>
    public static void goToURL(string url) => Outside.Links.Open(webEquivalent(url));

    // Links the game builds itself (its own mail and store pages) may use more than the web.
    static void openGameLink(string url)
    {
        if (Outside.Links is IGameLinkOpener own) own.OpenGameLink(url);
        else Outside.Links.Open(url);
    }

    public static void goToRateApp() => goToRateThisApp();

    public static void goToRateThisApp() => goToRateApp(AppInfo.Identifier);

    public static void goToRateApp(string pakage) => openGameLink(storePage(pakage));

    public static void goToMyAPPs() => openGameLink(MoreAppsWeb);

    static string storePage(string pakage) =>
        pakage == AppInfo.Identifier ? StoreWeb : AppPageWeb.Replace("{package}", Uri.EscapeDataString(pakage));

    /// <summary>Store-app links (from a server, say) as the web pages the desktop can open.</summary>
    static string webEquivalent(string link)
    {
        if (TryAfter(link, "market://details?id=", out var id) || TryAfter(link, "amzn://apps/android?p=", out id))
            return storePage(id.Split('&')[0]);
        if (TryAfter(link, "market://search", out _)) return MoreAppsWeb;
        if (TryAfter(link, "itms-apps://", out var rest))
            return rest.EndsWith("/app/id" + IphoneId.gameIdStatic, StringComparison.Ordinal) ? StoreWeb : "https://" + rest;
        return link;
    }

    static bool TryAfter(string link, string prefix, out string rest)
    {
        bool found = link.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);
        rest = found ? link[prefix.Length..] : "";
        return found;
    }

    public static void share()
    {
        // The shipped text also names a score; from the menu the best one stands in.
        var txt = Idioma.getText("compartir_punts").Replace("#appname", AppInfo.ProductName)
            .Replace("{score}", NumberText.Format(GamePref.getBestScore()));
        share(txt);
    }

    public static void share(string txt)
    {
        Outside.Clipboard.SetText(txt + " " + getDownloadLink());
        showToast(null, Idioma.getText("link_copied"), 1.5f);
    }

    /// <summary>The desktop shares the text alone.</summary>
    public static void shareWithScreenShot(string txt) => share(txt);

    static string getDownloadLink() => StoreWeb;

    /// <summary>The desktop cannot look into other apps.</summary>
    public static bool isAppIsntalled(string package) => false;
}
