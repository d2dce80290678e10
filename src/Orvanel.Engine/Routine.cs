using System.Collections;

namespace Orvanel.Engine;

/// <summary>A timed routine owned by a component; it ends silently when its owner is disabled or destroyed.</summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> stack = new();
    internal float WakeTime;
    internal bool WakeOnReal;
    internal bool WaitFixed;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Runs until the next yield; returns false once finished.</summary>
    internal bool Step(Clock clock)
    {
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext()) { stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return true;
                case WaitSeconds w:
                    WakeOnReal = false;
                    WakeTime = clock.Time + w.Seconds;
                    return true;
                case WaitRealSeconds w:
                    WakeOnReal = true;
                    WakeTime = clock.UnscaledTime + w.Seconds;
                    return true;
                case WaitFixedStep:
                    WaitFixed = true;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Routine other:
                    stack.Push(WaitFor(other));
                    continue;
                default: return true;
            }
        }
        IsDone = true;
        return false;
    }

    static IEnumerator WaitFor(Routine other)
    {
        while (!other.IsDone) yield return null;
    }

    internal bool Ready(Clock clock) => WakeOnReal ? clock.UnscaledTime >= WakeTime - 1e-5f : clock.Time >= WakeTime - 1e-5f;
}

/// <summary>Yield from a routine to wait this many seconds of game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to wait this many seconds whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to resume after the next fixed step.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}
