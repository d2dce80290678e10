/*
 * Checks the sound switch in ComponentSo and the colour conversions and button tints in ColorUtil.
 * xUnit builds a new instance for each test case, so each gets its own ShellWorld with fresh
 * settings, and Dispose puts the shared statics back. The sound tests go through ComponentSo and
 * also read or write the stored key directly, which ties down the key's name and the meaning of
 * its values.
 */
using Orvanel.Engine;

namespace Orvanel.Tests.Shell;

public sealed class SoundAndColorTests : IDisposable
{
    readonly ShellWorld world = new();
    HeadlessHost Host => world.Host;

    public void Dispose() => world.Dispose();

    [Fact]
    public void Sound_switch_flips_the_stored_flag_and_its_picture()
    {
        // Must be set before the scene opens, because ShellWorld looks up Build while it is
        // building the scene.
        world.Build[SceneManagerTavro.MainScene] = root =>
            Ui.Button(root, "ButtonSound", 20, 20, 150, 150, "").Element.Add<ComponentSo>(s => { s.soOn = "ic_sound_on"; s.soOff = "ic_sound_off"; });
        Host.Open(SceneManagerTavro.MainScene);
        Host.Frame();
        var image = Host.Get("Root/ButtonSound").Get<Image>()!;
        // Nothing has been stored yet, so a missing flag counts as sound on.
        Assert.True(ComponentSo.isSound());
        Assert.Equal("ic_sound_on", image.Picture);

        Assert.True(Host.Click("Root/ButtonSound"));
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, Prefs.GetInt("ComponentSoss", -1));
        Assert.False(ComponentSo.isSound());
        Assert.Equal("ic_sound_off", image.Picture);

        Assert.True(Host.Click("Root/ButtonSound"));
        Assert.Equal(1, Prefs.GetInt("ComponentSoss", -1));
        Assert.Equal("ic_sound_on", image.Picture);

        // A stored 2 reads as off, so the flag is not a plain test for non-zero.
        Prefs.SetInt("ComponentSoss", 2);
        Assert.False(ComponentSo.isSound());
    }

    [Fact]
    public void Play_only_touches_the_source_while_sound_is_on()
    {
        Host.Open(SceneManagerTavro.MainScene);
        var source = Host.Get("Root").Add<AudioSource>();
        var old = new AudioClip("old");
        source.Clip = old;
        Prefs.SetInt("ComponentSoss", 0);
        ComponentSo.Play(source, new AudioClip("right"));
        // With sound off the source keeps its earlier clip, so Play must check the flag before it
        // assigns anything.
        Assert.Same(old, source.Clip);
        Assert.Empty(Host.Audio.Played);

        Prefs.SetInt("ComponentSoss", 1);
        ComponentSo.Play(source, new AudioClip("right"));
        Assert.Equal("right", source.Clip!.Name);
        Assert.Equal(["right"], Host.Audio.Played);
    }

    /// <summary>
    /// Pairs of hex digits become bytes over 255: 80 is 128, so 128/255. The prefixes "#" and "0x"
    /// are dropped, even together, and letter case does not matter. A fourth pair is alpha; with
    /// seven digits the lone last one is ignored and alpha stays 1.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("ff8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("0xFF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("#FF800080", 1f, 128 / 255f, 0f, 128 / 255f)]
    [InlineData("0x#1a2B3cFF", 26 / 255f, 43 / 255f, 60 / 255f, 1f)]
    [InlineData("#FF80008", 1f, 128 / 255f, 0f, 1f)]
    public void Hex_texts_become_colours(string hex, float r, float g, float b, float a)
    {
        var c = ColorUtil.hexToColor(hex);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Fact]
    public void Colour_to_hex_leaves_out_alpha()
    {
        Assert.Equal("FF8000", ColorUtil.colorToHex(new ByteColor(255, 128, 0, 17)));
        // Small values keep two digits: 10, 11 and 12 give 0A, 0B and 0C.
        Assert.Equal("0A0B0C", ColorUtil.colorToHex(new ByteColor(10, 11, 12)));
    }

    /// <summary>
    /// Compares to four decimals, since the tints come from float arithmetic that need not be
    /// exact.
    /// </summary>
    static void Near(Color want, Color got)
    {
        Assert.Equal(want.R, got.R, 4);
        Assert.Equal(want.G, got.G, 4);
        Assert.Equal(want.B, got.B, 4);
        Assert.Equal(want.A, got.A, 4);
    }

    [Fact]
    public void One_base_colour_gives_every_button_state()
    {
        Host.Open(SceneManagerTavro.MainScene);
        var b = Ui.Button(Host.Get("Root"), "B", 0, 0, 100, 100, "");
        // Highlighted is the base less 0.04 and pressed is the base less 0.22 in red, green and
        // blue: 0.5 gives 0.46 and 0.28. Alpha is carried over, and disabled equals normal.
        ColorUtil.setColorToButton(new Color(0.5f, 0.5f, 0.5f, 1f), b);
        Near(new Color(0.5f, 0.5f, 0.5f, 1f), b.Colors.Normal);
        Near(new Color(0.46f, 0.46f, 0.46f, 1f), b.Colors.Highlighted);
        Near(new Color(0.28f, 0.28f, 0.28f, 1f), b.Colors.Pressed);
        Near(new Color(0.5f, 0.5f, 0.5f, 1f), b.Colors.Disabled);

        // Red 0A is 10/255, about 0.039, and taking off 0.22 leaves about -0.18. The alpha of 80
        // stays at 128/255.
        ColorUtil.setColorToButton("#0A000080", b);
        Assert.True(b.Colors.Pressed.R < 0); // no clamping; the renderer draws it as 0
        Assert.Equal(128 / 255f, b.Colors.Pressed.A, 4);

        ColorUtil.setButtonTransparent(b);
        foreach (var c in new[] { b.Colors.Normal, b.Colors.Highlighted, b.Colors.Pressed, b.Colors.Disabled })
            Assert.Equal(new Color(1, 1, 1, 0), c);

        var img = b.Element.Get<Image>()!;
        ColorUtil.setImageTransparent(img);
        Assert.Equal(new Color(1, 1, 1, 0), img.Tint);
        ColorUtil.setImageVisible(img);
        Assert.Equal(Color.White, img.Tint);
    }
}
