using System.Collections;
using System.Globalization;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>
/// The maker's message of the moment. Each time its screen opens it shows the message kept from an earlier
/// visit, when one is due, and asks the notification server for the current one, kept for the next visit.
/// </summary>
public sealed class DialogNotification : Behaviour
{
    public const int CRITICAL_UPDATE = 1;
    public const int UPDATE = 2;
    public const int PUBLICITY = 3;
    public const int INTERNAL_MESSAGE = 4;
    public const int MESSAGE = 5;
    public const int PUBLICITY_MESSAGE_FIX = 6;
    public const int PUBLICITY_MESSAGE_LINK = 7;

    public const string BOTO_OK = "OK";
    public const string BOTO_DESCARGAR = "download";
    public const string BOTO_CANCELAR = "close";
    public const string BOTO_DESPRES = "later";
    public const string BOTO_NO_GRACIES = "no_thanks";

    const string KeyInformation = "text_information2";
    const string KeyTicks = "DialogNoti";
    const string KeyFirstOpen = "firts_time_open_app";
    const string KeyNoMore = "NO_MORE";

    /// <summary>The largest picture taken, in pixels and on a side; anything bigger is refused unread.</summary>
    public const long MaxPicturePixels = 1024 * 1024;
    public const int MaxPictureSide = 2048;
    /// <summary>The name the message's picture is drawn under.</summary>
    public const string PictureName = "notification_picture";

    /// <summary>A dialog (this one or the rate prompt) has been shown in this run.</summary>
    public static bool shaMostrat;

    /// <summary>The server endpoint; empty turns the request off.</summary>
    public static string pathNotification => GameConfig.Get("notifications.endpoint").Trim();

    /// <summary>The picture link prefix, ending with its "id=" query key; empty turns pictures off.</summary>
    public static string URL_IMAGE => GameConfig.Get("notifications.imageUrl").Trim();

    /// <summary>Local time; tests move it.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    /// <summary>Whether another app is installed; tests stand in for a device that has some.</summary>
    public static Func<string, bool> IsInstalled = Util.isAppIsntalled;

    public static WebLimits MessageLimits = WebLimits.Text;
    public static WebLimits PictureLimits = WebLimits.Picture;

    /// <summary>The dialog's own log lines, and the platform value "NO" sent to the server.</summary>
    public bool debug;

    static readonly string[] Paths =
    [
        "ImageBackground/PanelVertical/PanelSubtitle",
        "ImageBackground/PanelVertical/PanelSubtitle/ImageTitleMessage",
        "ImageBackground/PanelVertical/PanelSubtitle/TextTitleMessage",
        "ImageBackground/PanelVertical/TextMessage",
        "ImageBackground/Buttons2/Button2",
        "ImageBackground/Buttons2/Button1",
        "ImageBackground/Buttons2/Button0",
    ];

    CancellationTokenSource? cancel;
    int requestsUnderWay;
    HashSet<string> picturesTried = new();
    Element? body;
    Button? primary, second, third;
    BackKeyRest backKeys = new();

    /// <summary>True while a request of this dialog is under way or its answer is being handled.</summary>
    public bool IsDownloading => requestsUnderWay > 0;

    /// <summary>True while the message is on screen.</summary>
    public bool IsShown => body is { ActiveSelf: true, IsDestroyed: false };

    protected override void AfterClone()
    {
        picturesTried = new HashSet<string>();
        cancel = null;
        backKeys = new BackKeyRest();
        body = null;
    }

    protected override void OnCreated()
    {
        cancel = new CancellationTokenSource();
        var today = Now().Date;
        var last = new DateTime(Math.Clamp(getTicks(), DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks));
        shaMostrat = false;
        if (isFirstOpenApp())
        {
            saveFirstOpenApp(true);
            showLog("Dialog No Created isFirstOpenApp");
        }
        else if ((today - last).Days < 1)
        {
            showLog("Dialog No Created travelTime.Days >= 1 " + false);
        }
        else
        {
            showDialog();
        }
        StartRoutine(downloadNotifications());
    }

    protected override void OnDestroyed()
    {
        cancel?.Cancel();
        WakeBackKeys();
        if (Runtime.HasCurrent) Runtime.Current.Pictures.Remove(PictureName);
    }

    protected override void OnFrame()
    {
        if (!IsShown) return;
        var input = World.Input;
        if (input.KeyDown(Key.Enter))
        {
            input.Consume(Key.Enter);
            if (primary is { Element.ActiveSelf: true }) primary.Click();
        }
        else if (input.KeyDown(Key.Escape))
        {
            input.Consume(Key.Escape);
            if (second is { Element.ActiveSelf: true }) second.Click();
            else hideBody();
        }
    }

