using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The sun, the fog that hides the far sections (in the colour of the camera's sky), and the sea around the islands.</summary>
public static class SceneLighting
{
    public static readonly Color Sky = Color.FromBytes(140, 203, 234);
    public static readonly Color SeaColour = Color.FromBytes(62, 156, 203);

    public static DirectionalLight Build(Scene scene)
    {
        var env = scene.Service<RenderEnvironment>();
        env.Fog = true;
        env.FogColor = Sky;
        env.FogStartDistance = 45f;
        env.FogEndDistance = 110f;
        env.AmbientLight = new Color(0.46f, 0.48f, 0.52f);
        env.ShadowDistance = 60f;

        var sun = new GameObject("Sun", scene);
        sun.Transform.Rotation = MathUtil.Euler(55f, -30f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        return light;
    }

    /// <summary>A wide still plane of water just under the parcels, on the "Water" layer, drawn with <paramref name="material"/> when given.</summary>
    public static GameObject BuildSea(Scene scene, Material? material = null)
    {
        var sea = new GameObject("Sea", scene);
        sea.AddComponent<MeshFilter>().SharedMesh = Mesh.Plane(600f, 300f);
        var water = sea.AddComponent<MeshRenderer>();
        water.SharedMaterial = material ?? new Material("Sea", SeaColour);
        // the sea neither casts nor takes shadows: no pass pays for it
        water.CastShadows = false;
        water.ReceiveShadows = false;
        sea.Transform.Position = new Vector3(90f, -0.45f, 0f);
        int layer = Layers.IndexOf("Water");
        if (layer >= 0) sea.Layer = layer;
        return sea;
    }

    /// <summary>
    /// The game controller's two water materials (the sea, then its shallows) with their looks above and under
    /// water; under water the sea takes a see-through clear colour so the fishing scene shows below it.
    /// </summary>
    public static void SetWaterMaterials(GameController game, Material? sea)
    {
        sea ??= new Material("Sea", SeaColour);
        var shallows = new Material("SeaShallows", SeaColour);
        game.Mats = new[] { sea, shallows };
        game.ClearColorAboveWater = sea.Color;
        game.ClearColorUnderWater = new Color(0.16f, 0.45f, 0.62f, 0.28f);
        game.FoamLineAboveWater = 0.35f;
        game.DeapthEndAboveWater = 1.2f;
        game.FoamLineUnderWater = 0.05f;
        game.DeapthEndUnderWater = 6f;
    }
}
