/*
 * Looks up the dialog's parts once, on creation, by their paths under "ImageBackground", and
 * refills picture and texts from AppInfo each time the dialog is enabled. Closing only deactivates
 * the element, so the same dialog can be shown again. A part that is not found stays null and is
 * skipped.
 */
using Orvanel.Engine;

namespace Orvanel;

/// <summary>The about dialog: the game's logo, name, version and maker, and an OK button that closes it.</summary>
public sealed class DialogAbout : Behaviour
{
    public const string LogoPicture = "ic_launcher";

    public Image? imageAppLogo;
    public Label? textAppName, textVersion, textDeveloped;
    public Button? buttonOK;

    public bool IsOpen => Element.ActiveInHierarchy;

    protected override void OnCreated()
    {
        imageAppLogo = Element.Find("ImageBackground/ImageAppLogo")?.Get<Image>();
        textAppName = Label("ImageBackground/TextAppName");
        textVersion = Label("ImageBackground/TextVersion");
        textDeveloped = Label("ImageBackground/TextDeveloped");
        var ok = Element.Find("ImageBackground/ButtonOK");
        buttonOK = ok?.Get<Button>();
        if (ok != null && buttonOK != null)
        {
            (ok.Get<TextScript>() ?? ok.Add<TextScript>()).setTagName("OK");
            buttonOK.AddClick(close);
        }
    }

    /// <summary>
    /// A label on the element itself wins over one in its children; a missing path gives null.
    /// </summary>
    Label? Label(string path) => Element.Find(path) is { } e ? e.Get<Label>() ?? e.GetInChildren<Label>(true) : null;

    protected override void OnEnabled()
    {
        if (imageAppLogo != null) imageAppLogo.Picture = LogoPicture;
        if (textAppName != null) textAppName.Text = AppInfo.ProductName;
        if (textVersion != null) textVersion.Text = AppInfo.Version;
        if (textDeveloped != null) textDeveloped.Text = AppInfo.CompanyName;
    }

    public void close() => Element.SetActive(false);
}
