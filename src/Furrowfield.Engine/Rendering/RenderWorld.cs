/*
 * Keeps the registry of what one scene can draw. Renderers join and leave through Add and Remove
 * as they are enabled and disabled, and particle systems and trails are listed a second time so
 * that LateFrame can step them without scanning all renderers. Each renderer stores its own slot
 * in WorldIndex, which must match its place in the list. Cameras are kept in enabling order, with
 * a separate depth-sorted cache rebuilt on demand.
 */
namespace Furrowfield.Engine;

/// <summary>
/// The drawable things of one scene: enabled renderers, cameras and lights, which the window host draws.
/// After the late frame calls it steps particle systems and records trails.
/// </summary>
public sealed class RenderWorld : ISceneSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<Camera> _sorted = new();
    /// <summary>
    /// Set when a camera joins or leaves; depth changes do not set it and are found by the scan in
    /// CamerasByDepth.
    /// </summary>
    private bool _sortedDirty = true;

    public int Order => 100;

    /// <summary>Bumped whenever a renderer joins or leaves.</summary>
    public int Generation { get; private set; }

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<DirectionalLight> Lights => _lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>
    /// The first enabled camera with the main tag wins whatever its depth; without one, the lowest
    /// depth is used, and null means no camera is enabled.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            var byDepth = CamerasByDepth();
            foreach (var c in _cameras)
                if (c.CompareTag(Camera.MainCameraTag)) return c;
            return byDepth.Count > 0 ? byDepth[0] : null;
        }
    }

    public DirectionalLight? MainLight => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>Enabled cameras, lowest depth first (cameras of equal depth in the order they were enabled).</summary>
    public IReadOnlyList<Camera> CamerasByDepth()
    {
        bool order = _sortedDirty;
        // Depth can change without notice to this class, so neighbours are compared on each call;
        // depths 0, 2, 1 trigger a new sort, while equal neighbours do not.
        for (int i = 1; !order && i < _sorted.Count; i++)
            if (_sorted[i - 1].Depth > _sorted[i].Depth) order = true;
        if (order)
        {
            _sorted.Clear();
            _sorted.AddRange(_cameras);
            // stable: equal depths keep their enabling order
            var keyed = _sorted.Select((c, i) => (c, i)).OrderBy(p => p.c.Depth).ThenBy(p => p.i).Select(p => p.c).ToList();
            _sorted.Clear();
            _sorted.AddRange(keyed);
            _sortedDirty = false;
        }
        return _sorted;
    }

    /// <summary>Whether an enabled camera that draws the renderer's layer has its bounds in view.</summary>
    public bool IsSeen(Renderer r)
    {
        Bounds? b = null;
        foreach (var cam in _cameras)
        {
            if (!cam.DrawsLayer(r.GameObject.Layer)) continue;
            // Bounds are computed at most once per call, and not at all when no camera draws the
            // layer.
            b ??= r.Bounds;
            if (cam.Frustum.Intersects(b.Value)) return true;
        }
        return false;
    }

    internal void Add(Renderer r)
    {
        // An index of 0 or more means already registered, so a second Add changes nothing.
        if (r.WorldIndex >= 0) return;
        r.WorldIndex = _renderers.Count;
        _renderers.Add(r);
        if (r is ParticleSystem ps) _particles.Add(ps);
        if (r is TrailRenderer tr) _trails.Add(tr);
        Generation++;
    }

    internal void Remove(Renderer r)
    {
        int i = r.WorldIndex;
        if (i < 0 || i >= _renderers.Count || !ReferenceEquals(_renderers[i], r)) return;
        int last = _renderers.Count - 1;
        // The last renderer fills the gap, which avoids shifting the list but does not keep its
        // order: removing A from A, B, C leaves C, B, with C's index now 0.
        _renderers[i] = _renderers[last];
        _renderers[i].WorldIndex = i;
        _renderers.RemoveAt(last);
        // Must follow the swap: when r is itself the last entry, the swap has just written i back
        // into it.
        r.WorldIndex = -1;
        if (r is ParticleSystem ps) _particles.Remove(ps);
        if (r is TrailRenderer tr) _trails.Remove(tr);
        Generation++;
    }

    internal void Add(Camera c)
    {
        if (_cameras.Contains(c)) return;
        _cameras.Add(c);
        _sortedDirty = true;
    }

    internal void Remove(Camera c)
    {
        if (_cameras.Remove(c)) _sortedDirty = true;
    }

    internal void Add(DirectionalLight l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void Remove(DirectionalLight l) => _lights.Remove(l);

    public void LateFrame(Scene scene)
    {
        var t = scene.Time;
        for (int i = 0; i < _particles.Count; i++)
        {
            var ps = _particles[i];
            // A failing system is logged and the remaining systems and trails still get their
            // step.
            try { ps.Simulate(ps.UseUnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime); }
            catch (Exception e) { Log.Exception(e, $"Particle system on '{ps.Transform.Path}' failed"); }
        }
        for (int i = 0; i < _trails.Count; i++) _trails[i].Sample(t.Time);
    }

    public void Clear(Scene scene)
    {
        // Without this reset a renderer would still count as registered, and a later Add would
        // ignore it.
        foreach (var r in _renderers) r.WorldIndex = -1;
        _renderers.Clear();
        _cameras.Clear();
        _lights.Clear();
        _particles.Clear();
        _trails.Clear();
        _sorted.Clear();
        _sortedDirty = true;
        Generation++;
    }
}
