/*
 * Drives the notification dialog through a headless game and a loopback server, checking what it
 * shows, stores, requests and opens. A test puts a message in the text_information2 setting before
 * the menu opens, or lets the server deliver one. The dialog decides from the stored text as the
 * menu opens, and the answer to its request may replace that text afterwards, so a new message
 * appears only at a later Reopen. Settle must run before a test reads what a request left behind.
 * The clock, the installed check and the limits are static, and disposing the EngagementWorld puts
 * them back.
 */
using System.Globalization;
using Orvanel.Desktop;
using Orvanel.Engine;
using Orvanel.PlatformServices;
using SkiaSharp;
using static Orvanel.Tests.Engagement.EngagementWorld;

namespace Orvanel.Tests.Engagement;

public sealed class NotificationTests
{
    /// <summary>
    /// Six fields split at semicolons: id, type, package, text, picture id, and the picture itself
    /// as base64 PNG, empty until it has been fetched.
    /// </summary>
    const string Promo = "12;3;com.example.game;Try our new puzzle game!;promo;";
    static readonly Func<string, Reply> NotFound = _ => Reply.Text("", 404);

    /// <summary>
    /// The time of day is dropped, so 10:00 and 23:59 of one day give the same string.
    /// </summary>
    static string Ticks(DateTime day) => day.Date.Ticks.ToString(CultureInfo.InvariantCulture);

    static string ExpectedPlatform =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    [Fact]
    public void A_new_installation_shows_nothing_keeps_the_message_and_shows_it_at_the_next_visit()
    {
        using var w = new EngagementWorld(_ => Reply.Text(Message("12", "5", "com.example.news", "Spring update is here!", "", "")),
            opened: false, version: "1.2.3");
        Assert.False(w.MessageShown);
        Assert.Equal(1, Prefs.GetInt("firts_time_open_app"));
        w.Settle();
        // lastDialogId is empty because nothing was stored when the request went out, and version
        // 1.2.3 is sent as 123, its dots removed.
        Assert.Equal($"/notify?package=com.tavro.orvanel&platform={ExpectedPlatform}&language=en&lastDialogId=&version=123&lang=en",
            Assert.Single(w.Server.Targets));
        Assert.Equal("12;5;com.example.news;Spring update is here!;;", w.Stored);
        Assert.False(w.MessageShown);

        // The next visit in the same run shows it, and tells the server which message the game holds.
        w.Reopen();
        Assert.True(w.MessageShown);
        Assert.Equal("Spring update is here!", w.Label(Panel + "PanelVertical/TextMessage"));
        w.Settle();
        Assert.EndsWith("&lastDialogId=12&version=123&lang=en", w.Server.Targets.Last());
    }

    [Fact]
    public void Query_values_are_escaped_so_that_a_stored_id_cannot_add_keys()
    {
        using var w = new EngagementWorld(NotFound, stage: () =>
        {
            // The id holds characters that have a meaning in a query. Escaped, "&" becomes %26,
            // "=" %3D, the space %20 and "#" %23, so the whole of it stays the value of
            // lastDialogId.
            Prefs.SetString("text_information2", "7&platform=evil x#;0;com.example.news;Hi;;");
            Idioma.saveIdioma("pt");
        }, version: "2.10.4");
        w.Settle();
        var target = Assert.Single(w.Server.Targets);
        Assert.Equal($"/notify?package=com.tavro.orvanel&platform={ExpectedPlatform}&language=pt"
            + "&lastDialogId=7%26platform%3Devil%20x%23&version=2104&lang=pt", target);
    }

    [Fact]
    public void Debug_sends_the_platform_NO()
    {
        using var w = new EngagementWorld(NotFound);
        w.Dialog.debug = true;
        // RequestLink is called directly, so the flag is seen without opening the menu again.
        Assert.Contains("&platform=NO&", w.Dialog.RequestLink("https://n.example/q"));
    }

