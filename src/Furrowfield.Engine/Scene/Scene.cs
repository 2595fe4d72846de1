namespace Furrowfield.Engine;

/// <summary>
/// A set of game objects stepped frame by frame. Each <see cref="Tick"/> runs: pending starts, fixed steps
/// (behaviours, then systems such as physics), frame calls, routines, delayed calls, systems, late frame
/// calls, end-of-frame routines, and finally the destruction of everything destroyed during the frame.
/// </summary>
public sealed class Scene
{
    [ThreadStatic] private static Scene? _active;

    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly HashSet<Behaviour> _awake = new();
    private readonly DispatchList _update = new(0), _late = new(1), _fixed = new(2);
    private readonly List<ISceneSystem> _systems = new();
    // what the frame iterates: a system first asked for during another system's step joins at the next pass
    private ISceneSystem[] _systemPass = Array.Empty<ISceneSystem>();
    private readonly Dictionary<Type, object> _services = new();
    private float _fixedAccumulator;
    private bool _inTick;
    private bool _flushingDestroys;
    private readonly List<SceneEntry> _buildOrder = new();
    private int _pendingLoad = -1;

    public Scene(string name = "Scene", bool activate = true)
    {
        Name = name;
        Routines = new RoutineRunner(this);
        Delays = new DelayedCallRunner(this);
        if (activate) _active = this;
    }

    /// <summary>The scene that game code on this thread works in (created on first use).</summary>
    public static Scene Active
    {
        get => _active ??= new Scene("Scene", false);
        set => _active = value;
    }

    public string Name { get; private set; }
    public TimeState Time { get; } = new();
    public IClock Clock { get; set; } = SystemClock.Instance;
    public RandomSource Random { get; set; } = new();
    public RoutineRunner Routines { get; }
    public DelayedCallRunner Delays { get; }

    /// <summary>Builds the scene's content; run by <see cref="Load"/> and again by <see cref="Reload"/>.</summary>
    public Action<Scene>? Builder { get; set; }

    /// <summary>The scenes of the game in the order they follow each other (see <see cref="LoadNextScene"/>).</summary>
    public IList<SceneEntry> BuildOrder => _buildOrder;

