using Orvanel.Engine;

namespace Orvanel;

/// <summary>
/// The language dialog: one button per language in a grid, the current one highlighted. A choice saves the
/// language, refreshes every text on screen and gives speech the new voice. The arrow keys move a visible
/// focus over the grid, Enter chooses, Escape closes.
/// </summary>
public sealed class DialogChangeLanguage : Behaviour
{
    // The entry type keeps its name from the language dialog's data model.
#pragma warning disable CS8981
    public sealed class idioma(string idiomaID, string idiomaText)
#pragma warning restore CS8981
    {
        public string idiomaID = idiomaID;
        public string idiomaText = idiomaText;
    }

    /// <summary>Shown while the dialog is open, so that the generic keyboard focus leaves the grid to us.</summary>
    public const string OwnKeysTag = "OwnKeys";

    public Button? ButtonLanguage;
    public Element? gridLayout;
    public Color colorActualLanguage = Ui.Gold;
    public Label? textIdioma;
    public List<Button> buttons = new();
    /// <summary>Flag pictures by name, one per entry, in the order of <see cref="idiomes"/>.</summary>
    public List<string> banderas = new();
    public List<idioma> idiomes = new();
    /// <summary>Further images that show the current flag, such as the icon of the menu's language entry.</summary>
    public List<Image> flagIcons = new();
    public Color colorFocus = Ui.Accent;

    readonly HashSet<Button> wired = new();
    int focus = -1;
    bool focusShown;

    public static readonly (string code, string name)[] Entries =
    [
        ("es", "Español"), ("en", "English"), ("fr", "Français"), ("it", "Italiano"), ("de", "Deutsch"),
        ("pt", "Portugues"), ("ru", "Pусский"), ("hu", "Magyar"), ("ca", "Català"), ("ro", "Românesc"),
        ("pl", "Polski"), ("nl", "Nederlands"), ("th", "ไทย"), ("no", "Norsk"),
    ];

    /// <summary>The panel that is shown and hidden: the parent of the grid's parent.</summary>
    public Element? Panel => gridLayout?.Parent?.Parent;

    public bool IsOpen => Panel is { } p && p.ActiveInHierarchy;

    /// <summary>Position of the keyboard focus in the grid, or -1 while it is not shown.</summary>
    public int FocusIndex => focusShown ? focus : -1;

    protected override void OnCreated()
    {
        idiomes = Entries.Select(e => new idioma(e.code, e.name)).ToList();
    }

    protected override void OnEnabled()
    {
        buttons = new List<Button>();
        if (gridLayout != null)
            foreach (var child in gridLayout.Children)
                if (child.Get<Button>() is { } b) buttons.Add(b);
        setFlag();
        if (ButtonLanguage != null && wired.Add(ButtonLanguage)) ButtonLanguage.AddClick(showDialog);
        for (int j = 0; j < buttons.Count && j < idiomes.Count; j++)
        {
            if (!wired.Add(buttons[j])) continue;
            var code = idiomes[j].idiomaID;
            int at = j;
            buttons[j].AddClick(() =>
            {
                focus = at;
                setButtonAction(code);
            });
        }
    }

    public void showDialog()
    {
        Panel?.SetActive(true);
        setButtonsColor();
        focus = Math.Max(0, idiomes.FindIndex(i => i.idiomaID == Idioma.getIdioma()));
        focusShown = false;
        ShowFocus();
    }

    /// <summary>Opens the dialog with the keyboard focus already shown on the current language.</summary>
    public void showDialogFromKeyboard()
    {
        showDialog();
        focusShown = true;
        ShowFocus();
    }

    public void hideDialog() => Panel?.SetActive(false);

    public void setFlag()
    {
        var saved = Idioma.getIdioma();
        for (int j = 0; j < idiomes.Count; j++)
        {
            if (idiomes[j].idiomaID != saved) continue;
            if (textIdioma != null) textIdioma.Text = idiomes[j].idiomaText;
            if (j < banderas.Count)
            {
                if (FlagImage(ButtonLanguage) is { } img) img.Picture = banderas[j];
                foreach (var icon in flagIcons) icon.Picture = banderas[j];
            }
        }
    }

    // The flag sits on the button's "Flag" child when it has one, else on the button's own image.
    static Image? FlagImage(Button? b) => b == null ? null : b.Element.Child("Flag")?.Get<Image>() ?? b.Element.Get<Image>();

    void setButtonAction(string idioma)
    {
        Idioma.changeLanguageStatic(idioma);
        setButtonsColor();
        TextToSpeechTavro.instance.inicializeSpeaker();
        Logs.info("changeIdioma() " + Idioma.getIdioma());
        setFlag();
    }

    void setButtonsColor()
    {
        for (int j = 0; j < buttons.Count && j < idiomes.Count; j++) setButtonColor(buttons[j], idiomes[j].idiomaID);
    }

    void setButtonColor(Button b, string idioma)
    {
        var c = idioma == Idioma.getIdioma() ? colorActualLanguage : new Color(1, 1, 1, 1);
        ColorUtil.setColorToButton(c, b);
    }

    /// <summary>Arrow keys, Enter and Escape while the dialog is open; the grid's column count gives up and down.</summary>
    public void HandleKeys(InputState input)
    {
        if (!IsOpen || buttons.Count == 0) return;
        int columns = gridLayout?.Get<LayoutGroup>() is { Kind: LayoutKind.Grid } g ? Math.Max(1, g.Columns) : 1;
        int n = buttons.Count;
        int step = input.KeyDown(Key.Left) ? -1 : input.KeyDown(Key.Right) ? 1
            : input.KeyDown(Key.Up) ? -columns : input.KeyDown(Key.Down) ? columns
            : input.KeyDown(Key.Tab) ? 1 : 0;
        if (step != 0)
        {
            if (!focusShown) focusShown = true;
            else
            {
                int next = focus + step;
                // Left and right run on across rows; up and down stop at the edges.
                if (Math.Abs(step) == 1 || (next >= 0 && next < n)) focus = ((next % n) + n) % n;
            }
            ShowFocus();
        }
        else if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Space))
        {
            if (!focusShown) { focusShown = true; ShowFocus(); }
            else if (focus >= 0 && focus < n) buttons[focus].Click();
        }
        else if (input.KeyDown(Key.Escape)) hideDialog();
    }

    void ShowFocus()
    {
        for (int j = 0; j < buttons.Count; j++)
        {
            var img = buttons[j].Element.Get<Image>();
            if (img == null) continue;
            bool on = focusShown && j == focus;
            img.OutlineWidth = on ? 8 : 0;
            img.OutlineColor = on ? colorFocus : Color.Clear;
        }
    }

    /// <summary>Puts the dialog's panel and its own-keys tag in place; the layout calls it once.</summary>
    public static void MarkOwnKeys(Element panel) => panel.Tag = OwnKeysTag;
}
