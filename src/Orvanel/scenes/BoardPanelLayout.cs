using System.Globalization;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>
/// The luck board panel: points and spins left, a ring of 18 squares (6 across the top and bottom, 3 down each
/// side) around a centre with the logo or the prize won, and the Stop and Next buttons. Kept below the top bar.
/// </summary>
public static class BoardPanelLayout
{
    public const int Columns = 6, Rows = 5;
    public const int SquareCount = 2 * Columns + 2 * (Rows - 2);

    const float CellW = 156, CellH = 200, Gap = 12, OutlineWidth = 10;
    const float RingX = (Ui.W - (Columns * CellW + (Columns - 1) * Gap)) / 2;
    const float RingY = 350;
    const float RingW = Columns * CellW + (Columns - 1) * Gap;
    const float RingH = Rows * CellH + (Rows - 1) * Gap;

    static readonly Color Frame = Color.FromBytes(0x14, 0x0d, 0x3d, 0xf2);
    static readonly Color Centre = Color.FromBytes(0x22, 0x18, 0x5c);
    static readonly Color GoldSoft = new(Ui.Gold.R, Ui.Gold.G, Ui.Gold.B, 0.7f);

    /// <summary>The coin prizes: amount and square colour. Every value with an achievement is among them.</summary>
    static readonly (int Coins, string Hex)[] CoinPrizes =
    [
        (10, "#4FC3F7"), (20, "#26A69A"), (25, "#7E57C2"), (50, "#43A047"), (75, "#5C6BC0"), (80, "#00897B"),
        (100, "#8E24AA"), (125, "#1E88E5"), (150, "#7CB342"), (200, "#F4511E"), (250, "#3949AB"), (300, "#00ACC1"),
        (400, "#D81B60"), (500, "#FB8C00"), (750, "#6D4C41"), (1000, "#0277BD"), (2500, "#AD1457"), (5000, "#FFB300"),
    ];

    static readonly string[] WhammyHex = ["#E53935", "#C62828", "#EF5350", "#D84315"];

    /// <summary>Extra spins handed to the spin prizes of a deal, each at most once.</summary>
    static readonly int[] SpinCounts = [1, 1, 2, 2, 3, 4, 5];

    /// <summary>The picture of points, as the coin is the picture of the wallet.</summary>
    public const string PointsPicture = "points";

    public static Element Build(Element root)
    {
        var panel = root.AddChild("PanelBoard", 0, 0, Ui.W, Ui.H);

        // Header: the game's points and the spins left.
        var points = Ui.Box(panel, "Points", 40, 208, 480, 116, Ui.PanelLight, 58, shadow: true);
        Outline(points, 4, GoldSoft);
        var pointsIcon = Ui.Box(points, "Icon", 22, 22, 72, 72, Color.White);
        pointsIcon.Get<Image>()!.Picture = PointsPicture;
        pointsIcon.Get<Image>()!.PreserveAspect = true;
        Ui.TagText(points, "Label", 100, 0, 150, 116, "points", 32, Ui.TextLight, upper: true);
        var textScore = Ui.Text(points, "Text", 250, 0, 215, 116, "0", 64, Ui.Gold, bold: true);
        textScore.MinFontSize = 36;

        var spinsBox = Ui.Box(panel, "Spins", 560, 208, 480, 116, Ui.PanelLight, 58, shadow: true);
        Outline(spinsBox, 4, GoldSoft);
        var imageSpins = Ui.Box(spinsBox, "Icon", 22, 18, 80, 80, Color.White);
        imageSpins.Get<Image>()!.Picture = "star";
        Ui.TagText(spinsBox, "Label", 110, 0, 220, 116, "spins_left", 32, Ui.TextLight, upper: true);
        var textSpins = Ui.Text(spinsBox, "Text", 330, 0, 130, 116, "1", 64, Ui.Gold, bold: true);

        // The ring.
        var frame = Ui.Box(panel, "Board", RingX - 18, RingY - 18, RingW + 36, RingH + 36, Frame, 44, shadow: true);
        Outline(frame, 6, Ui.Gold);
        var squares = new List<CasellaControler>(SquareCount);
        for (int i = 0; i < SquareCount; i++)
        {
            var (col, row) = RingCell(i);
            squares.Add(Square(frame, i, 18 + col * (CellW + Gap), 18 + row * (CellH + Gap)));
        }

        // The centre, inside the ring.
        float cx = 18 + CellW + Gap * 2, cy = 18 + CellH + Gap * 2;
        float cw = RingW - 2 * (CellW + Gap * 2), ch = RingH - 2 * (CellH + Gap * 2);
        var centre = Ui.Box(frame, "Centre", cx, cy, cw, ch, Centre, 36);
        Outline(centre, 4, GoldSoft);

        var logo = centre.AddChild("ImageLogo", 0, 0, cw, ch);
        Ui.Box(logo, "Star", (cw - 240) / 2, 50, 240, 240, Color.White).Get<Image>()!.Picture = "star";
        var title = Ui.TagText(logo, "Title", 20, 320, cw - 40, 100, "board_title", 66, Ui.Gold, bold: true);
        title.Shadow = true;
        Ui.TagText(logo, "Hint", 30, 440, cw - 60, 110, "press_stop", 38, Ui.TextLight);

        var prize = Ui.Box(centre, "ImagePremi", (cw - 210) / 2, 40, 210, 210, Color.White);
        var prizeCaption = Ui.Text(prize, PremiIcon.CaptionName, -115, 210, 440, 100, "", 92, Ui.Gold, bold: true);
        prizeCaption.Shadow = true;
        var extra = Ui.Text(centre, "TextExtraSpin", 20, ch - 130, cw - 40, 100, "", 70, Ui.Accent, bold: true);
        extra.Shadow = true;

        // Stop and Next share the place under the board; one of them is shown at a time.
        float by = RingY + RingH + 60;
        var stop = Ui.TagButton(panel, "ButtonStop", 170, by, 740, 220, "stop", Ui.Gold, Ui.TextDark, 110, upper: true);
        StyleMainButton(stop, Ui.GoldDark, "Space");
        var next = Ui.TagButton(panel, "ButtonNext", 220, by + 10, 640, 200, "next", Ui.AnswerRight, Color.White, 84, upper: true);
        StyleMainButton(next, Color.FromBytes(0x1f, 0x8a, 0x3b), "Enter");
        next.Element.SetActive(false);
        stop.FocusFirst = next.FocusFirst = true;

        var audio = panel.Add<AudioSource>();
        var wall = panel.Add<CanvasGameWall>(w =>
        {
            w.buttonNext = next;
            w.buttonStop = stop;
            w.textScore = textScore;
            w.textSpins = textSpins;
            w.textExtraSpin = extra;
            w.canvasGame = root.Child("PanelQuiz");
            w.imagePremi = prize.Get<Image>();
            w.imageLogo = logo;
            w.imageSpins = imageSpins;
            w.audioSource = audio;
            w.so_win = new AudioClip("win");
            w.so_casellaSeleccionada = new AudioClip("tick");
            w.so_whammy = new AudioClip("whammy");
            w.so_canviPremis = new AudioClip("redeal");
            w.so_bigWin = new AudioClip("bigwin");
            w.so_spin = new AudioClip("spin");
            w.so_stop = new AudioClip("stop");
            w.so_spins = new AudioClip("spins");
            w.buttonsPrices = squares;
            w.premis = Prizes();
            w.listSpins = new List<int>(SpinCounts);
            w.listWhammy = Whammies();
        });
        stop.AddClick(wall.buttonClickStop);
        next.AddClick(wall.buttonClickNext);
        return panel;
    }

