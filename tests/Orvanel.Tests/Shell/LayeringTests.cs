using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Shell;

/// <summary>Where the pieces of the menu meet: which one lies on top and which one takes a key.</summary>
public sealed class LayeringTests : IDisposable
{
    readonly GameHost game = new();
    HeadlessHost Host => game.Host;

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(Key.L)]
    [InlineData(Key.M)]
    public void The_ad_privacy_entry_lies_under_the_menus_dialogs(Key open)
    {
        Host.Frame();
        Host.Press(open);
        Host.Advance(1);
        var privacy = game.Get("Canvas/ButtonAdPrivacy");
        Assert.False(Host.Click(privacy));
        Host.Advance(1);
        Assert.DoesNotContain(World.FindWithTag("Modal"), e => e.Name == HouseConsent.DialogName);
    }
}
