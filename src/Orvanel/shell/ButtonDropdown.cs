using System.Collections;
using System.Numerics;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>
/// The drop-down menu: a panel of six buttons that the menu button brings down into view and back up, at once
/// or with a smooth slide. Panel positions are given as the height of the panel's bottom edge above its
/// parent's top edge, so 55 is just out of sight above the screen and -725 hangs the panel down into view.
/// </summary>
public sealed class ButtonDropdown : Behaviour
{
    public Element? panelDropdown;
    public bool isMoviment;
    public int downPosY = -725;
    public int UpPosY = 55;
    public bool isOpen;
    public Vector2 upPos, downPos;
    public float delay;
    public bool move;
    public float smoothTime = 0.1f;
    public Vector2 velocity;
    public Button? ButtonShare, ButtonRate, ButtonSendMail, ButtonMyAPPs, ButtonAbout, ButtonLanguage;
    /// <summary>A full-screen shade behind the panel while it is down; a press on it puts the menu away.</summary>
    public Element? shade;

    public const float MaxSlideSpeed = 500f;

    /// <summary>True while the panel is down, or on its way down.</summary>
    public bool IsShown => !isOpen && started;

    bool started;

    static readonly (string path, string tag)[] Entries =
    [
        ("VerticalLayout/ButtonShare", "share"),
        ("VerticalLayout/ButtonRate", "rate_now"),
        ("VerticalLayout/ButtonSendMail", "send_bug"),
        ("VerticalLayout/ButtonMyAPPs", "my_apps"),
        ("VerticalLayout/ButtonAbout", "about"),
        ("VerticalLayout/ButtonLanguage", "choose_language"),
    ];

    /// <summary>The panel's place as the height of its bottom edge above its parent's top edge.</summary>
    public Vector2 PanelPosition
    {
        get => panelDropdown == null ? Vector2.Zero : new Vector2(panelDropdown.X, -(panelDropdown.Y + panelDropdown.Height));
        set { if (panelDropdown != null) panelDropdown.Position = new Vector2(value.X, -value.Y - panelDropdown.Height); }
    }

    protected override void OnCreated()
    {
        ButtonShare = Wire(0, Util.share);
        ButtonRate = Wire(1, Util.goToRateApp);
        ButtonSendMail = Wire(2, Util.SendEmail);
        ButtonMyAPPs = Wire(3, Util.goToMyAPPs);
        ButtonAbout = Wire(4, ShowAbout);
        ButtonLanguage = Wire(5, ShowLanguages);
        shade?.Get<Button>()?.AddClick(closeMenu);
    }

    Button? Wire(int entry, Action action)
    {
        var (path, tag) = Entries[entry];
        var e = Element.Find(path);
        var b = e?.Get<Button>();
        if (e == null || b == null) return null;
        var text = e.Get<TextScript>() ?? e.Add<TextScript>();
        text.setTagName(tag);
        b.AddClick(() =>
        {
            MovePanel();
            action();
        });
        return b;
    }

    static void ShowAbout() => World.FindByName("DialogAbout")?.Child("Body")?.SetActive(true);

    static void ShowLanguages() => World.FindByName("DialogChangeLanguage")?.Get<DialogChangeLanguage>()?.showDialog();

    protected override void OnStarted()
    {
        isOpen = true;
        started = true;
        float x = panelDropdown?.X ?? 0;
        upPos = new Vector2(x, UpPosY);
        downPos = new Vector2(x, downPosY);
        if (!isMoviment) PanelPosition = new Vector2(PanelPosition.X, UpPosY);
        SyncShown();
    }

    protected override void OnEnabled() => GameTime.TimeScale = 1;

    public void MovePanel()
    {
        if (isMoviment)
        {
            PanelPosition = isOpen ? upPos : downPos;
            StartRoutine(StartMoving());
        }
        else PanelPosition = isOpen ? downPos : upPos;
        isOpen = !isOpen;
        SyncShown();
    }

    IEnumerator StartMoving()
    {
        yield return new WaitSeconds(delay);
        move = true;
    }

    /// <summary>Puts the menu away; a menu already away stays away.</summary>
    public void closeMenu()
    {
        if (isOpen) return;
        if (isMoviment) MovePanel();
        else
        {
            panelDropdown?.SetActive(false);
            isOpen = true;
            SyncShown();
        }
    }

    protected override void OnFixedStep()
    {
        if (!move || panelDropdown == null) return;
        var target = isOpen ? upPos : downPos;
        var pos = Smoothing.Damp(PanelPosition, target, ref velocity, smoothTime, MaxSlideSpeed, 1f);
        PanelPosition = pos;
        // Up and out of sight: nothing of it should take a press or a keyboard focus.
        if (isOpen && pos == upPos && panelDropdown.ActiveSelf) panelDropdown.SetActive(false);
    }

    void SyncShown()
    {
        if (!isOpen && panelDropdown != null && !panelDropdown.ActiveSelf) panelDropdown.SetActive(true);
        if (!isMoviment && isOpen && panelDropdown != null && panelDropdown.ActiveSelf && PanelPosition == upPos && started)
            panelDropdown.SetActive(false);
        shade?.SetActive(!isOpen);
        // The panel lies beside the shade, not in it: while it is down it is the layer the keyboard focus walks.
        if (panelDropdown != null) panelDropdown.Tag = isOpen ? "Untagged" : GameServicesScreens.ModalTag;
    }
}
