using System.Numerics;
using Raylib_cs;

namespace Ravavad.Desktop;

/// <summary>
/// The shader every mesh is drawn with: a sun (directional light) casting shadows, hemispheric ambient, a
/// few point lamps, a highlight, emission, vertex colours, an optional texture and linear fog.
/// Lighting is worked out in world space, so the world's handedness plays no part in it.
///
/// A driver that shades on the processor runs both sides of every branch for every pixel and
/// masks off the side not taken, so a branch on a uniform saves nothing there. Instead, each set
/// of what a draw needs (<see cref="Features"/>) is a program of its own, built from the same
/// source with only those parts in, all of them when the shader is made. The values are kept here
/// and each program is given those it has not seen yet when it is next used.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Must equal the literal size of lampPosition and lampColor in FragmentSource; GLSL does not
    /// see this constant, so change all three together.
    /// </summary>
    public const int MaxLamps = 4;

    /// <summary>What one draw needs of the shader; each set is a program of its own.</summary>
    [Flags]
    public enum Features
    {
        None = 0,
        Textured = 1,
        /// <summary>Its own colour and emission, no light: shadow, lamps, highlight and faces play no part.</summary>
        Unlit = 2,
        Shadow = 4,
        Lamps = 8,
        Specular = 16,
        DoubleSided = 32,
        Fog = 64,
        All = 127,
    }

    const string VertexSource = """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec4 fragColor;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        #ifndef UNLIT
        in vec3 vertexNormal;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        #endif
        #ifdef SHADOW
        uniform mat4 lightViewProjection;
        uniform vec4 shadow;         // w: how far along the normal the shadow lookup starts
        out vec4 fragLight;
        #endif
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
        #ifndef UNLIT
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
        #endif
        #ifdef SHADOW
            // Looking the shadow up a little off the surface keeps it from shadowing itself.
            fragLight = lightViewProjection * vec4(fragPosition + normalize(fragNormal) * shadow.w, 1.0);
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform vec4 baseColor;
        uniform vec4 emission;
        uniform vec4 surface;        // y specular strength, z image rows bottom-up
        uniform vec3 cameraPosition;
        out vec4 finalColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef FOG
        uniform vec4 fog;            // x start, y end
        uniform vec3 fogColor;
        #endif
        #ifndef UNLIT
        in vec3 fragNormal;
        uniform vec3 sunDirection;   // the way the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        #endif
        #ifdef LAMPS
        uniform int lampCount;
        uniform vec4 lampPosition[4]; // xyz position, w range
        uniform vec4 lampColor[4];    // rgb colour times intensity
        #endif
        #ifdef SHADOW
        in vec4 fragLight;
        uniform sampler2D texture1;  // the sun's shadow map (depth)
        uniform vec4 shadow;         // y one texel, z depth bias, w normal offset
        uniform vec4 shadowBox;      // the camera's box in the map: centre xy, half size zw

        // How much sun reaches this point: 1 in the open, 0 in full shadow, soft at the edges.
        float Sunlit(vec3 n, vec3 l)
        {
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
        #endif

        void main()
        {
            vec4 albedo = baseColor * fragColor;
        #ifdef TEXTURED
            vec2 uv = fragTexCoord;
            if (surface.z < 0.5) uv.y = 1.0 - uv.y;
            albedo *= texture(texture0, uv);
        #endif
            vec3 toCamera = cameraPosition - fragPosition;
            float distance = length(toCamera);
        #ifdef UNLIT
            vec3 color = albedo.rgb;
        #else
            vec3 v = toCamera / max(distance, 1e-5);
            vec3 n = normalize(fragNormal);
        #ifdef DOUBLE_SIDED
            if (dot(n, v) < 0.0) n = -n;
        #endif
            vec3 l = -sunDirection;
            float ndl = max(dot(n, l), 0.0);
            // Where the sun does not reach the face, nothing below uses how much of it is shadowed.
        #ifdef SHADOW
            float sun = Sunlit(n, l);
        #else
            float sun = 1.0;
        #endif
            // Sky light from above, a little bounce from the ground below.
            vec3 ambient = ambientColor * (0.88 + 0.12 * n.y);
            vec3 diffuse = ambient + sunColor * (ndl * sun);
            vec3 specular = vec3(0.0);
        #ifdef SPECULAR
            // The highlight's 40th power by squaring: cheaper and closer than a general power.
            float s = max(dot(n, normalize(l + v)), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s32 = s8 * s8;
            s32 *= s32;
            float spec = s32 * s8 * surface.y * step(0.0001, ndl);
            specular = sunColor * (spec * sun);
        #endif
        #ifdef LAMPS
            for (int i = 0; i < lampCount; i++)
            {
                vec3 d = lampPosition[i].xyz - fragPosition;
                float dist = length(d);
                float k = clamp(1.0 - (dist * dist) / (lampPosition[i].w * lampPosition[i].w), 0.0, 1.0);
                float ln = max(dot(n, d / max(dist, 1e-4)), 0.0);
                diffuse += lampColor[i].rgb * (k * k) * ln;
            }
        #endif
            vec3 color = albedo.rgb * diffuse + specular;
        #endif
            color += emission.rgb;
            // A soft shoulder instead of a hard clip: colours up to 0.8 stay as they are.
            vec3 over = max(color - 0.8, 0.0);
            color = min(color, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
        #ifdef FOG
            // Past the fog's full density every surface is the fog's colour.
            float f = clamp((fog.y - distance) / max(fog.y - fog.x, 1e-3), 0.0, 1.0);
            color = mix(fogColor, color, f);
        #endif
            finalColor = vec4(color, albedo.a);
        }
        """;

    // One program and where its uniforms are; -1 where this program has no use for one.
    sealed class Program
    {
        public Shader Shader;
        public int BaseColor, Emission, Surface, SunDirection, SunColor, Ambient, Camera, Fog, FogColor,
            LampCount, LampPosition, LampColor, Light, Shadow, ShadowBox;
        public int FrameSeen = -1, ShadowSeen = -1, LampsSeen = -1;
    }

    readonly Program?[] programs = new Program?[(int)Features.All + 1];

    // The values every program shares, with a count of the changes to each group.
    Vector3 sunDirection, sunColor, ambient, camera, fogColor;
    Vector4 fog;
    int frameVersion;
    Matrix4x4 lightViewProjection;
    Vector4 shadowValues, shadowBox;
    int shadowVersion;
    readonly Vector4[] lampPositions = new Vector4[MaxLamps];
    readonly Vector4[] lampColors = new Vector4[MaxLamps];
    int lampCount, lampVersion;

    /// <summary>
    /// Builds every program a draw can ask for, so a set that does not build shows at once and
    /// none is built in the middle of a drive (a driver on a graphics card may take a while).
    /// </summary>
    public LitShader()
    {
        const Features unlitOnly = Features.Textured | Features.Fog | Features.Unlit;
        for (int i = 0; i <= (int)Features.All; i++)
        {
            var features = (Features)i;
            if ((features & Features.Unlit) == 0 || (features & ~unlitOnly) == 0) Build(features);
        }
    }

    /// <summary>Whether the shadow is on: set by <see cref="SetShadow"/> with a texel above 0.</summary>
    public bool ShadowOn { get; private set; }

    /// <summary>Whether fog is on this frame: set by <see cref="SetFrame"/>.</summary>
    public bool FogOn { get; private set; }

    /// <summary>
    /// What a draw needs, from its material and this frame's light: an unlit surface needs no
    /// light, shadow, lamps, highlight or second face.
    /// </summary>
    public Features For(bool textured, bool unlit, bool specular, bool doubleSided)
    {
        var f = Features.None;
        if (textured) f |= Features.Textured;
        if (FogOn) f |= Features.Fog;
        if (unlit) return f | Features.Unlit;
        if (ShadowOn) f |= Features.Shadow;
        if (lampCount > 0) f |= Features.Lamps;
        if (specular) f |= Features.Specular;
        if (doubleSided) f |= Features.DoubleSided;
        return f;
    }

    /// <summary>The source of one program's two stages, with only the parts its features need.</summary>
    public static (string Vertex, string Fragment) Source(Features features)
    {
        var head = "#version 330\n";
        if ((features & Features.Textured) != 0) head += "#define TEXTURED\n";
        if ((features & Features.Fog) != 0) head += "#define FOG\n";
        if ((features & Features.Unlit) != 0) head += "#define UNLIT\n";
        else
        {
            if ((features & Features.Shadow) != 0) head += "#define SHADOW\n";
            if ((features & Features.Lamps) != 0) head += "#define LAMPS\n";
            if ((features & Features.Specular) != 0) head += "#define SPECULAR\n";
            if ((features & Features.DoubleSided) != 0) head += "#define DOUBLE_SIDED\n";
        }
        return (head + VertexSource, head + FragmentSource);
    }

    void Build(Features features)
    {
        var (vertex, fragment) = Source(features);
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // A stage that does not compile can leave a program of the other stage alone, which
        // links: each stage has a value it always reads, and neither is there then.
        bool whole = shader.Id != Rlgl.GetShaderIdDefault() && Location(shader, "mvp") >= 0 && Location(shader, "baseColor") >= 0;
        if (!whole)
        {
            if (shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
            Dispose();
            throw new InvalidOperationException($"the lit shader ({features}) did not build: a stage failed to compile or the program to link (the graphics driver's messages above name the line)");
        }
        programs[(int)features] = new Program
        {
            Shader = shader,
            BaseColor = Location(shader, "baseColor"),
            Emission = Location(shader, "emission"),
            Surface = Location(shader, "surface"),
            SunDirection = Location(shader, "sunDirection"),
            SunColor = Location(shader, "sunColor"),
            Ambient = Location(shader, "ambientColor"),
            Camera = Location(shader, "cameraPosition"),
            Fog = Location(shader, "fog"),
            FogColor = Location(shader, "fogColor"),
            LampCount = Location(shader, "lampCount"),
            LampPosition = Location(shader, "lampPosition"),
            LampColor = Location(shader, "lampColor"),
            Light = Location(shader, "lightViewProjection"),
            Shadow = Location(shader, "shadow"),
            ShadowBox = Location(shader, "shadowBox"),
        };
    }

    static int Location(Shader shader, string name) => Raylib.GetShaderLocation(shader, name);

    public void SetFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 camera, Vector4 fog, Vector3 fogColor)
    {
        this.sunDirection = sunDirection;
        this.sunColor = sunColor;
        this.ambient = ambient;
        this.camera = camera;
        this.fog = fog;
        this.fogColor = fogColor;
        FogOn = fog.Z > 0.5f;
        frameVersion++;
    }

    /// <summary>
    /// The sun's shadow: its row-vector view-projection, one texel in map units, the depth bias
    /// and the normal offset in metres, and the part of the map that shades (centre and half
    /// size, in map units; it fades out towards its edges); off when texel is 0.
    /// </summary>
    public void SetShadow(Matrix4x4 lightViewProjection, float texel, float bias, float normalOffset, Vector4 box)
    {
        this.lightViewProjection = Matrix4x4.Transpose(lightViewProjection);
        shadowValues = new Vector4(texel > 0 ? 1 : 0, texel, bias, normalOffset);
        shadowBox = box;
        ShadowOn = texel > 0;
        shadowVersion++;
    }

    public void SetLamps(ReadOnlySpan<Vector4> positions, ReadOnlySpan<Vector4> colors, int count)
    {
        lampCount = Math.Clamp(count, 0, MaxLamps);
        positions[..lampCount].CopyTo(lampPositions);
        colors[..lampCount].CopyTo(lampColors);
        lampVersion++;
    }

    /// <summary>
    /// The program for a draw with these features and this surface, given every value it has not
    /// seen yet; put it on the material the mesh is drawn with.
    /// </summary>
    public Shader Use(Features features, Vector4 baseColor, Vector4 emission, Vector4 surface)
    {
        var p = programs[(int)features]!;
        var s = p.Shader;
        if (p.FrameSeen != frameVersion)
        {
            p.FrameSeen = frameVersion;
            Raylib.SetShaderValue(s, p.SunDirection, sunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.SunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.Ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.Camera, camera, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.Fog, fog, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, p.FogColor, fogColor, ShaderUniformDataType.Vec3);
        }
        if ((features & Features.Shadow) != 0 && p.ShadowSeen != shadowVersion)
        {
            p.ShadowSeen = shadowVersion;
            Raylib.SetShaderValueMatrix(s, p.Light, lightViewProjection);
            Raylib.SetShaderValue(s, p.Shadow, shadowValues, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, p.ShadowBox, shadowBox, ShaderUniformDataType.Vec4);
        }
        if ((features & Features.Lamps) != 0 && p.LampsSeen != lampVersion)
        {
            p.LampsSeen = lampVersion;
            Raylib.SetShaderValue(s, p.LampCount, lampCount, ShaderUniformDataType.Int);
            fixed (Vector4* lp = lampPositions) Raylib.SetShaderValueV(s, p.LampPosition, lp, ShaderUniformDataType.Vec4, lampCount);
            fixed (Vector4* lc = lampColors) Raylib.SetShaderValueV(s, p.LampColor, lc, ShaderUniformDataType.Vec4, lampCount);
        }
        Raylib.SetShaderValue(s, p.BaseColor, baseColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, p.Emission, emission, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, p.Surface, surface, ShaderUniformDataType.Vec4);
        return s;
    }

    public void Dispose()
    {
        for (int i = 0; i < programs.Length; i++)
            if (programs[i] is { } p)
            {
                Raylib.UnloadShader(p.Shader);
                programs[i] = null;
            }
    }
}
