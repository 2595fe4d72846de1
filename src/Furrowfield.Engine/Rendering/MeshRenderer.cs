/*
 * Draws through the sibling filter's shared mesh, so reading it here makes no private copy, and
 * caches the world box until the transform or mesh changes.
 */
namespace Furrowfield.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    [NotCopied] private MeshFilter? _filter;
    [NotCopied] private Bounds _worldBounds;
    [NotCopied] private int _boundsTransform = -1, _boundsMesh = -1;
    [NotCopied] private Mesh? _boundsOf;

    /// <summary>The mesh drawn (the filter's current mesh), or null.</summary>
    public Mesh? Mesh => Filter?.SharedMesh;

    internal MeshFilter? Filter
    {
        get
        {
            // A missing filter is looked up again on each read, so one added later is found.
            if (_filter == null || !_filter.IsAlive) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null) return new Bounds(Transform.Position, default);
            var m = Transform.LocalToWorldMatrix;
            int tv = Transform.Version;
            // Versions alone can't tell meshes apart: a freshly built cube and sphere both stand
            // at 4 (vertices, normals, UV, triangles), so identity is compared too.
            if (tv != _boundsTransform || mesh.Version != _boundsMesh || !ReferenceEquals(mesh, _boundsOf))
            {
                _worldBounds = mesh.Bounds.Transformed(m);
                _boundsTransform = tv;
                _boundsMesh = mesh.Version;
                _boundsOf = mesh;
            }
            return _worldBounds;
        }
    }

    /// <summary>
    /// Mixes in the mesh itself, so swapping meshes of equal version still counts.
    /// </summary>
    internal override int ContentVersion => HashCode.Combine(base.ContentVersion, Mesh, Mesh?.Version ?? 0);
}
