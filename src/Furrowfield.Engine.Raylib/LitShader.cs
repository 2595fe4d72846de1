using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib;

/// <summary>
/// The lighting shader of meshes: one directional light, an ambient colour and linear fog, in two programs: one that
/// looks up the sun's shadow map and one without it, for what receives no shadow and for frames without shadows
/// (a software rasteriser runs both sides of a branch, so the lookup costs only where it is compiled in). Needs a window.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>The vertex stage shared by the lit pass and the shadow pass, so that moved vertices cast what they show.</summary>
    internal const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float vertexPush;
        vec3 pushedPosition() { return vertexPosition + vertexNormal * vertexPush; }
        """;

    private const string Vertex = VertexCommon + """
        uniform int maskOn;
        uniform float maskPush;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        #ifdef SHADOWS
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        out vec4 fragLightPos;
        #endif
        void main()
        {
            vec3 p = pushedPosition();
            if (maskOn == 1) p += vertexNormal * maskPush * vertexColor.r;
            fragPosition = vec3(matModel * vec4(p, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = mat3(matNormal) * vertexNormal;
        #ifdef SHADOWS
            float len = length(fragNormal);
            vec3 n = len > 0.0001 ? fragNormal / len : vec3(0.0);
            // looked up a little off the surface, so a face never shadows itself
            fragLightPos = lightVP * vec4(fragPosition + n * shadowNormalOffset, 1.0);
        #endif
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 emission;
        uniform int maskOn;
        uniform vec4 maskColor;
        uniform int lit;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        #ifdef SHADOWS
        in vec4 fragLightPos;
        uniform sampler2DShadow shadowMap;
        uniform float shadowStrength;
        float lightReached()
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.y <= 0.0 || p.x >= 1.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // two filtered comparisons half a texel apart on the diagonal: a soft edge about two texels wide,
            // without stair steps at 1080x1920, for a fraction of what four cost
            vec2 o = 0.5 / vec2(textureSize(shadowMap, 0));
            return 0.5 * (texture(shadowMap, vec3(p.x - o.x, p.y - o.y, p.z)) + texture(shadowMap, vec3(p.x + o.x, p.y + o.y, p.z)));
        }
        #endif
        void main()
        {
            // a mask material blends its two colours by the vertex red instead of tinting by the vertex colour
            vec4 surface = maskOn == 1 ? mix(colDiffuse, maskColor, clamp(fragColor.r, 0.0, 1.0)) : colDiffuse * fragColor;
            vec4 base = texture(texture0, fragTexCoord) * surface;
            vec3 c = base.rgb;
            if (lit == 1)
            {
                float len = length(fragNormal);
                vec3 n = len > 0.0001 ? fragNormal / len : vec3(0.0, 1.0, 0.0);
                float direct = max(dot(n, -lightDir), 0.0);
        #ifdef SHADOWS
                direct *= 1.0 - shadowStrength * (1.0 - lightReached());
        #endif
                c = base.rgb * (ambient + lightColor * direct);
            }
            c += emission.rgb;
            if (fogOn == 1)
            {
                float dist = length(viewPos - fragPosition);
                float f = clamp((fogRange.y - dist) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
                c = mix(fogColor, c, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>How much of the sun's light a shadow takes away (the ambient light stays).</summary>
    public const float ShadowStrength = 0.6f;

    /// <summary>One compiled program, its uniform locations and the per-draw values it was last given.</summary>
    private sealed class Program
    {
        public readonly Raylib_cs.Shader Shader;
        public readonly int LightDir, LightColor, Ambient, ViewPos, Emission, Lit, FogOn, FogColor, FogRange;
        public readonly int MaskOn, MaskColor, MaskPush, VertexPush, LightVP, NormalOffset;
        public Vector4 LastEmission;
        public int LastLit, LastMask;
        public float LastPush;

        public Program(bool shadows)
        {
            string Variant(string source) => shadows ? source.Replace("#version 330\n", "#version 330\n#define SHADOWS\n") : source;
            Shader = RL.LoadShaderFromMemory(Variant(Vertex), Variant(Fragment));
            LightDir = RL.GetShaderLocation(Shader, "lightDir");
            LightColor = RL.GetShaderLocation(Shader, "lightColor");
            Ambient = RL.GetShaderLocation(Shader, "ambient");
            ViewPos = RL.GetShaderLocation(Shader, "viewPos");
            Emission = RL.GetShaderLocation(Shader, "emission");
            Lit = RL.GetShaderLocation(Shader, "lit");
            FogOn = RL.GetShaderLocation(Shader, "fogOn");
            FogColor = RL.GetShaderLocation(Shader, "fogColor");
            FogRange = RL.GetShaderLocation(Shader, "fogRange");
            VertexPush = RL.GetShaderLocation(Shader, "vertexPush");
            MaskOn = RL.GetShaderLocation(Shader, "maskOn");
            MaskColor = RL.GetShaderLocation(Shader, "maskColor");
            MaskPush = RL.GetShaderLocation(Shader, "maskPush");
            LightVP = RL.GetShaderLocation(Shader, "lightVP");
            NormalOffset = RL.GetShaderLocation(Shader, "shadowNormalOffset");
            if (shadows)
            {
                // the shadow map is the material's second map, on texture unit 1 (never unit 0's plain sampler)
                int shadowMap = RL.GetShaderLocation(Shader, "shadowMap");
                Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MapSpecular] = shadowMap;
                int unit1 = 1;
                RL.SetShaderValue(Shader, shadowMap, &unit1, Raylib_cs.ShaderUniformDataType.Int);
                float strength = ShadowStrength;
                RL.SetShaderValue(Shader, RL.GetShaderLocation(Shader, "shadowStrength"), &strength, Raylib_cs.ShaderUniformDataType.Float);
            }
            // raylib binds the standard names; the model and normal matrices are needed for lighting and fog
            Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(Shader, "matNormal");
            Forget();
        }

        public bool IsValid => Shader.Id > 0;

        public void Forget()
        {
            LastEmission = new Vector4(-1);
            LastLit = -1;
            LastPush = float.NaN;
            LastMask = -1;
        }
    }

    private readonly Program _plain = new(shadows: false), _shadowed = new(shadows: true);
    private Program _current;
    private bool _shadowsOn;

    public LitShader()
    {
        _current = _plain;
        if (_plain.IsValid && !_shadowed.IsValid) Log.Warning("The shadow lookup did not compile; the world draws without shadows.");
    }

    /// <summary>The program without shadow lookups (the one to start a material with).</summary>
    public Raylib_cs.Shader Shader => _plain.Shader;

    public bool IsValid => _plain.IsValid;

    /// <summary>Light, ambient and fog of the scene, seen from a camera position.</summary>
    public void SetFrame(RenderEnvironment env, DirectionalLight? light, Vector3 cameraPosition)
    {
        var dir = light != null ? MathUtil.SafeNormalize(light.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var col = light != null ? Rgb(light.Color) * MathF.Max(0f, light.Intensity) : Vector3.Zero;
        int fog = env.Fog ? 1 : 0;
        var range = new Vector2(env.FogStartDistance, env.FogEndDistance);
        foreach (var p in new[] { _plain, _shadowed })
        {
            if (!p.IsValid) continue;
            Set(p, p.LightDir, dir);
            Set(p, p.LightColor, col);
            Set(p, p.Ambient, Rgb(env.AmbientLight));
            Set(p, p.ViewPos, cameraPosition);
            RL.SetShaderValue(p.Shader, p.FogOn, &fog, Raylib_cs.ShaderUniformDataType.Int);
            Set(p, p.FogColor, Rgb(env.FogColor));
            RL.SetShaderValue(p.Shader, p.FogRange, &range, Raylib_cs.ShaderUniformDataType.Vec2);
            p.Forget();
        }
    }

    /// <summary>The frame's shadow map, or none: nothing is shadowed.</summary>
    public void SetShadows(ShadowPass? pass)
    {
        _shadowsOn = pass != null && _shadowed.IsValid;
        if (!_shadowsOn) return;
        RL.SetShaderValueMatrix(_shadowed.Shader, _shadowed.LightVP, Matrix4x4.Transpose(pass!.LightViewProjection));
        float offset = pass.NormalOffset;
        RL.SetShaderValue(_shadowed.Shader, _shadowed.NormalOffset, &offset, Raylib_cs.ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Per drawn mesh: its glow colour, whether the light shades it, whether shadows fall on it, how far its vertices
    /// move. Returns the program to draw it with.
    /// </summary>
    public Raylib_cs.Shader SetSurface(Color emission, bool lit, bool receive = true, float push = 0f)
    {
        var p = _current = _shadowsOn && lit && receive ? _shadowed : _plain;
        if (push != p.LastPush)
        {
            RL.SetShaderValue(p.Shader, p.VertexPush, &push, Raylib_cs.ShaderUniformDataType.Float);
            p.LastPush = push;
        }
        var e = new Vector4(emission.R, emission.G, emission.B, 0f);
        if (e != p.LastEmission)
        {
            RL.SetShaderValue(p.Shader, p.Emission, &e, Raylib_cs.ShaderUniformDataType.Vec4);
            p.LastEmission = e;
        }
        int l = lit ? 1 : 0;
        if (l != p.LastLit)
        {
            RL.SetShaderValue(p.Shader, p.Lit, &l, Raylib_cs.ShaderUniformDataType.Int);
            p.LastLit = l;
        }
        return p.Shader;
    }

    /// <summary>For the mesh just set up: off, or the vertex red as a mask toward a second colour, moving full vertices along their normals.</summary>
    public void SetMask(bool on, Color color = default, float push = 0f)
    {
        var p = _current;
        int m = on ? 1 : 0;
        if (m != p.LastMask)
        {
            RL.SetShaderValue(p.Shader, p.MaskOn, &m, Raylib_cs.ShaderUniformDataType.Int);
            p.LastMask = m;
        }
        if (!on) return;
        var c = new Vector4(color.R, color.G, color.B, color.A);
        RL.SetShaderValue(p.Shader, p.MaskColor, &c, Raylib_cs.ShaderUniformDataType.Vec4);
        RL.SetShaderValue(p.Shader, p.MaskPush, &push, Raylib_cs.ShaderUniformDataType.Float);
    }

    private static void Set(Program p, int loc, Vector3 v) => RL.SetShaderValue(p.Shader, loc, &v, Raylib_cs.ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (_plain.IsValid) RL.UnloadShader(_plain.Shader);
        if (_shadowed.IsValid) RL.UnloadShader(_shadowed.Shader);
    }
}
