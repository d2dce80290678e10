using System.Numerics;

namespace Orvanel.Engine;

public enum FillKind { None, Horizontal, Vertical, Radial }

/// <summary>A filled, optionally rounded rectangle, a picture, or both.</summary>
public sealed class Image : Component
{
    public Color Tint { get; set; } = Color.White;
    /// <summary>Name of a packaged picture; null draws a plain rectangle.</summary>
    public string? Picture { get; set; }
    /// <summary>Bottom colour of a vertical gradient; null for a flat fill.</summary>
    public Color? GradientTo { get; set; }
    public float FillAmount { get; set; } = 1f;
    public FillKind Fill { get; set; } = FillKind.None;
    public float CornerRadius { get; set; }
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    public bool Shadow { get; set; }
    /// <summary>Stops pointer presses reaching what lies beneath (dialog backgrounds).</summary>
    public bool BlocksPointer { get; set; }
    /// <summary>Multiplier set by a button for its current state.</summary>
    public Color StateTint { get; set; } = Color.White;
    public bool PreserveAspect { get; set; }

    public Color EffectiveColor => Tint * StateTint;
}

public enum TextAlign { Start, Center, End }

/// <summary>A text label; the renderer wraps and shrinks it to fit its rectangle.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48;
    public Color Color { get; set; } = Color.White;
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextAlign VerticalAlign { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;
    /// <summary>Smallest size the renderer may shrink to when the text does not fit.</summary>
    public float MinFontSize { get; set; } = 20;
    public bool Shadow { get; set; }
}

public enum ButtonState { Normal, Highlighted, Pressed, Disabled }

public readonly record struct ButtonColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ButtonColors Default = new(
        Color.White, new Color(0.92f, 0.92f, 0.92f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>A pressable element: state colours on its image, click on release.</summary>
public sealed class Button : Component
{
    List<Action> clicked = new();
    bool interactable = true;
    ButtonColors colors = ButtonColors.Default;

    public ButtonState State { get; private set; } = ButtonState.Normal;
    /// <summary>Image that takes the state colours; the element's own image when null.</summary>
    public Image? Target { get; set; }

    /// <summary>False for a button the keyboard focus passes over (a decoration that also takes presses).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Where the keyboard focus starts on its screen or dialog, before reading order.</summary>
    public bool FocusFirst { get; set; }

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; ApplyColors(); }
    }

    public ButtonColors Colors
    {
        get => colors;
        set { colors = value; ApplyColors(); }
    }

    public void AddClick(Action a) => clicked.Add(a);
    public void RemoveClicks() => clicked.Clear();
    public int ClickHandlerCount => clicked.Count;

    /// <summary>Runs the click handlers, as a release over the button does.</summary>
    public void Click()
    {
        foreach (var a in clicked.ToArray()) a();
    }

    internal void SetState(ButtonState s)
    {
        State = s;
        ApplyColors();
    }

    void ApplyColors()
    {
        var img = Target ?? Element?.Get<Image>();
        if (img == null) return;
        img.StateTint = !interactable ? colors.Disabled : State switch
        {
            ButtonState.Highlighted => colors.Highlighted,
            ButtonState.Pressed => colors.Pressed,
            _ => colors.Normal,
        };
    }

    protected internal override void OnEnabled() { State = ButtonState.Normal; ApplyColors(); }

    protected override void AfterClone()
    {
        // A copied button starts with no handlers of its original.
        clicked = new List<Action>();
        Target = null;
    }
}

public enum LayoutKind { Vertical, Horizontal, Grid }

/// <summary>Places the active children in a column, a row or a grid.</summary>
public sealed class LayoutGroup : Component
{
    public LayoutKind Kind { get; set; } = LayoutKind.Vertical;
    public float Spacing { get; set; }
    public float Padding { get; set; }
    public Vector2 CellSize { get; set; } = new(100, 100);
    public int Columns { get; set; } = 2;
    /// <summary>Stretch children across the cross axis.</summary>
    public bool Stretch { get; set; } = true;
    public bool CenterOnMainAxis { get; set; }

    internal void Arrange()
    {
        var e = Element;
        var size = e.Size;
        var kids = e.Children;
        int active = 0;
        float total = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.ActiveSelf || k.IsDestroyed) continue;
            total += Kind == LayoutKind.Vertical ? k.Size.Y : k.Size.X;
            active++;
        }
        if (active == 0) return;
        total += Spacing * (active - 1);
        float inner = (Kind == LayoutKind.Vertical ? size.Y : size.X) - 2 * Padding;
        float cursor = Padding + (CenterOnMainAxis ? Math.Max(0, (inner - total) / 2) : 0);
        int index = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.ActiveSelf || k.IsDestroyed) continue;
            switch (Kind)
            {
                case LayoutKind.Vertical:
                    if (Stretch) k.Size = new Vector2(size.X - 2 * Padding, k.Size.Y);
                    k.Position = new Vector2(Stretch ? Padding : (size.X - k.Size.X) / 2, cursor);
                    cursor += k.Size.Y + Spacing;
                    break;
                case LayoutKind.Horizontal:
                    if (Stretch) k.Size = new Vector2(k.Size.X, size.Y - 2 * Padding);
                    k.Position = new Vector2(cursor, Stretch ? Padding : (size.Y - k.Size.Y) / 2);
                    cursor += k.Size.X + Spacing;
                    break;
                default:
                    int col = index % Math.Max(1, Columns), row = index / Math.Max(1, Columns);
                    k.Size = CellSize;
                    k.Position = new Vector2(Padding + col * (CellSize.X + Spacing), Padding + row * (CellSize.Y + Spacing));
                    break;
            }
            index++;
        }
    }
}