    /// <summary>Shows the stored message when it may be shown.</summary>
    public void showDialog()
    {
        if (shaMostrat)
        {
            showLog("Dialog No Created s'ha mostrat el dialog rate us: " + true);
            return;
        }
        try
        {
            var info = getSplitInformation();
            if (info.Length < 6) return;
            var id = info[0].Trim();
            var type = short.Parse(info[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
            var package = info[2].Trim();
            var message = info[3].Trim();
            var link = "";
            if (type == PUBLICITY_MESSAGE_LINK)
            {
                int at = info[3].IndexOf(": ", StringComparison.Ordinal);
                if (at >= 0) link = info[3][(at + 2)..].Trim();
            }
            var picture = info[5].Trim();
            if (type <= 0 || isDontShowMore(id, package) || IsInstalled(package)) return;
            create(type, message, package, id, picture, link);
        }
        catch (Exception e)
        {
            Logs.exception(e, this);
        }
    }

    /// <summary>Builds the dialog for one message and shows it.</summary>
    public void create(int MESSAGE_TYPE, string missatge, string package, string message_id, string image, string url)
    {
        showLog($"type: {MESSAGE_TYPE} message: {missatge} package: {package} id: {message_id} image: {Shorten(image)}");
        body = Element.Find("Body");
        if (body == null) return;
        shaMostrat = true;

        var found = Paths.Select(p => body.Find(p)).ToArray();
        var subtitle = found[0];
        var picture = found[1];
        var title = found[2]?.GetInChildren<Label>(true);
        var text = found[3]?.GetInChildren<Label>(true);
        primary = found[4]?.Get<Button>();
        second = found[5]?.Get<Button>();
        third = found[6]?.Get<Button>();
        picture?.SetActive(false);
        subtitle?.SetActive(false);

        int type = MESSAGE_TYPE;
        if (type is PUBLICITY or PUBLICITY_MESSAGE_FIX or PUBLICITY_MESSAGE_LINK)
        {
            var sprite = Base64ToSprite(image);
            if (sprite != null && picture?.Get<Image>() is { } img)
            {
                img.Picture = sprite;
                picture.SetActive(true);
            }
            else
            {
                StartPicture(getSplitInformation());
            }
            subtitle?.SetActive(true);
        }

        string titleText = "", messageText = missatge;
        if (type == PUBLICITY_MESSAGE_FIX)
        {
            titleText = Idioma.getText("new_free_game");
            messageText = Idioma.getText("msg_publicitat").Replace("#appname", missatge);
        }
        else if (type == PUBLICITY_MESSAGE_LINK)
        {
            // Without ": " there is no second piece, and the message is not shown.
            var pieces = missatge.Replace(": ", "#").Split('#');
            titleText = pieces[0];
            messageText = pieces[1];
        }
        if (title != null) title.Text = titleText;
        if (text != null) text.Text = messageText;

        (string primaryKey, string? secondKey, string? thirdKey) = type switch
        {
            CRITICAL_UPDATE => (BOTO_DESCARGAR, null, null),
            PUBLICITY or PUBLICITY_MESSAGE_FIX => (BOTO_DESCARGAR, BOTO_DESPRES, BOTO_NO_GRACIES),
            INTERNAL_MESSAGE => (BOTO_OK, null, null),
            _ => (BOTO_OK, BOTO_CANCELAR, null),
        };
        SetButton(primary, primaryKey);
        SetButton(second, secondKey);
        SetButton(third, thirdKey);

        primary?.RemoveClicks();
        primary?.AddClick(() =>
        {
            if (primaryKey == BOTO_DESCARGAR)
            {
                if (type is PUBLICITY or PUBLICITY_MESSAGE_FIX) dontShowMore(message_id, package);
                if (IsPlainPackage(package)) Util.goToRateApp(package);
                else showLogError("store link not opened for the package id " + Shorten(package));
            }
            if (type == PUBLICITY_MESSAGE_LINK) Util.goToURL(url);
            hideBody();
        });
        second?.RemoveClicks();
        second?.AddClick(() =>
        {
            hideBody();
            saveTicks();
        });
        third?.RemoveClicks();
        third?.AddClick(() =>
        {
            if (thirdKey == BOTO_NO_GRACIES) dontShowMore(message_id, package);
            hideBody();
        });

        RestBackKeys();
        body.SetActive(true);
    }

    static void SetButton(Button? button, string? key)
    {
        if (button == null) return;
        button.Element.SetActive(key != null);
        if (key == null) return;
        var script = button.Element.Get<TextScript>() ?? button.Element.Add<TextScript>();
        script.setTagName(key);
    }

    void hideBody()
    {
        body?.SetActive(false);
        WakeBackKeys();
    }

    void RestBackKeys() => backKeys.Rest();

    void WakeBackKeys() => backKeys.Wake();

    /// <summary>A store package id: letters, digits, dots and underscores only.</summary>
    public static bool IsPlainPackage(string package) =>
        package.Length is > 0 and <= 255 && package.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_');

    /// <summary>The request link; every value is escaped, so that none can add or change a query key.</summary>
    public string RequestLink(string endpoint)
    {
        static string E(string v) => Uri.EscapeDataString(v);
        var language = Idioma.getIdioma();
        return endpoint
            + "?package=" + E(AppInfo.Identifier)
            + "&platform=" + E(debug ? "NO" : PlatformName())
            + "&language=" + E(language)
            + "&lastDialogId=" + E(getIdNotificationSaved())
            + "&version=" + E(AppInfo.Version.Replace(".", ""))
            + "&lang=" + E(language);
    }

    /// <summary>The name this desktop gives itself to the server.</summary>
    public static string PlatformName() =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    public IEnumerator downloadNotifications()
    {
        var endpoint = pathNotification;
        if (endpoint.Length == 0) yield break;
        var link = RequestLink(endpoint);
        showLog("Consulta: " + link);
        Logs.debug(link);
        requestsUnderWay++;
        var request = WebRequest.Get(link, MessageLimits, cancel?.Token ?? default);
        yield return request.Wait();
        requestsUnderWay--;
        Receive(request.Result);
    }

    void Receive(WebResponse response)
    {
        if (response.Outcome == WebOutcome.ConnectionError)
        {
            showLogError("no message: " + response.Error);
            return;
        }
        var text = response.Text;
        showLog("Rebut: " + text);
        // A file served as it was saved usually ends with a line break.
        text = text.TrimEnd();
        if (text.Length < 4) return;
        var fields = JSonToArray(text);
        if (fields.Length <= 4) return;
        var stored = getSplitInformation();
        bool sameMessage = false;
        if (stored.Length > 4)
        {
            if (stored[2].Trim() == fields[2].Trim())
            {
                if (stored[0].Trim() != fields[0].Trim()) resetTicks();
                else sameMessage = SameFields(stored, fields, 5);
            }
            else resetTicks();
        }
        // The same message keeps the picture already fetched for it.
        if (sameMessage && fields.Length > 5 && stored.Length > 5 && fields[5].Trim().Length == 0) fields[5] = stored[5];
        saveInformation(string.Join(";", fields));
        if (int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type)
            && type is PUBLICITY or PUBLICITY_MESSAGE_FIX or PUBLICITY_MESSAGE_LINK
            && (fields.Length < 6 || fields[5].Trim().Length == 0))
            StartPicture(fields);
    }

    static bool SameFields(string[] a, string[] b, int count)
    {
        if (a.Length < count || b.Length < count) return false;
        for (int i = 0; i < count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    void StartPicture(string[] info)
    {
        // One request a picture each visit: the stored message and the fresh one are often the same.
        if (info.Length < 6 || !picturesTried.Add(info[4].Trim())) return;
        StartRoutine(downloadImage(info));
    }

    public IEnumerator downloadImage(string[] info)
    {
        // Five fields get no picture: there is no field to keep it in.
        if (info.Length < 6) yield break;
        var prefix = URL_IMAGE;
        var pictureId = info[4].Trim();
        if (prefix.Length == 0 || pictureId.Length == 0) yield break;
        var link = prefix + Uri.EscapeDataString(pictureId);
        showLog("Consulta imatge: " + link);
        requestsUnderWay++;
        try
        {
            var request = WebRequest.Get(link, PictureLimits, cancel?.Token ?? default);
            yield return request.Wait();
            var response = request.Result;
            if (response.Outcome != WebOutcome.Success)
            {
                showLogError("no picture: " + response.Error);
                yield break;
            }
            showLog("Rebut imatge: " + response.Body.Length + " bytes");
            // Decoding and encoding take a while for a big picture; they run beside the game.
            var codec = Web.Pictures;
            var work = Task.Run(() => Reencode(codec, response.Body));
            while (!work.IsCompleted) yield return null;
            var (base64, error) = work.Result;
            if (error != null) Logs.exception(error, this);
            if (string.IsNullOrEmpty(base64))
            {
                showLogError("the picture could not be read");
                yield break;
            }
            var current = getSplitInformation();
            // The message may have changed while the picture was on its way; it is not the one to store it in.
            if (!SameFields(current, info, 5))
            {
                showLog("picture dropped: the stored message changed meanwhile");
                yield break;
            }
            var line = info.ToArray();
            line[5] = base64;
            saveInformation(string.Join(";", line));
        }
        finally
        {
            requestsUnderWay--;
        }
    }

    static (string? base64, Exception? error) Reencode(IPictureCodec? codec, byte[] file)
    {
        try
        {
            var picture = codec?.Decode(file, MaxPicturePixels, MaxPictureSide);
            return (picture == null ? null : Texture2DToBase64(codec, picture), null);
        }
        catch (Exception e)
        {
            return (null, e);
        }
    }

    /// <summary>Parses the server's answer: six quoted fields in brackets, written without blanks.</summary>
    public static string[] JSonToArray(string text) => text[2..^2].Split("\",\"");

    /// <summary>The name of the decoded picture among the game's pictures, or null when it cannot be read.</summary>
    public string? Base64ToSprite(string base64)
    {
        if (string.IsNullOrEmpty(base64)) return null;
        try
        {
            var bytes = Convert.FromBase64String(base64);
            int width = ReadInt(bytes, 18), height = ReadInt(bytes, 22);
            var codec = Web.Pictures ?? throw new InvalidOperationException("no picture decoder is installed");
            var picture = codec.Decode(bytes, MaxPicturePixels, MaxPictureSide)
                ?? throw new InvalidDataException($"not a picture of at most {MaxPicturePixels} pixels (header says {width}x{height})");
            Runtime.Current.Pictures.Register(PictureName, picture);
            return PictureName;
        }
        catch (Exception e)
        {
            showLog("ERROR al carregar la imatge: " + e.Message);
            return null;
        }
    }

    /// <summary>Width and height from a PNG header (their low 16 bits).</summary>
    public static void GetImageSize(byte[] imageData, out int width, out int height)
    {
        width = ReadInt(imageData, 18);
        height = ReadInt(imageData, 22);
    }

    public static int ReadInt(byte[] imageData, int offset) => imageData[offset] * 256 + imageData[offset + 1];

    /// <summary>The picture as Base64 PNG text, or null when it cannot be encoded.</summary>
    public static string? Texture2DToBase64(RgbaPicture texture) => Texture2DToBase64(Web.Pictures, texture);

    static string? Texture2DToBase64(IPictureCodec? codec, RgbaPicture texture)
    {
        var png = codec?.EncodePng(texture);
        return png is { Length: > 0 } ? Convert.ToBase64String(png) : null;
    }

    public static long getTicks() =>
        long.TryParse(Prefs.GetString(KeyTicks, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : 0;

    /// <summary>Puts the message off to the next calendar day.</summary>
    public static void saveTicks() => Prefs.SetString(KeyTicks, Now().Date.Ticks.ToString(CultureInfo.InvariantCulture));

    public static void resetTicks() => Prefs.SetString(KeyTicks, "0");

    public static bool isFirstOpenApp() => Prefs.GetInt(KeyFirstOpen, 0) == 0;

    public static void saveFirstOpenApp(bool firtsCoins) => Prefs.SetInt(KeyFirstOpen, firtsCoins ? 1 : 0);

    public static string getInformation() => Prefs.GetString(KeyInformation, "");

    public void saveInformation(string info)
    {
        Prefs.SetString(KeyInformation, info);
        showLog(Shorten(info));
    }

    public static string[] getSplitInformation() => getInformation().Split(';');

    public static string getIdNotificationSaved() => getSplitInformation()[0].Trim();

    public static string getPackageNameNotificationSaved()
    {
        var info = getSplitInformation();
        return info.Length > 2 ? info[2].Trim() : "";
    }

    public static void dontShowMore(string message_id, string package) => Prefs.SetInt(KeyNoMore + package + message_id, 1);

    public static bool isDontShowMore(string message_id, string package) => Prefs.GetInt(KeyNoMore + package + message_id, 0) == 1;

    public void showLog(string txt)
    {
        if (debug) Logs.debug("DialogN: " + txt);
    }

    public void showLogError(string txt)
    {
        if (debug) PlatformLog.Error("DialogN: " + txt);
    }

    // A picture's Base64 text would fill the log.
    static string Shorten(string s) => s.Length > 300 ? s[..300] + "... (" + s.Length + " characters)" : s;
}