    [Fact]
    public void Later_puts_a_message_off_to_the_next_calendar_day_and_a_new_id_comes_through_at_once()
    {
        // The server's function captures this variable, not its value, so assigning it later in
        // the test changes what the server answers next.
        var reply = Message("12", "3", "com.example.game", "Try our new puzzle game!", "promo", "");
        using var w = new EngagementWorld(t => t.StartsWith("/notify") ? Reply.Text(reply) : Reply.Text("", 404),
            stage: () => Prefs.SetString("text_information2", Promo));
        Assert.True(w.MessageShown);
        Assert.Equal(Idioma.getText("later"), w.Label(Panel + "Buttons2/Button1"));
        Assert.True(w.Click(Panel + "Buttons2/Button1"));
        Assert.False(w.MessageShown);
        Assert.Equal(Ticks(w.Now), Prefs.GetString("DialogNoti"));
        w.Settle();

        w.Now = new DateTime(2026, 3, 10, 23, 59, 0);
        w.Reopen();
        Assert.False(w.MessageShown);
        // The server sends id 12 again here. The same id must leave the put-off date alone.
        w.Settle();
        Assert.Equal(Ticks(w.Now), Prefs.GetString("DialogNoti"));

        // Only about fourteen hours after the message was put off at 10:00: the calendar date
        // counts, not a span of 24 hours.
        w.Now = new DateTime(2026, 3, 11, 0, 0, 1);
        w.Reopen();
        Assert.True(w.MessageShown);
        Assert.True(w.Click(Panel + "Buttons2/Button1"));
        w.Settle();

        // The server moves on to another message: it clears the put-off date when it arrives.
        reply = Message("13", "5", "com.example.game", "Version 2 is out", "", "");
        w.Reopen();
        // The menu opened with id 12 still stored and put off until tomorrow. Id 13 arrives during
        // Settle and resets the date to "0", so the next visit shows it on the same day.
        Assert.False(w.MessageShown);
        w.Settle();
        Assert.Equal("0", Prefs.GetString("DialogNoti"));
        w.Reopen();
        Assert.True(w.MessageShown);
        Assert.Equal("Version 2 is out", w.Label(Panel + "PanelVertical/TextMessage"));
    }

    /// <summary>
    /// A null second or third key means that button is hidden. Type 6 sets the text into a sentence
    /// as the game's name. Type 7 cuts at the first colon: "Quiz night" becomes the title and the
    /// rest, trimmed, the message, its own "https:" colon untouched. The type " 9 " shows that
    /// blanks around the number are accepted and that 9 gets the same buttons as 5.
    /// </summary>
    [Theory]
    [InlineData("1", "Update now", "download", null, null, false, "", "Update now")]
    [InlineData("2", "Update now", "OK", "close", null, false, "", "Update now")]
    [InlineData("3", "Try it", "download", "later", "no_thanks", true, "", "Try it")]
    [InlineData("4", "Inside news", "OK", null, null, false, "", "Inside news")]
    [InlineData("5", "Hello", "OK", "close", null, false, "", "Hello")]
    [InlineData("6", "Spellbound", "download", "later", "no_thanks", true, "New free game!", "Check out Spellbound, our brand-new free game!")]
    [InlineData("7", "Quiz night: https://quiz.example/night", "OK", "close", null, true, "Quiz night", "https://quiz.example/night")]
    [InlineData(" 9 ", "Later type", "OK", "close", null, false, "", "Later type")]
    public void Each_type_shows_its_title_text_and_buttons(string type, string text, string primary, string? second, string? third,
        bool titleRow, string title, string message)
    {
        using var w = new EngagementWorld(NotFound, stage: () =>
            Prefs.SetString("text_information2", $"12;{type};com.example.game;{text};;"), endpoints: false);
        Assert.True(w.MessageShown);
        Assert.Equal(Idioma.getText(primary), w.Label(Panel + "Buttons2/Button2"));
        foreach (var (name, key) in new[] { ("Button1", second), ("Button0", third) })
        {
            Assert.Equal(key != null, w.Visible(Panel + "Buttons2/" + name));
            if (key != null) Assert.Equal(Idioma.getText(key), w.Label(Panel + "Buttons2/" + name));
        }
        Assert.Equal(titleRow, w.Visible(Panel + "PanelVertical/PanelSubtitle"));
        Assert.Equal(title, w.Label(Panel + "PanelVertical/PanelSubtitle/TextTitleMessage"));
        Assert.Equal(message, w.Label(Panel + "PanelVertical/TextMessage"));
        Assert.True(DialogNotification.shaMostrat);
        // Exactly one object may carry the Modal tag while the message is open.
        Assert.Single(w.Game.Host.Runtime.FindAllWithTag("Modal"));
    }

