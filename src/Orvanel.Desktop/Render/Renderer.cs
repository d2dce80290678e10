using System.Numerics;
using Orvanel.Desktop.Text;
using Orvanel.Engine;
using Raylib_cs;
using EColor = Orvanel.Engine.Color;
using Image = Orvanel.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Orvanel.Desktop.Render;

/// <summary>
/// Draws the element tree straight into the window at its own pixel size: parents first, later siblings
/// on top; on one element its image under its label. Canvas units become pixels through the letterbox.
/// </summary>
internal sealed class Renderer : IDisposable
{
    readonly ShapeShader shapes;
    readonly Pictures pictures;
    readonly TextCache texts;
    bool shaderOn;
    ShapeShader.Kind shaderKind;
    Letterbox box;
    // Pixels per canvas unit.
    float px = 1;

    public Renderer(string assetsRoot, FontSet fonts)
    {
        shapes = new ShapeShader();
        pictures = new Pictures(assetsRoot);
        texts = new TextCache(fonts);
    }

    /// <summary>Paints these pictures off the main thread ahead of their first use.</summary>
    public void PreparePictures(IEnumerable<string> names) => pictures.Prepare(names);

    /// <summary>Some text is not yet drawn at its final sharpness: draw again next frame.</summary>
    public bool WantsAnotherFrame => texts.Unsettled;

    public void Draw(Runtime rt, in Letterbox into)
    {
        box = into;
        px = box.Scale;
        texts.BeginFrame();
        pictures.Memory = rt.Pictures;
        // The same order as Runtime.Walk: the survivors first, then the active scene.
        DrawRoots(rt.Persistent.Roots);
        if (rt.ActiveScene != null) DrawRoots(rt.ActiveScene.Roots);
        ShaderOff();
    }

