using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Builds one wall mesh along every edge between an unlocked parcel and a locked or missing one. Nothing in the
/// game calls <see cref="Refresh"/>, so the walls stay empty unless something in the scene asks for them.
/// </summary>
public class BorderCollider : Behaviour
{
    public MeshFilter? MeshFilter;
    public MeshCollider? MeshCollider;
    public Vector3 WALL_UP = new(0f, 6f, 0f);
    public Vector3 WALL_DOWN = new(0f, -2f, 0f);

    [NotCopied] private List<Vector3> _vertices = new();
    [NotCopied] private List<int> _triangles = new();
    [NotCopied] private Mesh? _mesh;

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Triangles => _triangles;

    public Mesh? BuiltMesh => _mesh;

    protected override void Start()
    {
        _mesh = new Mesh("BorderWalls");
        if (MeshFilter != null) MeshFilter.SharedMesh = _mesh;
        if (MeshCollider != null) MeshCollider.Mesh = _mesh;
    }

    /// <summary>Rebuilds the walls from the loaded world.</summary>
    public void Refresh()
    {
        _vertices.Clear();
        _triangles.Clear();
        var parcels = WorldController.Instance?.Parcels ?? Array.Empty<Parcel>();
        foreach (var parcel in parcels)
        {
            if (parcel == null || parcel.IsLocked) continue;
            var c = parcel.Transform.Position;
            float x = c.X, y = c.Y, z = c.Z;
            if (!IsOpen(parcel, Parcel.Neighbor.UP)) AddWall(new Vector3(x - 3, y, z + 3), new Vector3(x + 3, y, z + 3));
            if (!IsOpen(parcel, Parcel.Neighbor.RIGHT)) AddWall(new Vector3(x + 3, y, z + 3), new Vector3(x + 3, y, z - 3));
            if (!IsOpen(parcel, Parcel.Neighbor.DOWN)) AddWall(new Vector3(x + 3, y, z - 3), new Vector3(x - 3, y, z - 3));
            if (!IsOpen(parcel, Parcel.Neighbor.LEFT)) AddWall(new Vector3(x - 3, y, z - 3), new Vector3(x - 3, y, z + 3));
        }
        if (_mesh == null) return;
        _mesh.Clear();
        _mesh.Vertices = _vertices.ToArray();
        _mesh.Triangles = _triangles.ToArray();
        if (MeshCollider != null) MeshCollider.Mesh = _mesh;
    }

    /// <summary>One single-sided quad from <see cref="WALL_DOWN"/> to <see cref="WALL_UP"/> between two edge points.</summary>
    public void AddWall(Vector3 a, Vector3 b)
    {
        int n = _vertices.Count;
        _vertices.Add(a + WALL_UP);
        _vertices.Add(b + WALL_UP);
        _vertices.Add(b + WALL_DOWN);
        _vertices.Add(a + WALL_DOWN);
        _triangles.AddRange(new[] { n, n + 1, n + 2, n, n + 2, n + 3 });
    }

    private static bool IsOpen(Parcel parcel, Parcel.Neighbor side) => parcel.NeighborAt(side) is { IsLocked: false };
}