    /// <summary>
    /// The rows fail for different reasons: a type of zero or below, a type that is no number,
    /// 70000 which does not fit in 16 bits, five fields where six are needed, and a package that is
    /// already installed. The flag must stay false in all of them, since the rate prompt gives way
    /// when it is set.
    /// </summary>
    [Theory]
    [InlineData("12;0;com.example.game;Zero;;")]
    [InlineData("12;-3;com.example.game;Negative;;")]
    [InlineData("12;five;com.example.game;Not a number;;")]
    [InlineData("12;70000;com.example.game;Beyond 16 bits;;")]
    [InlineData("12;5;com.example.game;Five fields;")]
    [InlineData("12;3;com.example.installed;Installed already;;")]
    public void Messages_that_may_not_be_shown_stay_hidden_and_leave_the_rate_prompt_free(string stored)
    {
        // Must be replaced before the world is built, because the dialog makes its decision while
        // the menu opens.
        DialogNotification.IsInstalled = p => p == "com.example.installed";
        using var w = new EngagementWorld(NotFound, stage: () => Prefs.SetString("text_information2", stored), endpoints: false);
        Assert.False(w.MessageShown);
        Assert.False(DialogNotification.shaMostrat);
    }

    /// <summary>
    /// The link is what follows the first colon, with blanks trimmed. A javascript: or file: link
    /// starts nothing, yet the click still closes the dialog.
    /// </summary>
    [Theory]
    [InlineData("Quiz night: https://quiz.example/night?x=1", "https://quiz.example/night?x=1")]
    [InlineData("Quiz night: https://quiz.example/night ", "https://quiz.example/night")]
    [InlineData("Run: javascript:alert(1)", null)]
    [InlineData("Files: file:///etc/passwd", null)]
    public void The_type_7_link_opens_from_the_primary_button_for_web_pages_only(string text, string? launched)
    {
        var started = new List<string>();
        using var w = new EngagementWorld(NotFound, stage: () => Prefs.SetString("text_information2", $"12;7;com.example.game;{text};;"),
            endpoints: false);
        // This opener records the address and reports success instead of starting a program.
        Outside.Links = new OsLinkOpener(info => { started.Add(info.ArgumentList[0]); return true; });
        Assert.True(w.MessageShown);
        Assert.True(w.Click(Panel + "Buttons2/Button2"));
        Assert.False(w.MessageShown);
        Assert.Equal(launched == null ? [] : [launched], started);
        // Closed without a record: it comes back at the next visit.
        w.Reopen();
        Assert.True(w.MessageShown);
    }

    [Theory]
    [InlineData("12;7;com.example.game;No colon here;;", false)]
    [InlineData("", true)]
    public void A_type_7_text_without_a_colon_is_not_shown_and_still_keeps_the_rate_prompt_away(string stored, bool rateShown)
    {
        using var w = new EngagementWorld(NotFound, stage: () =>
        {
            Prefs.SetString("text_information2", stored);
            // Together these two values make the rate prompt due, which the row with nothing
            // stored proves. In the other row it stays away only because of the type 7 message.
            Prefs.SetInt("LaunchCount1", 7);
            Prefs.SetFloat("FirtsLaunch", DialogRateUs.GetCurrentUnixTimestampMillis() - 3 * 86400);
        }, endpoints: false);
        w.Game.Host.Frame();
        Assert.False(w.MessageShown);
        Assert.Equal(rateShown, w.RateShown);
        // True in both rows, even where no message became visible.
        Assert.True(DialogNotification.shaMostrat);
    }

