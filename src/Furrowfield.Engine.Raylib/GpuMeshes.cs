/*
 * Keeps one uploaded copy per engine mesh and hands it out for drawing. TryGet compares the stored
 * version numbers with the mesh's: a new Version leads to a full Upload, a new ColorVersion alone
 * to UpdateColors. EndFrame advances the frame counter that TryGet stamps on entries, and uses it
 * to drop those long unused. Upload and UpdateColors must agree on the vertex layout, which
 * Entry.Indexed records.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib;

/// <summary>Engine meshes uploaded to the graphics card, again when their version moves; unused ones are freed. Needs a window.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private sealed class Entry
    {
        public Raylib_cs.Mesh Mesh;
        public int Version;
        public int ColorVersion;
        public bool Indexed;
        public int LastUsed;
        /// <summary>
        /// False means no buffers are held, so there is nothing to draw, update or unload.
        /// </summary>
        public bool Valid;
    }

    /// <summary>
    /// Keyed by identity, so each mesh object has its own upload however alike two of them are.
    /// </summary>
    private readonly Dictionary<Mesh, Entry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Mesh> _warned = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int Count => _meshes.Count;

    /// <summary>The uploaded mesh, or false when it has nothing to draw or does not hold together.</summary>
    public bool TryGet(Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            // The start value makes the first lookup see a changed version and upload.
            e = new Entry { Version = int.MinValue };
            _meshes[mesh] = e;
        }
        e.LastUsed = _frame;
        if (e.Version != mesh.Version)
        {
            if (e.Valid) RL.UnloadMesh(e.Mesh);
            e.Valid = Upload(mesh, out e.Mesh);
            // Recorded even when Upload failed, so a bad mesh is not tried again each frame but
            // only once its version moves.
            e.Version = mesh.Version;
            e.ColorVersion = mesh.ColorVersion;
            // Has to be the same test as in Upload, or UpdateColors would read colours in the
            // wrong order.
            e.Indexed = mesh.VertexCount <= ushort.MaxValue;
        }
        else if (e.ColorVersion != mesh.ColorVersion)
        {
            if (e.Valid) UpdateColors(mesh, e);
            e.ColorVersion = mesh.ColorVersion;
        }
        gpu = e.Mesh;
        return e.Valid;
    }

    /// <summary>Frees meshes not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        // Looks only every 300 frames, so a mesh goes 601 to 900 frames after its last use. The
        // list is a copy, which lets the loop remove entries.
        foreach (var (mesh, e) in _meshes.Where(p => _frame - p.Value.LastUsed > 600).ToList())
        {
            if (e.Valid) RL.UnloadMesh(e.Mesh);
            _meshes.Remove(mesh);
        }
    }

    private bool Upload(Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        if (mesh.VertexCount == 0 || mesh.Triangles.Length == 0) return false;
        if (!mesh.IsConsistent)
        {
            if (_warned.Add(mesh)) Log.Warning($"{mesh} does not hold together (array lengths or indices); it is not drawn.");
            return false;
        }
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var uv = mesh.UV;
        var t = mesh.Triangles;
        // Indices are 16 bits wide. A larger mesh is written out corner by corner without indices:
        // 70,000 vertices with 120,000 triangles become 360,000 vertices.
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : t.Length;
        gpu.VertexCount = count;
        gpu.TriangleCount = t.Length / 3;
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        if (c.Length > 0) gpu.AllocColors();
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : t[i];
            var p = v[src];
            gpu.Vertices[i * 3] = p.X; gpu.Vertices[i * 3 + 1] = p.Y; gpu.Vertices[i * 3 + 2] = p.Z;
            // Missing normals point straight up and missing texture coordinates are zero, so both
            // buffers are always filled.
            var nn = n.Length > 0 ? n[src] : Vector3.UnitY;
            gpu.Normals[i * 3] = nn.X; gpu.Normals[i * 3 + 1] = nn.Y; gpu.Normals[i * 3 + 2] = nn.Z;
            var tc = uv.Length > 0 ? uv[src] : Vector2.Zero;
            gpu.TexCoords[i * 2] = tc.X; gpu.TexCoords[i * 2 + 1] = 1f - tc.Y;
            if (c.Length > 0)
            {
                var (r, g, b, a) = c[src].ToBytes();
                gpu.Colors[i * 4] = r; gpu.Colors[i * 4 + 1] = g; gpu.Colors[i * 4 + 2] = b; gpu.Colors[i * 4 + 3] = a;
            }
        }
        if (indexed)
        {
            gpu.AllocIndices();
            for (int i = 0; i < t.Length; i++) gpu.Indices[i] = (ushort)t[i];
        }
        // The arrays stay attached to the mesh after the upload: UpdateColors writes into the
        // colour array again, and UnloadMesh frees them with the buffers.
        RL.UploadMesh(ref gpu, false);
        return true;
    }

    /// <summary>Only the colours moved: rewrite the colour buffer in place instead of uploading the whole mesh again.</summary>
    private static void UpdateColors(Mesh mesh, Entry e)
    {
        var c = mesh.Colors;
        ref var gpu = ref e.Mesh;
        // A mesh uploaded without colours has no buffer to rewrite; it gets one only with a full
        // upload, when Version moves.
        if (gpu.Colors == null || c.Length == 0) return;
        var t = mesh.Triangles;
        int count = gpu.VertexCount;
        for (int i = 0; i < count; i++)
        {
            var (r, g, b, a) = c[e.Indexed ? i : t[i]].ToBytes();
            gpu.Colors[i * 4] = r; gpu.Colors[i * 4 + 1] = g; gpu.Colors[i * 4 + 2] = b; gpu.Colors[i * 4 + 3] = a;
        }
        // buffer 3 is the colours in raylib's vertex buffer layout
        RL.UpdateMeshBuffer(gpu, 3, gpu.Colors, count * 4, 0);
    }

    public void Dispose()
    {
        // Needs the window still open, as unloading talks to the graphics card.
        foreach (var e in _meshes.Values)
            if (e.Valid) RL.UnloadMesh(e.Mesh);
        _meshes.Clear();
    }
}
