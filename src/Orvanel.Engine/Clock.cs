namespace Orvanel.Engine;

/// <summary>Game time of the running engine. Fixed steps run at 50 per second.</summary>
public sealed class Clock
{
    public const float FixedStep = 1f / 50f;

    /// <summary>Scaled seconds since the engine started.</summary>
    public float Time { get; internal set; }
    /// <summary>Scaled seconds of the current frame (or <see cref="FixedStep"/> inside a fixed step).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; internal set; }
    public long FixedStepCount { get; internal set; }
    internal float FixedAccumulator;
    internal bool InFixedStep;
}

/// <summary>Static view of the current engine's clock, for game code.</summary>
public static class GameTime
{
    static Clock C => Runtime.Current.Clock;
    public static float Time => C.Time;
    public static float DeltaTime => C.DeltaTime;
    public static float FixedDeltaTime => Clock.FixedStep;
    public static float UnscaledTime => C.UnscaledTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static long FrameCount => C.FrameCount;
}