    /// <summary>
    /// Button0 is "no thanks" and Button2 is "download". In the last row the package holds path and
    /// query characters, so no store page opens, but the refusal is still recorded.
    /// </summary>
    [Theory]
    [InlineData("Button0", "12;3;com.example.game;Try it;;", null)]
    [InlineData("Button2", "12;3;com.example.game;Try it;;", "https://tavro-games.example/apps/com.example.game")]
    [InlineData("Button2", "12;6;com.example.game;Spellbound;;", "https://tavro-games.example/apps/com.example.game")]
    [InlineData("Button2", "12;3;com.example/../../pay?to=x;Try it;;", null)]
    public void Download_and_no_thanks_mean_never_again_for_that_package_and_id(string button, string stored, string? storeLink)
    {
        using var w = new EngagementWorld(NotFound, stage: () => Prefs.SetString("text_information2", stored), endpoints: false);
        var package = stored.Split(';')[2];
        Assert.True(w.Click(Panel + "Buttons2/" + button));
        Assert.False(w.MessageShown);
        // The key joins package and id, for example NO_MOREcom.example.game12, so another id for
        // the same package is not blocked by it.
        Assert.Equal(1, Prefs.GetInt("NO_MORE" + package + "12"));
        Assert.Equal(storeLink == null ? [] : [storeLink], w.Game.Links.Opened);
        // Three days later a put-off message would be back, so staying hidden must come from the
        // record.
        w.Now = w.Now.AddDays(3);
        w.Reopen();
        Assert.False(w.MessageShown);
    }

    [Fact]
    public void Update_download_opens_the_store_page_every_time_without_a_record()
    {
        using var w = new EngagementWorld(NotFound, stage: () => Prefs.SetString("text_information2", "4;1;com.tavro.orvanel;Please update;;"),
            endpoints: false);
        Assert.True(w.Click(Panel + "Buttons2/Button2"));
        // The address comes from the links.storeWeb setting; the record that would silence a type
        // 3 message is not written for type 1.
        Assert.Equal([GameConfig.Get("links.storeWeb")], w.Game.Links.Opened);
        Assert.Equal(0, Prefs.GetInt("NO_MOREcom.tavro.orvanel4"));
        w.Reopen();
        Assert.True(w.MessageShown);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(4, false)]
    [InlineData(1, false)]
    public void Five_fields_are_kept_but_never_shown_and_four_or_fewer_are_ignored(int count, bool kept)
    {
        // With a count of 5 the last field is cut off and "12;3;com.example.game;Short;promo" is
        // stored. With 4 nothing is stored, so the next request carries an empty lastDialogId.
        var fields = new[] { "12", "3", "com.example.game", "Short", "promo", "" }[..count];
        using var w = new EngagementWorld(t => t.StartsWith("/notify") ? Reply.Text(Message(fields)) : Reply.Text("", 404));
        w.Settle();
        Assert.Equal(kept ? string.Join(";", fields) : "", w.Stored);
        w.Reopen();
        Assert.False(w.MessageShown);
        w.Settle();
        Assert.Contains(kept ? "&lastDialogId=12&" : "&lastDialogId=&", w.Server.Targets.Last());
        // The five-field message names the picture "promo", but a message that is not shown never
        // asks for its picture.
        Assert.Equal(0, w.Server.Count("/img"));
    }

