using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Creates the game's scene for a host (window or headless).</summary>
public static class GameEntry
{
    public static Scene CreateScene(int? seed = null)
    {
        TemplateLibrary.RegisterAssembly(typeof(GameEntry).Assembly);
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
