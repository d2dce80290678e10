/*
 * Checks three timed effects step by step: the change of prize on a square, the copy that grows
 * and the notice that flies to a target. Each test starts an effect in a running scene, runs an
 * exact number of 0.02 s steps and looks just before and at the step where something must happen.
 * On a square the coins and spins change at once while the look follows later, so the two are
 * checked apart.
 */
using System.Numerics;
using Orvanel.Engine;

namespace Orvanel.Tests.Board;

public sealed class TransitionTests : IDisposable
{
    readonly BoardWorld world = new();

    public void Dispose() => world.Dispose();

    static readonly Color Blue = new(0, 0, 1), Red = new(1, 0, 0);
    /// <summary>
    /// The caption is the number of coins, which is why the tests expect texts such as "200" on the
    /// icon.
    /// </summary>
    static Premi Prize(int coins, int spins, Color color, string picture = "coin") =>
        new() { coins = coins, spins = spins, colorPremi = color, spritePremi = new PremiIcon(picture, coins.ToString()) };

    /// <summary>
    /// Blended colours carry rounding errors, so each channel may be off by 0.001.
    /// </summary>
    static void Near(Color expected, Color actual)
    {
        Assert.InRange(actual.R, expected.R - 1e-3f, expected.R + 1e-3f);
        Assert.InRange(actual.G, expected.G - 1e-3f, expected.G + 1e-3f);
        Assert.InRange(actual.B, expected.B - 1e-3f, expected.B + 1e-3f);
        Assert.InRange(actual.A, expected.A - 1e-3f, expected.A + 1e-3f);
    }

    // A square of the real board, with its first deal shown and the light not yet moving.
    CasellaControler ShownSquare(Premi first)
    {
        world.ShowBoard();
        var square = world.Square(0);
        square.setPremi(first, true);
        world.Steps(1);
        return square;
    }

    [Fact]
    public void An_immediate_change_shows_and_pays_the_new_prize_at_the_next_step()
    {
        var square = ShownSquare(Prize(10, 0, Blue));
        square.setPremi(Prize(200, 3, Red, "star"), true);
        Assert.Equal((200, 3), (square.coins, square.spins));
        // The square already pays the new prize but still shows the old icon until a step runs.
        Assert.Equal("coin", square.imagePremi!.Picture);
        world.Steps(1);
        Assert.Equal(Red, square.Fons.Tint);
        Assert.Equal("star", square.imagePremi.Picture);
        Assert.Equal("200", PremiIcon.CaptionOf(square.imagePremi)!.Text);
        Assert.Equal("+3 SPINS", square.textSpins!.Text);
    }

    [Fact]
    public void An_animated_change_fades_the_old_prize_out_then_the_new_one_in()
    {
        var square = ShownSquare(Prize(10, 2, Blue));
        square.setPremi(Prize(500, 0, Red, "star"), false);
        var icon = square.imagePremi!;
        float last = 1;
        // Covers steps 1 to 14, in which the old icon must grow fainter at each step while picture
        // and text stay the old ones.
        for (int step = 1; step < 15; step++)
        {
            world.Steps(1);
            Assert.Equal("coin", icon.Picture);
            Assert.Equal("+2 SPINS", square.textSpins!.Text);
            Assert.True(icon.Tint.A < last && square.textSpins!.Color.A < 1);
            last = icon.Tint.A;
        }
        // A stop in the middle of the fade would already pay the new prize.
        Assert.Equal(500, square.coins);

        world.Steps(1); // 0.3 s
        Assert.Equal("star", icon.Picture);
        Assert.Equal("", square.textSpins!.Text);
        // The background blends over all 30 steps, so at the 15th it is half way, while the icon
        // swaps at that moment with its alpha at 0.
        Near(Color.Lerp(Blue, Red, 0.5f), square.Fons.Tint);
        Assert.Equal(0, icon.Tint.A, 3);

        world.Steps(15); // 0.6 s
        Near(Red, square.Fons.Tint);
        Assert.Equal(1, icon.Tint.A);
        Assert.Equal(1, square.textSpins.Color.A);
        Assert.Equal(1, PremiIcon.CaptionOf(icon)!.Color.A);
        // The transition switches itself off when it is done.
        Assert.False(square.Element.Get<TransitionPremi>()!.IsEnabled);
    }

