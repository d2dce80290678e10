using System.Collections;
using System.Numerics;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>Makes its element glide into its resting place each time it is shown, from an offset (canvas units, y down).</summary>
public sealed class Appear : Behaviour
{
    public Vector3 distance;
    public Vector3 startPos;
    public float delay;
    public bool move;
    public float smoothTime = 0.5f;
    public Vector3 velocity;

    protected override void OnCreated() => startPos = new Vector3(Element.Position, 0);

    protected override void OnEnabled()
    {
        var p = startPos + distance;
        Element.Position = new Vector2(p.X, p.Y);
        velocity = Vector3.Zero;
        StartRoutine(Begin());
    }

    IEnumerator Begin()
    {
        yield return new WaitSeconds(delay);
        move = true;
    }

    protected override void OnFixedStep()
    {
        if (!move) return;
        var v = new Vector2(velocity.X, velocity.Y);
        var r = Smoothing.Damp(Element.Position, new Vector2(startPos.X, startPos.Y), ref v, smoothTime, float.PositiveInfinity, GameTime.FixedDeltaTime);
        velocity = new Vector3(v, 0);
        Element.Position = r;
    }
}

/// <summary>Raises <see cref="onDoubleClick"/> when its element is pressed <see cref="numeberOfClicks"/> times in quick succession.</summary>
public sealed class DoubleClick : Behaviour
{
    public float clicked;
    public float clicktime;
    public float clickdelay = 0.5f;
    public event Action? onDoubleClick;
    public int numeberOfClicks = 2;

    protected override void OnCreated()
    {
        var b = Element.Get<Button>() ?? Element.Add<Button>();
        b.AddClick(() => Press(GameTime.Time));
    }

    /// <summary>One press at game time <paramref name="now"/>.</summary>
    public void Press(float now)
    {
        clicked++;
        if (clicked == 1) clicktime = now;
        if (clicked >= numeberOfClicks && now - clicktime < clickdelay)
        {
            clicked = 0;
            clicktime = 0;
            onDoubleClick?.Invoke();
            return;
        }
        if (clicked >= numeberOfClicks + 1 || now - clicktime > 1f) clicked = 0;
    }
}

/// <summary>Waits <see cref="seconds"/> of game time after its element starts, then removes itself; the element stays.</summary>
public sealed class Destroy : Behaviour
{
    public float seconds;

    protected override void OnStarted() => StartRoutine(Wait());

    IEnumerator Wait()
    {
        yield return new WaitSeconds(seconds);
        base.Destroy();
    }
}
