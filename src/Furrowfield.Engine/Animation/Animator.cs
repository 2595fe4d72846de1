/*
 * Turns controller states into local positions, rotations and scales of child transforms.
 * EnsureBound runs lazily at first use: it sizes the parameter arrays, makes one LayerRuntime per
 * layer and one Slot per animated child property, and records the defaults. Advance then moves the
 * layer times, collects events, tries transitions, lets Pose mix all layers into the slots and
 * write them out, and lastly lets Dispatch call listeners. Play and the fades only change a
 * layer's Current, Previous and times; the children move at the next Advance. Changing the
 * controller or calling Rebind writes the defaults back before binding again.
 */
using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on this object's children: each layer plays one state
/// (or fades from one to another), and layers above the first blend over the ones below by their weight.
/// Steps after the frame calls with the game time (times <see cref="Speed"/>). Code picks states by name
/// (<see cref="Play"/>, <see cref="CrossFade"/>), sets floats and triggers that transitions and blends read, and
/// registers the listeners that state events call by name. Values a layer does not animate return to the
/// children's values at the first step (their defaults). Disabling and enabling the animator starts it afresh.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;

    /// <summary>
    /// _bound means that the layers, parameters and slots below match the controller. _wasEnabled
    /// tells the first enable from later ones.
    /// </summary>
    [NotCopied] private bool _bound, _wasEnabled;
    [NotCopied] private LayerRuntime[] _layers = Array.Empty<LayerRuntime>();
    /// <summary>
    /// Maps a parameter name to its position in the controller's list; the same index serves both
    /// _floats and _triggers, which are equally long.
    /// </summary>
    [NotCopied] private readonly Dictionary<string, int> _params = new(StringComparer.Ordinal);
    [NotCopied] private float[] _floats = Array.Empty<float>();
    [NotCopied] private bool[] _triggers = Array.Empty<bool>();
    [NotCopied] private Slot[] _slots = Array.Empty<Slot>();
    /// <summary>
    /// For each clip, the slot index of each of its tracks, or -1 where the track's child was not
    /// found.
    /// </summary>
    [NotCopied] private readonly Dictionary<AnimationClip, int[]> _clipSlots = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Slots written by the layer that Pose is working on, so only those are blended; cleared for
    /// each layer.
    /// </summary>
    [NotCopied] private readonly List<int> _touched = new();
    [NotCopied] private readonly Dictionary<string, List<Delegate>> _listeners = new(StringComparer.Ordinal);
    /// <summary>
    /// Events passed during the current step, held back until the pose is written.
    /// </summary>
    [NotCopied] private readonly List<AnimationEvent> _pending = new();
    [NotCopied] private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller)) return;
            // The old slots are still needed to restore the children; once _bound is false, the
            // next use builds new ones for the new controller.
            if (_bound) WriteDefaults();
            _controller = value;
            _bound = false;
        }
    }

    /// <summary>Multiplies the playback of every layer (0 holds the pose).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Step with real time (ignoring the time scale).</summary>
    public bool UseUnscaledTime { get; set; }

    public int LayerCount => _controller?.Layers.Count ?? 0;

    // ---- states ----

    /// <summary>
    /// Switches a layer (-1: the first layer that has the state) to a state at once, at a fraction of its length;
    /// without a time, a state that already plays goes on where it is.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Find(stateName, layer, out var l, out var state)) return;
        // Negative infinity and NaN both count as "no time given".
        bool keep = float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime);
        // The shortcut applies only without a fade. Play on the state being faded into ends the
        // fade and starts that state again at 0.
        if (keep && ReferenceEquals(l.Current, state) && l.Previous == null) return;
        Switch(l, state, keep ? 0f : normalizedTime);
    }

    /// <summary>Fades to a state over a fraction of the state's length, the state starting at a fraction of it.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!Find(stateName, layer, out var l, out var state)) return;
        float offset = float.IsFinite(normalizedTimeOffset) ? normalizedTimeOffset : 0f;
        // The fraction becomes seconds here: 0.25 of a 2 second state fades for 0.5 seconds. The
        // offset stays a fraction.
        Fade(l, state, MathF.Max(0f, normalizedTransitionDuration) * LengthOf(state), offset);
    }

    /// <summary>Fades to a state over seconds, the state starting that many seconds in.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (!Find(stateName, layer, out var l, out var state)) return;
        // State times are kept as fractions, so seconds are divided by the length: 0.5 seconds
        // into a 2 second state is 0.25.
        float offset = float.IsFinite(fixedTimeOffset) ? fixedTimeOffset / LengthOf(state) : 0f;
        Fade(l, state, MathF.Max(0f, fixedTransitionDuration), offset);
    }

    /// <summary>
    /// The cast to uint turns a negative index into a huge one, so one comparison rejects both ends
    /// of the range.
    /// </summary>
    public bool HasState(int layer, string stateName) =>
        _controller != null && (uint)layer < (uint)_controller.Layers.Count && _controller.Layers[layer].FindState(stateName) != null;

    /// <summary>The state a layer plays; during a fade, the state it fades from.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!EnsureBound() || (uint)layer >= (uint)_layers.Length) return default;
        var l = _layers[layer];
        // Fade sets Current to the target at once, so during a fade the state being left is in
        // Previous.
        return l.Previous != null ? Info(l.Previous, l.PreviousTime) : l.Current != null ? Info(l.Current, l.Time) : new AnimatorStateInfo("", 0f, 0f, 0f, false);
    }

    /// <summary>During a fade, the state a layer fades to; otherwise an empty state.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!EnsureBound() || (uint)layer >= (uint)_layers.Length) return default;
        var l = _layers[layer];
        return l.Previous != null && l.Current != null ? Info(l.Current, l.Time) : new AnimatorStateInfo("", 0f, 0f, 0f, false);
    }

    public bool IsInTransition(int layer) => EnsureBound() && (uint)layer < (uint)_layers.Length && _layers[layer].Previous != null;

    /// <summary>How far a layer's fade has gone, 0 to 1 (0 without a fade).</summary>
    public float GetTransitionProgress(int layer)
    {
        if (!IsInTransition(layer)) return 0f;
        var l = _layers[layer];
        // Fade sets Previous only for durations above 0.00001 seconds, so this division does not
        // meet zero.
        return MathUtil.Clamp01(l.FadeElapsed / l.FadeDuration);
    }

    // ---- layers ----

    public int GetLayerIndex(string name)
    {
        if (_controller == null) return -1;
        for (int i = 0; i < _controller.Layers.Count; i++)
            if (_controller.Layers[i].Name == name) return i;
        return -1;
    }

    public string GetLayerName(int layer) => _controller != null && (uint)layer < (uint)_controller.Layers.Count ? _controller.Layers[layer].Name : "";

    /// <summary>The first layer always counts fully.</summary>
    public float GetLayerWeight(int layer) =>
        layer == 0 ? 1f : EnsureBound() && (uint)layer < (uint)_layers.Length ? _layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (!EnsureBound()) return;
        if ((uint)layer >= (uint)_layers.Length) { WarnOnce($"layer {layer}", $"has no layer {layer}"); return; }
        // A weight that is not finite becomes 0. A weight stored for layer 0 has no effect,
        // because Pose counts that layer as 1.
        _layers[layer].Weight = float.IsFinite(weight) ? MathUtil.Clamp01(weight) : 0f;
    }

    // ---- parameters ----

    public bool HasParameter(string name) => EnsureBound() && _params.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        // NaN and infinities become 0, so they can't spread through conditions, blend weights and
        // speeds into the pose.
        if (Param(name, AnimatorParameterType.Float) is int i) _floats[i] = float.IsFinite(value) ? value : 0f;
    }

    public float GetFloat(string name) => Param(name, AnimatorParameterType.Float) is int i ? _floats[i] : 0f;

    /// <summary>Sets a trigger; it stays set until a transition that waits for it is taken or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (Param(name, AnimatorParameterType.Trigger) is int i) _triggers[i] = true;
    }

    public void ResetTrigger(string name)
    {
        if (Param(name, AnimatorParameterType.Trigger) is int i) _triggers[i] = false;
    }

    public bool GetTrigger(string name) => Param(name, AnimatorParameterType.Trigger) is int i && _triggers[i];

    // ---- events ----

    /// <summary>Calls <paramref name="listener"/> whenever a playing state passes an event of that function name.</summary>
    public void AddEventListener(string functionName, Action<AnimationEvent> listener) => Listen(functionName, listener);

    public void AddEventListener(string functionName, Action listener) => Listen(functionName, listener);

    public void RemoveEventListener(string functionName, Delegate listener)
    {
        // Delegates compare by target and method, so passing the same method again finds the entry
        // even if it is a new delegate object.
        if (_listeners.TryGetValue(functionName, out var list)) list.Remove(listener);
    }

    /// <summary>Removes every listener whose target is <paramref name="owner"/>.</summary>
    public void RemoveEventListeners(object owner)
    {
        foreach (var list in _listeners.Values) list.RemoveAll(d => ReferenceEquals(d.Target, owner));
    }

    private void Listen(string name, Delegate listener)
    {
        if (!_listeners.TryGetValue(name, out var list)) _listeners[name] = list = new List<Delegate>();
        // A listener is kept once per function name; adding it twice does not call it twice.
        if (!list.Contains(listener)) list.Add(listener);
    }

    // ---- reset ----

    /// <summary>Puts the animated children back to their defaults, the layers to their first states and the parameters to their defaults, and binds the children again.</summary>
    public void Rebind()
    {
        // The defaults must be written before binding again, because EnsureBound reads the
        // children's current values as the new defaults and would otherwise capture the animated
        // pose.
        if (_bound) WriteDefaults();
        _bound = false;
        EnsureBound();
    }

    protected override void OnEnable()
    {
        GameObject.Scene?.Service<AnimatorSystem>().Add(this);
        // Only a later enable resets the machine. At the first one, a state or parameter set
        // beforehand is kept. The slots and their recorded defaults stay as they are.
        if (_wasEnabled && _bound) ResetMachine();
        _wasEnabled = true;
    }

    protected override void OnDisable() => GameObject.Scene?.Service<AnimatorSystem>().Remove(this);

    // ---- stepping ----

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>), writes the pose and runs events.</summary>
    public void Advance(float deltaTime)
    {
        if (!EnsureBound()) return;
        float d = deltaTime * Speed;
        // One step that is not finite would stay in the layer times for good, so it is dropped
        // whole. A step of 0 goes on: times stand still, but transitions and the pose are still
        // worked out.
        if (!float.IsFinite(d)) return;
        var layers = _controller!.Layers;
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            if (l.Current == null) continue;
            float before = l.Time;
            // Time is a fraction of the state's length and isn't wrapped: 0.1 seconds at speed 1
            // in a 2 second state adds 0.05, and 2.3 means 0.3 into the third pass.
            l.Time += d * StateSpeed(l.Current) / LengthOf(l.Current);
            // Events are collected before transitions are tried, so an event passed in the step
            // that leaves the state still fires.
            CollectEvents(l.Current, before, l.Time, l.FromStart);
            l.FromStart = false;
            if (l.Previous != null)
            {
                // The state being left keeps moving but raises no events.
                l.PreviousTime += d * StateSpeed(l.Previous) / LengthOf(l.Previous);
                // The fade runs on the animator's time, not the state's speed, and playing
                // backwards doesn't undo it.
                l.FadeElapsed += MathF.Max(0f, d);
                if (l.FadeElapsed >= l.FadeDuration - 1e-5f) l.Previous = null;
            }
            // Transitions wait until no fade is running, and may start in the same step that ends
            // one.
            if (l.Previous == null) TryTransitions(layers[li], l, before);
        }
        Pose();
        // Listeners run last, so they see the finished pose and can change states without
        // disturbing the loop over the layers.
        Dispatch();
    }

    private void TryTransitions(AnimatorLayer def, LayerRuntime l, float before)
    {
        var state = l.Current!;
        // The state's own transitions come before the layer's any-state ones, and at most one is
        // taken per step.
        if (TryList(state.Transitions, l, state, before)) return;
        TryList(def.AnyStateTransitions, l, state, before);
    }

    private bool TryList(List<AnimatorTransition> list, LayerRuntime l, AnimatorState state, float before)
    {
        foreach (var t in list)
        {
            var target = l.Def.FindState(t.To);
            // An any-state transition to the state already playing is passed over here, before it
            // could use up its triggers.
            if (target == null || (ReferenceEquals(target, state) && ReferenceEquals(list, l.Def.AnyStateTransitions))) continue;
            if (t.HasExitTime && !ExitReached(t.ExitTime, before, l.Time, state.Loop)) continue;
            if (!ConditionsHold(t)) continue;
            // Triggers are cleared only once all conditions hold, so a transition that fails
            // leaves them set for the next one. A trigger used by a lower layer is already gone
            // when higher layers look in the same step.
            foreach (var c in t.Conditions)
                if (c.Mode == AnimatorConditionMode.If && _params.TryGetValue(c.Parameter, out var i)) _triggers[i] = false;
            // A relative duration is a fraction of the target's length, not of the state being
            // left.
            float seconds = t.FixedDuration ? t.Duration : t.Duration * LengthOf(target);
            Fade(l, target, seconds, t.Offset);
            return true;
        }
        return false;
    }

    private static bool ExitReached(float exit, float before, float now, bool loop)
    {
        // In a looping state an exit below 1 is a mark passed once per loop, true only in the step
        // that crosses it. With exit 0.75, going from 1.7 to 1.8 gives k = 1 and 1.75 > 1.7, so it
        // is reached; from 1.8 to 1.9 it is not.
        if (loop && exit < 1f)
        {
            double k = Math.Floor(now - exit);
            return k >= 0 && k + exit > before;
        }
        // Otherwise the exit stays reached once passed; in a loop, 2.5 means halfway through the
        // third pass.
        return now >= exit;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        // A transition without conditions holds, while an unknown parameter or mode makes it fail.
        foreach (var c in t.Conditions)
        {
            if (!_params.TryGetValue(c.Parameter, out var i)) return false;
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => _triggers[i],
                AnimatorConditionMode.Greater => _floats[i] > c.Threshold,
                AnimatorConditionMode.Less => _floats[i] < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void CollectEvents(AnimatorState state, float before, float now, bool fromStart)
    {
        // Playing backwards fires nothing.
        if (state.Events.Count == 0 || now < before) return;
        if (!state.Loop)
        {
            // The range leaves out its start and includes its end, so two steps that meet at an
            // event fire it once. Only a freshly started state includes the start, or an event at
            // 0 would be lost.
            foreach (var e in state.Events)
                if ((e.Time > before || (fromStart && e.Time >= before)) && e.Time <= now) _pending.Add(e);
            return;
        }
        long first = (long)Math.Floor(before), last = (long)Math.Floor(now);
        if (last - first > 64) first = last - 64; // a huge step fires a bounded number of passes
        for (long k = Math.Max(0, first); k <= last; k++)
            foreach (var e in state.Events)
            {
                // The event's time is moved into pass k. From 0.9 to 1.2, an event at 0.1 is
                // tested at 0.1 and 1.1 and fires once, for 1.1. Within a pass, events fire in
                // list order.
                float t = k + e.Time;
                if ((t > before || (fromStart && t >= before)) && t <= now) _pending.Add(e);
            }
    }

    private void Dispatch()
    {
        if (_pending.Count == 0) return;
        // Copied and cleared first, because a listener may call Advance or Rebind, which change
        // the pending list.
        var events = _pending.ToArray();
        _pending.Clear();
        foreach (var e in events)
        {
            // A listener of an earlier event may have destroyed this animator.
            if (!IsAlive) return;
            if (!_listeners.TryGetValue(e.FunctionName, out var list) || list.Count == 0)
            {
                WarnOnce("event " + e.FunctionName, $"has no listener for the event '{e.FunctionName}'");
                continue;
            }
            // The copy lets listeners add or remove others during the call; one removed meanwhile
            // is still called for this event.
            foreach (var d in list.ToArray())
            {
                // Listeners of destroyed engine objects are dropped here, when their event next
                // fires.
                if (d.Target is EngineObject { IsAlive: false }) { list.Remove(d); continue; }
                try
                {
                    if (d is Action<AnimationEvent> withEvent) withEvent(e);
                    else ((Action)d)();
                }
                catch (Exception ex) { Log.Exception(ex, $"Animation event '{e.FunctionName}' on '{Transform.Path}' failed"); }
            }
        }
    }

    // ---- pose ----

    private void Pose()
    {
        // Each pose starts from the defaults, so a property that no layer animates any more
        // returns to them.
        for (int i = 0; i < _slots.Length; i++)
        {
            _slots[i].V = _slots[i].DefaultV;
            _slots[i].Q = _slots[i].DefaultQ;
        }
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            float weight = li == 0 ? 1f : l.Weight;
            if (l.Current == null || weight <= 0f) continue;
            _touched.Clear();
            if (l.Previous != null)
            {
                // A fade 0.1 seconds into 0.4 gives w = 0.25: the old state counts 0.75 and the
                // new one 0.25.
                float w = MathUtil.Clamp01(l.FadeElapsed / l.FadeDuration);
                AddState(l.Previous, l.PreviousTime, 1f - w);
                AddState(l.Current, l.Time, w);
            }
            else AddState(l.Current, l.Time, 1f);
            foreach (int s in _touched)
            {
                ref var slot = ref _slots[s];
                // The share of this layer for which no clip had a value. If only the new state of
                // that fade moves this child, 0.75 is missing and comes from the default, not from
                // the layer below.
                float missing = 1f - slot.LayerW;
                if (slot.Property == AnimationProperty.Rotation)
                {
                    if (missing > 1e-5f) AddRotation(ref slot, slot.DefaultQ, missing);
                    // The weighted sum is not of unit length, so it is normalised; a sum near zero
                    // has no direction and falls back to the default.
                    var q = slot.LayerQ.LengthSquared() > 1e-12f ? Quaternion.Normalize(slot.LayerQ) : slot.DefaultQ;
                    slot.Q = weight >= 1f ? q : Quaternion.Slerp(slot.Q, q, weight);
                }
                else
                {
                    var v = slot.LayerV + slot.DefaultV * MathF.Max(0f, missing);
                    slot.V = weight >= 1f ? v : Vector3.Lerp(slot.V, v, weight);
                }
                // Cleared so that the next layer starts its own sum for this slot.
                slot.Touched = false;
            }
        }
        for (int i = 0; i < _slots.Length; i++)
        {
            ref var slot = ref _slots[i];
            var t = slot.Target;
            // A child may have been destroyed since binding.
            if (!t.IsAlive) continue;
            switch (slot.Property)
            {
                case AnimationProperty.Position: if (t.LocalPosition != slot.V) t.LocalPosition = slot.V; break;
                case AnimationProperty.Scale: if (t.LocalScale != slot.V) t.LocalScale = slot.V; break;
                default: if (t.LocalRotation != slot.Q) t.LocalRotation = slot.Q; break;
            }
        }
    }

    private void AddState(AnimatorState state, float normalized, float weight)
    {
        if (weight <= 0f) return;
        if (state.IsBlend)
        {
            // The blended clips share one fraction of their lengths, so they stay in step even
            // when the lengths differ. A motion without a clip adds nothing, and Pose fills its
            // share from the default.
            foreach (var (clip, w) in state.BlendWeights(FloatOf(state.BlendParameter!)))
                if (clip != null) AddClip(clip, normalized, weight * w);
        }
        else if (state.Clip != null) AddClip(state.Clip, normalized, weight);
    }

    private void AddClip(AnimationClip clip, float normalized, float weight)
    {
        if (!_clipSlots.TryGetValue(clip, out var map)) return;
        // The clip's own Loop decides, not the state's: 2.3 becomes 0.3 in a looping clip and 1 in
        // one that holds its end.
        float n = clip.Loop ? normalized - MathF.Floor(normalized) : MathUtil.Clamp01(normalized);
        float time = n * clip.Length;
        for (int i = 0; i < map.Length; i++)
        {
            int s = map[i];
            if (s < 0) continue;
            ref var slot = ref _slots[s];
            // The first track to reach the slot in this layer empties its sums. The all-zero
            // quaternion is the neutral start for adding; identity would count as a rotation.
            if (!slot.Touched)
            {
                slot.Touched = true;
                slot.LayerV = Vector3.Zero;
                slot.LayerQ = default;
                slot.LayerW = 0f;
                _touched.Add(s);
            }
            var track = clip.Tracks[i];
            if (slot.Property == AnimationProperty.Rotation) AddRotation(ref slot, track.SampleRotation(time), weight);
            else slot.LayerV += track.Sample(time) * weight;
            slot.LayerW += weight;
        }
    }

    private static void AddRotation(ref Slot slot, Quaternion q, float weight)
    {
        // q and -q are the same rotation, but opposite signs would cancel in the sum, so q is
        // flipped to the side of what is already there.
        if (Quaternion.Dot(slot.LayerQ, q) < 0f) q = Quaternion.Negate(q);
        slot.LayerQ += q * weight;
    }

    private void WriteDefaults()
    {
        foreach (var slot in _slots)
        {
            if (!slot.Target.IsAlive) continue;
            switch (slot.Property)
            {
                case AnimationProperty.Position: slot.Target.LocalPosition = slot.DefaultV; break;
                case AnimationProperty.Scale: slot.Target.LocalScale = slot.DefaultV; break;
                default: slot.Target.LocalRotation = slot.DefaultQ; break;
            }
        }
    }

    // ---- binding ----

    private bool EnsureBound()
    {
        if (_bound) return true;
        // Fails without a controller or after destruction; callers must then leave the layers and
        // slots alone.
        if (_controller == null || !IsAlive) return false;
        _params.Clear();
        var ps = _controller.Parameters;
        _floats = new float[ps.Count];
        _triggers = new bool[ps.Count];
        for (int i = 0; i < ps.Count; i++) _params[ps[i].Name] = i;
        _layers = _controller.Layers.Select(def => new LayerRuntime(def)).ToArray();
        // Needs the arrays and layers made just above, because it fills them.
        ResetMachine();

        _clipSlots.Clear();
        var slots = new List<Slot>();
        // Tracks of different clips that move the same property of the same child share one slot,
        // which is what lets them blend and gives them one default.
        var index = new Dictionary<(Transform, AnimationProperty), int>();
        foreach (var clip in ClipsOf(_controller))
        {
            var map = new int[clip.Tracks.Count];
            for (int i = 0; i < map.Length; i++)
            {
                var track = clip.Tracks[i];
                var target = string.IsNullOrEmpty(track.Path) ? Transform : Transform.Find(track.Path);
                if (target == null)
                {
                    WarnOnce("path " + track.Path, $"has no child '{track.Path}' for clip '{clip.Name}'");
                    map[i] = -1;
                    continue;
                }
                var key = (target, track.Property);
                if (!index.TryGetValue(key, out var s))
                {
                    s = slots.Count;
                    index[key] = s;
                    // The defaults are whatever the child holds at this moment, so the children
                    // should be at rest when binding happens.
                    slots.Add(new Slot
                    {
                        Target = target,
                        Property = track.Property,
                        DefaultV = track.Property == AnimationProperty.Scale ? target.LocalScale : target.LocalPosition,
                        DefaultQ = target.LocalRotation,
                    });
                }
                map[i] = s;
            }
            _clipSlots[clip] = map;
        }
        _slots = slots.ToArray();
        _bound = true;
        return true;
    }

    private static IEnumerable<AnimationClip> ClipsOf(AnimatorController c)
    {
        // Yields each clip object once. States and blend motions are searched too, because AddClip
        // skips a clip that was not bound, even if a state plays it.
        var seen = new HashSet<AnimationClip>(ReferenceEqualityComparer.Instance);
        foreach (var clip in c.Clips.Values)
            if (seen.Add(clip)) yield return clip;
        foreach (var layer in c.Layers)
            foreach (var s in layer.States)
            {
                if (s.Clip != null && seen.Add(s.Clip)) yield return s.Clip;
                foreach (var m in s.BlendMotions)
                    if (m.Clip != null && seen.Add(m.Clip)) yield return m.Clip;
            }
    }

    private void ResetMachine()
    {
        var ps = _controller!.Parameters;
        for (int i = 0; i < ps.Count; i++)
        {
            _floats[i] = ps[i].DefaultFloat;
            _triggers[i] = false;
        }
        foreach (var l in _layers)
        {
            // Only playback data is reset; the children keep their values until the next Pose.
            l.Current = l.Def.StartState;
            l.Time = 0f;
            l.Previous = null;
            l.FromStart = true;
            l.Weight = MathUtil.Clamp01(l.Def.DefaultWeight);
        }
        _pending.Clear();
    }

    // ---- helpers ----

    private bool Find(string name, int layer, out LayerRuntime l, out AnimatorState state)
    {
        l = null!;
        state = null!;
        if (!EnsureBound())
        {
            WarnOnce("controller", "has no controller");
            return false;
        }
        // With layer -1 the lowest layer that has the state wins. When false is returned, both out
        // values are null.
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = _layers[i].Def.FindState(name);
            if (s == null) continue;
            l = _layers[i];
            state = s;
            return true;
        }
        WarnOnce("state " + layer + name, layer >= 0 ? $"has no state '{name}' on layer {layer}" : $"has no state '{name}'");
        return false;
    }

    private void Switch(LayerRuntime l, AnimatorState state, float normalized)
    {
        // The fade times are left as they are, since they are read only while Previous is set.
        l.Current = state;
        l.Time = normalized;
        l.Previous = null;
        l.FromStart = true;
    }

    private void Fade(LayerRuntime l, AnimatorState target, float seconds, float offset)
    {
        // already playing it, or already fading into it
        if (ReferenceEquals(l.Current, target)) return;
        if (l.Current == null || seconds <= 1e-5f) { Switch(l, target, offset); return; }
        // Only two states can mix. A fade begun during another drops the older Previous and leaves
        // from the state that was fading in.
        l.Previous = l.Current;
        l.PreviousTime = l.Time;
        l.Current = target;
        l.Time = offset;
        l.FromStart = true;
        l.FadeElapsed = 0f;
        l.FadeDuration = seconds;
    }

    /// <summary>
    /// The length is worked out from current parameter values, so it may change between steps while
    /// the fraction in Time stays.
    /// </summary>
    private float LengthOf(AnimatorState s) => s.LengthAt(FloatOf);

    private float StateSpeed(AnimatorState s) => s.Speed * (s.SpeedParameter != null ? FloatOf(s.SpeedParameter) : 1f);

    /// <summary>
    /// An unknown name reads as 0 without a warning, so a state whose speed parameter doesn't exist
    /// stands still.
    /// </summary>
    private float FloatOf(string name) => _params.TryGetValue(name, out var i) ? _floats[i] : 0f;

    private AnimatorStateInfo Info(AnimatorState s, float normalized) => new(s.Name, normalized, LengthOf(s), StateSpeed(s), s.Loop);

    private int? Param(string name, AnimatorParameterType type)
    {
        if (!EnsureBound())
        {
            WarnOnce("controller", "has no controller");
            return null;
        }
        // The type must match too, so a float can't be set as a trigger.
        if (_params.TryGetValue(name, out var i) && _controller!.Parameters[i].Type == type) return i;
        WarnOnce("param " + name, $"has no {type.ToString().ToLowerInvariant()} parameter '{name}'");
        return null;
    }

    private void WarnOnce(string key, string message)
    {
        // The keys are never cleared, so a problem is logged once in the animator's life, even
        // across Rebind.
        if (_warned.Add(key)) Log.Warning($"Animator on '{(IsAlive ? Transform.Path : Name)}' {message}.");
    }

    /// <summary>
    /// Default values come from binding, the Layer fields sum up one layer, and V and Q carry the
    /// result across layers. As a struct it must be changed through a ref into _slots, or the
    /// change lands in a copy.
    /// </summary>
    private struct Slot
    {
        public Transform Target;
        public AnimationProperty Property;
        public Vector3 DefaultV, V, LayerV;
        public Quaternion DefaultQ, Q, LayerQ;
        public float LayerW;
        public bool Touched;
    }

    private sealed class LayerRuntime(AnimatorLayer def)
    {
        public readonly AnimatorLayer Def = def;
        public AnimatorState? Current, Previous;
        /// <summary>
        /// Time and PreviousTime are fractions of the state's length; FadeElapsed and FadeDuration
        /// are seconds.
        /// </summary>
        public float Time, PreviousTime, FadeElapsed, FadeDuration, Weight = 1f;
        /// <summary>
        /// True until the first step after a state starts, so that CollectEvents includes an event
        /// exactly at the starting time.
        /// </summary>
        public bool FromStart;
    }
}
