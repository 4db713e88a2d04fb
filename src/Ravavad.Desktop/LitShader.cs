using System.Numerics;
using Raylib_cs;

namespace Ravavad.Desktop;

/// <summary>
/// The one shader every mesh is drawn with: a sun (directional light), hemispheric ambient, a
/// few point lamps, a highlight, emission, vertex colours, an optional texture and linear fog.
/// Lighting is worked out in world space, so the world's handedness plays no part in it.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    public const int MaxLamps = 4;

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec4 emission;
        uniform vec4 surface;        // x unlit, y specular strength, z image rows bottom-up, w double-sided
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

        void main()
        {
            vec2 uv = fragTexCoord;
            if (surface.z < 0.5) uv.y = 1.0 - uv.y;
            vec4 albedo = texture(texture0, uv) * baseColor * fragColor;
            vec3 toCamera = cameraPosition - fragPosition;
            float distance = length(toCamera);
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
                // Sky light from above, a little bounce from the ground below.
                vec3 ambient = ambientColor * (0.88 + 0.12 * n.y);
                vec3 diffuse = ambient + sunColor * ndl;
                vec3 h = normalize(l + v);
                float spec = pow(max(dot(n, h), 0.0), 40.0) * surface.y * step(0.0001, ndl);
                vec3 specular = sunColor * spec;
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

    public readonly Shader Shader;
    readonly int locBaseColor, locEmission, locSurface, locSunDirection, locSunColor, locAmbient, locCamera,
        locFog, locFogColor, locLampCount, locLampPosition, locLampColor;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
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
    }

    int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 camera, Vector4 fog, Vector3 fogColor)
    {
        Raylib.SetShaderValue(Shader, locSunDirection, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locCamera, camera, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locFog, fog, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, locFogColor, fogColor, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(Vector4 baseColor, Vector4 emission, Vector4 surface)
    {
        Raylib.SetShaderValue(Shader, locBaseColor, baseColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, locEmission, emission, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, locSurface, surface, ShaderUniformDataType.Vec4);
    }

    public void SetLamps(ReadOnlySpan<Vector4> positions, ReadOnlySpan<Vector4> colors, int count)
    {
        Raylib.SetShaderValue(Shader, locLampCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        fixed (Vector4* p = positions) Raylib.SetShaderValueV(Shader, locLampPosition, p, ShaderUniformDataType.Vec4, count);
        fixed (Vector4* c = colors) Raylib.SetShaderValueV(Shader, locLampColor, c, ShaderUniformDataType.Vec4, count);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
