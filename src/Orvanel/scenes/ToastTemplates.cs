using Orvanel.Engine;

namespace Orvanel;

/// <summary>The packaged templates of the shell: the toast.</summary>
public static class ToastTemplates
{
    public static void Register(Runtime rt) => rt.Templates.Register(Util.ToastTemplate, BuildToast);

    /// <summary>A dark pill near the bottom of the canvas; the root carries the tag, so destroying it removes everything.</summary>
    static Element BuildToast()
    {
        var root = new Element(Util.ToastTemplate, 0, 0, Ui.W, Ui.H) { Tag = Util.ToastTag };
        const float w = 860, h = 150;
        var pill = Ui.Box(root, "Toast", (Ui.W - w) / 2, Ui.H - 330, w, h, new Color(0.05f, 0.03f, 0.16f, 0.92f), h / 2, shadow: true);
        pill.Get<Image>()!.OutlineWidth = 3;
        pill.Get<Image>()!.OutlineColor = Ui.Gold.WithAlpha(0.7f);
        Ui.Text(pill, "TextToast", 50, 0, w - 100, h, "", 46, Ui.TextLight, bold: true);
        return root;
    }
}
