namespace Furrowfield.Engine;

/// <summary>The 32 named layers of game objects, shared by physics and cameras.</summary>
public static class Layers
{
    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public static string NameOf(int layer) => (uint)layer < 32 ? Names[layer] ?? "" : "";

    /// <summary>The index of a named layer, or -1.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < 32; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static void SetName(int layer, string? name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = string.IsNullOrEmpty(name) ? null! : name;
    }

    /// <summary>A bit mask of the named layers; unknown names are skipped.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = IndexOf(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}
