using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib;

/// <summary>The lighting shader of meshes: one directional light, an ambient colour and linear fog. Needs a window.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string Vertex = """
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
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
        uniform int lit;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 c = base.rgb;
            if (lit == 1)
            {
                float len = length(fragNormal);
                vec3 n = len > 0.0001 ? fragNormal / len : vec3(0.0, 1.0, 0.0);
                c = base.rgb * (ambient + lightColor * max(dot(n, -lightDir), 0.0));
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
    private Vector4 _lastEmission = new(-1);
    private int _lastLit = -1;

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
    }

    /// <summary>Per drawn mesh: its glow colour and whether the light shades it.</summary>
    public void SetSurface(Color emission, bool lit)
    {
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

    private void Set(int loc, Vector3 v) => RL.SetShaderValue(Shader, loc, &v, Raylib_cs.ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (Shader.Id > 0) RL.UnloadShader(Shader);
    }
}
