using Orvanel.Engine;
using Orvanel.Tests.Services;

namespace Orvanel.Tests.Shell;

/// <summary>Texts that stay the same from one frame to the next are not built again every frame.</summary>
public sealed class SteadyTextTests
{
    [Fact]
    public void The_countdown_keeps_its_text_within_a_second_and_still_counts_down()
    {
        using var game = new GameHost();
        SceneManagerTavro.goToScene(GamePref.TEMA_JOC_1);
        game.Host.Advance(1.5f);
        var label = game.Get("Canvas/PanelQuiz/TimerText").Get<Label>()!;
        var shown = label.Text;
        // Frames inside the same second keep the very same text.
        game.Host.Frames(10);
        Assert.Same(shown, label.Text);
        game.Host.Advance(1f);
        Assert.NotEqual(shown, label.Text);
        Assert.Equal(int.Parse(shown) - 1, int.Parse(label.Text));
    }

    [Fact]
    public void The_name_field_is_not_rebuilt_every_frame_while_its_caret_blinks()
    {
        using var world = new ServicesWorld();
        world.Launch();
        world.Type("Ana");
        var field = world.Host.Get("SignInDialog/ImageBackground/Field/Text").Get<Label>()!;
        world.Host.Frame();
        var shown = field.Text;
        world.Host.Frames(5);
        Assert.Same(shown, field.Text);
        // The caret still blinks.
        world.Host.Advance(0.5f);
        Assert.NotEqual(shown, field.Text);
        Assert.StartsWith("Ana", field.Text);
    }
}
