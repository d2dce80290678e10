/*
 * Builds the menu's message dialog and rate prompt, both with a hidden body inside an active
 * holder that carries the dialog's behaviour, and adds the more-games reader. The message card is
 * built with provisional positions and heights; NotificationFit, attached to its body, stacks the
 * picture, title, text and visible buttons and then sizes and centres the card. It finds those
 * parts by element name, so the names used in building and in fitting must agree.
 */
using Orvanel.Engine;

namespace Orvanel;

/// <summary>The server's message, the rate prompt and the more-games reader, as the menu holds them.</summary>
public static class EngagementLayout
{
    const float CardW = Ui.W - 180, Inner = CardW - 120;

    public static void Build(Element root)
    {
        BuildNotification(root);
        BuildRatePrompt(root);
        // Zero-sized, as the element only carries the behaviour.
        root.AddChild("MoreGames", 0, 0, 0, 0).Add<ReadMoreGames>();
    }

    /// <summary>The dialog element with its hidden "Body"; the dialog lays its card out when it shows.</summary>
    public static DialogNotification BuildNotification(Element root)
    {
        var holder = root.AddChild("DialogNotification", 0, 0, Ui.W, Ui.H);
        var card = Ui.Dialog(holder, "Body");
        var body = card.Parent!;
        DialogDefault.Apply(body, glide: false);
        // The 600 is provisional, as are the heights of the subtitle and message: Fit replaces
        // them. The offset of 60 is not, and has to equal NotificationFit.Pad.
        var panel = card.AddChild("PanelVertical", 60, 60, Inner, 600);
        var subtitle = panel.AddChild("PanelSubtitle", 0, 0, Inner, 480);
        subtitle.AddChild("ImageTitleMessage", 0, 0, Inner, NotificationFit.PictureH)
            .Add<Image>(i => { i.PreserveAspect = true; i.Shadow = true; });
        var title = Ui.Text(subtitle, "TextTitleMessage", 0, 0, Inner, NotificationFit.TitleH, "", 62, Ui.Gold, bold: true);
        title.MinFontSize = 30;
        var message = Ui.Text(panel, "TextMessage", 0, 0, Inner, 200, "", NotificationFit.MessageFont, Ui.TextLight);
        message.MinFontSize = 26;

        var buttons = card.AddChild("Buttons2", 110, 0, CardW - 220, 440);
        // The first is the primary one, so that a keyboard focus that walks the dialog meets it first.
        Ui.TagButton(buttons, "Button2", 0, 0, CardW - 220, 140, DialogNotification.BOTO_OK, fontSize: 56);
        Ui.TagButton(buttons, "Button1", 0, 0, CardW - 220, 124, DialogNotification.BOTO_CANCELAR, Ui.PanelLight, Ui.TextLight, 48);
        Ui.TagButton(buttons, "Button0", 0, 0, CardW - 220, 110, DialogNotification.BOTO_NO_GRACIES, Ui.PanelColor, Ui.TextLight.WithAlpha(0.8f), 42);

        // It sits on the body, not the holder, so that showing the body enables it and triggers a
        // fit.
        body.Add<NotificationFit>();
        body.SetActive(false);
        return holder.Add<DialogNotification>(d => d.debug = GameConfig.GetBool("notifications.debug", false));
    }

    public static DialogRateUs BuildRatePrompt(Element root)
    {
        var holder = root.AddChild("DialogRateUs", 0, 0, Ui.W, Ui.H);
        var card = Ui.Dialog(holder, "RateUs", 980);
        var body = card.Parent!;
        DialogDefault.Apply(body, glide: false);
        // Five slots of 110 make a centred strip of 550; each star is 100 wide with 5 free on
        // either side.
        var stars = card.AddChild("Stars", (CardW - 5 * 110) / 2, 60, 5 * 110, 110);
        for (int i = 0; i < 5; i++)
            stars.AddChild("Star" + i, i * 110 + 5, 5, 100, 100).Add<Image>(img => { img.Picture = "star"; img.Shadow = true; });
        Ui.TagText(card, "Title", 60, 200, Inner, 120, "rate_title", 66, Ui.Gold, bold: true);
        Ui.TagText(card, "Text", 60, 330, Inner, 230, "rate_text", 46);
        var buttons = card.AddChild("Buttons", 110, 600, CardW - 220, 320);
        Ui.TagButton(buttons, "ButtonRateNow", 0, 0, CardW - 220, 140, "rate_now", fontSize: 56);
        Ui.TagButton(buttons, "ButtonNoThanks", 0, 170, CardW - 220, 124, "later", Ui.PanelLight, Ui.TextLight, 48);
        body.SetActive(false);
        return holder.Add<DialogRateUs>(d => d.body = body);
    }
}

