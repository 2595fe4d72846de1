using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>Objects with a shape, a material and a renderer, ready to be seen.</summary>
public static class Primitives
{
    /// <summary>A new object in the active scene (or under <paramref name="parent"/>) drawing the shape.</summary>
    public static GameObject Create(PrimitiveType type, string? name = null, Transform? parent = null, Material? material = null) =>
        Create(Mesh.Create(type), name ?? type.ToString(), parent, material);

    public static GameObject Create(Mesh mesh, string name, Transform? parent = null, Material? material = null)
    {
        var go = parent != null ? new GameObject(name, parent.GameObject.Scene, parent) : new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material ?? new Material(name);
        return go;
    }

    /// <summary>Like <see cref="Create(PrimitiveType, string?, Transform?, Material?)"/>, placed at a position.</summary>
    public static GameObject Create(PrimitiveType type, Vector3 position, Material? material = null, string? name = null)
    {
        var go = Create(type, name, null, material);
        go.Transform.Position = position;
        return go;
    }
}