    [Fact]
    public void A_new_deal_replaces_a_change_still_running()
    {
        var square = ShownSquare(Prize(10, 0, Blue));
        square.setPremi(Prize(20, 0, Red, "whammy"), false);
        // Five steps in, the first change has not yet reached its swap at the 15th.
        world.Steps(5);
        square.setPremi(Prize(80, 1, Blue, "star"), true);
        // Longer than a whole animated change, so a swap left over from the replaced one would
        // have put the whammy picture on the square by now.
        world.Steps(40);
        Assert.Equal((80, 1), (square.coins, square.spins));
        Assert.Equal("star", square.imagePremi!.Picture);
        Assert.Equal(Blue, square.Fons.Tint);
        Assert.Equal(1, square.imagePremi.Tint.A);
    }

    Element AddToScene(string name, float x, float y, float w = 100, float h = 100)
    {
        var root = world.Host.Get("Canvas");
        return root.AddChild(name, x, y, w, h);
    }

    [Fact]
    public void Make_big_doubles_the_copy_in_half_a_second_then_restores_the_original_before_calling_back()
    {
        var original = AddToScene("Original", 100, 100);
        original.Add<Image>();
        var copy = original.Clone();
        original.Parent!.Add(copy);
        var calls = new List<(Vector2 Scale, bool OriginalShown)>();
        // The callback records what it finds when called, which proves the order: the copy is at
        // full size and the original is visible again before the caller hears of it.
        copy.Add<MakeBig>(m => { m.objectOriginal = original; m.scale = 2; m.callback = () => calls.Add((copy.Scale, original.ActiveSelf)); });

        world.Steps(24);
        Assert.False(original.ActiveSelf);
        // Even growth from 1 to 2 over 25 steps would give 1.96 after 24.
        Assert.InRange(copy.Scale.X, 1.9f, 1.99f);
        Assert.Empty(calls);
        world.Steps(1);
        Assert.Equal((new Vector2(2, 2), true), Assert.Single(calls));
        world.Host.Frame();
        Assert.True(copy.IsDestroyed);
        // Only the copy is scaled; the original comes back at its own size.
        Assert.Equal(Vector2.One, original.Scale);
    }

    [Fact]
    public void Move_effect_reaches_a_target_three_units_away_in_a_fifth_of_a_second_and_calls_back_once()
    {
        var target = AddToScene("Target", 400, 100);
        var mover = AddToScene("Mover", 100, 100);
        // The 300 canvas units between the two are 3 world units. At 0.3 units a step the flight
        // takes 10 steps, so 0.3 is left after nine.
        Assert.Equal(3f, Vector2.Distance(BoardSpace.WorldPosition(mover), BoardSpace.WorldPosition(target)), 4);
        int calls = 0;
        mover.Add<MoveEffect>(m => { m.desti = target; m.callback = () => calls++; });

        world.Steps(9);
        Assert.Equal(0, calls);
        Assert.Equal(0.3f, BoardSpace.WorldPosition(target).X - BoardSpace.WorldPosition(mover).X, 3);
        world.Steps(1);
        Assert.Equal(1, calls);
        // An exact comparison: the last step has to land on the target, neither short of it nor
        // past it.
        Assert.Equal(BoardSpace.WorldPosition(target), BoardSpace.WorldPosition(mover));
        // More steps after the arrival show that the callback is not repeated.
        world.Steps(5);
        Assert.Equal(1, calls);
        Assert.True(mover.IsDestroyed);
    }
}
