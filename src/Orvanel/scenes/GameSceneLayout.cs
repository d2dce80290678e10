using Orvanel.Engine;

namespace Orvanel;

public static class GameSceneLayout
{
    public static void Build(Scene scene)
    {
        var root = scene.Add(Ui.Background());
        root.Add<Idioma>();
        Ui.Text(root, "Title", 0, 800, Ui.W, 200, "Orvanel", 90, Ui.Gold, bold: true);
    }
}