    void DrawRoots(IReadOnlyList<Element> roots)
    {
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    void Visit(Element e)
    {
        if (!e.ActiveSelf || e.IsDestroyed) return;
        float opacity = e.WorldOpacity;
        // Children can only be as visible as their parent.
        if (opacity <= 0.002f) return;
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Image img && img.IsEnabled && !img.IsDestroyed) DrawImage(e, img, opacity);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Label label && label.IsEnabled && !label.IsDestroyed) DrawLabel(e, label, opacity);
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i]);
    }

    void DrawImage(Element e, Image img, float opacity)
    {
        var r = box.ToPixels(e.WorldRect);
        if (r.W <= 0.01f || r.H <= 0.01f) return;
        float amount = img.Fill == FillKind.None ? 1f : Math.Clamp(img.FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        var ws = e.WorldScale;
        // Pixels per unit of this element's own lengths (radius, outline).
        float unit = MathF.Min(MathF.Abs(ws.X), MathF.Abs(ws.Y)) * px;

        Texture2D? tex = null;
        if (img.Picture != null)
        {
            tex = pictures.Get(img.Picture);
            if (tex == null) return;
            if (img.PreserveAspect) r = Fit(r, tex.Value.Width, tex.Value.Height);
        }

        var tint = img.EffectiveColor;
        var top = Straight(tint, opacity);
        var bottom = img.GradientTo is { } g ? Straight(g * img.StateTint, opacity) : top;
        if (top.W <= 0.001f && bottom.W <= 0.001f && img.OutlineWidth <= 0) return;
        float radius = Math.Min(img.CornerRadius * unit, Math.Min(r.W, r.H) / 2);

        // Under an (all but) opaque box only the rim of its shadow shows; the rest would darken it by 2% at most.
        bool opaque = tex == null && img.Fill == FillKind.None && MathF.Min(top.W, bottom.W) >= 0.94f;
        if (img.Shadow) DrawShadow(r, radius, tex, MathF.Max(top.W, bottom.W), unit, opaque);

        var outline = img.OutlineWidth > 0 ? Straight(img.OutlineColor, opacity) : Vector4.Zero;
        float outlineWidth = img.OutlineWidth > 0 ? img.OutlineWidth * unit : 0;
        var mode = new Vector4(outlineWidth, (float)img.Fill, amount, tex != null ? 1 : 0);
        Box(r, 0, new Vector4(r.W, r.H, radius, 0), top, bottom, outline, mode, tex);
    }

    void DrawShadow(Rect r, float radius, Texture2D? tex, float alpha, float unit, bool underOpaque)
    {
        var shade = new Vector4(0.02f, 0.01f, 0.08f, 0.38f * alpha);
        if (tex != null)
        {
            // Pictures cast their own shape: a dark copy a little lower.
            var sr = new Rect(r.X, r.Y + r.H * 0.04f, r.W, r.H);
            Box(sr, 0, new Vector4(sr.W, sr.H, radius, 0), shade, shade, Vector4.Zero, new Vector4(0, 0, 1, 1), tex);
            return;
        }
        float soft = Math.Clamp(MathF.Min(r.W, r.H) / px * 0.12f, 6f, 26f) * MathF.Max(unit, 0.2f * px);
        float dy = soft * 0.55f;
        var box = new Rect(r.X, r.Y + dy, r.W, r.H);
        // The part the box itself will cover: inside its rounded corners, less a pixel for its soft edge.
        var hole = underOpaque ? new Rect(r.X + radius + 1, r.Y + radius + 1, r.W - 2 * radius - 2, r.H - 2 * radius - 2) : default;
        Box(box, soft * 1.5f, new Vector4(r.W, r.H, radius, soft), shade, shade, Vector4.Zero, new Vector4(0, 0, 1, 0), null, hole);
    }

    // One quad through the shape shader, or the frame around a hole; texture coordinates carry pixels
    // from the box's corner.
    void Box(Rect r, float margin, Vector4 rect, Vector4 top, Vector4 bottom, Vector4 outline, Vector4 mode, Texture2D? tex, Rect hole = default)
    {
        var kind = tex != null || mode.Y > 0.5f ? ShapeShader.Kind.Full
            : rect.W > 0 ? ShapeShader.Kind.Soft
            : mode.X > 0 || top != bottom ? ShapeShader.Kind.Rich : ShapeShader.Kind.Plain;
        ShaderOn(kind);
        Rlgl.DrawRenderBatchActive();
        shapes.Set(kind, rect, top, bottom, outline, mode);
        float x0 = r.X - margin, y0 = r.Y - margin, x1 = r.X + r.W + margin, y1 = r.Y + r.H + margin;
        float u0 = -margin, v0 = -margin, u1 = r.W + margin, v1 = r.H + margin;
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        if (hole.W > 1 && hole.H > 1)
        {
            float hx0 = Math.Max(hole.X, x0), hy0 = Math.Max(hole.Y, y0);
            float hx1 = Math.Min(hole.X + hole.W, x1), hy1 = Math.Min(hole.Y + hole.H, y1);
            float ox = r.X, oy = r.Y;
            Quad(x0, y0, x1, hy0, ox, oy);
            Quad(x0, hy1, x1, y1, ox, oy);
            Quad(x0, hy0, hx0, hy1, ox, oy);
            Quad(hx1, hy0, x1, hy1, ox, oy);
        }
        else
        {
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Quad(float x0, float y0, float x1, float y1, float ox, float oy)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Rlgl.TexCoord2f(x0 - ox, y0 - oy); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(x0 - ox, y1 - oy); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(x1 - ox, y1 - oy); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(x1 - ox, y0 - oy); Rlgl.Vertex2f(x1, y0);
    }

    void DrawLabel(Element e, Label label, float opacity)
    {
        var ws = e.WorldScale;
        float sx = MathF.Abs(ws.X), sy = MathF.Abs(ws.Y);
        if (sx < 0.01f || sy < 0.01f) return;
        var color = Straight(label.Color, opacity);
        if (color.W <= 0.002f) return;
        var slot = texts.Get(label, e.Size, MathF.Min(sx, sy) * px);
        if (slot == null) return;
        ShaderOff();
        var r = box.ToPixels(e.WorldRect);
        // Label units to pixels on each axis.
        sx *= px;
        sy *= px;
        float k = 1f / slot.RasterScale;
        float x = r.X + slot.OffsetX * sx, y = r.Y + slot.OffsetY * sy;
        float w = slot.ContentW * k * sx, h = slot.ContentH * k * sy;
        if (MathF.Abs(w - slot.ContentW) < 0.01f && MathF.Abs(h - slot.ContentH) < 0.01f)
        {
            // Drawn pixel for pixel: land on whole pixels so nothing is resampled.
            x = MathF.Round(x);
            y = MathF.Round(y);
        }
        var src = new Rectangle(0, 0, slot.ContentW, slot.ContentH);
        if (slot.HasShadow)
        {
            var shade = ToRaylib(new Vector4(0.03f, 0.01f, 0.1f, 0.55f * color.W));
            Raylib.DrawTexturePro(slot.ShadowTexture, src, new Rectangle(x, y + MathF.Round(slot.ShadowDy * sy), w, h), Vector2.Zero, 0, shade);
        }
        Raylib.DrawTexturePro(slot.Texture, src, new Rectangle(x, y, w, h), Vector2.Zero, 0, ToRaylib(color));
    }

    void ShaderOn(ShapeShader.Kind kind)
    {
        if (shaderOn && shaderKind == kind) return;
        if (shaderOn) Raylib.EndShaderMode();
        Raylib.BeginShaderMode(shapes.ShaderFor(kind));
        shaderOn = true;
        shaderKind = kind;
    }

    void ShaderOff()
    {
        if (!shaderOn) return;
        Raylib.EndShaderMode();
        shaderOn = false;
    }

    static Rect Fit(Rect r, int tw, int th)
    {
        if (tw <= 0 || th <= 0) return r;
        float s = MathF.Min(r.W / tw, r.H / th);
        float w = tw * s, h = th * s;
        return new Rect(r.X + (r.W - w) / 2, r.Y + (r.H - h) / 2, w, h);
    }

    static Vector4 Straight(EColor c, float opacity) =>
        new(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), Math.Clamp(c.A * opacity, 0, 1));

    static RColor ToRaylib(Vector4 c) =>
        new((byte)(c.X * 255 + 0.5f), (byte)(c.Y * 255 + 0.5f), (byte)(c.Z * 255 + 0.5f), (byte)(c.W * 255 + 0.5f));

    public void Dispose()
    {
        texts.Dispose();
        pictures.Dispose();
        shapes.Dispose();
    }
}