    /// <summary>
    /// A single colour compresses to very little. Noise hardly compresses at all, which gives a
    /// file long enough to be cut in the middle of its image data.
    /// </summary>
    static byte[] Picture(SKEncodedImageFormat format, int width, int height, bool noise = false)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(0xe0, 0x40, 0x30));
        if (noise)
        {
            // The fixed seed gives the same pixels in every run, and the mask makes each one
            // opaque.
            var random = new Random(9);
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++) bitmap.SetPixel(x, y, new SKColor((uint)random.Next() | 0xff000000));
        }
        using var data = bitmap.Encode(format, 90);
        return data.ToArray();
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    public void The_picture_is_fetched_kept_as_base64_png_and_shown_at_a_later_visit(SKEncodedImageFormat format)
    {
        // The server labels the file image/png in both rows, so the JPEG row shows that the
        // declared type does not decide how it is decoded. Either way the store ends up holding
        // PNG.
        var file = Picture(format, 64, 32);
        using var w = new EngagementWorld(t => t.StartsWith("/notify")
            ? Reply.Text(Message("12", "3", "com.example.game", "Try our new puzzle game!", "promo 1", ""))
            : t == "/img?id=promo%201" ? new Reply.Bytes(file, 200, "image/png") : Reply.Text("", 404));
        w.Settle();
        var stored = w.Stored.Split(';');
        Assert.Equal(6, stored.Length);
        var png = Convert.FromBase64String(stored[5]);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // PNG keeps the width in bytes 16 to 19 and the height in 20 to 23, high byte first.
        // Offsets 18 and 22 reach the low halves: 00 40 is 64 and 00 20 is 32.
        Assert.Equal((64, 32), (DialogNotification.ReadInt(png, 18), DialogNotification.ReadInt(png, 22)));

        w.Reopen();
        Assert.True(w.MessageShown);
        Assert.True(w.Visible(Panel + "PanelVertical/PanelSubtitle/ImageTitleMessage"));
        Assert.Equal(DialogNotification.PictureName, w.Game.Get(Panel + "PanelVertical/PanelSubtitle/ImageTitleMessage").Get<Image>()!.Picture);
        Assert.True(w.Game.Host.Runtime.Pictures.TryGet(DialogNotification.PictureName, out var shown, out _));
        Assert.Equal((64, 32), (shown.Width, shown.Height));
        w.Settle();
        // The same message keeps its picture: it is not fetched again.
        Assert.Equal(1, w.Server.Count("/img"));
        // The server's second answer has an empty picture field. It must not wipe the stored
        // picture when the id is unchanged.
        Assert.Equal(stored[5], w.Stored.Split(';')[5]);
    }

    /// <summary>
    /// Each size breaks a different rule: 2100 by 10 is only 21,000 pixels, so its width must be
    /// what is refused, while 1100 by 1000 has shorter sides but 1,100,000 pixels. The garbage uses
    /// a fixed seed, and the cut file keeps a valid PNG start.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadablePictures => new()
    {
        { "garbage", new Random(3).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 5000) },
        { "too wide", Picture(SKEncodedImageFormat.Png, 2100, 10) },
        { "too many pixels", Picture(SKEncodedImageFormat.Png, 1100, 1000) },
        { "cut short", Picture(SKEncodedImageFormat.Png, 300, 300, noise: true)[..2000] },
    };

    [Theory]
    [MemberData(nameof(UnreadablePictures))]
    public void A_picture_that_cannot_be_read_leaves_the_dialog_without_one_and_is_tried_again(string kind, byte[] file)
    {
        // The kind only names the row in the test report; nothing else reads it.
        Assert.NotEmpty(kind);
        using var w = new EngagementWorld(t => t.StartsWith("/notify")
            ? Reply.Text(Message("12", "6", "com.example.game", "Spellbound", "promo", ""))
            : new Reply.Bytes(file));
        w.Settle();
        Assert.Equal("12;6;com.example.game;Spellbound;promo;", w.Stored);
        Assert.Equal(1, w.Server.Count("/img"));
        w.Reopen();
        Assert.True(w.MessageShown);
        Assert.False(w.Visible(Panel + "PanelVertical/PanelSubtitle/ImageTitleMessage"));
        Assert.Equal(Idioma.getText("new_free_game"), w.Label(Panel + "PanelVertical/PanelSubtitle/TextTitleMessage"));
        w.Settle();
        // The picture field stayed empty, so the second visit asks once more.
        Assert.Equal(2, w.Server.Count("/img"));
    }

    [Fact]
    public void A_picture_that_arrives_after_the_message_changed_is_dropped()
    {
        // The old promotion is shown and its picture asked for; the server holds the picture until the new message is in.
        using var gate = new ManualResetEventSlim();
        // Declared after the gate and so disposed before it: the server is stopped while the gate
        // still exists.
        using var w = new EngagementWorld(t =>
        {
            if (t.StartsWith("/notify")) return Reply.Text(Message("13", "5", "com.example.game", "New", "", ""));
            // Holds back the picture alone, as notify requests return above. The five seconds keep
            // a failed test from blocking this thread for good.
            gate.Wait(TimeSpan.FromSeconds(5));
            return new Reply.Bytes(Picture(SKEncodedImageFormat.Png, 8, 8));
        }, stage: () => Prefs.SetString("text_information2", "12;3;com.example.game;Old;old;"));
        Assert.True(w.MessageShown);
        w.Pump(() => w.Stored.StartsWith("13;"));
        gate.Set();
        w.Settle();
        Assert.Equal(1, w.Server.Count("/img"));
        // The picture was a valid one, yet the field stays empty because it belonged to id 12.
        Assert.Equal("13;5;com.example.game;New;;", w.Stored);
    }

    /// <summary>
    /// These names are matched in the Answer switch below. "redirect to nowhere" falls to its
    /// default arm, and so would any new name added without an arm of its own.
    /// </summary>
    public static TheoryData<string> Hostile => new() { "silent", "flood", "flood declared", "garbage", "error page", "redirect elsewhere", "redirect loop", "redirect to nowhere" };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_bad_server_leaves_the_game_running_and_the_stored_message_intact(string kind)
    {
        const string stored = "12;5;com.example.news;Kept message;;";
        // Stands for a network sign-in page: a followed redirect ends in status 200 with HTML,
        // which must not be taken for a message.
        using var portal = new LoopbackServer(_ => Reply.Text("<html><body>Please sign in to the network</body></html>"));
        int closedPort;
        // Borrows a free port from the system and releases it at once, so the redirect leads to a
        // port where nothing listens.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        // A flood starts as a good message: only the cap keeps it out.
        var intruder = Message("99", "5", "com.example.flood", "Flood", "", "");
        // The world caps a message at 64 KiB. One flood declares no length and the other declares
        // 3 MiB, so the cap is tried both on bytes as they arrive and on a known length. The
        // blanks come after the closing bracket and leave the message at the front readable.
        Reply Answer(string target) => kind switch
        {
            "silent" => new Reply.Silent(),
            "flood" => new Reply.Flood(50L * 1024 * 1024, intruder),
            "flood declared" => new Reply.Bytes(System.Text.Encoding.UTF8.GetBytes(intruder.PadRight(3 * 1024 * 1024))),
            "garbage" => new Reply.Bytes(new Random(5).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 20000)),
            "error page" => Reply.Text("<html>500 Internal Server Error</html>", 500),
            "redirect elsewhere" => new Reply.Redirect(portal.Url + "/login"),
            "redirect loop" => new Reply.Redirect(target),
            _ => new Reply.Redirect($"http://127.0.0.1:{closedPort}/notify"),
        };
        using var w = new EngagementWorld(Answer, stage: () => Prefs.SetString("text_information2", stored));
        Assert.True(w.MessageShown);
        long before = w.Game.Host.Runtime.Clock.FrameCount;
        w.Settle();
        Assert.Equal(stored, w.Stored);
        Assert.False(w.Game.Host.Runtime.HasQuit);
        // The request may last 1.5 seconds and Pump sleeps 2 ms a frame, so a game that does not
        // block passes 20 frames easily, even on a slow machine.
        if (kind == "silent") Assert.True(w.Game.Host.Runtime.Clock.FrameCount - before > 20, "frames went on while the server kept silent");
        // The bound is far above the 64 KiB cap because the count includes bytes waiting in socket
        // buffers, and far below the 50 MiB on offer.
        if (kind == "flood") Assert.True(w.Server.Flooded < 16 * 1024 * 1024, $"the game hung up after {w.Server.Flooded} bytes");
        // Still working: the message closes, and shows again at the next visit.
        Assert.True(w.Click(Panel + "Buttons2/Button2"));
        w.Reopen();
        Assert.True(w.MessageShown);
    }

    [Fact]
    public void Enter_and_Escape_work_the_dialog_and_never_reach_the_menu_underneath()
    {
        using var w = new EngagementWorld(NotFound, stage: () => Prefs.SetString("text_information2", "12;5;com.example.news;Hello;;"),
            endpoints: false);
        Assert.True(w.MessageShown);
        // Enter acts as the primary button, OK, which closes the message without putting it off.
        w.Game.Host.Press(Key.Enter);
        Assert.False(w.MessageShown);
        Assert.Equal(SceneCatalog.MainScene, w.Game.Host.SceneName);
        // The default "0" lets the check pass whether the date was never written or is stored as
        // "0".
        Assert.Equal("0", Prefs.GetString("DialogNoti", "0"));

        w.Reopen();
        Assert.True(w.MessageShown);
        // Type 5 has a close button and Escape acts as that one, so today's date is written,
        // unlike after Enter.
        w.Game.Host.Back();
        Assert.False(w.MessageShown);
        Assert.False(w.Game.Host.Runtime.HasQuit);
        Assert.Equal(Ticks(w.Now), Prefs.GetString("DialogNoti"));

        // Once the dialog is gone, Escape is the menu's again.
        w.Game.Host.Back();
        Assert.True(w.Game.Host.Runtime.HasQuit);
    }

    /// <summary>
    /// Type 4 has OK as its single button, so Escape has no later or close to stand for and leaves
    /// the put-off date untouched.
    /// </summary>
    [Fact]
    public void Escape_closes_a_message_with_one_button_without_putting_it_off()
    {
        using var w = new EngagementWorld(NotFound, stage: () => Prefs.SetString("text_information2", "12;4;com.example.news;Inside news;;"),
            endpoints: false);
        w.Game.Host.Back();
        Assert.False(w.MessageShown);
        Assert.False(w.Game.Host.Runtime.HasQuit);
        Assert.Equal("0", Prefs.GetString("DialogNoti", "0"));
    }

    [Fact]
    public void An_empty_endpoint_sends_nothing()
    {
        using var w = new EngagementWorld(NotFound, endpoints: false);
        w.Game.Host.Frames(30);
        Assert.Empty(w.Server.Targets);
        // The test server sees only requests addressed to it, so the dialog's own state is checked
        // as well.
        Assert.False(w.Dialog.IsDownloading);
    }

    /// <summary>
    /// The text is cut by pattern, not parsed as JSON. Quotes inside a field survive as long as
    /// they do not form quote, comma, quote, and an escape such as \n stays a backslash and a
    /// letter.
    /// </summary>
    [Fact]
    public void JSonToArray_drops_the_brackets_and_splits_at_quote_comma_quote()
    {
        Assert.Equal(["1", "5", "p", "a, \"b\"", "", ""], DialogNotification.JSonToArray("[\"1\",\"5\",\"p\",\"a, \"b\"\",\"\",\"\"]"));
        Assert.Equal(["1\\n2"], DialogNotification.JSonToArray("[\"1\\n2\"]"));
    }
}
