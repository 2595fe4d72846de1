using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Creates the game's scene for a host (window or headless).</summary>
public static class GameEntry
{
    public static Scene CreateScene(int? seed = null)
    {
        TemplateLibrary.RegisterAssembly(typeof(GameEntry).Assembly);
        VisualContent.RegisterTemplateReaders();
        FarmTemplates.RegisterReaders();
        // templates name layers, so the layer table comes first
        var layers = Content.PathOf("physics/layers.json");
        if (layers != null && File.Exists(layers)) Layers.Load(layers);
        else Log.Error("The layer table content/physics/layers.json is missing.");
        var scene = new Scene("Game");
        if (seed.HasValue) scene.Random.Reseed(seed.Value);
        scene.Builder = Build;
        scene.Load();
        return scene;
    }

    /// <summary>Builds the game scene's objects.</summary>
    public static void Build(Scene scene)
    {
    }
}
