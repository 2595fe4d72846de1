using System.Collections;
using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// A scripted component. The scene calls, in order: <c>Awake</c> once at creation, <c>OnEnable</c>,
/// <c>Start</c> once before the first frame, then each frame <c>FixedUpdate</c> (zero or more times),
/// <c>Update</c> and <c>LateUpdate</c>; <c>OnDisable</c> and <c>OnDestroy</c> at the end.
/// Inactive or disabled behaviours get no frame calls.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledNotified;
    internal bool Doomed;
    internal readonly int[] SlotIndex = { -1, -1, -1 };
    internal BehaviourHooks Hooks;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnActiveChanged();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsAlive && _enabled && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    internal void CallAwake() { Awoken = true; Awake(); }
    internal void CallStart() { Started = true; Start(); }
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallEnable() => OnEnable();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallQuit() => OnApplicationQuit();

    internal override void OnAttached()
    {
        Hooks = BehaviourHookTable.For(GetType());
    }

    internal override void OnActiveChanged() => GameObject.Scene?.RefreshEnabled(this);

    internal override void DestroyComponentInternal()
    {
        var scene = GameObject.Scene;
        scene?.RetireBehaviour(this);
        base.DestroyComponentInternal();
    }

    // ---- routines and delayed calls owned by this behaviour ----

    /// <summary>Starts an iterator routine that resumes each frame or after what it yields.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var scene = GameObject.Scene ?? throw new InvalidOperationException("The behaviour is not in a scene.");
        return scene.Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => GameObject.Scene?.Routines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds; dies with this object.</summary>
    public DelayedCall Invoke(Action action, float delay, bool realTime = false) =>
        (GameObject.Scene ?? throw new InvalidOperationException("The behaviour is not in a scene."))
        .Delays.Add(delay, realTime, action, GameObject);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component => GameObject.Clone(original, parent);

    public static GameObject Instantiate(GameObject original, Transform? parent = null) => GameObject.Clone(original, parent);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = GameObject.Clone(original, parent, position, rotation);
        return copy;
    }
}
