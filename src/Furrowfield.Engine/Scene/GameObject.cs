/*
 * Holds a transform, a list of components and a scene reference, and keeps a cached flag that says
 * whether the object is active in its hierarchy. SetActive, a parent change or joining a scene
 * leads to RefreshActiveTree, which walks down from this object and tells the components, and
 * behaviours pass that on to the scene for their awake, enable and disable calls. Destruction
 * first switches the tree off through the same walk, then tears it down children first, and last
 * unlinks the top object from its parent or the scene's roots.
 */
using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>A named object in the scene with a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The transform goes in first and the order matters: GetComponent returns the first match, and
    /// Clone finds a copied component by its index here.
    /// </summary>
    private readonly List<Component> _components = new();
    private string _name;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    internal Scene? Scene { get; private set; }
    internal bool Doomed;

    public Transform Transform { get; }

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and culling layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast turns negative values into large ones, so one test covers both ends: -1
            // becomes 4294967295 and is rejected.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
            if (_layer == value) return;
            _layer = value;
            // Activity has not changed here; the call is how colliders hear about the new layer,
            // and other components are not told.
            foreach (var c in _components) if (c is Collider) c.OnActiveChanged();
        }
    }

    /// <summary>The layer by name, through <see cref="Layers"/>.</summary>
    public string LayerName
    {
        get => Layers.NameOf(_layer);
        set => Layer = Layers.IndexOf(value) is var i and >= 0 ? i : throw new ArgumentException($"Unknown layer '{value}'.");
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && IsAlive;

    public GameObject(string name = "GameObject") : this(name, Scene.Active) { }

    public GameObject(string name, Scene? scene, Transform? parent = null)
    {
        _name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = scene;
        if (parent != null)
        {
            // The parent's scene overrides the scene argument, so a child starts in the same scene
            // as its parent.
            Scene = parent.GameObject.Scene;
            Transform.SetParent(parent, false);
        }
        else scene?.AddRoot(this);
        // Set directly rather than through RefreshActiveTree, since a new object has only its
        // transform and nothing to awaken or enable.
        _activeInHierarchy = ComputeActive();
    }

    public GameObject(string name, params Type[] components) : this(name)
    {
        // Components are added one at a time, and on an active object each behaviour's Awake runs
        // before the next type is attached, so it cannot find the later ones.
        foreach (var t in components) AddComponent(t);
    }

    internal override Scene? OwningScene => Scene;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveTree();
    }

    /// <summary>
    /// Reads the parent's cached flag instead of climbing to the root, so a parent must be
    /// refreshed before its children. An object outside a scene counts as inactive.
    /// </summary>
    private bool ComputeActive()
    {
        var p = Transform.Parent;
        return _activeSelf && Scene != null && (p == null || p.GameObject._activeInHierarchy);
    }

    internal void OnParentChanged() => RefreshActiveTree();

    internal bool ActiveInHierarchyComputed() => ComputeActive();

    /// <summary>Recomputes activity after the object joined a scene (copies are built outside one).</summary>
    internal void RefreshActiveFromScene() => RefreshActiveTree();

    private void RefreshActiveTree()
    {
        // parents before children, children in order; iterative, so a deep hierarchy costs no stack
        var stack = new Stack<GameObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            bool now = go.ComputeActive();
            // An unchanged object ends the walk on its branch, because its children depend on it
            // only through this flag. When a parent is switched on above a child whose _activeSelf
            // is false, the child stays false and its descendants are not visited.
            if (now == go._activeInHierarchy) continue;
            go._activeInHierarchy = now;
            // Runs any outstanding Awake on this object's behaviours before the loop below enables
            // them, so an OnEnable finds its siblings already awake. Children follow when they are
            // popped.
            if (now) go.Scene?.AwakenTree(go);
            // components first, then children: disabling goes the same way as enabling
            foreach (var c in go._components.ToArray()) if (c is not Engine.Transform) c.OnActiveChanged();
            var children = go.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].GameObject);
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type.");
        if (type == typeof(Engine.Transform)) throw new ArgumentException("A game object has exactly one transform.");
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made elsewhere (templates build them before attaching).</summary>
    internal Component AddComponentInstance(Component c, bool awaken = true)
    {
        c.Attach(this);
        _components.Add(c);
        c.OnAttached();
        // On an active object a behaviour gets Awake and, if enabled, OnEnable within this call,
        // while Start waits in the scene's pending list. On an inactive object nothing is called
        // until RefreshActiveTree switches it on.
        if (awaken && c is Behaviour b && ActiveInHierarchy) Scene?.Awaken(b);
        else if (awaken && c is not Behaviour && ActiveInHierarchy) c.OnActiveChanged();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The result is null when this returns false, although the out type does not say so.
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && c.IsAlive) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree from the search.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && c.IsAlive) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Skips the inactive object but keeps climbing, so a search from an object that is
            // itself switched off can still find a component on an active ancestor.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    // ---- finding ----

    /// <summary>
    /// Finds an active object by name, or by "/" path from a root ("Root/Child/Leaf", a leading "/" allowed).
    /// </summary>
    public static GameObject? Find(string nameOrPath) => Scene.Active.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => Scene.Active.FindWithTag(tag);

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class =>
        Scene.Active.FindFirstObjectByType<T>(includeInactive);

    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class =>
        Scene.Active.FindObjectsByType<T>(includeInactive);

    // ---- copies ----

    internal static GameObject Clone(GameObject original, Transform? parent, Vector3? position = null, Quaternion? rotation = null)
    {
        var scene = parent?.GameObject.Scene ?? Scene.Active;
        return ObjectCloner.Clone(original, scene, parent, position, rotation);
    }

    internal static T Clone<T>(T original, Transform? parent) where T : Component
    {
        var copy = Clone(original.GameObject, parent);
        // Relies on the copy holding its components in the same order as the source object.
        int index = original.GameObject._components.IndexOf(original);
        return (T)copy._components[index];
    }

    // ---- destruction ----

    internal override void DestroyNow() => DestroyNowInternal();

    internal void DestroyNowInternal()
    {
        if (!IsAlive) return;
        // disable the whole tree first, so every OnDisable runs before any OnDestroy
        bool wasActive = _activeInHierarchy;
        if (wasActive)
        {
            // Clearing the flag makes the walk see a change and send OnDisable; RetireBehaviour
            // later finds EnabledNotified already false and does not send it again.
            _activeSelf = false;
            RefreshActiveTree();
        }
        DestroyTree();
        var parent = Transform.Parent;
        if (parent != null) parent.RemoveChildInternal(Transform);
        else Scene?.RemoveRoot(this);
    }

    private void DestroyTree()
    {
        // children before their parent, in order: the reverse of a walk that takes the last child first
        var order = new List<GameObject>();
        // With children A and B under R, and A1 under A, the stack visits R, B, A, A1; read
        // backwards, that destroys A1, A, B, R.
        var stack = new Stack<GameObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            order.Add(go);
            foreach (var child in go.Transform.Children) stack.Push(child.GameObject);
        }
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var go = order[i];
            foreach (var c in go._components.ToArray())
            {
                // The transform comes first in the list, so it is already marked dead when the
                // other components' OnDestroy runs, while the object itself stays alive until they
                // are done.
                if (c is Engine.Transform t) t.MarkDead();
                else c.DestroyComponentInternal();
            }
            go.IsAlive = false;
            go.Scene?.ForgetObject(go);
        }
    }

    /// <summary>
    /// Runs when a destroy is queued. DispatchList.Run skips doomed behaviours, so the tree gets no
    /// more frame calls even though it stays alive until the queue is flushed.
    /// </summary>
    internal void MarkDoomed()
    {
        var stack = new Stack<GameObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            go.Doomed = true;
            foreach (var c in go._components) if (c is Behaviour b) b.Doomed = true;
            foreach (var child in go.Transform.Children) stack.Push(child.GameObject);
        }
    }

    internal void DetachFromScene() => Scene = null;

    /// <summary>
    /// Changes this object's reference only; the scene's root list, the children and the activity
    /// flag are left to the caller.
    /// </summary>
    internal void SetScene(Scene? scene) => Scene = scene;
}