    /// <summary>Column and row of square <paramref name="i"/>, clockwise from the top-left corner.</summary>
    public static (int Col, int Row) RingCell(int i)
    {
        if (i < Columns) return (i, 0);
        i -= Columns;
        if (i < Rows - 2) return (Columns - 1, 1 + i);
        i -= Rows - 2;
        if (i < Columns) return (Columns - 1 - i, Rows - 1);
        i -= Columns;
        return (0, Rows - 2 - i);
    }

    public static List<Premi> Prizes()
    {
        var list = new List<Premi>(CoinPrizes.Length);
        foreach (var (coins, hex) in CoinPrizes)
        {
            // A prize adds to the game's points, not to the wallet, so it wears the points picture.
            list.Add(new Premi { coins = coins, colorPremi = ColorUtil.hexToColor(hex), spritePremi = new PremiIcon(PointsPicture, NumberText.Format(coins)) });
        }
        return list;
    }

    public static List<Premi> Whammies()
    {
        var list = new List<Premi>(WhammyHex.Length);
        foreach (var hex in WhammyHex)
            list.Add(new Premi { coins = 0, spins = 0, colorPremi = ColorUtil.hexToColor(hex), spritePremi = new PremiIcon("whammy") });
        return list;
    }

    static CasellaControler Square(Element parent, int index, float x, float y)
    {
        var e = Ui.Box(parent, "Casella" + index.ToString(CultureInfo.InvariantCulture), x, y, CellW, CellH, Ui.PanelLight, 26, shadow: true);
        const float iconSize = 70, captionH = 42, spinsY = 10 + iconSize + captionH;
        var icon = Ui.Box(e, "ImagePremi", (CellW - iconSize) / 2, 10, iconSize, iconSize, Color.White);
        icon.Get<Image>()!.PreserveAspect = true;
        // Texts keep clear of the light's outline, which is drawn over the square's edge.
        const float inset = OutlineWidth + 6;
        var caption = Ui.Text(icon, PremiIcon.CaptionName, -(CellW - iconSize) / 2 + inset, iconSize, CellW - 2 * inset, captionH, "", 38, Color.White, bold: true);
        caption.Shadow = true;
        caption.MinFontSize = 28;
        // Room for two lines, so that a long word for spins goes under its count rather than shrinking away.
        var spins = Ui.Text(e, "TextSpins", inset, spinsY, CellW - 2 * inset, CellH - spinsY - OutlineWidth, "", 27, Color.FromBytes(0xff, 0xf1, 0x76), bold: true);
        spins.Shadow = true;
        spins.MinFontSize = 22;
        // Last, so the light's outline is drawn over the prize.
        var contorn = Ui.Box(e, "Contorn", 0, 0, CellW, CellH, Color.Clear, 26);
        var outline = contorn.Get<Image>()!;
        outline.OutlineWidth = OutlineWidth;
        return e.Add<CasellaControler>(c =>
        {
            c.imagePremi = icon.Get<Image>();
            c.imageContorn = outline;
            c.textSpins = spins;
        });
    }

    static void Outline(Element e, float width, Color color)
    {
        var img = e.Get<Image>()!;
        img.OutlineWidth = width;
        img.OutlineColor = color;
    }

    static void StyleMainButton(Button b, Color outline, string key)
    {
        var img = b.Element.Get<Image>()!;
        img.CornerRadius = 60;
        img.OutlineWidth = 6;
        img.OutlineColor = outline;
        var text = b.Element.Child("Text")!;
        text.Height = b.Element.Height - 40;
        Ui.Text(b.Element, "Key", 0, b.Element.Height - 58, b.Element.Width, 44, key, 30,
            new Color(Ui.TextDark.R, Ui.TextDark.G, Ui.TextDark.B, 0.55f));
    }
}
