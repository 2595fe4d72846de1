/*
 * Builds an animator controller from JSON and checks that the names inside it fit together. Load
 * reads a file and hands its text to Parse, which gives the document to a Reader made for that one
 * read. The Reader fills the controller in a fixed order: parameters, then clips, then layers.
 * Clip names turn into object references while states are read, whereas transition targets and
 * parameter names stay strings until Validate checks them at the end. Validate can also be called
 * on a controller assembled in code.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Furrowfield.Engine;

/// <summary>
/// The states, parameters and clips that animators of one kind share. Usually read from content JSON:
/// <code>
/// {
///   "parameters": [ { "name": "Speed", "type": "float", "default": 0 }, { "name": "Catch", "type": "trigger" } ],
///   "clips": [ { "name": "Wave", "length": 1, "loop": true,
///                "tracks": [ { "path": "Body/Arm", "property": "rotation", "keys": [[0, 0,0,0], [0.5, 0,0,40], [1, 0,0,0]] } ] } ],
///   "layers": [ { "name": "Base", "weight": 1, "default": "Idle",
///                 "states": [ { "name": "Idle", "clip": "Wave", "speed": 1, "speedParameter": null,
///                               "events": [ { "time": 0.5, "function": "Step", "string": "", "float": 0, "int": 0 } ],
///                               "transitions": [ { "to": "Run", "duration": 0.2, "fixed": true, "exitTime": 0.9, "offset": 0,
///                                                  "conditions": [ { "parameter": "Speed", "mode": "greater", "threshold": 1 } ] } ] },
///                             { "name": "Move", "blend": { "parameter": "Speed", "motions": [ { "threshold": 0, "clip": "Wave" } ] } } ],
///                 "anyState": [ { "to": "Idle", "conditions": [ { "parameter": "Catch" } ] } ] } ]
/// }
/// </code>
/// Keys are [time, x, y, z] (rotations in degrees); a clip's length defaults to its last key. Event "time" is a
/// fraction of the state; "seconds" gives it in seconds instead. A condition without a mode waits for a trigger.
/// </summary>
[SharedReference]
public sealed class AnimatorController
{
    public string Name { get; set; } = "Controller";
    public List<AnimatorParameter> Parameters { get; set; } = new();
    public List<AnimatorLayer> Layers { get; set; } = new();
    /// <summary>
    /// Keyed by clip name and case-sensitive, so "wave" does not find "Wave".
    /// </summary>
    public Dictionary<string, AnimationClip> Clips { get; set; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Scans in list order with an exact, case-sensitive match and gives null when nothing matches.
    /// The reader uses that null to detect duplicates, and CheckParameter turns it into an error.
    /// </summary>
    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in Parameters)
            if (p.Name == name) return p;
        return null;
    }

    /// <summary>Reads a controller file; errors name the file and the entry.</summary>
    public static AnimatorController Load(string path) =>
        Parse(File.ReadAllText(path), path, Path.GetFileNameWithoutExtension(path));

    /// <summary>Reads controller JSON; <paramref name="source"/> names it in error messages.</summary>
    public static AnimatorController Parse(string json, string source = "<animator>", string? name = null)
    {
        JsonDocument doc;
        // Hand-written content may carry comments and trailing commas. Syntax errors are rethrown
        // as FormatException, the type the content checks use, with the parser's exception kept as
        // the inner one.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"{source}: not valid JSON: {e.Message}", e); }
        // Elements can't be read once the document is disposed, so the whole read happens inside
        // this block. The controller keeps only strings and numbers taken out of it and may
        // outlive it.
        using (doc)
        {
            var r = new Reader(source);
            return r.Controller(doc.RootElement, name);
        }
    }

    /// <summary>Checks that states, clips and parameters named anywhere exist; throws with the first fault.</summary>
    public void Validate(string source = "<animator>")
    {
        if (Layers.Count == 0) throw new FormatException($"{source}: a controller needs at least one layer.");
        foreach (var layer in Layers)
        {
            string where = $"{source}: layer '{layer.Name}'";
            if (layer.States.Count == 0) throw new FormatException($"{where}: no states.");
            // Names must be unique within a layer because FindState returns the first match, which
            // would leave a second state of that name out of reach of transitions. Two layers may
            // use the same name.
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in layer.States)
                if (!names.Add(s.Name)) throw new FormatException($"{where}: two states named '{s.Name}'.");
            // A null default is valid: StartState then takes States[0], which exists because an
            // empty layer was refused above.
            if (layer.DefaultState != null && layer.FindState(layer.DefaultState) == null)
                throw new FormatException($"{where}: default state '{layer.DefaultState}' does not exist.");
            // Only parameter names and transition targets are checked here; a state's clips are
            // already objects, resolved by ClipRef during reading.
            foreach (var s in layer.States)
            {
                string sw = $"{where}, state '{s.Name}'";
                if (s.BlendParameter != null) CheckParameter(s.BlendParameter, AnimatorParameterType.Float, sw);
                if (s.SpeedParameter != null) CheckParameter(s.SpeedParameter, AnimatorParameterType.Float, sw);
                foreach (var t in s.Transitions) CheckTransition(layer, t, sw);
            }
            foreach (var t in layer.AnyStateTransitions) CheckTransition(layer, t, $"{where}, any state");
        }
    }

    /// <summary>
    /// The target is looked up in the transition's own layer, so a transition can't lead into
    /// another layer.
    /// </summary>
    private void CheckTransition(AnimatorLayer layer, AnimatorTransition t, string where)
    {
        if (layer.FindState(t.To) == null) throw new FormatException($"{where}: transition to unknown state '{t.To}'.");
        // Something has to say when the transition may be taken. With "to" alone it is refused;
        // adding "exitTime": 0.9 or one condition is enough.
        if (!t.HasExitTime && t.Conditions.Count == 0)
            throw new FormatException($"{where}: transition to '{t.To}' has neither an exit time nor a condition.");
        // The mode decides the parameter type: If needs a trigger, Greater and Less need a float.
        // A condition on a float parameter "Speed" that leaves out its mode is read as If and so
        // fails here.
        foreach (var c in t.Conditions)
            CheckParameter(c.Parameter, c.Mode == AnimatorConditionMode.If ? AnimatorParameterType.Trigger : AnimatorParameterType.Float, $"{where}, transition to '{t.To}'");
    }

    private void CheckParameter(string name, AnimatorParameterType type, string where)
    {
        var p = FindParameter(name) ?? throw new FormatException($"{where}: unknown parameter '{name}'.");
        if (p.Type != type) throw new FormatException($"{where}: parameter '{name}' is a {p.Type}, not a {type}.");
    }

    private sealed class Reader(string source)
    {
        /// <summary>
        /// Set at the start of Controller, and read by Layer and ClipRef, so Controller has to be
        /// the entry point.
        /// </summary>
        private AnimatorController _c = null!;

        public AnimatorController Controller(JsonElement root, string? name)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fail("", "the document must be an object");
            // The document's own non-empty name wins, then the caller's name (Load passes the file
            // name without its extension), then "Controller".
            _c = new AnimatorController { Name = Str(root, "name", "") is { Length: > 0 } n ? n : name ?? "Controller" };
            foreach (var p in Array(root, "parameters", ""))
            {
                var pn = Req(p, "name", "parameter");
                string where = $"parameter '{pn}'";
                var type = Str(p, "type", "float").ToLowerInvariant() switch
                {
                    "float" => AnimatorParameterType.Float,
                    "trigger" => AnimatorParameterType.Trigger,
                    var other => throw Fail(where, $"unknown type '{other}' (float or trigger)"),
                };
                // Duplicates have to be caught during the read, since Validate does not look for
                // them and FindParameter would return only the first.
                if (_c.FindParameter(pn) != null) throw Fail(where, "defined twice");
                _c.Parameters.Add(new AnimatorParameter { Name = pn, Type = type, DefaultFloat = Num(p, "default", 0f, where) });
            }
            // Clips come before layers because ClipRef looks names up in the clips already read.
            foreach (var e in Array(root, "clips", ""))
            {
                var clip = Clip(e);
                if (!_c.Clips.TryAdd(clip.Name, clip)) throw Fail($"clip '{clip.Name}'", "defined twice");
            }
            foreach (var l in Array(root, "layers", "")) _c.Layers.Add(Layer(l));
            // Runs only after the last layer is read, so a transition may name a state that
            // appears later in its layer's list.
            _c.Validate(source);
            return _c;
        }

        private AnimationClip Clip(JsonElement e)
        {
            var clip = new AnimationClip { Name = Req(e, "name", "clip") };
            string where = $"clip '{clip.Name}'";
            clip.Loop = Bool(e, "loop", false, where);
            // Latest key time over all tracks of the clip, used below as the default length.
            float last = 0f;
            foreach (var t in Array(e, "tracks", where))
            {
                var track = new AnimationTrack { Path = Str(t, "path", "") };
                string tw = $"{where}, track '{track.Path}'";
                track.Property = Req(t, "property", tw).ToLowerInvariant() switch
                {
                    "position" => AnimationProperty.Position,
                    "rotation" => AnimationProperty.Rotation,
                    "scale" => AnimationProperty.Scale,
                    var other => throw Fail(tw, $"unknown property '{other}' (position, rotation or scale)"),
                };
                foreach (var k in Array(t, "keys", tw))
                {
                    // Count and kinds are checked first because GetSingle throws its own exception
                    // on anything but a number.
                    if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 4 || k.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
                        throw Fail(tw, "a key is [time, x, y, z]");
                    var v = k.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                    // Keys are refused rather than sorted when time runs backwards. Equal times
                    // pass: 0, 0.5, 0.5 is accepted, but 0.4 after 0.5 is not.
                    if (track.Keys.Count > 0 && v[0] < track.Keys[^1].Time) throw Fail(tw, "keys must be in time order");
                    track.Keys.Add(new AnimationKey(v[0], new Vector3(v[1], v[2], v[3])));
                    last = MathF.Max(last, v[0]);
                }
                clip.Tracks.Add(track);
            }
            // With tracks ending at 0.8 and 1.2 the default is 1.2. A clip with no keys, or with
            // keys only at 0, gets 1 so that the default passes the check below. A given length is
            // not compared with the keys.
            clip.Length = Num(e, "length", last > 0f ? last : 1f, where);
            // State divides event seconds by this length, so zero must not get through.
            if (!(clip.Length > 0f)) throw Fail(where, "length must be above 0");
            return clip;
        }

        private AnimatorLayer Layer(JsonElement e)
        {
            // The count is taken before this layer is added, so an unnamed first layer becomes
            // "Layer 0".
            var layer = new AnimatorLayer { Name = Str(e, "name", $"Layer {_c.Layers.Count}") };
            string where = $"layer '{layer.Name}'";
            layer.DefaultWeight = MathUtil.Clamp01(Num(e, "weight", 1f, where));
            // A default that is missing or not a string becomes null, which starts the layer in
            // its first state.
            layer.DefaultState = e.TryGetProperty("default", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString() : null;
            foreach (var s in Array(e, "states", where)) layer.States.Add(State(s, where));
            foreach (var t in Array(e, "anyState", where)) layer.AnyStateTransitions.Add(Transition(t, $"{where}, any state"));
            return layer;
        }

        private AnimatorState State(JsonElement e, string layerWhere)
        {
            var s = new AnimatorState { Name = Req(e, "name", $"{layerWhere}, state") };
            string where = $"{layerWhere}, state '{s.Name}'";
            s.Speed = Num(e, "speed", 1f, where);
            s.SpeedParameter = e.TryGetProperty("speedParameter", out var sp) && sp.ValueKind == JsonValueKind.String ? sp.GetString() : null;
            if (e.TryGetProperty("clip", out var c) && c.ValueKind == JsonValueKind.String) s.Clip = ClipRef(c.GetString()!, where);
            if (e.TryGetProperty("blend", out var b) && b.ValueKind == JsonValueKind.Object)
            {
                s.BlendParameter = Req(b, "parameter", $"{where}, blend");
                foreach (var m in Array(b, "motions", where))
                    s.BlendMotions.Add(new BlendMotion { Threshold = Num(m, "threshold", 0f, where), Clip = ClipRef(Req(m, "clip", where), where) });
                // The event code below reads BlendMotions[0], so a blend can't be empty.
                if (s.BlendMotions.Count == 0) throw Fail(where, "a blend needs at least one motion");
                // Ascending thresholds whatever the file order, which makes BlendMotions[0] the
                // lowest one. The sort isn't stable, so motions with equal thresholds may swap.
                s.BlendMotions.Sort((x, y) => x.Threshold.CompareTo(y.Threshold));
            }
            foreach (var t in Array(e, "transitions", where)) s.Transitions.Add(Transition(t, where));
            foreach (var ev in Array(e, "events", where))
            {
                var fn = Req(ev, "function", $"{where}, event");
                float time;
                // When an event has both "seconds" and "time", "seconds" wins.
                if (ev.TryGetProperty("seconds", out _))
                {
                    // Needs the clip or the sorted blend read above. A blend is measured by its
                    // lowest-threshold motion, and a state without a clip counts as 1 second long.
                    // For a 2-second clip, "seconds": 0.5 becomes 0.25; the state's speed plays no
                    // part.
                    float len = s.IsBlend ? s.BlendMotions[0].Clip?.Length ?? 1f : s.Clip?.Length ?? 1f;
                    time = Num(ev, "seconds", 0f, where) / len;
                }
                else time = Num(ev, "time", 0f, where);
                // Both ends are allowed. The check follows the conversion, so 3 seconds in a
                // 2-second clip gives 1.5 and is refused.
                if (time < 0f || time > 1f) throw Fail($"{where}, event '{fn}'", "its time must fall within the state (0 to 1, or 0 to the clip's seconds)");
                s.Events.Add(new AnimationEvent
                {
                    Time = time,
                    FunctionName = fn,
                    StringParameter = Str(ev, "string", ""),
                    FloatParameter = Num(ev, "float", 0f, where),
                    IntParameter = (int)Num(ev, "int", 0f, where),
                });
            }
            // Keeps events in ascending time whatever their order in the file; events at the same
            // time have no guaranteed order.
            s.Events.Sort((x, y) => x.Time.CompareTo(y.Time));
            return s;
        }

        private AnimatorTransition Transition(JsonElement e, string where)
        {
            // The target stays a name here because its state may not have been read yet.
            var t = new AnimatorTransition { To = Req(e, "to", $"{where}, transition") };
            string tw = $"{where}, transition to '{t.To}'";
            // A negative duration becomes 0 instead of an error.
            t.Duration = MathF.Max(0f, Num(e, "duration", 0.25f, tw));
            t.FixedDuration = Bool(e, "fixed", false, tw);
            t.Offset = Num(e, "offset", 0f, tw);
            // The flag is kept apart from the value because 0 is a valid exit time. A missing,
            // null or non-number entry leaves the flag unset, and the transition then needs a
            // condition.
            if (e.TryGetProperty("exitTime", out var x) && x.ValueKind == JsonValueKind.Number)
            {
                t.HasExitTime = true;
                t.ExitTime = x.GetSingle();
            }
            foreach (var c in Array(e, "conditions", tw))
            {
                var cond = new AnimatorCondition { Parameter = Req(c, "parameter", tw) };
                cond.Mode = Str(c, "mode", "if").ToLowerInvariant() switch
                {
                    "if" => AnimatorConditionMode.If,
                    "greater" => AnimatorConditionMode.Greater,
                    "less" => AnimatorConditionMode.Less,
                    var other => throw Fail(tw, $"unknown condition mode '{other}' (if, greater or less)"),
                };
                cond.Threshold = Num(c, "threshold", 0f, tw);
                t.Conditions.Add(cond);
            }
            return t;
        }

        /// <summary>
        /// States that name the same clip share one AnimationClip object, so changing it through
        /// one state changes it for the others.
        /// </summary>
        private AnimationClip ClipRef(string name, string where) =>
            _c.Clips.TryGetValue(name, out var clip) ? clip : throw Fail(where, $"unknown clip '{name}'");

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
        /// inside switch arms and conditional expressions. The text looks like "a.json: clip
        /// 'Wave': defined twice."
        /// </summary>
        private FormatException Fail(string where, string message) =>
            new($"{source}: {(where.Length > 0 ? where + ": " : "")}{message}.");

        /// <summary>
        /// A missing or null list reads as empty, which makes lists optional; any other kind is an
        /// error. System.Array is written in full because this method's name hides it.
        /// </summary>
        private IEnumerable<JsonElement> Array(JsonElement e, string prop, string where)
        {
            if (!e.TryGetProperty(prop, out var a) || a.ValueKind == JsonValueKind.Null) return System.Array.Empty<JsonElement>();
            if (a.ValueKind != JsonValueKind.Array) throw Fail(where, $"'{prop}' must be a list");
            return a.EnumerateArray().ToList();
        }

        /// <summary>
        /// Also checks that the entry is an object, so a stray number in a list gives an error
        /// naming its place. An empty string counts as missing.
        /// </summary>
        private string Req(JsonElement e, string prop, string where)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(where, "expected an object");
            if (!e.TryGetProperty(prop, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
                throw Fail(where, $"'{prop}' is missing");
            return v.GetString()!;
        }

        /// <summary>
        /// Lenient, unlike Num and Bool: a value of the wrong kind gives the default without an
        /// error, so "mode": 5 reads as "if".
        /// </summary>
        private static string Str(JsonElement e, string prop, string def) =>
            e.ValueKind == JsonValueKind.Object && e.TryGetProperty(prop, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : def;

        /// <summary>
        /// The element must be an object, since TryGetProperty throws on other kinds; the same
        /// holds for Array and Bool.
        /// </summary>
        private float Num(JsonElement e, string prop, float def, string where)
        {
            if (!e.TryGetProperty(prop, out var v) || v.ValueKind == JsonValueKind.Null) return def;
            if (v.ValueKind != JsonValueKind.Number) throw Fail(where, $"'{prop}' must be a number");
            float f = v.GetSingle();
            // A number too large for a float, such as 1e40, can come back as infinity and is
            // refused here.
            return float.IsFinite(f) ? f : throw Fail(where, $"'{prop}' must be finite");
        }

        /// <summary>
        /// Missing or null gives the default, while a quoted "true" is an error.
        /// </summary>
        private bool Bool(JsonElement e, string prop, bool def, string where)
        {
            if (!e.TryGetProperty(prop, out var v) || v.ValueKind == JsonValueKind.Null) return def;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(where, $"'{prop}' must be true or false"),
            };
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"AnimatorController '{Name}' ({Layers.Count} layers)");
}
