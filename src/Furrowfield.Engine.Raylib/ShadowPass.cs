using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Furrowfield.Engine.Raylib;

/// <summary>
/// The sun's shadow map for one camera: a depth map seen from the light over the ground that camera shows, within
/// the shadow distance of the point it looks at. The still part of the world (the static batches) is drawn into a
/// map of its own only when the light, the covered area or the batches change; the map receivers sample is a copy
/// of it with the moving casters drawn on top in one draw. When some move, only the tiles they covered and cover now
/// are copied back from the still map and the movers over those tiles drawn again; receivers need a single lookup.
/// There are two such maps, drawn in turn: a frame samples the one drawn the frame before, which the rasteriser has
/// finished, so the frame never waits for its own depth pass (the movers' shadows are a frame behind them; a frame
/// that redrew the still map samples the map it drew). Needs a window.
/// </summary>
internal sealed unsafe partial class ShadowPass : IDisposable
{
    /// <summary>Texels along each side of the map.</summary>
    public const int DefaultSize = 1024;

    /// <summary>How far above the ground casters may stand and still shadow what the camera sees.</summary>
    private const float CasterHeight = 40f;
    private const float Margin = 3f;

    private const uint GlTexture2D = 0x0DE1, GlMinFilter = 0x2801, GlMagFilter = 0x2800, GlLinear = 0x2601;
    private const uint GlWrapS = 0x2802, GlWrapT = 0x2803, GlClampToEdge = 0x812F;
    private const uint GlCompareMode = 0x884C, GlCompareRefToTexture = 0x884E, GlCompareFunc = 0x884D, GlLequal = 0x0203;
    private const uint GlDepthBufferBit = 0x100, GlPolygonOffsetFill = 0x8037;
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlNearest = 0x2600;

    /// <summary>Texels along each side of the squares that the movers' marks are wiped by.</summary>
    private const int Tile = 32;

    private readonly Raylib_cs.Shader _depthShader;
    private readonly int _pushLoc;
    private Raylib_cs.Material _material;
    // _still holds the still casters only; each layer adds the movers on top of a copy of it
    private readonly Target _still;
    private readonly Layer[] _layers = new Layer[2];
    private Layer _sampled;
    private int _write, _stillStamp, _tick;
    private readonly int _tiles;
    private readonly bool[] _dirty;
    private Vector3 _lightDir = new(float.NaN);
    private Box _box;
    private bool _hasBox;
    private int _staticVersion = -1;
    private Box _staticBox;
    private Vector3 _staticLight;
    private int _staticMask;
    private readonly List<MeshRenderer> _movers = new();
    private readonly List<ShadowProxy> _proxies = new();
    private readonly List<TileRect> _moverRects = new();
    private readonly List<MeshRenderer> _redraw = new();
    private readonly List<MeshRenderer> _gone = new();
    private int _frame;
    // the moving casters go out as one indexed mesh in world space, refilled each frame
    private float[] _moverPoints = Array.Empty<float>();
    private ushort[] _moverIndices = Array.Empty<ushort>();
    private Raylib_cs.Mesh _moverMesh;
    private int _moverVertexCapacity, _moverIndexCapacity;

    private readonly record struct TileRect(int X0, int Y0, int X1, int Y1);

    private readonly record struct MoverKey((int, int, int) Min, (int, int, int) Max, float Push);

    /// <summary>One of the two sampled maps, with what it holds.</summary>
    private sealed class Layer(Target target)
    {
        public readonly Target Target = target;
        // what each mover left in this map: its box to half a texel and the tiles it drew into
        public readonly Dictionary<MeshRenderer, Drawn> Drawn = new(ReferenceEqualityComparer.Instance);
        public int StillStamp = -1;
        public int Frame = -1;
        public Matrix4x4 LightViewProjection;
        public float NormalOffset;
    }

    private sealed class Drawn
    {
        public MoverKey Key;
        public TileRect Rect;
        public int Frame;
    }

    private readonly struct Target(uint framebuffer, uint depth)
    {
        public readonly uint Framebuffer = framebuffer;
        public readonly uint Depth = depth;
    }