/// <summary>Sizes the message card to what it shows: the picture and title row, the text, the buttons left.</summary>
public sealed class NotificationFit : Behaviour
{
    public const float PictureH = 400, TitleH = 110, MessageFont = 46;
    const float Pad = 60, Gap = 30, ButtonGap = 26, MinMessage = 110, MaxMessage = 620;

    protected override void OnEnabled() => Fit();

    /// <summary>
    /// Repeated each frame because the texts, the picture and the set of visible buttons can change
    /// while the card is up.
    /// </summary>
    protected override void OnFrame() => Fit();

    void Fit()
    {
        var card = Element.Child("ImageBackground");
        var panel = card?.Child("PanelVertical");
        var subtitle = panel?.Child("PanelSubtitle");
        var message = panel?.Child("TextMessage");
        var buttons = card?.Child("Buttons2");
        // With a part missing nothing is moved, so the card is never left half laid out.
        if (card == null || panel == null || subtitle == null || message == null || buttons == null) return;

        float y = 0;
        // A hidden subtitle takes no room and the message starts at 0. With both picture and title
        // it starts at 400 + 30 + 110 + 30 = 570.
        if (subtitle.ActiveSelf)
        {
            float rowY = 0;
            var picture = subtitle.Child("ImageTitleMessage");
            if (picture is { ActiveSelf: true })
            {
                picture.Y = 0;
                rowY = PictureH + Gap;
            }
            var title = subtitle.Child("TextTitleMessage");
            if (title != null)
            {
                // A blank title is hidden and adds no row; it is checked again on each fit, so it
                // returns once it has text.
                bool any = (title.Get<Label>()?.Text ?? "").Trim().Length > 0;
                title.SetActive(any);
                title.Y = rowY;
                if (any) rowY += TitleH + Gap;
            }
            subtitle.Height = rowY;
            y = rowY;
        }
        message.Y = y;
        message.Height = MessageHeight(message.Get<Label>()?.Text ?? "", panel.Width);
        y += message.Height;
        panel.Height = y;

        // Laid out here rather than by a layout group, so that the buttons are in place the moment the card shows.
        float buttonsH = 0;
        foreach (var b in buttons.Children)
        {
            if (!b.ActiveSelf) continue;
            // The gap goes only between visible buttons. All three need 140 + 26 + 124 + 26 + 110
            // = 426, and hiding one closes the space it took.
            if (buttonsH > 0) buttonsH += ButtonGap;
            b.Y = buttonsH;
            buttonsH += b.Height;
        }
        // Here y is measured inside the panel, so Pad turns it into a card position before the
        // space above the buttons is added.
        buttons.Y = Pad + y + Gap * 2;
        buttons.Height = buttonsH;
        card.Height = buttons.Y + buttonsH + Pad;
        card.Y = (Ui.H - card.Height) / 2;
    }

    // A rough count of wrapped lines; the label itself shrinks whatever does not fit.
    static float MessageHeight(string text, float width)
    {
        // Takes a character as 0.52 of the font size, about 23.9 wide: a width of 900 holds some
        // 37.6, so 100 characters count as 3 lines. The floor of 1 keeps the division below valid
        // for a tiny width.
        float perLine = Math.Max(1, width / (MessageFont * 0.52f));
        int lines = 0;
        // An empty paragraph still counts as one line, so blank lines in the message keep their
        // height.
        foreach (var paragraph in text.Split('\n'))
            lines += Math.Max(1, (int)Math.Ceiling(paragraph.Length / perLine));
        // Three lines give 3 * 62.1 + 20 = 206.3. Empty text gives 82.1 and is raised to 110; ten
        // lines give 641 and are cut to 620.
        return Math.Clamp(lines * MessageFont * 1.35f + 20, MinMessage, MaxMessage);
    }
}
