using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib;

/// <summary>
/// Joins mesh renderers that have not changed for a while into a few large meshes in world space, one per layer,
/// lighting and square of ground, so a whole island draws in a handful of calls. A renderer that moves or changes
/// leaves its batch at once (the batch is rebuilt) and draws on its own until it is still again. Needs a window.
/// </summary>
internal sealed unsafe class StaticBatches : IDisposable
{
    /// <summary>Frames a renderer must stay unchanged before it first joins a batch.</summary>
    public const int StableFrames = 10;

    /// <summary>
    /// The longest wait before joining again: each time a renderer leaves a batch its wait doubles, so something that
    /// keeps stopping and starting (a pet, a walker) soon stays out instead of rebuilding its batch and the shadow
    /// map over and over.
    /// </summary>
    public const int MaxStableFrames = 1280;

    private const float CellSize = 24f;
    private const int Ineligible = int.MinValue / 2;

    private sealed class Track
    {
        public int Version;
        public int Stable;
        public int Wait = StableFrames;
        public int Vertices;
        public Chunk? Chunk;
    }

    private sealed class Chunk(ChunkKey key)
    {
        public readonly ChunkKey Key = key;
        public readonly HashSet<MeshRenderer> Members = new(ReferenceEqualityComparer.Instance);
        public bool Dirty;
        public Raylib_cs.Mesh Gpu;
        public bool HasGpu;
        public Bounds Bounds;
        public int Vertices;
    }

    /// <summary>A batch holds at most this many vertices (16-bit indices); a full square opens another slot.</summary>
    private const int MaxVertices = ushort.MaxValue;

    private readonly record struct ChunkKey(int Layer, bool Lit, bool Cast, bool Receive, int X, int Z, int Slot);

    private readonly Dictionary<MeshRenderer, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ChunkKey, Chunk> _chunks = new();
    private readonly List<MeshRenderer> _gone = new();
    private readonly List<(float dist, Chunk chunk)> _visible = new();
    private RenderWorld? _world;
    private int _generation = int.MinValue;

    public int BatchCount => _chunks.Count;

    /// <summary>Bumped whenever a batch of shadow casters is rebuilt or removed, so a shadow map drawn from them knows to draw again.</summary>
    public int Version { get; private set; }
    public int BatchedRenderers => _chunks.Values.Sum(c => c.Members.Count);

    public bool IsBatched(MeshRenderer r) => _tracks.TryGetValue(r, out var t) && t.Chunk != null;

