namespace Furrowfield.Engine;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    [NotCopied] private bool _ownsMesh;

    /// <summary>The mesh as assigned, shared with other objects.</summary>
    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownsMesh = false;
        }
    }

    /// <summary>This object's own mesh: the first read copies the shared one, so changes touch no other object.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_mesh != null && !_ownsMesh)
            {
                _mesh = new Mesh(_mesh) { Name = _mesh.Name + " (Instance)" };
                _ownsMesh = true;
            }
            return _mesh;
        }
        set => SharedMesh = value;
    }
}
