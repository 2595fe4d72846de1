namespace Furrowfield.Engine;

/// <summary>The 32 named layers of game objects and their collision matrix, shared by physics and cameras.</summary>
public static class Layers
{
    /// <summary>The set in use; physics worlds read it unless given their own.</summary>
    public static LayerSet Current { get; } = LayerSet.CreateDefault();

    public static string NameOf(int layer) => Current.NameOf(layer);

    /// <summary>The index of a named layer, or -1.</summary>
    public static int IndexOf(string name) => Current.IndexOf(name);

    public static void SetName(int layer, string? name) => Current.SetName(layer, name);

    /// <summary>A bit mask of the named layers; unknown names are skipped.</summary>
    public static int Mask(params string[] names) => Current.Mask(names);

    public static bool Collides(int a, int b) => Current.Collides(a, b);

    public static void SetCollides(int a, int b, bool collide) => Current.SetCollides(a, b, collide);

    /// <summary>Replaces the names and the matrix with those of a layers file.</summary>
    public static void Load(string path) => Current.CopyFrom(LayerSet.Load(path));

    /// <summary>Replaces the names and the matrix with those of a layers JSON text.</summary>
    public static void LoadJson(string json) => Current.CopyFrom(LayerSet.Parse(json));
}
