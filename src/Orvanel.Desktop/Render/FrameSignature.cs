/*
 * Folds the visible state of the element trees into one 64-bit number that can be compared between
 * frames. Of adds the window size, then the persistent roots, then the active scene; Visit goes
 * depth first through an element, its components and its children, and the order counts. A
 * property that the renderer starts to use must be added here too, or a change in it alone would
 * leave the number as it was and the frame undrawn.
 */
using System.Runtime.CompilerServices;
using Orvanel.Engine;
using EColor = Orvanel.Engine.Color;
using Image = Orvanel.Engine.Image;

namespace Orvanel.Desktop.Render;

/// <summary>
/// A hash of everything the renderer would draw: when two frames give the same one, the second has
/// nothing new to show and is not drawn. It reads the same fields the renderer reads, in the same walk.
/// </summary>
internal static class FrameSignature
{
    public static ulong Of(Runtime rt, in Letterbox box)
    {
        var h = new Hash();
        h.Add(box.WindowW);
        h.Add(box.WindowH);
        Roots(ref h, rt.Persistent.Roots);
        if (rt.ActiveScene is { } scene)
        {
            h.Add(RuntimeHelpers.GetHashCode(scene));
            Roots(ref h, scene.Roots);
        }
        return h.Value;
    }

    static void Roots(ref Hash h, IReadOnlyList<Element> roots)
    {
        for (int i = 0; i < roots.Count; i++) Visit(ref h, roots[i]);
    }

    static void Visit(ref Hash h, Element e)
    {
        // Returning here leaves out the children as well. Hiding an element still changes the
        // result, because its own numbers drop out.
        if (!e.ActiveSelf || e.IsDestroyed) return;
        float opacity = e.WorldOpacity;
        if (opacity <= 0.002f) return;
        h.Add(RuntimeHelpers.GetHashCode(e));
        h.Add(opacity);
        var r = e.WorldRect;
        h.Add(r.X); h.Add(r.Y); h.Add(r.W); h.Add(r.H);
        var ws = e.WorldScale;
        h.Add(ws.X); h.Add(ws.Y);
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsEnabled || c.IsDestroyed) continue;
            if (c is Image img)
            {
                // Tells image fields from label fields, which start with 2, so the two runs of
                // numbers are not read alike.
                h.Add(1);
                h.Add(img.EffectiveColor);
                if (img.GradientTo is { } g) { h.Add(g); h.Add(img.StateTint); }
                h.Add(img.Picture == null ? 0 : RuntimeHelpers.GetHashCode(img.Picture));
                h.Add((int)img.Fill); h.Add(img.FillAmount);
                h.Add(img.CornerRadius); h.Add(img.OutlineWidth); h.Add(img.OutlineColor);
                h.Add(img.Shadow ? 1 : 0); h.Add(img.PreserveAspect ? 1 : 0);
            }
            else if (c is Label label)
            {
                h.Add(2);
                // By identity: a new string of the same text costs one needless frame, never a missed one.
                h.Add(RuntimeHelpers.GetHashCode(label.Text));
                h.Add(label.FontSize); h.Add(label.MinFontSize); h.Add(label.Color);
                // Three flags in bits 0 to 2, Align from bit 3 and VerticalAlign from bit 5, so
                // Align has to stay below 4. Bold with a shadow and Align 1 gives 1 + 4 + 8 = 13.
                h.Add((label.Bold ? 1 : 0) | (label.Wrap ? 2 : 0) | (label.Shadow ? 4 : 0) | ((int)label.Align << 3) | ((int)label.VerticalAlign << 5));
                var size = e.Size;
                h.Add(size.X); h.Add(size.Y);
            }
        }
        var kids = e.Children;
        // Counts hidden children too, so adding or removing one costs a redraw even if nothing
        // visible changed.
        h.Add(kids.Count);
        for (int i = 0; i < kids.Count; i++) Visit(ref h, kids[i]);
    }

    struct Hash
    {
        ulong v;

        public Hash() { v = 0xcbf29ce484222325; }

        public readonly ulong Value => v;

        /// <summary>
        /// Mixes in the manner of FNV-1a, but a whole 32-bit word at a time; the final shift brings
        /// high bits down to the low ones. The cast to uint keeps a negative x from filling the
        /// upper half with ones.
        /// </summary>
        public void Add(int x)
        {
            v ^= (uint)x;
            v *= 0x100000001b3;
            v ^= v >> 29;
        }

        /// <summary>
        /// Uses the bit pattern, so the smallest change counts. 0 and -0 differ, which costs at
        /// most a needless frame.
        /// </summary>
        public void Add(float x) => Add(BitConverter.SingleToInt32Bits(x));

        public void Add(EColor c)
        {
            Add(c.R); Add(c.G); Add(c.B); Add(c.A);
        }
    }
}
