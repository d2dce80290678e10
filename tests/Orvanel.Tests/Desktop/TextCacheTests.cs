/*
 * Checks that TextCache.Get gives null for labels with NaN, infinite or zero measures, and for a
 * font size of 0.5 under a minimum of 20.
 */
using System.Numerics;
using Orvanel.Desktop.Text;
using Orvanel.Engine;

namespace Orvanel.Tests.Desktop;

public sealed class TextCacheTests
{
    // Each of these is turned away before any texture is made, so no window is needed.
    [Theory]
    [InlineData(float.NaN, 20f, 100f, 100f)]
    [InlineData(float.PositiveInfinity, 20f, 100f, 100f)]
    [InlineData(0.5f, 20f, 100f, 100f)]
    [InlineData(48f, 20f, float.NaN, 100f)]
    [InlineData(48f, 20f, 100f, float.PositiveInfinity)]
    [InlineData(48f, 20f, 0f, 100f)]
    public void A_label_that_cannot_be_fitted_draws_nothing_and_does_not_hang(float fontSize, float minSize, float w, float h)
    {
        using var fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        using var cache = new TextCache(fonts);
        var label = new Label { Text = "Quina és la capital?", FontSize = fontSize, MinFontSize = minSize };
        // No timeout is set, so a fitting loop that never ends would show as a stuck run, not a
        // failed assertion.
        Assert.Null(cache.Get(label, new Vector2(w, h), 1f));
    }
}
