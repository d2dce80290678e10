using System.Numerics;

namespace Orvanel.Engine;

public static class Smoothing
{
    /// <summary>
    /// One critically damped step from <paramref name="current"/> toward <paramref name="target"/>,
    /// keeping <paramref name="velocity"/> between steps. A positive <paramref name="maxSpeed"/> limits the gap.
    /// </summary>
    public static Vector2 Damp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float dt)
    {
        float s = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / s;
        float x = omega * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var delta = current - target;
        var goal = target;
        if (maxSpeed > 0 && !float.IsInfinity(maxSpeed))
        {
            float maxLen = maxSpeed * s;
            float len = delta.Length();
            if (len > maxLen) delta = delta / len * maxLen;
            goal = current - delta;
        }
        var k = (velocity + omega * delta) * dt;
        velocity = (velocity - omega * k) * e;
        var r = goal + (delta + k) * e;
        if (Vector2.Dot(target - current, r - target) > 0)
        {
            r = target;
            velocity = Vector2.Zero;
        }
        return r;
    }
}
