/*
 * The constructor compiles one fragment shader source four times under different defines, and Kind
 * picks among the results. To draw a box, the caller takes the program from ShaderFor, passes the
 * box's values to Set with the same kind, and draws a quad whose texture coordinates are pixels
 * from the box's corner, not fractions from 0 to 1. The shader then works out each pixel's colour
 * and coverage. The programs live on the graphics device, so creation, use and Dispose need a live
 * window.
 */
using System.Numerics;
using Raylib_cs;

namespace Orvanel.Desktop.Render;

/// <summary>
/// Draws every box of the interface from a signed distance: rounded corners with smooth edges, vertical
/// gradients, outlines, soft shadows, pictures and the three kinds of fill, in one pass per box.
/// </summary>
internal sealed unsafe class ShapeShader : IDisposable
{
    // The variants leave out what a box does not use: a software renderer runs every line of a shader for
    // every pixel, branches or not, so a picture's sampling or a radial fill would slow down every box.
    public enum Kind { Plain, Rich, Soft, Full }

    /// <summary>
    /// Negative distances are inside the box. A crisp edge gives half coverage at d = 0 and none
    /// from d = 0.5. The outline lies inside the edge: with width 2 it is solid down to d = -1.5
    /// and gone at -2.5. Fill kind 1 grows from the left, 2 from the bottom and 3 clockwise; amount
    /// 0.25 of a box 200 wide keeps the pixels up to x = 50. Colours carry straight alpha, so the
    /// outline blend weights by alpha and divides it out again. The SOFT variant needs a softness
    /// above 0, as smoothstep is undefined for equal edges.
    /// </summary>
    const string Fragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 uRect;     // size (px), corner radius, softness (0 for a crisp edge)
        uniform vec4 uTop;
        uniform vec4 uBottom;
        uniform vec4 uOutline;
        uniform vec4 uMode;     // outline width, fill kind, fill amount, textured
        out vec4 finalColor;

        float roundBox(vec2 p, vec2 hb, float r)
        {
            vec2 q = abs(p) - hb + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            vec2 size = uRect.xy;
            vec2 local = fragTexCoord;           // pixels from the box's top-left corner
            float d = roundBox(local - size * 0.5, size * 0.5, uRect.z);
            // Coordinates are window pixels, so the distance changes by one a pixel: no derivatives needed.
            const float aa = 1.0;
        #ifdef SOFT
            float cover = 1.0 - smoothstep(-uRect.w, uRect.w, d);
        #else
            float cover = clamp(0.5 - d / aa, 0.0, 1.0);
        #endif

            vec4 col = uTop;
        #ifdef RICH
            bool graded = uTop != uBottom;
            if (graded) col = mix(uTop, uBottom, clamp(local.y / max(size.y, 1.0), 0.0, 1.0));
        #endif
        #ifdef FULL
            if (uMode.w > 0.5) col *= texture(texture0, local / size);
        #endif

        #ifdef RICH
            if (uMode.x > 0.0)
            {
                float band = clamp(0.5 + (d + uMode.x) / aa, 0.0, 1.0) * uOutline.a;
                float a = band + col.a * (1.0 - band);
                vec3 rgb = a > 0.0 ? (uOutline.rgb * band + col.rgb * col.a * (1.0 - band)) / a : col.rgb;
                col = vec4(rgb, a);
            }
        #endif

            float keep = 1.0;
        #ifdef FULL
            float kind = uMode.y, amount = uMode.z;
            if (kind > 0.5 && kind < 1.5) keep = clamp(amount * size.x - local.x + 0.5, 0.0, 1.0);
            else if (kind > 1.5 && kind < 2.5) keep = clamp(local.y - (1.0 - amount) * size.y + 0.5, 0.0, 1.0);
            else if (kind > 2.5 && amount < 1.0)
            {
                // Clockwise from twelve o'clock.
                vec2 p = local - size * 0.5;
                float ang = atan(p.x, -p.y);
                if (ang < 0.0) ang += 6.2831853;
                float end = amount * 6.2831853;
                float r = length(p);
                keep = clamp(min(ang * r, (end - ang) * r) + 0.5, 0.0, 1.0);
                if (ang > end) keep = 0.0;
            }
        #endif

        #ifdef RICH
            // A little noise keeps long gradients from banding; a cheap hash, as it runs for every pixel.
            if (graded) col.rgb += (fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715)))) - 0.5) / 255.0;
        #endif
            finalColor = vec4(col.rgb, col.a * cover * keep);
        }
        """;

    /// <summary>
    /// Indexed by the number of the Kind, so the order of loading must follow the order of the
    /// enum.
    /// </summary>
    readonly Variant[] variants;

    sealed class Variant
    {
        public Shader Shader;
        /// <summary>
        /// Uniform locations belong to one compiled program, so they are kept beside it and not
        /// shared between variants.
        /// </summary>
        public int Rect, Top, Bottom, Outline, Mode;
    }

    public ShapeShader()
    {
        variants = [Load(""), Load("#define RICH\n"), Load("#define SOFT\n"), Load("#define RICH\n#define FULL\n")];
    }

    static Variant Load(string defines)
    {
        // GLSL wants the version line before the defines, and the native side reads up to a zero
        // byte, which GetBytes does not add by itself.
        var code = System.Text.Encoding.UTF8.GetBytes("#version 330\n" + defines + Fragment + "\0");
        Shader shader;
        // A null vertex source makes raylib use its default vertex shader, which supplies
        // fragTexCoord and fragColor.
        fixed (byte* fs = code) shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The interface shader did not compile on this graphics driver.");
        return new Variant
        {
            Shader = shader,
            Rect = Raylib.GetShaderLocation(shader, "uRect"), Top = Raylib.GetShaderLocation(shader, "uTop"),
            Bottom = Raylib.GetShaderLocation(shader, "uBottom"), Outline = Raylib.GetShaderLocation(shader, "uOutline"),
            Mode = Raylib.GetShaderLocation(shader, "uMode"),
        };
    }

    public Shader ShaderFor(Kind kind) => variants[(int)kind].Shader;

    /// <summary>
    /// The values go to the program at once, while raylib queues quads and draws them later. Quads
    /// still queued when Set runs again for the same kind would take the new values, so the queue
    /// has to be flushed between boxes.
    /// </summary>
    public void Set(Kind kind, Vector4 rect, Vector4 top, Vector4 bottom, Vector4 outline, Vector4 mode)
    {
        var v = variants[(int)kind];
        Raylib.SetShaderValue(v.Shader, v.Rect, rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(v.Shader, v.Top, top, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(v.Shader, v.Bottom, bottom, ShaderUniformDataType.Vec4);
        // A location of -1 (left out of the variant) is skipped by the window library.
        Raylib.SetShaderValue(v.Shader, v.Outline, outline, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(v.Shader, v.Mode, mode, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        foreach (var v in variants) Raylib.UnloadShader(v.Shader);
    }
}
