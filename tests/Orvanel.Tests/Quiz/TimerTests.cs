/*
 * Runs a Timer and its Label alone in a small scene, frame by frame, to check when the time-out
 * comes and what the display shows meanwhile. Open must come first, since the scene builder it
 * registers is what fills the timer and text fields.
 */
using Orvanel.Engine;
using Orvanel.Tests.Shell;

namespace Orvanel.Tests.Quiz;

public sealed class TimerTests : IDisposable
{
    readonly ShellWorld world = new();
    Timer timer = null!;
    Label text = null!;

    public void Dispose() => world.Dispose();

    void Open(int length)
    {
        world.Build[SceneManagerTavro.MainScene] = root =>
        {
            text = root.AddChild("Text", 0, 0, 100, 100).Add<Label>();
            timer = root.Add<Timer>(t => { t.timeSeconds = length; t.textTime = text; });
        };
        world.Host.Open(SceneManagerTavro.MainScene);
        world.Host.Frame();
    }

    [Theory]
    [InlineData(30)]
    [InlineData(200)]
    public void The_time_out_lands_within_a_frame_of_its_length_and_the_display_steps_on_the_second(int length)
    {
        Open(length);
        int outAt = -1;
        timer.TimeOut += () => outAt = frames;
        timer.startTime();
        Assert.Equal(length.ToString("00"), text.Text);
        frames = 0;
        var shown = new List<(int Frame, string Text)>();
        // The cap of ten extra seconds ends the loop if the time-out never comes; outAt then stays
        // -1 and the range check fails.
        while (outAt < 0 && frames < 60 * (length + 10))
        {
            world.Host.Frame();
            frames++;
            if (shown.Count == 0 || shown[^1].Text != text.Text) shown.Add((frames, text.Text));
        }
        // One second of waiting, then the length itself, at 60 frames a second.
        Assert.InRange(outAt, 60 * (1 + length) - 1, 60 * (1 + length) + 1);
        // The count shows length - 1 from its first frame and steps down once every 60 frames.
        Assert.Equal((length - 1).ToString("00"), shown[1].Text);
        // Starts at 2 to leave out the opening wait, and stops before the last entry, so the step
        // to "00" is not measured.
        for (int i = 2; i < shown.Count - 1; i++)
            Assert.InRange(shown[i].Frame - shown[i - 1].Frame, 59, 61);
        Assert.Equal("00", shown[^1].Text);
    }

    int frames;

    [Fact]
    public void A_hold_stops_the_count_and_it_goes_on_where_it_was()
    {
        Open(30);
        bool held = false;
        timer.holdWhile = () => held;
        timer.startTime();
        // One second of waiting and five of counting leave 25 s. After the hold, 24.8 s stops 0.2
        // s short and 0.4 s more passes the end.
        world.Host.Advance(6f);
        var before = text.Text;
        held = true;
        world.Host.Advance(10f);
        Assert.Equal(before, text.Text);
        held = false;
        world.Host.Advance(24.8f);
        Assert.False(timer.isTimeFinish);
        world.Host.Advance(0.4f);
        Assert.True(timer.isTimeFinish);
    }
}
