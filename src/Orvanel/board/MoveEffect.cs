using System.Numerics;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>
/// Sits on a copy of an element: moves it at a constant speed to the current place of <see cref="desti"/>,
/// then removes it and calls back.
/// </summary>
public sealed class MoveEffect : Behaviour
{
    public Element? desti;
    public Action? callback;
    /// <summary>In board units per second (<see cref="BoardSpace.PixelsPerUnit"/>).</summary>
    public float speed = 15f;

    bool done;

    protected override void OnFixedStep()
    {
        if (done || desti == null) return;
        var target = BoardSpace.WorldPosition(desti);
        var here = BoardSpace.WorldPosition(Element);
        float reach = speed * GameTime.FixedDeltaTime;
        var delta = target - here;
        float distance = delta.Length();
        var next = distance <= reach ? target : here + delta / distance * reach;
        BoardSpace.SetWorldPosition(Element, next);
        if (Vector2.DistanceSquared(BoardSpace.WorldPosition(Element), BoardSpace.WorldPosition(desti)) >= 9.9999994e-11f) return;
        done = true;
        Element.Destroy();
        callback?.Invoke();
    }
}

/// <summary>
/// World space of the board's effects: 1 unit is 100 canvas pixels, so a flying notice at 15 units per second
/// crosses the 1080-pixel canvas in about 0.7 seconds.
/// </summary>
public static class BoardSpace
{
    public const float PixelsPerUnit = 100f;

    /// <summary>Centre of the element on the canvas, in units.</summary>
    public static Vector2 WorldPosition(Element e) => e.WorldRect.Center / PixelsPerUnit;

    public static void SetWorldPosition(Element e, Vector2 units)
    {
        var centre = units * PixelsPerUnit;
        if (e.Parent == null)
        {
            e.LocalCenter = centre;
            return;
        }
        var p = e.Parent.WorldRect;
        var ps = e.Parent.WorldScale;
        if (ps.X == 0 || ps.Y == 0) return;
        e.LocalCenter = (centre - new Vector2(p.X, p.Y)) / ps;
    }
}
