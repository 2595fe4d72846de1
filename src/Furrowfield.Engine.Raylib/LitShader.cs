using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib;

/// <summary>The lighting shader of meshes: one directional light, an ambient colour and linear fog. Needs a window.</summary>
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
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        uniform int maskOn;
        uniform float maskPush;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragLightPos;
        void main()
        {
            vec3 p = pushedPosition();
            if (maskOn == 1) p += vertexNormal * maskPush * vertexColor.r;
            fragPosition = vec3(matModel * vec4(p, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = mat3(matNormal) * vertexNormal;
            float len = length(fragNormal);
            vec3 n = len > 0.0001 ? fragNormal / len : vec3(0.0);
            // looked up a little off the surface, so a face never shadows itself
            fragLightPos = lightVP * vec4(fragPosition + n * shadowNormalOffset, 1.0);
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 emission;
        uniform int maskOn;
        uniform vec4 maskColor;
        uniform int lit;
        uniform int shadowOn;
        uniform int receive;
        uniform float shadowStrength;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        float lightReached()
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.y <= 0.0 || p.x >= 1.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // one filtered comparison: a soft edge a texel wide
            return texture(shadowMap, p);
        }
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
                if (shadowOn == 1 && receive == 1 && direct > 0.0) direct *= 1.0 - shadowStrength * (1.0 - lightReached());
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

    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _emission, _lit, _fogOn, _fogColor, _fogRange;
    private readonly int _maskOn, _maskColor, _maskPush;
    private int _lastMask = -1;
    private readonly int _vertexPush, _lightVP, _normalOffset, _shadowOn, _receive, _shadowStrength;
    private Vector4 _lastEmission = new(-1);
    private int _lastLit = -1, _lastReceive = -1;
    private float _lastPush = float.NaN;

    /// <summary>How much of the sun's light a shadow takes away (the ambient light stays).</summary>
    public const float ShadowStrength = 0.6f;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = RL.GetShaderLocation(Shader, "lightDir");
        _lightColor = RL.GetShaderLocation(Shader, "lightColor");
        _ambient = RL.GetShaderLocation(Shader, "ambient");
        _viewPos = RL.GetShaderLocation(Shader, "viewPos");
        _emission = RL.GetShaderLocation(Shader, "emission");
        _lit = RL.GetShaderLocation(Shader, "lit");
        _fogOn = RL.GetShaderLocation(Shader, "fogOn");
        _fogColor = RL.GetShaderLocation(Shader, "fogColor");
        _fogRange = RL.GetShaderLocation(Shader, "fogRange");
        _vertexPush = RL.GetShaderLocation(Shader, "vertexPush");
        _maskOn = RL.GetShaderLocation(Shader, "maskOn");
        _maskColor = RL.GetShaderLocation(Shader, "maskColor");
        _maskPush = RL.GetShaderLocation(Shader, "maskPush");
        _lightVP = RL.GetShaderLocation(Shader, "lightVP");
        _normalOffset = RL.GetShaderLocation(Shader, "shadowNormalOffset");
        _shadowOn = RL.GetShaderLocation(Shader, "shadowOn");
        _receive = RL.GetShaderLocation(Shader, "receive");
        _shadowStrength = RL.GetShaderLocation(Shader, "shadowStrength");
        // the shadow map is the material's second map, on texture unit 1 (never unit 0's plain sampler)
        int shadowMap = RL.GetShaderLocation(Shader, "shadowMap");
        Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MapSpecular] = shadowMap;
        int unit1 = 1;
        RL.SetShaderValue(Shader, shadowMap, &unit1, Raylib_cs.ShaderUniformDataType.Int);
        float strength = ShadowStrength;
        RL.SetShaderValue(Shader, _shadowStrength, &strength, Raylib_cs.ShaderUniformDataType.Float);
        SetShadows(null);
        // raylib binds the standard names; the model and normal matrices are needed for lighting and fog
        Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(Shader, "matNormal");
    }

    public Raylib_cs.Shader Shader { get; }

    public bool IsValid => Shader.Id > 0;

    /// <summary>Light, ambient and fog of the scene, seen from a camera position.</summary>
    public void SetFrame(RenderEnvironment env, DirectionalLight? light, Vector3 cameraPosition)
    {
        var dir = light != null ? MathUtil.SafeNormalize(light.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var col = light != null ? Rgb(light.Color) * MathF.Max(0f, light.Intensity) : Vector3.Zero;
        Set(_lightDir, dir);
        Set(_lightColor, col);
        Set(_ambient, Rgb(env.AmbientLight));
        Set(_viewPos, cameraPosition);
        int fog = env.Fog ? 1 : 0;
        RL.SetShaderValue(Shader, _fogOn, &fog, Raylib_cs.ShaderUniformDataType.Int);
        Set(_fogColor, Rgb(env.FogColor));
        var range = new Vector2(env.FogStartDistance, env.FogEndDistance);
        RL.SetShaderValue(Shader, _fogRange, &range, Raylib_cs.ShaderUniformDataType.Vec2);
        _lastEmission = new Vector4(-1);
        _lastLit = -1;
        _lastReceive = -1;
        _lastPush = float.NaN;
        _lastMask = -1;
    }

    /// <summary>The frame's shadow map, or none: nothing is shadowed.</summary>
    public void SetShadows(ShadowPass? pass)
    {
        int on = pass != null ? 1 : 0;
        RL.SetShaderValue(Shader, _shadowOn, &on, Raylib_cs.ShaderUniformDataType.Int);
        if (pass == null) return;
        RL.SetShaderValueMatrix(Shader, _lightVP, Matrix4x4.Transpose(pass.LightViewProjection));
        float offset = pass.NormalOffset;
        RL.SetShaderValue(Shader, _normalOffset, &offset, Raylib_cs.ShaderUniformDataType.Float);
    }

    /// <summary>Per drawn mesh: its glow colour, whether the light shades it, whether shadows fall on it, how far its vertices move.</summary>
    public void SetSurface(Color emission, bool lit, bool receive = true, float push = 0f)
    {
        int r = receive ? 1 : 0;
        if (r != _lastReceive)
        {
            RL.SetShaderValue(Shader, _receive, &r, Raylib_cs.ShaderUniformDataType.Int);
            _lastReceive = r;
        }
        if (push != _lastPush)
        {
            RL.SetShaderValue(Shader, _vertexPush, &push, Raylib_cs.ShaderUniformDataType.Float);
            _lastPush = push;
        }
        var e = new Vector4(emission.R, emission.G, emission.B, 0f);
        if (e != _lastEmission)
        {
            RL.SetShaderValue(Shader, _emission, &e, Raylib_cs.ShaderUniformDataType.Vec4);
            _lastEmission = e;
        }
        int l = lit ? 1 : 0;
        if (l != _lastLit)
        {
            RL.SetShaderValue(Shader, _lit, &l, Raylib_cs.ShaderUniformDataType.Int);
            _lastLit = l;
        }
    }

    /// <summary>Per drawn mesh: off, or the vertex red as a mask toward a second colour, moving full vertices along their normals.</summary>
    public void SetMask(bool on, Color color = default, float push = 0f)
    {
        int m = on ? 1 : 0;
        if (m != _lastMask)
        {
            RL.SetShaderValue(Shader, _maskOn, &m, Raylib_cs.ShaderUniformDataType.Int);
            _lastMask = m;
        }
        if (!on) return;
        var c = new Vector4(color.R, color.G, color.B, color.A);
        RL.SetShaderValue(Shader, _maskColor, &c, Raylib_cs.ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, _maskPush, &push, Raylib_cs.ShaderUniformDataType.Float);
    }

    private void Set(int loc, Vector3 v) => RL.SetShaderValue(Shader, loc, &v, Raylib_cs.ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (Shader.Id > 0) RL.UnloadShader(Shader);
    }
}
