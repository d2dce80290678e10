/*
 * Scatters small images over an element and animates each one on its own. The area creates its
 * children once and hands them its ranges; each child then measures its parent, draws random
 * values for a cycle, waits, and runs out and back before drawing again. All children draw from
 * one shared random generator.
 */
using System.Numerics;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>Fills its rectangle with sparkles, each one placed at random and growing or fading in and out.</summary>
public sealed class FlashArea : Behaviour
{
    public int nObjects = 1;
    public float sizeImage = 150;
    public float velocityEffectRandomMin = 0.5f, velocityEffectRandomMax = 1.5f;
    public float scaleMinRandomMin, scaleMinRandomMax;
    public float scaleMaxRandomMin = 0.5f, scaleMaxRandomMax = 1.4f;
    public float waitRandomMin, waitRandomMax = 1;
    public List<string> images = new();

    protected override void OnCreated()
    {
        for (int i = 0; i < nObjects; i++)
        {
            var e = new Element("FlashObject" + i, 0, 0, sizeImage, sizeImage) { Scale = Vector2.One };
            e.Add<Image>();
            e.Add<FlashObject>(f =>
            {
                f.velocityEffectRandomMin = velocityEffectRandomMin;
                f.velocityEffectRandomMax = velocityEffectRandomMax;
                f.scaleMinRandomMin = scaleMinRandomMin;
                f.scaleMinRandomMax = scaleMinRandomMax;
                f.scaleMaxRandomMin = scaleMaxRandomMin;
                f.scaleMaxRandomMax = scaleMaxRandomMax;
                f.waitRandomMin = waitRandomMin;
                f.waitRandomMax = waitRandomMax;
                // The list itself is shared, not copied, so a later change to it reaches the
                // sparkles; the ranges above are copied by value.
                f.images = images;
            });
            Element.Add(e);
        }
    }
}

/// <summary>One sparkle of a <see cref="FlashArea"/>.</summary>
public sealed class FlashObject : Behaviour
{
    public float velocityEffectRandomMin, velocityEffectRandomMax;
    public float scaleMinRandomMin, scaleMinRandomMax;
    public float scaleMaxRandomMin, scaleMaxRandomMax;
    public float waitRandomMin, waitRandomMax;
    public List<string> images = new();

    /// <summary>
    /// The sign is the direction: negative means the sparkle is on its way back.
    /// </summary>
    public float velocityEffect;
    public float scaleMin, scaleMax;
    public float wait;
    /// <summary>0 grows and shrinks, 1 fades in and out.</summary>
    public int effect;
    public Vector2 sizeDefault = Vector2.One;
    public Vector2 area;
    public Image? image;

    /// <summary>Offset of the sparkle's centre from the centre of its area.</summary>
    public Vector2 LocalOffset { get; private set; }

    protected override void OnStarted()
    {
        image = Element.Get<Image>();
        area = Element.Parent?.Size ?? Vector2.Zero;
        sizeDefault = Element.Scale;
        initializeValuesFlash();
    }

    // A generator of their own: decorations must not shift the game's seeded draws.
    public static Random Random { get; set; } = new();

    static float Between(float a, float b) => a + (b - a) * (float)Random.NextDouble();

    public void initializeValuesFlash()
    {
        // In an area 200 wide the offset runs from -100 to 100, so a sparkle centred near the edge
        // can reach past it.
        LocalOffset = new Vector2(Between(-area.X / 2, area.X / 2), Between(-area.Y / 2, area.Y / 2));
        Element.LocalCenter = area / 2 + LocalOffset;
        // The upper bound of Next is exclusive, so the index fits the list; an empty list leaves
        // the picture as it was.
        if (images.Count > 0 && image != null) image.Picture = images[Random.Next(0, images.Count)];
        velocityEffect = Between(velocityEffectRandomMin, velocityEffectRandomMax);
        effect = Random.Next(0, 2);
        // Both branches set scale and alpha, because the previous cycle may have used the other
        // effect.
        if (effect == 1)
        {
            Element.Scale = sizeDefault;
            setColorAlfa(0);
        }
        else
        {
            scaleMin = Between(scaleMinRandomMin, scaleMinRandomMax);
            scaleMax = Between(scaleMaxRandomMin, scaleMaxRandomMax);
            Element.Scale = new Vector2(scaleMin, scaleMin);
            setColorAlfa(1);
        }
        wait = Between(waitRandomMin, waitRandomMax);
    }

    void setColorAlfa(float a)
    {
        if (image != null) image.Tint = image.Tint.WithAlpha(a);
    }

    void setColorAlfaIncrement(float d)
    {
        if (image != null) image.Tint = image.Tint.WithAlpha(image.Tint.A + d);
    }

    /// <summary>
    /// Without an image this reads 0, which ends a fading cycle on its first step after the wait.
    /// </summary>
    float Alpha => image?.Tint.A ?? 0;

    protected override void OnFrame() => Step(GameTime.DeltaTime);

    public void Step(float dt)
    {
        // The sparkle holds its starting look while waiting; the frame that uses up the wait does
        // not animate.
        if (wait > 0)
        {
            wait -= dt;
            return;
        }
        if (effect == 1)
        {
            setColorAlfaIncrement(dt * velocityEffect);
            // Forcing the sign, not flipping it, keeps the sparkle fading even if the next frame
            // is still at or above 1. At speed 0.5 it takes about 2 seconds each way.
            if (Alpha >= 1) velocityEffect = -Math.Abs(velocityEffect);
            if (Alpha <= 0) initializeValuesFlash();
        }
        else
        {
            Element.Scale += new Vector2(dt * velocityEffect, dt * velocityEffect);
            // Both axes start equal and change equally, so testing Y is enough.
            if (Element.Scale.Y > scaleMax) velocityEffect = -Math.Abs(velocityEffect);
            if (Element.Scale.Y < scaleMin) initializeValuesFlash();
        }
    }
}