    /// <summary>The light-space box the map covers (light view coordinates).</summary>
    private readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        public bool Contains(Box b) =>
            b.Min.X >= Min.X && b.Min.Y >= Min.Y && b.Min.Z >= Min.Z && b.Max.X <= Max.X && b.Max.Y <= Max.Y && b.Max.Z <= Max.Z;

        public float Area => (Max.X - Min.X) * (Max.Y - Min.Y);
    }

    public ShadowPass(int size = DefaultSize)
    {
        Size = Math.Clamp(size, 64, 4096);
        _depthShader = RL.LoadShaderFromMemory(
            LitShader.VertexCommon + "void main() { gl_Position = mvp * vec4(pushedPosition(), 1.0); }\n",
            "#version 330\nvoid main() { }\n");
        _pushLoc = RL.GetShaderLocation(_depthShader, "vertexPush");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _depthShader;
        _still = MakeTarget(Size);
        _layers[0] = new Layer(MakeTarget(Size));
        _layers[1] = new Layer(MakeTarget(Size));
        _sampled = _layers[0];
        _tiles = (Size + Tile - 1) / Tile;
        _dirty = new bool[_tiles * _tiles];
        IsValid = _depthShader.Id > 0 && _still.Framebuffer != 0 && _layers[0].Target.Framebuffer != 0 && _layers[1].Target.Framebuffer != 0;
        if (!IsValid) Log.Warning("The shadow map could not be made; the world draws without shadows.");
    }

    public bool IsValid { get; }

    public int Size { get; }

    /// <summary>World to light clip space (row vectors) of the map to sample.</summary>
    public Matrix4x4 LightViewProjection => _sampled.LightViewProjection;

    /// <summary>The depth map receivers sample: the still casters and, on top, the moving ones.</summary>
    public uint Texture => _sampled.Target.Depth;

    /// <summary>World units a receiver's lookup moves off its surface: three texels of the map.</summary>
    public float NormalOffset => _sampled.NormalOffset;

    /// <summary>Times the still casters were drawn into their map (for tests and figures).</summary>
    public int StaticRedraws { get; private set; }

    /// <summary>Frames in which some moving casters were drawn again (for tests and figures).</summary>
    public int MoverRedraws { get; private set; }

    /// <summary>Moving casters drawn in the last frame.</summary>
    public int MovingCasters { get; private set; }

    /// <summary>A frame drawn without the pass: the maps are a frame older than the next one may sample.</summary>
    public void Idle() => _tick++;

    /// <summary>
    /// Renders this frame's map for <paramref name="camera"/>; false when nothing casts (no light, shadows off on it,
    /// a shadow distance of 0) and nothing needs to be sampled.
    /// </summary>
    public bool Render(Camera camera, RenderWorld world, RenderEnvironment env, StaticBatches batches)
    {
        _tick++;
        var light = world.MainLight;
        float distance = env.ShadowDistance;
        if (!IsValid || light == null || !light.Shadows || light.Intensity <= 0f || distance <= 0f || camera.Orthographic) return false;
        var dir = MathUtil.SafeNormalize(light.Transform.Forward);
        if (dir == Vector3.Zero || dir.Y > -0.05f) return false; // a sun at or below the horizon casts nothing useful

        var view = LightView(dir);
        var needed = NeededBox(camera, view, distance);
        if (!_hasBox || dir != _lightDir || !_box.Contains(needed) || _box.Area > needed.Area * 2.5f)
        {
            _box = Grow(needed);
            _hasBox = true;
            _lightDir = dir;
        }
        var proj = Ortho(_box);
        var layer = _layers[_write];
        layer.LightViewProjection = view * proj;
        layer.NormalOffset = 3f * MathF.Max(_box.Max.X - _box.Min.X, _box.Max.Y - _box.Min.Y) / Size;
        var frustum = new Frustum(layer.LightViewProjection);

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        glEnable(GlPolygonOffsetFill);
        glPolygonOffset(1.5f, 3f);
        try
        {
            SetPush(0f);
            bool stillChanged = batches.Version != _staticVersion || _staticBox != _box || _staticLight != dir || _staticMask != camera.CullingMask;
            if (stillChanged)
            {
                Begin(_still, Size);
                glClear(GlDepthBufferBit);
                batches.DrawCasters(camera, frustum, _material);
                Rlgl.DrawRenderBatchActive();
                (_staticVersion, _staticBox, _staticLight, _staticMask) = (batches.Version, _box, dir, camera.CullingMask);
                StaticRedraws++;
                _stillStamp++;
            }

            CollectMovers(camera, world, batches, frustum, layer.LightViewProjection, distance);
            MovingCasters = _movers.Count;
            _redraw.Clear();
            if (layer.StillStamp != _stillStamp)
            {
                CopyStill(layer, 0, 0, Size, Size);
                layer.StillStamp = _stillStamp;
                layer.Drawn.Clear();
                Track(layer, markDirty: false);
                _redraw.AddRange(_movers);
            }
            else if (Track(layer, markDirty: true))
            {
                // the map is kept where no mover moved
                WipeDirty(layer);
                for (int i = 0; i < _movers.Count; i++)
                    if (TouchesDirty(_moverRects[i])) _redraw.Add(_movers[i]);
            }
            if (_redraw.Count > 0)
            {
                Begin(layer.Target, Size);
                DrawMovers(_redraw);
                Rlgl.DrawRenderBatchActive();
                MoverRedraws++;
            }
            // the other map is good to sample when it was drawn the frame before, over the same still map
            layer.Frame = _tick;
            var other = _layers[1 - _write];
            _sampled = stillChanged || other.StillStamp != _stillStamp || other.Frame != _tick - 1 ? layer : other;
            _write = 1 - _write;
        }
        finally
        {
            glDisable(GlPolygonOffsetFill);
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
        }
        return true;
    }

    private void CollectMovers(Camera camera, RenderWorld world, StaticBatches batches, in Frustum frustum, Matrix4x4 lightViewProjection, float distance)
    {
        _movers.Clear();
        _moverRects.Clear();
        // a caster thinner than a few texels leaves no mark worth its cost
        float smallest = 3f * MathF.Max(_box.Max.X - _box.Min.X, _box.Max.Y - _box.Min.Y) / Size;
        var focus = Focus(camera);
        float reach = distance + 8f;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { CastShadows: true } mr || batches.IsBatched(mr)) continue;
            if (!camera.DrawsLayer(mr.GameObject.Layer) || mr.GetDrawnColor().A < 0.5f) continue;
            var b = mr.Bounds;
            var flat = new Vector2(b.Center.X - focus.X, b.Center.Z - focus.Z);
            if (flat.LengthSquared() > reach * reach || !frustum.Intersects(b)) continue;
            if (MathF.Max(b.Size.X, MathF.Max(b.Size.Y, b.Size.Z)) < smallest) continue;
            var mesh = mr.Mesh;
            if (mesh == null || mesh.VertexCount == 0 || mesh.Triangles.Length == 0 || !mesh.IsConsistent) continue;
            _movers.Add(mr);
            // moved vertices reach further than the mesh's box
            float push = MathF.Abs(mr.GetDrawnFloat(Material.VertexPushProperty));
            if (push > 0f) b = new Bounds(b.Center, b.Size + new Vector3(2f * push));
            _moverRects.Add(TilesOf(b, lightViewProjection));
        }
    }

    /// <summary>
    /// Notes what each mover will leave in the map. With <paramref name="markDirty"/>, the tiles of every mover that
    /// moved by half a texel, came or went (where it was and where it is) are marked; true when there are any.
    /// </summary>
    private bool Track(Layer layer, bool markDirty)
    {
        _frame++;
        bool any = false;
        if (markDirty) Array.Clear(_dirty);
        float step = 0.5f * MathF.Max(_box.Max.X - _box.Min.X, _box.Max.Y - _box.Min.Y) / Size;
        for (int i = 0; i < _movers.Count; i++)
        {
            var r = _movers[i];
            var b = r.Bounds;
            var key = new MoverKey(Quantize(b.Min, step), Quantize(b.Max, step), r.GetDrawnFloat(Material.VertexPushProperty));
            if (!layer.Drawn.TryGetValue(r, out var d)) layer.Drawn[r] = d = new Drawn { Key = key, Rect = _moverRects[i] };
            else if (d.Key != key)
            {
                if (markDirty) Mark(d.Rect);
                (d.Key, d.Rect) = (key, _moverRects[i]);
            }
            else
            {
                d.Frame = _frame;
                continue;
            }
            d.Frame = _frame;
            if (markDirty) Mark(_moverRects[i]);
            any = true;
        }
        _gone.Clear();
        foreach (var (r, d) in layer.Drawn)
            if (d.Frame != _frame) _gone.Add(r);
        foreach (var r in _gone)
        {
            if (markDirty) Mark(layer.Drawn[r].Rect);
            layer.Drawn.Remove(r);
            any = true;
        }
        return any;
    }

    private void Mark(TileRect t)
    {
        for (int y = t.Y0; y <= t.Y1; y++)
            for (int x = t.X0; x <= t.X1; x++)
                _dirty[y * _tiles + x] = true;
    }

    private bool TouchesDirty(TileRect t)
    {
        for (int y = t.Y0; y <= t.Y1; y++)
            for (int x = t.X0; x <= t.X1; x++)
                if (_dirty[y * _tiles + x]) return true;
        return false;
    }

    /// <summary>The tiles of the map that a caster within <paramref name="b"/> can draw into.</summary>
    private TileRect TilesOf(Bounds b, Matrix4x4 lightViewProjection)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var corner in Corners(b))
        {
            var c = Vector4.Transform(new Vector4(corner, 1f), lightViewProjection);
            lo = Vector2.Min(lo, new Vector2(c.X, c.Y));
            hi = Vector2.Max(hi, new Vector2(c.X, c.Y));
        }
        // two texels of room for the rasteriser's rounding
        float toTexel = 0.5f * Size, pad = 2f;
        int x0 = TileOf((lo.X + 1f) * toTexel - pad), y0 = TileOf((lo.Y + 1f) * toTexel - pad);
        int x1 = TileOf((hi.X + 1f) * toTexel + pad), y1 = TileOf((hi.Y + 1f) * toTexel + pad);
        return new TileRect(x0, y0, x1, y1);
    }

    private int TileOf(float texel) => Math.Clamp((int)MathF.Floor(texel / Tile), 0, _tiles - 1);

    /// <summary>Copies the still casters back over the marked tiles, a run of tiles per copy.</summary>
    private void WipeDirty(Layer layer)
    {
        for (int y = 0; y < _tiles; y++)
            for (int x = 0; x < _tiles; x++)
            {
                if (!_dirty[y * _tiles + x]) continue;
                int start = x;
                while (x + 1 < _tiles && _dirty[y * _tiles + x + 1]) x++;
                CopyStill(layer, start * Tile, y * Tile, Math.Min(Size, (x + 1) * Tile), Math.Min(Size, (y + 1) * Tile));
            }
    }

    private void CopyStill(Layer layer, int x0, int y0, int x1, int y1)
    {
        Rlgl.DrawRenderBatchActive();
        glBindFramebuffer(GlReadFramebuffer, _still.Framebuffer);
        glBindFramebuffer(GlDrawFramebuffer, layer.Target.Framebuffer);
        glBlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, GlDepthBufferBit, GlNearest);
    }

    private static (int, int, int) Quantize(Vector3 v, float step) =>
        ((int)MathF.Floor(v.X / step), (int)MathF.Floor(v.Y / step), (int)MathF.Floor(v.Z / step));

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        var mn = b.Min;
        var mx = b.Max;
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? mn.X : mx.X, (i & 2) == 0 ? mn.Y : mx.Y, (i & 4) == 0 ? mn.Z : mx.Z);
    }

    /// <summary>
    /// All moving casters in one indexed draw: the vertices of their coarse stand-ins moved to the world on the CPU
    /// (a few thousand).
    /// </summary>
    private void DrawMovers(List<MeshRenderer> movers)
    {
        int vertices = 0, indices = 0;
        _proxies.Clear();
        foreach (var r in movers)
        {
            var proxy = ShadowProxy.Of(r.Mesh!);
            if (vertices + proxy.Used.Length > ushort.MaxValue) break;
            _proxies.Add(proxy);
            vertices += proxy.Used.Length;
            indices += proxy.Triangles.Length;
        }
        if (indices == 0) return;
        if (_moverPoints.Length < vertices * 3) _moverPoints = new float[Math.Max(vertices * 3, _moverPoints.Length * 2)];
        if (_moverIndices.Length < indices) _moverIndices = new ushort[Math.Max(indices, _moverIndices.Length * 2)];
        int v = 0, k = 0;
        for (int j = 0; j < _proxies.Count; j++)
        {
            var r = movers[j];
            var proxy = _proxies[j];
            var mesh = r.Mesh!;
            var m = r.Transform.LocalToWorldMatrix;
            float push = r.GetDrawnFloat(Material.VertexPushProperty);
            var points = mesh.Vertices;
            var normals = mesh.Normals;
            bool pushed = push != 0f && normals.Length == points.Length;
            int first = v;
            foreach (int i in proxy.Used)
            {
                var p = Vector3.Transform(pushed ? points[i] + normals[i] * push : points[i], m);
                _moverPoints[v * 3] = p.X; _moverPoints[v * 3 + 1] = p.Y; _moverPoints[v * 3 + 2] = p.Z;
                v++;
            }
            foreach (var t in proxy.Triangles) _moverIndices[k++] = (ushort)(first + t);
        }
        if (vertices > _moverVertexCapacity || indices > _moverIndexCapacity)
        {
            if (_moverVertexCapacity > 0) RL.UnloadMesh(_moverMesh);
            _moverVertexCapacity = Math.Max(vertices, _moverVertexCapacity * 2);
            _moverIndexCapacity = Math.Max(indices, _moverIndexCapacity * 2);
            _moverMesh = new Raylib_cs.Mesh { VertexCount = _moverVertexCapacity, TriangleCount = _moverIndexCapacity / 3 };
            _moverMesh.AllocVertices();
            _moverMesh.AllocIndices();
            RL.UploadMesh(ref _moverMesh, true);
        }
        fixed (float* data = _moverPoints) RL.UpdateMeshBuffer(_moverMesh, 0, data, vertices * 3 * sizeof(float), 0);
        fixed (ushort* data = _moverIndices) RL.UpdateMeshBuffer(_moverMesh, 6, data, indices * sizeof(ushort), 0);
        var draw = _moverMesh;
        draw.VertexCount = vertices;
        draw.TriangleCount = indices / 3;
        RL.DrawMesh(draw, _material, Matrix4x4.Identity);
    }

    private static void Begin(in Target target, int size)
    {
        Rlgl.EnableFramebuffer(target.Framebuffer);
        Rlgl.Viewport(0, 0, size, size);
    }

    private void SetPush(float push) => RL.SetShaderValue(_depthShader, _pushLoc, &push, Raylib_cs.ShaderUniformDataType.Float);

    // ---- fitting ----

    /// <summary>World to light view: the light's axes, origin at the world's origin (so the map only moves with the box).</summary>
    private static Matrix4x4 LightView(Vector3 dir)
    {
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, dir));
        var trueUp = Vector3.Cross(dir, right);
        return new Matrix4x4(
            right.X, trueUp.X, dir.X, 0f,
            right.Y, trueUp.Y, dir.Y, 0f,
            right.Z, trueUp.Z, dir.Z, 0f,
            0f, 0f, 0f, 1f);
    }

    /// <summary>Where the camera looks on the ground (the ground plane y = 0), else below the camera.</summary>
    private static Vector3 Focus(Camera camera)
    {
        var eye = camera.Transform.Position;
        var fwd = camera.Transform.Forward;
        return fwd.Y < -1e-4f ? eye + fwd * (-eye.Y / fwd.Y) : new Vector3(eye.X, 0f, eye.Z);
    }

    /// <summary>The light-space box over the ground the camera shows within <paramref name="distance"/> of its focus.</summary>
    private static Box NeededBox(Camera camera, Matrix4x4 view, float distance)
    {
        var eye = camera.Transform.Position;
        var focus = Focus(camera);
        Span<Vector3> ground = stackalloc Vector3[5];
        ground[0] = focus;
        int k = 1;
        foreach (var (x, y) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
        {
            var d = camera.ViewportToWorldPoint(new Vector3(x, y, 1f)) - eye;
            Vector3 p;
            if (d.Y < -1e-4f) p = eye + d * (-eye.Y / d.Y);
            else
            {
                var flat = new Vector3(d.X, 0f, d.Z);
                p = focus + (flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ) * distance;
            }
            var off = p - focus;
            if (off.Length() > distance) p = focus + Vector3.Normalize(off) * distance;
            ground[k++] = p;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in ground)
        {
            var l = Vector3.Transform(p, view);
            min = Vector3.Min(min, l);
            max = Vector3.Max(max, l);
        }
        // casters stand above the ground, toward the light
        return new Box(min - new Vector3(Margin, Margin, CasterHeight), max + new Vector3(Margin, Margin, 2f));
    }

    /// <summary>A box with room around <paramref name="needed"/>, on a 2-unit grid, so small camera moves keep it.</summary>
    private static Box Grow(Box needed)
    {
        var pad = (needed.Max - needed.Min) * 0.15f;
        static float Down(float v) => MathF.Floor(v / 2f) * 2f;
        static float Up(float v) => MathF.Ceiling(v / 2f) * 2f;
        var min = needed.Min - pad;
        var max = needed.Max + pad;
        return new Box(new Vector3(Down(min.X), Down(min.Y), Down(min.Z)), new Vector3(Up(max.X), Up(max.Y), Up(max.Z)));
    }

    /// <summary>Light view to clip space: the box onto -1..1 on each axis (depth -1 toward the light).</summary>
    private static Matrix4x4 Ortho(Box b)
    {
        var size = b.Max - b.Min;
        var sum = b.Max + b.Min;
        return new Matrix4x4(
            2f / size.X, 0f, 0f, 0f,
            0f, 2f / size.Y, 0f, 0f,
            0f, 0f, 2f / size.Z, 0f,
            -sum.X / size.X, -sum.Y / size.Y, -sum.Z / size.Z, 1f);
    }

    // ---- GL objects ----

    private static Target MakeTarget(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        glBindTexture(GlTexture2D, depth);
        glTexParameteri(GlTexture2D, GlMinFilter, (int)GlLinear);
        glTexParameteri(GlTexture2D, GlMagFilter, (int)GlLinear);
        glTexParameteri(GlTexture2D, GlWrapS, (int)GlClampToEdge);
        glTexParameteri(GlTexture2D, GlWrapT, (int)GlClampToEdge);
        glTexParameteri(GlTexture2D, GlCompareMode, (int)GlCompareRefToTexture);
        glTexParameteri(GlTexture2D, GlCompareFunc, (int)GlLequal);
        glBindTexture(GlTexture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(fbo); // the attach call leaves the window's framebuffer bound
        glDrawBuffer(0);
        glReadBuffer(0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (complete) return new Target(fbo, depth);
        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadTexture(depth);
        return default;
    }

    public void Dispose()
    {
        foreach (var t in new[] { _still, _layers[0].Target, _layers[1].Target })
        {
            if (t.Framebuffer != 0) Rlgl.UnloadFramebuffer(t.Framebuffer);
            if (t.Depth != 0) Rlgl.UnloadTexture(t.Depth);
        }
        if (_moverVertexCapacity > 0) RL.UnloadMesh(_moverMesh);
        RL.MemFree(_material.Maps);
        if (_depthShader.Id > 0) RL.UnloadShader(_depthShader);
    }

    [LibraryImport("libGL.so.1")] private static partial void glClear(uint mask);
    [LibraryImport("libGL.so.1")] private static partial void glEnable(uint cap);
    [LibraryImport("libGL.so.1")] private static partial void glDisable(uint cap);
    [LibraryImport("libGL.so.1")] private static partial void glPolygonOffset(float factor, float units);
    [LibraryImport("libGL.so.1")] private static partial void glBindTexture(uint target, uint texture);
    [LibraryImport("libGL.so.1")] private static partial void glTexParameteri(uint target, uint name, int value);
    [LibraryImport("libGL.so.1")] private static partial void glDrawBuffer(uint mode);
    [LibraryImport("libGL.so.1")] private static partial void glReadBuffer(uint mode);
    [LibraryImport("libGL.so.1")] private static partial void glBindFramebuffer(uint target, uint framebuffer);
    [LibraryImport("libGL.so.1")]
    private static partial void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);
}
