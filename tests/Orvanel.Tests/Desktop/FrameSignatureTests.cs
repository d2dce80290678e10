/*
 * Checks the number that tells whether the screen has to be drawn again: it must stay equal while
 * the picture does and differ once something visible changes. The test builds a small scene in a
 * headless host, then makes one change at a time, runs a frame and compares signatures. The
 * window's letterbox is part of the signature too.
 */
using System.Numerics;
using Orvanel.Desktop.Render;
using Orvanel.Engine;

namespace Orvanel.Tests.Desktop;

public sealed class FrameSignatureTests
{
    [Fact]
    public void A_frame_is_drawn_again_exactly_when_something_on_screen_changed()
    {
        using var host = new HeadlessHost(AppContext.BaseDirectory);
        // Filled by the scene callback, so they are usable only after host.Open has run.
        Element card = null!, hidden = null!;
        Label text = null!;
        Image fill = null!;
        host.Runtime.RegisterScene("S", scene =>
        {
            var root = scene.Add(new Element("Canvas", 0, 0, 1080, 1920));
            card = root.AddChild("Card", 100, 100, 400, 200);
            fill = card.Add<Image>(i => { i.Tint = Color.White; i.Fill = FillKind.Horizontal; });
            text = card.AddChild("Text", 0, 0, 400, 200).Add<Label>(l => l.Text = "28");
            hidden = root.AddChild("Hidden", 0, 0, 50, 50);
            hidden.Add<Image>();
            hidden.SetActive(false);
        });
        host.Open("S");
        host.Frame();
        var box = new Letterbox(540, 960);
        ulong Now() => FrameSignature.Of(host.Runtime, box);

        var before = Now();
        host.Frames(3);
        Assert.Equal(before, Now());

        var changes = new (string What, Action Do)[]
        {
            ("text", () => text.Text = "27"),
            ("fill", () => fill.FillAmount = 0.5f),
            ("tint", () => fill.Tint = new Color(1, 0, 0, 1)),
            ("place", () => card.Position += new Vector2(0, 1)),
            ("opacity", () => card.Opacity = 0.5f),
            ("shown", () => hidden.SetActive(true)),
        };
        foreach (var (what, change) in changes)
        {
            // Changes pile up over the loop, so each is compared with the signature just before
            // it, not with the first one.
            var was = Now();
            change();
            host.Frame();
            Assert.True(was != Now(), $"a change of {what} was not seen");
        }
        // Changes to what is not drawn are not worth a frame.
        var drawn = Now();
        // The last change above left this element showing, so hiding it must alter the signature;
        // tinting it while hidden must not.
        hidden.SetActive(false);
        host.Frame();
        var without = Now();
        hidden.Get<Image>()!.Tint = new Color(0, 1, 0, 1);
        host.Frame();
        Assert.Equal(without, Now());
        Assert.NotEqual(drawn, without);
        Assert.NotEqual(Now(), FrameSignature.Of(host.Runtime, new Letterbox(1920, 1080)));
    }
}
