using Orvanel.Engine;

namespace Orvanel;

/// <summary>The colour scheme every standard dialog takes; one sits on each screen's root.</summary>
public sealed class DialogDefaultColors : Behaviour
{
    public Color colorBackgroundTransparent = Ui.Shade;
    public Color colorBackground = Ui.PanelColor;
    public Color colorTexts = Ui.TextLight;
    public Color colorButtons = Ui.Gold;
    public Color colorButtonsText = Ui.TextDark;

    /// <summary>The house scheme, for dialogs that find none above them.</summary>
    public static readonly DialogDefaultColors House = new();

    /// <summary>The scheme on the dialog's grandparent; else the nearest one above it; else any on screen; else the house one.</summary>
    public static DialogDefaultColors For(Element dialog)
    {
        if (dialog.Parent?.Parent?.Get<DialogDefaultColors>() is { } own) return own;
        for (var p = dialog.Parent; p != null; p = p.Parent)
            if (p.Get<DialogDefaultColors>() is { } above) return above;
        if (Runtime.HasCurrent && Runtime.Current.AllLive<DialogDefaultColors>().FirstOrDefault() is { } any) return any;
        return House;
    }
}

/// <summary>
/// Gives a standard dialog its colours from the shared scheme when it is first shown, and shows its body
/// ("ImageBackground") at half size while the window is wider than tall.
/// </summary>
public sealed class DialogDefault : Behaviour
{
    public bool isDefaultColours = true;
    public bool isAutoScale;
    public DialogDefaultColors? dialogsColors;
    public Element? imageBackground;

    /// <summary>
    /// The one call that makes a dialog standard: colours, scaling with the window, the glide in of its body, and
    /// the "Modal" tag (unless it has a tag of its own) so that screens hold their keys while it is up.
    /// </summary>
    public static DialogDefault Apply(Element dialog, bool glide = true)
    {
        if (dialog.Tag == "Untagged") dialog.Tag = GameServicesScreens.ModalTag;
        if (glide && dialog.Child("ImageBackground") is { } body && !body.Has<Appear>())
            body.Add<Appear>(a => a.distance = new System.Numerics.Vector3(0, 160, 0));
        return dialog.Get<DialogDefault>() ?? dialog.Add<DialogDefault>(d => d.isAutoScale = true);
    }

    static bool Landscape => World.Screen.Orientation == ScreenOrientation.Landscape;

    protected override void OnCreated()
    {
        imageBackground = Element.Child("ImageBackground");
        if (isDefaultColours)
        {
            dialogsColors = DialogDefaultColors.For(Element);
            if (!Element.Has<Image>()) Element.Add<Image>();
        }
        ApplyScale();
        if (!isDefaultColours || dialogsColors == null) return;
        var colors = dialogsColors;
        foreach (var label in Element.GetAllInChildren<Label>())
            if (!InGridButton(label.Element)) label.Color = colors.colorTexts;
        foreach (var b in Element.GetAllInChildren<Button>())
        {
            if (IsGridButton(b)) continue;
            if ((b.Target ?? b.Element.Get<Image>()) is { } img) img.Tint = Color.White;
            ColorUtil.setColorToButton(colors.colorButtons, b);
            if (b.Element.GetInChildren<Label>() is { } text) text.Color = colors.colorButtonsText;
        }
        foreach (var name in new[] { "Buttons", "Buttons2" })
            if (Element.Find(name)?.Get<Image>() is { } img) img.Tint = colors.colorButtons;
        if (imageBackground?.Get<Image>() is { } back) back.Tint = colors.colorBackground;
        if (Element.Get<Image>() is { } own) own.Tint = colors.colorBackgroundTransparent;
    }

    static bool IsGridButton(Button b) => b.Element.Parent?.Name.StartsWith("Grid", StringComparison.Ordinal) ?? false;

    // A grid's buttons keep their own look, the labels on them included.
    bool InGridButton(Element e)
    {
        for (var p = e; p != null && p != Element; p = p.Parent)
            if (p.Get<Button>() is { } b) return IsGridButton(b);
        return false;
    }

    void ApplyScale()
    {
        if (imageBackground == null) return;
        float s = Landscape ? 0.5f : 1f;
        imageBackground.Scale = new System.Numerics.Vector2(s, s);
    }

    // The window is the device here: its shape is followed as soon as it changes.
    protected override void OnFrame()
    {
        if (!isAutoScale || imageBackground == null) return;
        float want = Landscape ? 0.5f : 1f;
        if (imageBackground.Scale.X != want || imageBackground.Scale.Y != want) ApplyScale();
    }
}
