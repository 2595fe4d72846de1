/*
 * Links a component to its owning game object and forwards lookups, tag and transform access to
 * that object. Destruction runs through DestroyNow, which takes the component off its owner and
 * then calls DestroyComponentInternal, where subclasses add their own teardown before the base
 * marks it dead.
 */
namespace Furrowfield.Engine;

/// <summary>Something attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>
    /// Throws inside a component's constructor too, because Attach runs only after construction.
    /// </summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");
    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal override Scene? OwningScene => _gameObject?.Scene;

    /// <summary>
    /// Sets the back reference only; the game object adds the component to its own list.
    /// </summary>
    internal void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called when the component is attached; before <c>Awake</c> for behaviours.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the owning object becomes active or inactive in the hierarchy, or the component is enabled or disabled.</summary>
    internal virtual void OnActiveChanged() { }

    internal override void DestroyNow()
    {
        if (!IsAlive) return;
        // An object cannot exist without its transform, so destroying the transform destroys the
        // whole object.
        if (this is Engine.Transform) { _gameObject?.DestroyNowInternal(); return; }
        // Off the list first, so OnDestroy no longer finds it through GetComponent; _gameObject
        // stays set because teardown still needs the scene.
        _gameObject?.RemoveComponentInternal(this);
        DestroyComponentInternal();
    }

    internal virtual void DestroyComponentInternal() => IsAlive = false;

    internal void MarkDead() => IsAlive = false;
}
