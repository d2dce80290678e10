/*
 * Checks that the art covers what the screens ask for. One test gathers picture names from the
 * element trees of three scenes and asks Pictures whether it knows them; the other paints the
 * flags into bitmaps and looks at the pixels.
 */
using Orvanel.Desktop.Render;
using Orvanel.Engine;
using SkiaSharp;

namespace Orvanel.Tests.Menu;

public sealed class PaintedArtTests
{
    /// <summary>
    /// Gives the element and then its descendants, depth first, without asking whether they are
    /// active, so pictures in closed dialogs are gathered too.
    /// </summary>
    static IEnumerable<Element> All(Element e) => new[] { e }.Concat(e.Children.SelectMany(All));

    [Fact]
    public void Every_picture_the_screens_name_can_be_drawn()
    {
        // These names are added by hand because the first frame of a scene need not show them;
        // speech_on, for one, needs speech switched on.
        var names = new HashSet<string> { "menu_close", "speech_off", "speech_on", "sparkle", "sparkle_round", DialogAbout.LogoPicture };
        foreach (var code in Idioma.AllCodes) names.Add(MenuLayout.FlagPicture(code));
        foreach (var scene in new[] { SceneCatalog.MainScene, SceneCatalog.GameScene, SceneCatalog.FinishScene })
        {
            using var game = new GameHost(startScene: scene);
            game.Host.Frame();
            foreach (var root in game.Host.Runtime.ActiveScene!.Roots)
                foreach (var e in All(root))
                    if (e.Get<Image>()?.Picture is { } p) names.Add(p);
        }
        using var pictures = new Pictures(RepoPaths.Assets);
        var missing = names.Where(n => !pictures.Knows(n)).ToList();
        Assert.True(missing.Count == 0, "not drawable: " + string.Join(", ", missing));
    }

    [Fact]
    public void Each_flag_fills_its_whole_picture_and_no_two_are_alike()
    {
        var painted = new Dictionary<string, Action<SKCanvas, float, float>>();
        PaintedArt.RegisterFlags(painted);
        var seen = new List<byte[]>();
        foreach (var code in Idioma.AllCodes)
        {
            using var bitmap = new SKBitmap(PaintedArt.FlagW, PaintedArt.FlagH);
            using (var canvas = new SKCanvas(bitmap))
            {
                // Starts from full transparency, so a spot the flag leaves unpainted keeps alpha 0
                // and fails the check below.
                canvas.Clear(SKColors.Transparent);
                painted[MenuLayout.FlagPicture(code)](canvas, PaintedArt.FlagW, PaintedArt.FlagH);
            }
            var px = bitmap.Pixels;
            Assert.True(px.All(p => p.Alpha > 200), $"{code}: gaps in the flag");
            var bytes = bitmap.Bytes;
            // Compares with the flags painted so far, which over the whole loop covers each pair
            // once.
            Assert.DoesNotContain(seen, other => other.SequenceEqual(bytes));
            seen.Add(bytes);
        }
    }
}
