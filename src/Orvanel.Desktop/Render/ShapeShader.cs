using System.Numerics;
using Raylib_cs;

namespace Orvanel.Desktop.Render;

/// <summary>
/// Draws every box of the interface from a signed distance: rounded corners with smooth edges, vertical
/// gradients, outlines, soft shadows, pictures and the three kinds of fill, in one pass per box.
/// </summary>
internal sealed unsafe class ShapeShader : IDisposable
{
    const string Fragment = """
        #version 330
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
            float cover = uRect.w > 0.0 ? 1.0 - smoothstep(-uRect.w, uRect.w, d) : clamp(0.5 - d / aa, 0.0, 1.0);

            vec4 col = uTop;
            bool graded = uTop != uBottom;
            if (graded) col = mix(uTop, uBottom, clamp(local.y / max(size.y, 1.0), 0.0, 1.0));
            if (uMode.w > 0.5) col *= texture(texture0, local / size);

            if (uMode.x > 0.0)
            {
                float band = clamp(0.5 + (d + uMode.x) / aa, 0.0, 1.0) * uOutline.a;
                float a = band + col.a * (1.0 - band);
                vec3 rgb = a > 0.0 ? (uOutline.rgb * band + col.rgb * col.a * (1.0 - band)) / a : col.rgb;
                col = vec4(rgb, a);
            }

            float kind = uMode.y, amount = uMode.z, keep = 1.0;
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

            // A little noise keeps long gradients from banding; a cheap hash, as it runs for every pixel.
            if (graded) col.rgb += (fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715)))) - 0.5) / 255.0;
            finalColor = vec4(col.rgb, col.a * cover * keep);
        }
        """;

    readonly int locRect, locTop, locBottom, locOutline, locMode;

    public ShapeShader()
    {
        var code = System.Text.Encoding.UTF8.GetBytes(Fragment + "\0");
        fixed (byte* fs = code) Shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The interface shader did not compile on this graphics driver.");
        locRect = Raylib.GetShaderLocation(Shader, "uRect");
        locTop = Raylib.GetShaderLocation(Shader, "uTop");
        locBottom = Raylib.GetShaderLocation(Shader, "uBottom");
        locOutline = Raylib.GetShaderLocation(Shader, "uOutline");
        locMode = Raylib.GetShaderLocation(Shader, "uMode");
    }

    public Shader Shader { get; }

    public void Set(Vector4 rect, Vector4 top, Vector4 bottom, Vector4 outline, Vector4 mode)
    {
        Raylib.SetShaderValue(Shader, locRect, rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, locTop, top, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, locBottom, bottom, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, locOutline, outline, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, locMode, mode, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
