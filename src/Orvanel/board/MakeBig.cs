using System.Numerics;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>
/// Sits on a copy of an element: grows the copy to <see cref="scale"/> times its size while the original is hidden,
/// then removes the copy, shows the original again and calls back.
/// </summary>
public sealed class MakeBig : Behaviour
{
    public Element? objectOriginal;
    public int scale = 2;
    public Action? callback;
    public const float timeToReachTarget = 0.5f;
    public float percentatgeTempsPassat;

    bool done;

    protected override void OnStarted() => objectOriginal?.SetActive(false);

    protected override void OnFixedStep()
    {
        if (done) return;
        percentatgeTempsPassat = StepProgress.Advance(percentatgeTempsPassat, GameTime.FixedDeltaTime, timeToReachTarget);
        float s = 1 + (scale - 1) * Math.Clamp(percentatgeTempsPassat, 0, 1);
        Element.Scale = new Vector2(s, s);
        if (percentatgeTempsPassat < 1) return;
        done = true;
        Element.Destroy();
        objectOriginal?.SetActive(true);
        callback?.Invoke();
    }
}