    /// <summary>The place in <see cref="BuildOrder"/> of the scene loaded last; -1 before any.</summary>
    public int BuildIndex { get; private set; } = -1;

    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }

    /// <summary>Raised when game code asks to quit (the host then calls <see cref="Quit"/>).</summary>
    public event Action? QuitRequestedEvent;

    public IReadOnlyList<GameObject> Roots => _roots;

    // ---- systems and services ----

    public void AddSystem(ISceneSystem system)
    {
        if (_systems.Contains(system)) return;
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _systemPass = _systems.ToArray();
    }

    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>A per-scene service, created on first use.</summary>
    public T Service<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var o)) return (T)o;
        var s = new T();
        _services[typeof(T)] = s;
        if (s is ISceneSystem sys) AddSystem(sys);
        return s;
    }

    public void SetService<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        if (service is ISceneSystem sys) AddSystem(sys);
    }

    public T? TryService<T>() where T : class => _services.TryGetValue(typeof(T), out var o) ? (T)o : null;

    // ---- frame ----

    /// <summary>Runs the builder (if any) into this scene and makes it active.</summary>
    public void Load()
    {
        _active = this;
        Builder?.Invoke(this);
    }

    /// <summary>
    /// Loads the scene at <paramref name="index"/> of the build order: during a frame at its end, otherwise now.
    /// Everything of the current scene is cleared first.
    /// </summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= _buildOrder.Count) throw new ArgumentOutOfRangeException(nameof(index));
        if (_inTick) _pendingLoad = index;
        else LoadNow(index);
    }

    /// <summary>Loads the scene after the current one in the build order; false when there is none.</summary>
    public bool LoadNextScene()
    {
        int next = (_pendingLoad >= 0 ? _pendingLoad : BuildIndex) + 1;
        if (next >= _buildOrder.Count) return false;
        LoadScene(next);
        return true;
    }

    private void LoadNow(int index)
    {
        var entry = _buildOrder[index];
        Clear();
        BuildIndex = index;
        Name = entry.Name;
        Builder = entry.Builder;
        Load();
    }

    /// <summary>Destroys every object and runs the builder again.</summary>
    public void Reload()
    {
        Clear();
        Load();
    }

    /// <summary>Destroys every object now and stops routines, delayed calls and systems' state.</summary>
    public void Clear()
    {
        foreach (var root in _roots.ToArray()) EngineObject.DestroyImmediate(root);
        _roots.Clear();
        _destroyQueue.Clear();
        _pendingStart.Clear();
        Routines.StopAll();
        Delays.KillAll();
        foreach (var s in _systems.ToArray()) s.Clear(this);
        _fixedAccumulator = 0f;
    }

    /// <summary>Advances the scene by <paramref name="dt"/> seconds of real time.</summary>
    public void Tick(float dt)
    {
        if (HasQuit) return;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        var prev = _active;
        _active = this;
        _inTick = true;
        try
        {
            Log.NextFrame();
            var t = Time;
            t.FrameCount++;
            t.UnscaledDeltaTime = dt;
            t.UnscaledTime += dt;
            float scaled = MathF.Min(dt, t.MaximumDeltaTime) * t.TimeScale;
            t.DeltaTime = scaled;
            t.Time += scaled;

            RunPendingStarts();

            _fixedAccumulator += scaled;
            float step = t.FixedDeltaTime > 0f ? t.FixedDeltaTime : 0.02f;
            for (int steps = 0; _fixedAccumulator >= step - 1e-6f; steps++)
            {
                if (steps >= t.MaxFixedStepsPerFrame)
                {
                    // a frame never runs more steps than this: the time behind is dropped, not caught up later
                    _fixedAccumulator %= step;
                    break;
                }
                _fixedAccumulator -= step;
                t.InFixedStep = true;
                t.FixedTime += step;
                try
                {
                    _fixed.Run(new BehaviourCalls.FixedUpdateCall());
                    foreach (var s in _systemPass) RunSystem(s, static (s, sc) => s.FixedStep(sc));
                    Routines.AfterFixedStep();
                }
                finally { t.InFixedStep = false; }
            }

            _update.Run(new BehaviourCalls.UpdateCall());
            Routines.UpdateFrame();
            Delays.Update();
            foreach (var s in _systemPass) RunSystem(s, static (s, sc) => s.Frame(sc));
            _late.Run(new BehaviourCalls.LateUpdateCall());
            foreach (var s in _systemPass) RunSystem(s, static (s, sc) => s.LateFrame(sc));
            Routines.EndOfFrame();
            FlushDestroyQueue();
            if (_pendingLoad >= 0)
            {
                int index = _pendingLoad;
                _pendingLoad = -1;
                LoadNow(index);
            }
        }
        finally
        {
            _inTick = false;
            _active = prev ?? this;
        }
    }

    /// <summary>Ticks <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames && !HasQuit; i++) Tick(dt);
    }

    /// <summary>Ticks frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Run(frames, dt);
    }

    private void RunSystem(ISceneSystem s, Action<ISceneSystem, Scene> call)
    {
        try { call(s, this); }
        catch (Exception e) { Log.Exception(e, $"{s.GetType().Name} failed"); }
    }

    private void RunPendingStarts()
    {
        // a Start may create more behaviours; they start in the same pass, after the ones already waiting
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.Started || !b.IsAlive || !b.EnabledNotified) continue;
            try { b.CallStart(); }
            catch (Exception e) { ReportException(b, "Start", e); }
        }
        _pendingStart.RemoveAll(b => b.Started || !b.IsAlive);
    }

    /// <summary>Starts behaviours that are waiting (used by hosts and tests before the first frame).</summary>
    public void StartPending()
    {
        var prev = _active;
        _active = this;
        try { RunPendingStarts(); }
        finally { _active = prev ?? this; }
    }

    // ---- pause and quit ----

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var b in _awake.ToArray())
        {
            if ((b.Hooks & BehaviourHooks.Pause) == 0 || !b.IsActiveAndEnabled) continue;
            try { b.CallPause(paused); }
            catch (Exception e) { ReportException(b, "OnApplicationPause", e); }
        }
    }

    /// <summary>Asks the host to quit (the game's exit question does this).</summary>
    public void RequestQuit()
    {
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    /// <summary>Sends the quit call to every behaviour; after it the scene no longer ticks.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        var prev = _active;
        _active = this;
        try
        {
            foreach (var b in _awake.ToArray())
            {
                if ((b.Hooks & BehaviourHooks.Quit) == 0 || !b.IsActiveAndEnabled) continue;
                try { b.CallQuit(); }
                catch (Exception e) { ReportException(b, "OnApplicationQuit", e); }
            }
        }
        finally { _active = prev ?? this; }
        HasQuit = true;
    }

    // ---- finding ----

    public GameObject? Find(string nameOrPath, bool includeInactive = false)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) return null;
            foreach (var root in _roots)
            {
                if (root.Name != parts[0] || !root.IsAlive) continue;
                var t = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
                if (t != null && (includeInactive || t.GameObject.ActiveInHierarchy)) return t.GameObject;
            }
            return null;
        }
        foreach (var go in AllObjects(includeInactive))
            if (go.Name == nameOrPath) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in AllObjects(false))
            if (go.Tag == tag) return go;
        return null;
    }

    public T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects(includeInactive))
        {
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.Components)
                if (c is T t && c.IsAlive) list.Add(t);
        return list;
    }

    /// <summary>Every live object, depth first in hierarchy order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive = true)
    {
        var stack = new Stack<Transform>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var go = t.GameObject;
            if (!go.IsAlive || (!includeInactive && !go.ActiveInHierarchy)) continue;
            yield return go;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    // ---- bookkeeping called by objects ----

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    internal void ForgetObject(GameObject go) => Delays.KillAll(go);

    internal void QueueDestroy(EngineObject obj)
    {
        if (obj is GameObject go) go.MarkDoomed();
        else if (obj is Behaviour b) b.Doomed = true;
        _destroyQueue.Add(obj);
        if (!_inTick) FlushDestroyQueue();
    }

    private void FlushDestroyQueue()
    {
        // a destroy asked for while flushing (from an OnDestroy) joins the running flush
        if (_flushingDestroys) return;
        _flushingDestroys = true;
        try
        {
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var o = _destroyQueue[i];
                if (!o.IsAlive) continue;
                try { o.DestroyNow(); }
                catch (Exception e) { Log.Exception(e, $"Destroying '{o.Name}' failed"); }
            }
            _destroyQueue.Clear();
        }
        finally { _flushingDestroys = false; }
    }

    /// <summary>Awakens and enables the active behaviours of a tree that just became active.</summary>
    internal void AwakenTree(GameObject root)
    {
        foreach (var c in root.Components.ToArray())
            if (c is Behaviour b && !b.Awoken && c.IsAlive) Awaken(b, enable: false);
    }

    internal void Awaken(Behaviour b, bool enable = true)
    {
        if (b.Awoken) { if (enable) RefreshEnabled(b); return; }
        _awake.Add(b);
        try { b.CallAwake(); }
        catch (Exception e) { ReportException(b, "Awake", e); }
        if (enable) RefreshEnabled(b);
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (!b.Awoken)
        {
            if (b.IsAlive && b.GameObject.ActiveInHierarchy) Awaken(b);
            return;
        }
        bool should = b.IsAlive && b.Enabled && b.GameObject.ActiveInHierarchy;
        if (should == b.EnabledNotified) return;
        b.EnabledNotified = should;
        if (should)
        {
            if ((b.Hooks & BehaviourHooks.Update) != 0) _update.Add(b);
            if ((b.Hooks & BehaviourHooks.LateUpdate) != 0) _late.Add(b);
            if ((b.Hooks & BehaviourHooks.FixedUpdate) != 0) _fixed.Add(b);
            if (!b.Started) _pendingStart.Add(b);
            try { b.CallEnable(); }
            catch (Exception e) { ReportException(b, "OnEnable", e); }
        }
        else
        {
            _update.Remove(b);
            _late.Remove(b);
            _fixed.Remove(b);
            try { b.CallDisable(); }
            catch (Exception e) { ReportException(b, "OnDisable", e); }
        }
    }

    internal void RetireBehaviour(Behaviour b)
    {
        if (b.EnabledNotified)
        {
            b.EnabledNotified = false;
            _update.Remove(b);
            _late.Remove(b);
            _fixed.Remove(b);
            try { b.CallDisable(); }
            catch (Exception e) { ReportException(b, "OnDisable", e); }
        }
        if (b.Awoken)
        {
            try { b.CallDestroy(); }
            catch (Exception e) { ReportException(b, "OnDestroy", e); }
        }
        _awake.Remove(b);
        Routines.StopAll(b);
    }

    internal static void ReportException(Behaviour b, string callback, Exception e)
    {
        string path = b.IsAlive ? b.Transform.Path : b.Name;
        Log.Exception(e, $"{callback} of {b.GetType().Name} on '{path}' failed");
    }
}
