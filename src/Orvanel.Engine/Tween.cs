/*
 * Runs an element's named animations by handing progress to a callback each frame, and supplies
 * easing curves such a callback can apply. Define stores tracks, Play makes one current, and
 * OnFrame advances it until progress reaches 1. Progress is passed on linearly; nothing here
 * applies a curve for the track.
 */
namespace Orvanel.Engine;

/// <summary>A named animation: a length and a function of the element and the progress from 0 to 1.</summary>
public sealed record TweenTrack(string Name, float Duration, Action<Element, float> Apply);

/// <summary>Plays named tracks on its element, one at a time, in game time.</summary>
public sealed class Animations : Component
{
    readonly Dictionary<string, TweenTrack> tracks = new();
    TweenTrack? playing;
    float elapsed;

    public string? Playing => playing?.Name;
    public bool IsPlaying => playing != null;

    public Animations Define(string name, float duration, Action<Element, float> apply)
    {
        tracks[name] = new TweenTrack(name, duration, apply);
        return this;
    }

    public bool HasTrack(string name) => tracks.ContainsKey(name);

    public void Play(string name)
    {
        if (!tracks.TryGetValue(name, out var t)) return;
        playing = t;
        elapsed = 0;
        t.Apply(Element, 0);
    }

    public void StopPlaying() => playing = null;

    protected internal override void OnFrame()
    {
        var t = playing;
        if (t == null) return;
        elapsed += GameTime.DeltaTime;
        // A zero or negative duration finishes on the first frame and avoids a division by zero.
        float p = t.Duration <= 0 ? 1 : Math.Min(1, elapsed / t.Duration);
        t.Apply(Element, p);
        // Apply may have called Play, so a different track started there is left running.
        if (p >= 1 && playing == t) playing = null;
    }

    protected override void AfterClone() { playing = null; }
}

public static class Ease
{
    public static float OutCubic(float t) { t = 1 - t; return 1 - t * t * t; }
    public static float InOutSine(float t) => -(MathF.Cos(MathF.PI * t) - 1) / 2;
    /// <summary>
    /// Rises past 1 before settling: 0 gives 0, 0.5 gives about 1.09, 1 gives 1.
    /// </summary>
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
    }
}
