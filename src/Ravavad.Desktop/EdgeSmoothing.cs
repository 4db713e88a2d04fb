using System.Numerics;
using Raylib_cs;

namespace Ravavad.Desktop;

/// <summary>
/// Smooths the stair-steps of a finished picture as it is copied to the screen, for drivers where
/// multisampling costs more than the rest of the frame. A pixel on a strong edge is averaged with
/// the picture along the edge's line; flat areas are copied as they are. A few lookups a pixel,
/// so it stays cheap on a processor-bound driver.
/// </summary>
sealed class EdgeSmoothing : IDisposable
{
    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;          // one pixel of the picture, in texture units
        out vec4 finalColor;

        float Luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 centre = texture(texture0, uv).rgb;
            float c = Luma(centre);
            float n = Luma(texture(texture0, uv + vec2(0.0, texel.y)).rgb);
            float s = Luma(texture(texture0, uv - vec2(0.0, texel.y)).rgb);
            float e = Luma(texture(texture0, uv + vec2(texel.x, 0.0)).rgb);
            float w = Luma(texture(texture0, uv - vec2(texel.x, 0.0)).rgb);
            float hi = max(c, max(max(n, s), max(e, w)));
            float lo = min(c, min(min(n, s), min(e, w)));
            // Flat areas and faint changes stay as they are.
            if (hi - lo < max(0.04, hi * 0.15))
            {
                finalColor = vec4(centre, 1.0);
                return;
            }
            // Across the edge the picture changes fastest; along it, not at all. A stair-step of a
            // slanted edge tilts the change a little, so averaging pixels along the edge's line
            // blends each step into the next. Edges near the rows or columns have long steps and
            // are averaged over a longer stretch, up to four pixels each way. The picture is read
            // pixel by pixel (no filtering), which is what a processor-bound driver does fastest.
            vec2 change = vec2(e - w, n - s);
            vec2 along = normalize(vec2(-change.y, change.x) + vec2(1e-6, 0.0));
            float reach = clamp(0.7 / max(min(abs(along.x), abs(along.y)), 0.05), 1.0, 4.0);
            vec2 d = along * texel * reach;
            vec3 near = texture(texture0, uv - d * 0.5).rgb + texture(texture0, uv + d * 0.5).rgb;
            vec3 far = texture(texture0, uv - d).rgb + texture(texture0, uv + d).rgb;
            vec3 close = (centre + near) / 3.0;
            vec3 wide = (centre + near + far) / 5.0;
            // The far pixels may lie past the edge's end, in something else; then only the near ones count.
            float l = Luma(wide);
            finalColor = vec4(l < lo || l > hi ? close : wide, 1.0);
        }
        """;

    readonly Shader shader;
    readonly int locTexel;

    public EdgeSmoothing()
    {
        shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        Available = shader.Id != Rlgl.GetShaderIdDefault();
        locTexel = Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>False when the pass did not compile; the picture is then copied as it is.</summary>
    public bool Available { get; }

    /// <summary>Starts drawing with the pass, for a picture of this size.</summary>
    public void Begin(int pictureWidth, int pictureHeight)
    {
        if (!Available) return;
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, locTexel, new Vector2(1f / pictureWidth, 1f / pictureHeight), ShaderUniformDataType.Vec2);
    }

    public void End()
    {
        if (Available) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (Available) Raylib.UnloadShader(shader);
    }
}
