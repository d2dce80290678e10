using Orvanel.Engine;

namespace Orvanel;

/// <summary>The game-services corner of a menu: the sign-in button, or the signed-in panel with its two buttons.</summary>
public static class ServicesPanel
{
    public const float Height = 230;

    /// <summary>Builds the corner at (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="parent"/>, <see cref="Height"/> tall.</summary>
    public static PlayGames Build(Element parent, float x, float y, float width)
    {
        var holder = parent.AddChild("GameServices", x, y, width, Height);

        var signIn = Ui.TagButton(holder, "ButtonSignIn", 0, (Height - 130) / 2, width, 130, "sign_in", Ui.PanelLight, Ui.TextLight, 48);
        var look = signIn.Element.Get<Image>()!;
        look.OutlineWidth = 3;
        look.OutlineColor = Ui.Gold;

        var panel = holder.AddChild("PanelSignIn", 0, 0, width, Height);
        Ui.Text(panel, "TextPlayer", 0, 0, width, 70, "", 38, Ui.TextLight).Element.Add<SignedInName>();
        const float gap = 30;
        float half = (width - gap) / 2;
        Ui.TagButton(panel, "ButtonLeaderBoard", 0, 90, half, 130, "leaderboard", Ui.PanelLight, Ui.TextLight, 44);
        Ui.TagButton(panel, "ButtonArchievements", half + gap, 90, half, 130, "achievements", Ui.PanelLight, Ui.TextLight, 44);

        return holder.Add<PlayGames>(p =>
        {
            p.panelIsSignIn = panel;
            p.buttonSignIn = signIn.Element;
            // No separate picture on iOS and macOS: the house button reads the same there.
            p.gameCenterSignIN = null;
        });
    }
}