    /// <summary>Follows the changes of this frame and rebuilds the batches that changed.</summary>
    public void Update(RenderWorld world)
    {
        if (!ReferenceEquals(world, _world))
        {
            Clear();
            _world = world;
        }
        if (world.Generation != _generation)
        {
            _generation = world.Generation;
            _gone.Clear();
            foreach (var r in _tracks.Keys)
                if (r.WorldIndex < 0 || !r.IsAlive) _gone.Add(r);
            foreach (var r in _gone)
            {
                Leave(r, _tracks[r]);
                _tracks.Remove(r);
            }
        }
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr) continue;
            _ = mr.Transform.LocalToWorldMatrix; // settle the transform so its version tells every move
            int v = mr.ContentVersion;
            if (!_tracks.TryGetValue(mr, out var t))
            {
                _tracks[mr] = new Track { Version = v };
                continue;
            }
            if (t.Version != v)
            {
                t.Version = v;
                t.Stable = 0;
                Leave(mr, t);
                continue;
            }
            if (t.Chunk != null || ++t.Stable < t.Wait) continue;
            if (!Eligible(mr)) { t.Stable = Ineligible; continue; }
            var c = mr.Bounds.Center;
            int verts = Drawn(mr).VertexCount;
            var key = new ChunkKey(mr.GameObject.Layer, mr.SharedMaterial?.Lit ?? true, mr.CastShadows, mr.ReceiveShadows,
                (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize), 0);
            Chunk? chunk;
            while (_chunks.TryGetValue(key, out chunk) && chunk.Vertices + verts > MaxVertices) key = key with { Slot = key.Slot + 1 };
            if (chunk == null) _chunks[key] = chunk = new Chunk(key);
            chunk.Members.Add(mr);
            chunk.Vertices += verts;
            t.Vertices = verts;
            chunk.Dirty = true;
            t.Chunk = chunk;
        }
        foreach (var chunk in _chunks.Values.Where(c => c.Dirty).ToList()) Rebuild(chunk);
    }

    private void Leave(MeshRenderer r, Track t)
    {
        if (t.Chunk == null) return;
        t.Wait = Math.Min(t.Wait * 2, MaxStableFrames);
        if (t.Chunk.Members.Remove(r)) t.Chunk.Vertices -= t.Vertices;
        t.Chunk.Dirty = true;
        t.Chunk = null;
    }

    /// <summary>The mesh a renderer draws at its size (a small object's rounded shape by its coarse cut).</summary>
    private static Mesh Drawn(MeshRenderer r) => r.Mesh!.ForScale(r.Transform.LossyScale);

    private static bool Eligible(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh == null || mesh.VertexCount == 0 || mesh.VertexCount > MaxVertices || mesh.Triangles.Length == 0 || !mesh.IsConsistent) return false;
        var mat = r.SharedMaterial;
        if (mat?.MainTexture != null || (mat?.VertexColorMask ?? false)) return false;
        if (r.GetDrawnColor().A < 0.999f) return false;
        if (r.GetDrawnFloat(Material.VertexPushProperty) != 0f) return false;
        var e = r.GetDrawnColor(Material.EmissionProperty);
        return e.R <= 0f && e.G <= 0f && e.B <= 0f;
    }

    private void Rebuild(Chunk chunk)
    {
        chunk.Dirty = false;
        if (chunk.Key.Cast) Version++;
        if (chunk.HasGpu) { RL.UnloadMesh(chunk.Gpu); chunk.HasGpu = false; }
        if (chunk.Members.Count == 0)
        {
            _chunks.Remove(chunk.Key);
            return;
        }
        int verts = chunk.Members.Sum(m => Drawn(m).VertexCount);
        int indices = chunk.Members.Sum(m => Drawn(m).Triangles.Length);
        var gpu = new Raylib_cs.Mesh { VertexCount = verts, TriangleCount = indices / 3 };
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        int o = 0, k = 0;
        bool first = true;
        foreach (var r in chunk.Members)
        {
            var mesh = Drawn(r);
            var m = r.Transform.LocalToWorldMatrix;
            var nm = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            var tint = r.GetDrawnColor();
            var v = mesh.Vertices;
            var n = mesh.Normals;
            var col = mesh.Colors;
            int baseIndex = o;
            for (int i = 0; i < v.Length; i++, o++)
            {
                var p = Vector3.Transform(v[i], m);
                var nn = n.Length > 0 ? MathUtil.SafeNormalize(Vector3.TransformNormal(n[i], nm)) : Vector3.UnitY;
                var c = col.Length > 0 ? col[i] * tint : tint;
                gpu.Vertices[o * 3] = p.X; gpu.Vertices[o * 3 + 1] = p.Y; gpu.Vertices[o * 3 + 2] = p.Z;
                gpu.Normals[o * 3] = nn.X; gpu.Normals[o * 3 + 1] = nn.Y; gpu.Normals[o * 3 + 2] = nn.Z;
                gpu.TexCoords[o * 2] = 0f; gpu.TexCoords[o * 2 + 1] = 0f;
                var (cr, cg, cb, ca) = c.ToBytes();
                gpu.Colors[o * 4] = cr; gpu.Colors[o * 4 + 1] = cg; gpu.Colors[o * 4 + 2] = cb; gpu.Colors[o * 4 + 3] = ca;
            }
            foreach (var idx in mesh.Triangles) gpu.Indices[k++] = (ushort)(baseIndex + idx);
            var b = r.Bounds;
            if (first) { chunk.Bounds = b; first = false; }
            else chunk.Bounds.Encapsulate(b);
        }
        RL.UploadMesh(ref gpu, false);
        chunk.Gpu = gpu;
        chunk.HasGpu = true;
    }

    /// <summary>Draws the batches a camera sees, nearest first (hidden pixels then cost little).</summary>
    public int Draw(Camera camera, in Frustum frustum, LitShader shader, Raylib_cs.Material material)
    {
        var eye = camera.Transform.Position;
        _visible.Clear();
        foreach (var chunk in _chunks.Values)
        {
            if (!chunk.HasGpu || !camera.DrawsLayer(chunk.Key.Layer) || !frustum.Intersects(chunk.Bounds)) continue;
            _visible.Add((Vector3.DistanceSquared(chunk.Bounds.ClosestPoint(eye), eye), chunk));
        }
        _visible.Sort((a, b) => a.dist.CompareTo(b.dist));
        material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        material.Maps[0].Texture = SpriteTextures.White;
        foreach (var (_, chunk) in _visible)
        {
            material.Shader = shader.SetSurface(Color.Black, chunk.Key.Lit, chunk.Key.Receive);
            shader.SetMask(false);
            RL.DrawMesh(chunk.Gpu, material, Matrix4x4.Identity);
        }
        return _visible.Count;
    }

    /// <summary>Draws the batches of casters that <paramref name="camera"/> would draw and the light's box holds, with a depth-only material.</summary>
    public int DrawCasters(Camera camera, in Frustum light, Raylib_cs.Material material)
    {
        int n = 0;
        foreach (var chunk in _chunks.Values)
        {
            if (!chunk.HasGpu || !chunk.Key.Cast || !camera.DrawsLayer(chunk.Key.Layer) || !light.Intersects(chunk.Bounds)) continue;
            RL.DrawMesh(chunk.Gpu, material, Matrix4x4.Identity);
            n++;
        }
        return n;
    }

    private void Clear()
    {
        foreach (var c in _chunks.Values)
            if (c.HasGpu) RL.UnloadMesh(c.Gpu);
        _chunks.Clear();
        _tracks.Clear();
        Version++;
        _generation = int.MinValue;
    }

    public void Dispose() => Clear();
}
