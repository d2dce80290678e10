using System.Numerics;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>The scene names and the ways to open them, including the start of a new game.</summary>
public sealed class SceneManagerTavro : Behaviour
{
    public const string MainScene = "MainScene";
    public const string GameSceneGame1 = "GameSceneGame";
    public const string FinishScene = "FinishScene";
    public const string Shop = "Shop";

    public static void openSceneStatic(string scene) => Scenes.Open(scene);

    public void openScene(string scene) => openSceneStatic(scene);

    public static string loadedLevelName() => Scenes.ActiveName ?? "";

    /// <summary>A new game in mode <paramref name="game"/>: fresh progress, a chance for an advert, then the game scene.</summary>
    public static void goToScene(int game)
    {
        Prefs.Transaction(() =>
        {
            GamePref.saveGameMode(game);
            GamePref.savePoints(0);
            GamePref.saveNivell(1);
        });
        FullBanner.showInterstitial();
        openSceneStatic(selectGame(GamePref.getGameMode()));
    }

    public void openScene(int game) => goToScene(game);

    public static string selectGame(int game) => GameSceneGame1;
}

/// <summary>The back key, and an optional on-screen back button, open a scene or quit.</summary>
public sealed class BackButton : Behaviour
{
    public bool isQuitOnBack;
    public string scene = SceneManagerTavro.MainScene;
    public Button? ButtonBack;

    protected override void OnStarted() => ButtonBack?.AddClick(DoBack);

    protected override void OnFrame()
    {
        if (World.Input.BackPressed) DoBack();
    }

    void DoBack()
    {
        if (!isQuitOnBack) SceneManagerTavro.openSceneStatic(scene);
        else Util.CloseAppStatic();
    }
}

/// <summary>Opens a scene when a press on its control is released.</summary>
public sealed class ButtonPressEventTrigger : Behaviour
{
    public string SceneName = SceneManagerTavro.Shop;

    protected override void OnCreated()
    {
        // Only buttons take the pointer, so a plain control becomes one.
        var button = Element.Get<Button>() ?? Element.Add<Button>();
        button.AddClick(() => SceneManagerTavro.openSceneStatic(SceneName));
    }
}

/// <summary>Places copies of templates.</summary>
public static class Template
{
    /// <summary>A copy of <paramref name="template"/> as a child of <paramref name="canvas"/>, where the template was on screen.</summary>
    public static Element create(Element template, Element canvas)
    {
        var copy = template.Clone();
        var target = template.WorldRect;
        var parentScale = canvas.WorldScale;
        if (parentScale.X == 0 || parentScale.Y == 0) parentScale = Vector2.One;
        var parentRect = canvas.WorldRect;
        copy.Scale = template.WorldScale / parentScale;
        copy.Position = (target.Center - new Vector2(parentRect.X, parentRect.Y)) / parentScale - copy.Size / 2;
        canvas.Add(copy);
        return copy;
    }
}
