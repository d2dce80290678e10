/*
 * Plays the prize board through spins, stops and what follows them, counting fixed steps wherever
 * exact timing matters. A typical test calls ShowBoard, which stores points and level before the
 * panel is enabled, then LandWith, which waits for the light and plants a known prize on its
 * square, and then stops by key, click or direct call. The stop has to follow LandWith at once,
 * because the light moves on after 26 steps and a new deal would overwrite the planted prize.
 * UntilNextSpin carries a test over the pause between two spins.
 */
using Orvanel.Engine;

namespace Orvanel.Tests.Board;

public sealed class BoardFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with the default seed and an
    /// empty data folder.
    /// </summary>
    readonly BoardWorld world = new();
    CanvasGameWall Wall => world.Wall;

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_light_lands_at_the_eleventh_step_then_every_twenty_sixth_never_twice_on_one_square()
    {
        world.ShowBoard();
        Wall.buttonClickStop(); // before the first landing: ignored
        Assert.False(Wall.esPremiSeleccionat);
        // Ten steps leave the index at -1, its value for no square yet, and the eleventh gives the
        // first landing.
        world.Steps(10);
        Assert.Equal(-1, Wall.numSeleccionat);
        Assert.DoesNotContain("tick", world.Sounds);
        world.Steps(1);
        Assert.InRange(Wall.numSeleccionat, 0, 17);

        var deselected = ColorUtil.hexToColor("#B71C1CFF");
        var landed = new HashSet<int>();
        for (int move = 0; move < 60; move++)
        {
            int at = Wall.numSeleccionat;
            landed.Add(at);
            // Exactly one outline may be lit: the square just left must return to its plain colour
            // in the same step that lights the new one.
            for (int i = 0; i < 18; i++)
                Assert.Equal(i == at ? CasellaControler.ColorSelected : deselected, world.Square(i).imageContorn!.OutlineColor);
            world.Steps(25);
            Assert.Equal(at, Wall.numSeleccionat);
            world.Steps(1);
            Assert.NotEqual(at, Wall.numSeleccionat);
        }
        // A light hopping between two squares would pass the checks in the loop, so more than 12
        // of the 18 squares must have been visited.
        Assert.True(landed.Count > 12);
        // One tick for the first landing and one for each of the 60 moves.
        Assert.Equal(61, world.Sounds.Count(s => s == "tick"));
        Assert.Equal((255, 235, 4), ((int)MathF.Round(CasellaControler.ColorSelected.R * 255),
            (int)MathF.Round(CasellaControler.ColorSelected.G * 255), (int)MathF.Round(CasellaControler.ColorSelected.B * 255)));
    }

    /// <summary>
    /// The achievement follows the coins of the prize, not the total: 50 coins on top of 300 unlock
    /// the one for 50, while 75 coins unlock nothing.
    /// </summary>
    [Theory]
    [InlineData(50, 300, 350, "achievement_50_coins")]
    [InlineData(75, 0, 75, null)]
    [InlineData(100, 20, 120, "achievement_100_coins")]
    public void A_coin_stop_pays_when_the_enlargement_ends_and_offers_Next_at_once(int coins, int before, int after, string? achievement)
    {
        world.ShowBoard(points: before);
        world.LandWith(coins, 0);
        int square = Wall.numSeleccionat;
        world.Host.Press(Key.Space);

        Assert.True(Wall.esPremiSeleccionat);
        Assert.True(world.Shown("ButtonNext"));
        Assert.False(world.Shown("ButtonStop"));
        Assert.Equal("0", world.Text("Spins/Text"));
        Assert.False(world.Shown("Board/Centre/ImageLogo"));
        var centre = Wall.imagePremi!;
        Assert.Equal(Wall.imatgesPremis[square].Picture, centre.Picture);
        // The centre says in words what the stop adds to the points.
        Assert.Equal($"+{coins} points", PremiIcon.CaptionOf(centre)!.Text);
        Assert.Equal(["stop", "win"], world.Sounds.TakeLast(2));

        // The enlargement takes 25 steps, or 0.5 s. After 24 both the label and the stored points
        // must be unchanged, and the next step changes both together.
        world.Steps(24);
        Assert.Equal(before.ToString(), world.Text("Points/Text"));
        Assert.Equal(before, GamePref.getPoints());
        world.Steps(1);
        Assert.Equal(after.ToString(), world.Text("Points/Text"));
        Assert.Equal(after, GamePref.getPoints());
        Assert.True(centre.Element.ActiveSelf);
        Assert.Equal(achievement == null ? [] : new[] { achievement }, world.Unlocked());

        // Nothing more happens on its own: no spin is left.
        world.Host.Advance(5);
        // Five seconds is longer than the four after which a further spin would have started.
        Assert.True(Wall.esPremiSeleccionat);
        Assert.Equal(Wall.numSeleccionat, square);
    }

    [Fact]
    public void A_spin_prize_flies_its_notice_to_the_spins_and_the_next_spin_starts_four_seconds_later()
    {
        world.ShowBoard(points: 40);
        world.LandWith(20, 3);
        Assert.True(world.Host.Click("Canvas/PanelBoard/ButtonStop"));
        float stoppedAt = GameTime.Time;

        Assert.Equal("0", world.Text("Spins/Text"));
        Assert.True(world.Shown("Board/Centre/TextExtraSpin"));
        Assert.Equal("+3 SPINS", world.Text("Board/Centre/TextExtraSpin"));
        Assert.False(world.Shown("ButtonNext"));
        var copy = world.Host.Get("Canvas/PanelBoard/Board/Centre/TextExtraSpinCopy");
        // A copy makes the flight, so the notice in the centre stays in place for the rest of the
        // pause.
        Assert.NotNull(copy.Get<MoveEffect>());

        var from = BoardSpace.WorldPosition(copy);
        var to = BoardSpace.WorldPosition(world.Host.Get("Canvas/PanelBoard/Spins/Icon"));
        // The notice flies 15 units a second, so 0.3 units in a step of 0.02 s; a distance of 3
        // units takes 10 steps. The check below allows one step either way for rounding.
        int expectedSteps = (int)MathF.Ceiling(System.Numerics.Vector2.Distance(from, to) / (15 * Clock.FixedStep));
        int steps = 0;
        // The counter is checked before each step while the copy exists, so the spins may be added
        // only when the flight ends. The limit of 100 keeps a copy that never arrives from hanging
        // the test.
        while (!copy.IsDestroyed)
        {
            Assert.Equal("0", world.Text("Spins/Text"));
            world.Steps(1);
            steps++;
            Assert.True(steps < 100);
        }
        Assert.InRange(steps, expectedSteps - 1, expectedSteps + 1);
        Assert.Equal("3", world.Text("Spins/Text"));
        Assert.Equal(3, Wall.spins);
        // A stop without spins plays "win" once; here a second one has sounded by the time the
        // notice arrives.
        Assert.Equal(2, world.Sounds.Count(s => s == "win"));
        Assert.Equal(["achievement_20_coins"], world.Unlocked());

        // The pause counts from the stop, not from the end of the flight, so the time already
        // spent is subtracted: still waiting at 3.9 s, spinning again at 4.05 s.
        world.Host.Advance(stoppedAt + 3.9f - GameTime.Time);
        Assert.True(Wall.esPremiSeleccionat);
        world.Host.Advance(0.15f);
        Assert.False(Wall.esPremiSeleccionat);
        Assert.True(world.Shown("ButtonStop"));
        Assert.True(world.Shown("Board/Centre/ImageLogo"));
        Assert.False(world.Shown("Board/Centre/ImagePremi"));
        Assert.False(world.Shown("Board/Centre/TextExtraSpin"));
        // The 40 points at the start plus the 20 coins of the prize.
        Assert.Equal(60, GamePref.getPoints());
    }

    [Fact]
    public void Five_and_seven_spins_left_unlock_their_achievements()
    {
        world.ShowBoard();
        world.LandWith(10, 5);
        Wall.buttonClickStop();
        Assert.Equal(5, Wall.spins);
        Assert.Contains("achievement_5_extra_spins", world.Unlocked());
        world.UntilNextSpin();
        world.LandWith(10, 3);
        Wall.buttonClickStop();
        // Starting the spin used one of the five, so 4 + 3 = 7.
        Assert.Equal(7, Wall.spins);
        Assert.Equal(["achievement_10_coins", "achievement_5_extra_spins", "achievement_7_extra_spins"], world.Unlocked().Order());
    }

    [Fact]
    public void A_whammy_wipes_the_points_at_once_and_ends_the_spins_won_earlier()
    {
        world.ShowBoard(points: 400);
        world.LandWith(100, 2);
        Wall.buttonClickStop();
        world.UntilNextSpin();
        // 400 + 100. One of the two spins won is already used, so one is left for the whammy to
        // take.
        Assert.Equal(500, GamePref.getPoints());

        world.LandWith(0, 0);
        Wall.buttonClickStop();
        // No step has run since the stop: a whammy takes the points immediately, while coins are
        // paid only when the enlargement ends.
        Assert.Equal(0, GamePref.getPoints());
        Assert.Equal("0", world.Text("Points/Text"));
        Assert.Equal(0, Wall.spins);
        Assert.Equal("0", world.Text("Spins/Text"));
        Assert.True(world.Shown("ButtonNext"));
        Assert.Contains("whammy", world.Sounds);
        world.Host.Advance(5);
        Assert.True(Wall.esPremiSeleccionat);
        Assert.Equal(1, world.Progress("achievement_10_rummys").Steps);

        // Every whammy counts, on every visit.
        world.Host.Press(Key.Enter);
        world.Host.Advance(0.2f);
        // Read after the board has closed and compared once it is shown again: hiding and showing
        // must not restart the count towards the next deal.
        int redealCount = Wall.cambiPremis;
        world.ShowBoard(points: 30, level: 3);
        Assert.Equal(redealCount, Wall.cambiPremis);
        world.LandWith(0, 0);
        Wall.buttonClickStop();
        Assert.Equal(0, GamePref.getPoints());
        // One whammy advances all three achievements, so after two visits each stands at 2.
        foreach (var key in new[] { "achievement_10_rummys", "achievement_100_rummys", "achievement_1000_rummys" })
            Assert.Equal(2, world.Progress(key).Steps);
    }

    [Fact]
    public void Prizes_are_dealt_again_every_201_running_steps_and_the_count_waits_during_a_stop()
    {
        world.ShowBoard();
        world.Steps(200);
        Assert.DoesNotContain("redeal", world.Sounds);
        var icons = Wall.imatgesPremis.ToList();
        world.Steps(1);
        Assert.Single(world.Sounds, "redeal");
        Assert.NotEqual(icons, Wall.imatgesPremis);
        // False means that this deal was animated, unlike a first deal, which shows its prizes
        // without a fade.
        Assert.All(Wall.buttonsPrices, c => Assert.False(c.Element.Get<TransitionPremi>()!.esPrimer));

        world.Steps(120);
        world.LandWith(10, 1);
        int frozen = Wall.cambiPremis;
        Wall.buttonClickStop();
        world.UntilNextSpin();
        Assert.Equal(frozen, Wall.cambiPremis);
        Assert.Single(world.Sounds, "redeal");
        // The count goes on from where the stop froze it. With 122 steps counted, 78 more stay
        // silent and the 79th deals again, 201 running steps in all.
        world.Steps(200 - frozen);
        Assert.Single(world.Sounds, "redeal");
        world.Steps(1);
        Assert.Equal(2, world.Sounds.Count(s => s == "redeal"));
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(8, true)]
    public void Next_leaves_with_the_points_of_a_stop_whose_enlargement_has_not_ended(int level, bool finish)
    {
        world.ShowBoard(points: 300, level: level);
        world.LandWith(50, 0);
        Wall.buttonClickStop();
        world.Host.Press(Key.Enter);
        // Only 0.15 s pass in total, well short of the 0.5 s enlargement, so the points can be
        // there only because leaving pays them early.
        world.Host.Advance(0.05f);
        Assert.True(world.Panel.ActiveSelf);
        world.Host.Advance(0.1f);

        Assert.Equal(350, GamePref.getPoints());
        if (finish)
            Assert.Equal(SceneManagerTavro.FinishScene, world.Host.SceneName);
        else
        {
            Assert.Equal(BoardWorld.Scene, world.Host.SceneName);
            Assert.False(world.Panel.ActiveSelf);
            Assert.True(world.QuizPanel.ActiveSelf);
            // The probe notes the stored points whenever it is enabled, so its last entry proves
            // that they were saved before the quiz panel came up, not just afterwards.
            Assert.Equal(350, world.QuizPanel.Get<QuizProbe>()!.PointsSeen[^1]);
            Assert.False(world.Host.Get("Canvas/PanelBoard/Spins/Text").ActiveSelf);
            // The board keeps the screen awake while it is shown and has to hand the setting back
            // when it leaves.
            Assert.Equal(ScreenInfo.SystemSetting, World.Screen.SleepTimeout);
        }
    }

    [Fact]
    public void Quitting_during_the_enlargement_keeps_the_points()
    {
        world.ShowBoard(points: 300);
        Assert.Equal(ScreenInfo.NeverSleep, World.Screen.SleepTimeout);
        world.LandWith(50, 0);
        Wall.buttonClickStop();
        // A single frame leaves the coins still unpaid, so quitting itself has to store them.
        world.Host.Frame();
        world.Host.Quit();
        Assert.Equal(350, GamePref.getPoints());
    }

    [Fact]
    public void With_the_sound_off_the_board_is_silent()
    {
        Prefs.SetInt("ComponentSoss", 0);
        Assert.False(ComponentSo.isSound());
        world.ShowBoard();
        world.LandWith(10, 2);
        Wall.buttonClickStop();
        world.UntilNextSpin();
        // Together with the landing, the stop and the new spin, 250 steps also pass a new deal, so
        // the events that sound in the other tests are covered.
        world.Steps(250);
        Assert.Empty(world.Sounds);
    }
}
