using System.Numerics;
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel;

/// <summary>The shop: a grid of six cards, the five coin packs and the free video, and the way back.</summary>
public static class ShopSceneLayout
{
    public const float CellW = 440, CellH = 390, Gap = 40;

    public static void Build(Scene scene)
    {
        var root = scene.Add(Ui.Background());
        root.Add<Idioma>();
        Ui.CoinCounter(root);

        Ui.TagText(root, "Title", 0, 200, Ui.W, 150, "shop_title", 104, Ui.Gold, bold: true, upper: true);
        var grid = root.AddChild("Grid", (Ui.W - 2 * CellW - Gap) / 2, 400, 2 * CellW + Gap, 3 * CellH + 2 * Gap);
        grid.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Grid; g.Columns = 2; g.CellSize = new Vector2(CellW, CellH); g.Spacing = Gap; });

        var back = Ui.TagButton(root, "ButtonBack", 240, 1710, 600, 150, "back", Ui.PanelLight, Ui.TextLight, 60);
        root.AddChild("Back", 0, 0, 0, 0).Add<BackButton>(b => b.ButtonBack = back);
        var shop = root.Add<Shop>(s => { s.grid = grid; s.buttonPref = ShopButton(); });
        root.Add<ShopKeys>(k => k.shop = shop);
        HouseDialog.MarkOwnKeys(root);
    }

    /// <summary>The card of one entry; never on screen itself, the shop copies it into the grid.</summary>
    static Element ShopButton()
    {
        var card = new Element("ShopButton", 0, 0, CellW, CellH);
        card.Add<Image>(i =>
        {
            i.Tint = Ui.PanelLight; i.CornerRadius = 40; i.Shadow = true; i.OutlineWidth = 3; i.OutlineColor = Ui.Gold.WithAlpha(0.55f);
        });
        card.Add<Button>();
        card.AddChild("ImageCoin", (CellW - 130) / 2, 36, 130, 130).Add<Image>(i => i.Picture = "coin");
        card.AddChild("Image", (CellW - 170) / 2, 30, 170, 170).Add<Image>(i => i.Picture = "coin");
        Ui.Text(card, "TextCoins", 10, 175, CellW - 20, 100, "", 76, Ui.Gold, bold: true).Shadow = true;
        var caption = Ui.Text(card, "TextCaption", 20, 210, CellW - 40, 150, "", 40, Ui.TextLight, bold: true);
        caption.Element.SetActive(false);
        var pill = Ui.Box(card, "Pill", 60, 280, CellW - 120, 84, Ui.Gold, 42);
        var price = Ui.Text(card, "TextPrice", 60, 280, CellW - 120, 84, "…", 44, Ui.TextDark, bold: true);
        price.Element.Add<PillFollowsText>(p => p.pill = pill);
        card.Add<buttonShop>();
        return card;
    }
}

/// <summary>Hides the price's pill while the price is empty (the free video has none).</summary>
public sealed class PillFollowsText : Behaviour
{
    public Element? pill;
    Label? label;

    protected override void OnCreated() => label = Element.Get<Label>();

    protected override void AfterClone() => pill = null;

    protected override void OnStarted() => pill ??= Element.Parent?.Find("Pill");

    protected override void OnFrame()
    {
        if (pill == null || label == null) return;
        bool want = label.Text.Length > 0;
        if (pill.ActiveSelf != want) pill.SetActive(want);
    }
}

/// <summary>
/// The shop's keys: 1 to 6 press an entry, the arrows or Tab move a gold ring and Enter presses the ringed entry;
/// Escape goes back (the back button's own key). Dialogs and full-screen ads take the keys while they are up.
/// </summary>
public sealed class ShopKeys : Behaviour
{
    public Shop? shop;
    int focus = -1;
    Element? ring;

    List<Button> Entries()
    {
        var list = new List<Button>();
        if (shop == null) return list;
        foreach (var item in shop.shopActions.Values)
            if (item.button?.b is { } b && !b.IsDestroyed) list.Add(b);
        return list;
    }

    static readonly Key[] Keys = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9,
        Key.Left, Key.Right, Key.Up, Key.Down, Key.Tab, Key.Enter];

    protected override void OnFrame()
    {
        var input = World.Input;
        bool any = false;
        foreach (var k in Keys) any |= input.KeyDown(k);
        if (!any) return;
        if (World.FindWithTag("Modal").Count > 0) return;
        var entries = Entries();
        if (entries.Count == 0) return;
        for (int i = 0; i < entries.Count && i < 9; i++)
        {
            if (!input.KeyDown(Key.D1 + i)) continue;
            focus = i;
            Place(entries);
            if (entries[i].Interactable) entries[i].Click();
            return;
        }
        if (input.KeyDown(Key.Right) || input.KeyDown(Key.Tab)) Move(entries, 1);
        else if (input.KeyDown(Key.Left)) Move(entries, -1);
        else if (input.KeyDown(Key.Down)) Move(entries, 2);
        else if (input.KeyDown(Key.Up)) Move(entries, -2);
        else if (input.KeyDown(Key.Enter) && focus >= 0 && focus < entries.Count)
        {
            input.Consume(Key.Enter);
            if (entries[focus].Interactable) entries[focus].Click();
        }
    }

    void Move(List<Button> entries, int step)
    {
        focus = focus < 0 ? 0 : ((focus + step) % entries.Count + entries.Count) % entries.Count;
        Place(entries);
    }

    void Place(List<Button> entries)
    {
        var target = entries[focus].Element;
        if (ring == null || ring.IsDestroyed)
        {
            ring = target.Parent!.AddChild("FocusRing", 0, 0, 0, 0);
            ring.Add<Image>(i => { i.Tint = Color.Clear; i.OutlineWidth = 8; i.OutlineColor = Ui.Gold; i.CornerRadius = 48; });
        }
        // The grid places its children itself, so the ring goes on the card and not beside it.
        if (ring.Parent != target) target.Add(ring);
        ring.Position = new Vector2(-10, -10);
        ring.Size = target.Size + new Vector2(20, 20);
        ring.SetAsLastSibling();
    }
}
