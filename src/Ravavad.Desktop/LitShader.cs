/*
 * Compiles one GLSL 3.30 program and feeds its uniforms through raylib. The constructor builds the
 * program and looks up the uniform locations once, and the Set methods then write values through
 * those locations. Uniform values stay in the program until they are written again, so light,
 * shadow and lamp settings carry over from draw to draw, and each setting must be in place before
 * the meshes it should affect are drawn. The flags in the vectors are floats that the shader
 * compares with 0.5.
 */
using System.Numerics;
using Raylib_cs;

namespace Ravavad.Desktop;

/// <summary>
/// The one shader every mesh is drawn with: a sun (directional light) casting shadows, hemispheric ambient, a
/// few point lamps, a highlight, emission, vertex colours, an optional texture and linear fog.
/// Lighting is worked out in world space, so the world's handedness plays no part in it.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Must equal the literal size of lampPosition and lampColor in FragmentSource; GLSL does not
    /// see this constant, so change all three together.
    /// </summary>
    public const int MaxLamps = 4;

    /// <summary>
    /// The attribute names and mvp, matModel, matNormal are raylib's default names, which its
    /// loader binds by itself; renaming one breaks that link. Only fragLight uses the position
    /// shifted along the normal, so lighting and fog still work from the true surface point. The
    /// normal is passed on unnormalised because interpolation would shorten it anyway; the fragment
    /// stage normalises it.
    /// </summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        uniform vec4 shadow;         // w: how far along the normal the shadow lookup starts
        out vec3 fragPosition;
        out vec4 fragLight;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 worldNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Looking the shadow up a little off the surface keeps it from shadowing itself.
            fragLight = lightViewProjection * vec4(fragPosition + worldNormal * shadow.w, 1.0);
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Sunlit averages nine depth comparisons, so shadow edges move in ninths. The bias grows as
    /// light grazes the surface: once shadow.z when facing the sun, 2.5 times at a cosine of 0.5,
    /// four times at 0. From 80 % of the box outwards the shadow fades, so at 0.9 a fully shaded
    /// point gets half the sun. A lamp at half its range gives (1 - 0.25) squared, about 0.56. The
    /// shoulder turns 1.0 into about 0.93 and stays below 1. With fog from 50 to 150, a distance of
    /// 100 mixes half and half.
    /// </summary>
    const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform sampler2D texture1;  // the sun's shadow map (depth)
        uniform vec4 shadow;         // x on, y one texel, z depth bias, w normal offset
        uniform vec4 shadowBox;      // the camera's box in the map: centre xy, half size zw
        uniform vec4 baseColor;
        uniform vec4 emission;
        uniform vec4 surface;        // x unlit, y specular strength, z image rows bottom-up, w double-sided
        uniform float textured;      // 0: no image, the texture would only multiply by white
        uniform vec3 sunDirection;   // the way the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform vec4 fog;            // x start, y end, z on
        uniform vec3 fogColor;
        uniform int lampCount;
        uniform vec4 lampPosition[4]; // xyz position, w range
        uniform vec4 lampColor[4];    // rgb colour times intensity
        out vec4 finalColor;

        // How much sun reaches this point: 1 in the open, 0 in full shadow, soft at the edges.
        float Sunlit(vec3 n, vec3 l)
        {
            if (shadow.x < 0.5) return 1.0;
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            vec2 e = abs(p.xy - shadowBox.xy) / shadowBox.zw;
            if (max(e.x, e.y) >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = shadow.z * (1.0 + 3.0 * (1.0 - clamp(dot(n, l), 0.0, 1.0)));
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += step(p.z - bias, texture(texture1, p.xy + vec2(x, y) * shadow.y).r);
            lit /= 9.0;
            return mix(lit, 1.0, smoothstep(0.8, 1.0, max(e.x, e.y)));
        }

        void main()
        {
            vec4 albedo = baseColor * fragColor;
            if (textured > 0.5)
            {
                vec2 uv = fragTexCoord;
                if (surface.z < 0.5) uv.y = 1.0 - uv.y;
                albedo *= texture(texture0, uv);
            }
            vec3 toCamera = cameraPosition - fragPosition;
            float distance = length(toCamera);
            // Past the fog's full density every surface is the fog's colour: no light to work out.
            if (fog.z > 0.5 && distance >= fog.y)
            {
                finalColor = vec4(fogColor, albedo.a);
                return;
            }
            vec3 v = toCamera / max(distance, 1e-5);
            vec3 color;
            if (surface.x > 0.5)
            {
                color = albedo.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (surface.w > 0.5 && dot(n, v) < 0.0) n = -n;
                vec3 l = -sunDirection;
                float ndl = max(dot(n, l), 0.0);
                float sun = ndl > 0.0 ? Sunlit(n, l) : 0.0;
                // Sky light from above, a little bounce from the ground below.
                vec3 ambient = ambientColor * (0.88 + 0.12 * n.y);
                vec3 diffuse = ambient + sunColor * (ndl * sun);
                vec3 h = normalize(l + v);
                float spec = surface.y > 0.0 ? pow(max(dot(n, h), 0.0), 40.0) * surface.y * step(0.0001, ndl) : 0.0;
                vec3 specular = sunColor * (spec * sun);
                for (int i = 0; i < lampCount; i++)
                {
                    vec3 d = lampPosition[i].xyz - fragPosition;
                    float dist = length(d);
                    float k = clamp(1.0 - (dist * dist) / (lampPosition[i].w * lampPosition[i].w), 0.0, 1.0);
                    float ln = max(dot(n, d / max(dist, 1e-4)), 0.0);
                    diffuse += lampColor[i].rgb * (k * k) * ln;
                }
                color = albedo.rgb * diffuse + specular;
            }
            color += emission.rgb;
            // A soft shoulder instead of a hard clip: colours up to 0.8 stay as they are.
            vec3 over = max(color - 0.8, 0.0);
            color = min(color, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            if (fog.z > 0.5)
            {
                float f = clamp((fog.y - distance) / max(fog.y - fog.x, 1e-3), 0.0, 1.0);
                color = mix(fogColor, color, f);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// This is a handle to the GPU program, so copies of it stop being usable once Dispose has run.
    /// </summary>
    public readonly Shader Shader;
    readonly int locBaseColor, locEmission, locSurface, locSunDirection, locSunColor, locAmbient, locCamera,
        locFog, locFogColor, locLampCount, locLampPosition, locLampColor, locLight, locShadow, locShadowBox, locTextured;

    /// <summary>
    /// Needs a live OpenGL context, so the window must be open before an instance is created.
    /// </summary>
    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // On a compile or link failure raylib hands back its default shader instead of throwing.
        // Without this test meshes would be drawn unlit, with these uniforms missing.
        if (Shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("the lit shader did not compile (OpenGL 3.3 is needed)");
        locBaseColor = Location("baseColor");
        locEmission = Location("emission");
        locSurface = Location("surface");
        locSunDirection = Location("sunDirection");
        locSunColor = Location("sunColor");
        locAmbient = Location("ambientColor");
        locCamera = Location("cameraPosition");
        locFog = Location("fog");
        locFogColor = Location("fogColor");
        locLampCount = Location("lampCount");
        locLampPosition = Location("lampPosition");
        locLampColor = Location("lampColor");
        locLight = Location("lightViewProjection");
        locShadow = Location("shadow");
        locShadowBox = Location("shadowBox");
        locTextured = Location("textured");
    }

    /// <summary>
    /// Gives -1 for a name the linked program does not have, including a uniform the GLSL compiler
    /// dropped as unused. Raylib ignores writes to -1, so a misspelt name fails silently.
    /// </summary>
    int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>
    /// sunDirection must have unit length, because the shader only negates it before taking dot
    /// products. The camera position must be in world space like fragPosition, since highlights and
    /// fog distance come from their difference.
    /// </summary>
    public void SetFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 camera, Vector4 fog, Vector3 fogColor)
    {
        Raylib.SetShaderValue(Shader, locSunDirection, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locCamera, camera, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locFog, fog, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, locFogColor, fogColor, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// The sun's shadow: its row-vector view-projection, one texel in map units, the depth bias
    /// and the normal offset in metres, and the part of the map that shades (centre and half
    /// size, in map units; it fades out towards its edges); off when texel is 0.
    /// </summary>
    public void SetShadow(Matrix4x4 lightViewProjection, float texel, float bias, float normalOffset, Vector4 box)
    {
        // System.Numerics multiplies row vectors, while the vertex shader multiplies the matrix by
        // a column vector; the transpose converts between the two.
        Raylib.SetShaderValueMatrix(Shader, locLight, Matrix4x4.Transpose(lightViewProjection));
        // The on flag is derived from texel. When it is 0, Sunlit returns full sun before it reads
        // the map or divides by the box's half size.
        Raylib.SetShaderValue(Shader, locShadow, new Vector4(texel > 0 ? 1 : 0, texel, bias, normalOffset), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, locShadowBox, box, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// The values last until the next call, so a surface that differs must set its own before
    /// drawing. The alpha of baseColor reaches the output, but that of emission is not read. Unlit
    /// surfaces skip sun, ambient and lamps, yet still get emission, the shoulder and fog.
    /// </summary>
    public void SetSurface(Vector4 baseColor, Vector4 emission, Vector4 surface, bool textured)
    {
        Raylib.SetShaderValue(Shader, locTextured, textured ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locBaseColor, baseColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, locEmission, emission, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, locSurface, surface, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// count must lie between 0 and MaxLamps, and both spans must hold at least count entries,
    /// since raylib reads them through raw pointers. The w of a position is the lamp's range and
    /// must be above 0, because the shader divides by its square.
    /// </summary>
    public void SetLamps(ReadOnlySpan<Vector4> positions, ReadOnlySpan<Vector4> colors, int count)
    {
        Raylib.SetShaderValue(Shader, locLampCount, count, ShaderUniformDataType.Int);
        // With lampCount at 0 the shader's loop does not run, so lamp values left from an earlier
        // call have no effect.
        if (count == 0) return;
        fixed (Vector4* p = positions) Raylib.SetShaderValueV(Shader, locLampPosition, p, ShaderUniformDataType.Vec4, count);
        fixed (Vector4* c = colors) Raylib.SetShaderValueV(Shader, locLampColor, c, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>
    /// Must run while the OpenGL context still exists, so before the window closes.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
