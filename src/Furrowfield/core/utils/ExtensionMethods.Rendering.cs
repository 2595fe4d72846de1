using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Functions on the renderers and materials of scene objects.</summary>
public static partial class ExtensionMethods
{
    /// <summary>Every renderer of the object's active children, grouped by its shared material.</summary>
    public static Dictionary<Material, HashSet<Renderer>> ResolveSharedMaterials(this GameObject go)
    {
        var result = new Dictionary<Material, HashSet<Renderer>>();
        foreach (var renderer in go.GetComponentsInChildren<Renderer>())
        {
            var material = renderer.SharedMaterial;
            if (material == null) continue;
            if (!result.TryGetValue(material, out var set)) result[material] = set = new HashSet<Renderer>();
            set.Add(renderer);
        }
        return result;
    }

    /// <summary>Gives the object's renderers their own copies of the materials they share, one copy per material.</summary>
    public static List<Material> InstantiateSharedMaterials(this GameObject go)
    {
        var copies = new List<Material>();
        foreach (var (material, renderers) in go.ResolveSharedMaterials())
        {
            var copy = new Material(material);
            foreach (var renderer in renderers) renderer.SharedMaterial = copy;
            copies.Add(copy);
        }
        return copies;
    }

    /// <summary>The extent along an axis of the mesh renderers of the transform's children, measured from their positions.</summary>
    public static float GetAxisSize(this Transform t, Axis axis)
    {
        int i = (int)axis;
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var renderer in t.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            var position = renderer.Transform.Position;
            var extents = renderer.Bounds.Extents;
            float p = i == 0 ? position.X : i == 1 ? position.Y : position.Z;
            float e = i == 0 ? extents.X : i == 1 ? extents.Y : extents.Z;
            max = MathF.Max(max, p + e);
            min = MathF.Min(min, p - e);
        }
        return max >= min ? max - min : 0f;
    }
}
