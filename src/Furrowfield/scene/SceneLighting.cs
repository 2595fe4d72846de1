using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The sun, the sky colour, the fog that hides the far sections, and the sea around the islands.</summary>
public static class SceneLighting
{
    public static readonly Color Sky = LookShapes.Hex("#A9D8F0");
    public static readonly Color SeaColour = LookShapes.Hex("#3E9CCB");

    public static DirectionalLight Build(Scene scene)
    {
        var env = scene.Service<RenderEnvironment>();
        env.Fog = true;
        env.FogColor = Sky;
        env.FogStartDistance = 55f;
        env.FogEndDistance = 130f;
        env.AmbientLight = new Color(0.46f, 0.48f, 0.52f);
        env.ShadowDistance = 60f;

        var sun = new GameObject("Sun", scene);
        sun.Transform.Rotation = MathUtil.Euler(55f, -30f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1f;
        return light;
    }

    /// <summary>A wide still plane of water just under the parcels.</summary>
    public static GameObject BuildSea(Scene scene)
    {
        var sea = Primitives.Create(Mesh.Plane(600f, 300f), "Sea", null, LookShapes.Material("Sea", SeaColour));
        sea.Transform.Position = new Vector3(90f, -0.45f, 0f);
        sea.Layer = LookShapes.Layer("Water");
        return sea;
    }
}
