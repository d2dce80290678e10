using Orvanel.Engine;

namespace Orvanel;

/// <summary>The luck board panel. Until the board lands, a right answer shows only a Next button.</summary>
public static class BoardPanelLayout
{
    public static Element Build(Element root)
    {
        var panel = root.AddChild("PanelBoard", 0, 0, Ui.W, Ui.H);
        Ui.TagText(panel, "Title", 0, 600, Ui.W, 150, "board_title", 80, Ui.Gold, bold: true);
        var next = Ui.TagButton(panel, "ButtonNext", 240, 1200, 600, 170, "next", fontSize: 70, upper: true);
        next.AddClick(() =>
        {
            if (GamePref.getNivell() == CanvasGame.nivellMax + 1)
                SceneManagerTavro.openSceneStatic(SceneManagerTavro.FinishScene);
            else
            {
                panel.SetActive(false);
                root.Child("PanelQuiz")!.SetActive(true);
            }
        });
        return panel;
    }
}
