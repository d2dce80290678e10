/*
 * Registers the shared templates and then pairs each scene name with its layout's Build method;
 * the strings are the registered names and can differ from the constants, as "GameSceneGame" and
 * "Shop" do.
 */
using Orvanel.Engine;

namespace Orvanel;

/// <summary>The scenes and templates of the game, by name.</summary>
public static class SceneCatalog
{
    public const string MainScene = "MainScene";
    public const string GameScene = "GameSceneGame";
    public const string FinishScene = "FinishScene";
    public const string ShopScene = "Shop";

    public static void RegisterAll(Runtime rt)
    {
        ToastTemplates.Register(rt);
        ResultTemplates.Register(rt);
        rt.RegisterScene(MainScene, MainSceneLayout.Build);
        rt.RegisterScene(GameScene, GameSceneLayout.Build);
        rt.RegisterScene(FinishScene, FinishSceneLayout.Build);
        rt.RegisterScene(ShopScene, ShopSceneLayout.Build);
    }
}
