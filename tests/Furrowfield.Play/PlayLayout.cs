using Furrowfield.Engine;

namespace Furrowfield.Play;

/// <summary>The automated player's own world layouts (layouts/*.json beside the player), kept out of the game's content.</summary>
public static class PlayLayout
{
    /// <summary>The island with a chicken, a cow, a sheep, an apple tree, a bridge and the fisherman.</summary>
    public const string Pasture = "play";

    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "layouts", name + ".json");

    /// <summary>Loads the layout <paramref name="name"/> as the only world, with the scene's palette.</summary>
    public static World[] Load(string name, ColorPickerScript palette)
    {
        var path = PathOf(name);
        if (!File.Exists(path)) throw new ContentException($"layouts/{name}.json: no such play layout");
        return new[] { WorldLayoutLoader.Load(File.ReadAllText(path), $"layouts/{name}.json", CropRegistry.Default, palette) };
    }

    /// <summary>Builds the game scene on the layout.</summary>
    public static void Build(Scene scene, string name) => GameEntry.Build(scene, palette => Load(name, palette));
}
