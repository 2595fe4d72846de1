/*
 * Turns named JSON templates into detached prototype trees and hands out copies of them. Prototype
 * parses the text and runs a BuildContext in two steps: BuildObject creates the tree and queues
 * component entries, then ApplyFields converts their values through ReadValue and sets them by
 * reflection. Templates that use or refer to others call Prototype again, so builds nest, and
 * _building catches circles. Prototypes belong to one library, whereas assemblies, readers and the
 * type cache are static and shared; register assemblies and readers before building the templates
 * that need them.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Furrowfield.Engine;

/// <summary>
/// Templates are JSON documents under content/templates: a tree of objects with their components and
/// the public field values of those components, set by name. A field may refer to an object of the same
/// tree ({"ref": "Child/Leaf"}, "" for the root) or to another template ({"template": "Name"}); a child
/// may be a copy of another template ({"use": "Name"}). Each template is built once into a detached
/// prototype, and <see cref="Instantiate"/> copies it.
/// </summary>
public sealed class TemplateLibrary
{
    private static TemplateLibrary? _default;
    private static readonly List<Assembly> Assemblies = new() { typeof(GameObject).Assembly };
    /// <summary>
    /// Consulted before the built-in conversions in Read, so a reader can also replace the handling
    /// of a type that Read already knows.
    /// </summary>
    private static readonly Dictionary<Type, Func<JsonElement, object?>> Readers = new();
    private static readonly object Gate = new();

    /// <summary>
    /// Maps names to file paths; _texts maps names to the JSON itself and wins when both hold a
    /// name.
    /// </summary>
    private readonly Dictionary<string, string> _files;
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _prototypes = new(StringComparer.Ordinal);
    /// <summary>
    /// Names whose build is in progress, from the outermost template to the innermost.
    /// </summary>
    private readonly HashSet<string> _building = new(StringComparer.Ordinal);

    public TemplateLibrary(IReadOnlyDictionary<string, string> files)
    {
        _files = new Dictionary<string, string>(files, StringComparer.Ordinal);
    }

    /// <summary>The library of the packaged content/templates folder.</summary>
    public static TemplateLibrary Default
    {
        get { lock (Gate) return _default ??= new TemplateLibrary(Content.Catalog("templates", ".json")); }
        set { lock (Gate) _default = value; }
    }

    /// <summary>A library of templates given as text, by name (for tests and tools).</summary>
    public static TemplateLibrary FromTexts(IReadOnlyDictionary<string, string> texts)
    {
        var lib = new TemplateLibrary(new Dictionary<string, string>());
        foreach (var (name, text) in texts) lib._texts[name] = text;
        return lib;
    }

    /// <summary>
    /// Failed lookups are cached too, as null.
    /// </summary>
    private static readonly Dictionary<string, Type?> TypeCache = new(StringComparer.Ordinal);

    public static void RegisterAssembly(Assembly assembly)
    {
        lock (Gate)
        {
            if (Assemblies.Contains(assembly)) return;
            Assemblies.Add(assembly);
            // A new assembly can supply a name cached as missing, or make a short name ambiguous
            // that was unique before, so earlier answers are dropped.
            TypeCache.Clear();
        }
    }

    /// <summary>Reads values of a type that JSON does not map by fields (colours, for instance).</summary>
    public static void AddReader<T>(Func<JsonElement, T> read)
    {
        lock (Gate) Readers[typeof(T)] = e => read(e);
    }

    public IEnumerable<string> Names => _files.Keys.Concat(_texts.Keys).Distinct();

    public bool Contains(string name) => _files.ContainsKey(name) || _texts.ContainsKey(name);

    /// <summary>The detached prototype of a template (built on first use).</summary>
    public GameObject Prototype(string name)
    {
        // A prototype that has been destroyed is not handed out but built again.
        if (_prototypes.TryGetValue(name, out var p) && p.IsAlive) return p;
        // If A uses B and B uses A, the nested request for A finds its name already in the set and
        // stops here. The throw sits outside the try, so the outer build's entry is left for the
        // outer build to remove.
        if (!_building.Add(name)) throw new TemplateException($"Template '{name}' refers to itself.");
        try
        {
            string file = _files.TryGetValue(name, out var f) ? f : $"<{name}>";
            string text = _texts.TryGetValue(name, out var t) ? t
                : _files.ContainsKey(name) ? File.ReadAllText(f!) : throw new TemplateException($"No template named '{name}'.");
            JsonDocument doc;
            try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
            catch (JsonException e) { throw new TemplateException($"{file}: not valid JSON: {e.Message}"); }
            // The document must stay open until ApplyFields is done, because the queued
            // JsonElements read from its memory.
            using (doc)
            {
                var ctx = new BuildContext(this, file);
                var root = ctx.BuildObject(doc.RootElement, null, name);
                // Fields wait until the whole tree exists, so a reference may name an object or
                // component that appears later in the document. The prototype is stored only
                // afterwards, so a failed build leaves nothing in the cache.
                ctx.ApplyFields();
                _prototypes[name] = root;
                return root;
            }
        }
        finally { _building.Remove(name); }
    }

    /// <summary>A copy of a template in the active scene, named "&lt;name&gt;(Clone)".</summary>
    public GameObject Instantiate(string name, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null) =>
        GameObject.Clone(Prototype(name), parent, position, rotation);

    /// <summary>
    /// A detached copy of a template (in no scene, never awake) with the prototype's name, for building other
    /// detached trees; under <paramref name="parent"/> when given, which must be detached too.
    /// </summary>
    public GameObject CopyDetached(string name, Transform? parent = null)
    {
        if (parent != null && parent.GameObject.Scene != null)
            throw new ArgumentException("A detached copy needs a detached parent.", nameof(parent));
        var prototype = Prototype(name);
        var copy = ObjectCloner.Clone(prototype, null, parent, null, null);
        // Clone appends "(Clone)" to the name, which would break reference paths in the tree being
        // built.
        copy.Name = prototype.Name;
        return copy;
    }

    internal static Type? ResolveType(string name)
    {
        lock (Gate)
        {
            if (TypeCache.TryGetValue(name, out var cached)) return cached;
            return TypeCache[name] = Lookup(name);
        }
    }

    /// <summary>
    /// Tries the name as a full type name in registration order, then as the short name of a
    /// concrete component class. If two namespaces both define Crop, "Crop" gives null while the
    /// name with its namespace still resolves.
    /// </summary>
    private static Type? Lookup(string name)
    {
        foreach (var a in Assemblies)
        {
            var t = a.GetType(name, false);
            if (t != null) return t;
        }
        Type? found = null;
        foreach (var a in Assemblies)
            foreach (var t in a.GetTypes())
                if (t.Name == name && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
                {
                    if (found != null && found != t) return null; // ambiguous short name
                    found = t;
                }
        return found;
    }

    /// <summary>
    /// Holds the state of one template's build. A nested template gets its own context, so its
    /// paths and errors relate to its own root and file.
    /// </summary>
    private sealed class BuildContext(TemplateLibrary lib, string file)
    {
        /// <summary>
        /// The path is kept with the entry so that errors found in the second step can still name
        /// the object.
        /// </summary>
        private readonly List<(Component component, JsonElement fields, string path)> _pending = new();
        private GameObject? _root;

        public GameObject BuildObject(JsonElement e, Transform? parent, string defaultName)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(defaultName, null, "an object must be a JSON object");
            GameObject go;
            string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : defaultName;
            // The used template is finished, fields included, before it is cloned here, so the
            // properties below act as overrides on the copy. Its own name is not kept: without
            // "name", the copy takes the default, such as "Child0".
            if (e.TryGetProperty("use", out var use))
            {
                var other = lib.Prototype(use.GetString() ?? "");
                go = ObjectCloner.Clone(other, null, parent, null, null);
                go.Name = name;
            }
            else go = new GameObject(name, (Scene?)null, parent);
            // The outermost call gets here first, before it recurses into children, so this stays
            // the template's root.
            _root ??= go;
            string path = go.Transform.Path;
            if (e.TryGetProperty("active", out var act) && act.ValueKind == JsonValueKind.False) go.SetActive(false);
            if (e.TryGetProperty("tag", out var tag)) go.Tag = tag.GetString() ?? "Untagged";
            if (e.TryGetProperty("layer", out var layer))
            {
                int li = layer.ValueKind == JsonValueKind.Number ? layer.GetInt32() : Layers.IndexOf(layer.GetString() ?? "");
                // The cast turns negative numbers into large ones, so one comparison covers both
                // ends: -1 becomes 4294967295 and is refused like 32, while 0 to 31 pass.
                if ((uint)li > 31) throw Fail(path, "layer", $"unknown layer {layer}");
                go.Layer = li;
            }
            if (e.TryGetProperty("position", out var pos)) go.Transform.LocalPosition = (Vector3)ReadValue(pos, typeof(Vector3), path, "position")!;
            if (e.TryGetProperty("rotation", out var rot)) go.Transform.LocalRotation = (Quaternion)ReadValue(rot, typeof(Quaternion), path, "rotation")!;
            // A single number scales evenly: 2 gives (2, 2, 2).
            if (e.TryGetProperty("scale", out var sc))
                go.Transform.LocalScale = sc.ValueKind == JsonValueKind.Number ? new Vector3(sc.GetSingle()) : (Vector3)ReadValue(sc, typeof(Vector3), path, "scale")!;
            if (e.TryGetProperty("components", out var comps))
            {
                foreach (var c in comps.EnumerateArray())
                {
                    string typeName = c.TryGetProperty("type", out var tn) ? tn.GetString() ?? "" : "";
                    var type = ResolveType(typeName);
                    if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
                        throw Fail(path, "type", $"unknown component type '{typeName}'");
                    // A Transform entry sets fields on the one the object already has. With "use",
                    // an entry for a component the copy already carries changes that component
                    // instead of adding a second; without "use", a new one is added, so a type may
                    // occur twice.
                    Component comp = type == typeof(Transform) ? go.Transform : go.GetComponent(type) is { } existing && e.TryGetProperty("use", out _)
                        ? existing
                        : go.AddComponentInstance((Component)Activator.CreateInstance(type)!, awaken: false);
                    _pending.Add((comp, c, path));
                }
            }
            if (e.TryGetProperty("children", out var children))
            {
                int i = 0;
                // The index counts named children too, so an unnamed third child is "Child2"
                // whatever the first two are called.
                foreach (var child in children.EnumerateArray()) BuildObject(child, go.Transform, $"Child{i++}");
            }
            return go;
        }

        public void ApplyFields()
        {
            // Entries run in document order, so when two of them set the same member of one
            // component, the later value stays.
            foreach (var (component, fields, path) in _pending)
            {
                foreach (var prop in fields.EnumerateObject())
                {
                    if (prop.Name == "type") continue;
                    var type = component.GetType();
                    var field = type.GetField(prop.Name, BindingFlags.Instance | BindingFlags.Public);
                    if (field != null)
                    {
                        field.SetValue(component, ReadValue(prop.Value, field.FieldType, path, prop.Name));
                        continue;
                    }
                    // A public field takes precedence; a property is accepted only with a public
                    // setter, and anything else is reported, so a misspelt name fails the build.
                    var property = type.GetProperty(prop.Name, BindingFlags.Instance | BindingFlags.Public);
                    if (property != null && property.CanWrite && property.GetSetMethod() != null)
                    {
                        property.SetValue(component, ReadValue(prop.Value, property.PropertyType, path, prop.Name));
                        continue;
                    }
                    throw Fail(path, prop.Name, $"{type.Name} has no public field or property '{prop.Name}'");
                }
            }
        }

        private TemplateException Fail(string path, string? field, string message) =>
            new($"{file}: object '{path}'{(field != null ? $", field '{field}'" : "")}: {message}");

        /// <summary>
        /// Adds file, object and field to the errors that JSON access and conversion raise. A
        /// TemplateException passes through unchanged because it already carries its place, perhaps
        /// a deeper one.
        /// </summary>
        private object? ReadValue(JsonElement e, Type type, string path, string field)
        {
            try { return Read(e, type, path, field); }
            catch (TemplateException) { throw; }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or OverflowException or ArgumentException or KeyNotFoundException)
            {
                throw Fail(path, field, $"cannot read {e.ValueKind} as {type.Name}: {ex.Message}");
            }
        }

        private object? Read(JsonElement e, Type type, string path, string field)
        {
            // Null gives the type's default: 0 for int, null for int? and for reference types.
            // After that, int? is read as int. Registered readers never see a JSON null, since
            // this comes first.
            var under = Nullable.GetUnderlyingType(type);
            if (e.ValueKind == JsonValueKind.Null) return type.IsValueType && under == null ? Activator.CreateInstance(type) : null;
            type = under ?? type;
            lock (Gate)
                if (Readers.TryGetValue(type, out var reader)) return reader(e);
            if (type == typeof(string)) return e.GetString();
            if (type == typeof(bool)) return e.GetBoolean();
            if (type == typeof(int)) return e.GetInt32();
            if (type == typeof(long)) return e.GetInt64();
            if (type == typeof(uint)) return e.GetUInt32();
            if (type == typeof(ulong)) return e.GetUInt64();
            if (type == typeof(float)) return e.GetSingle();
            if (type == typeof(double)) return e.GetDouble();
            if (type == typeof(byte)) return e.GetByte();
            // Names must match in case; text that does not parse is reported with the enum's name.
            if (type.IsEnum)
                return e.ValueKind == JsonValueKind.Number ? Enum.ToObject(type, e.GetInt32())
                    : Enum.TryParse(type, e.GetString(), false, out var ev) ? ev : throw Fail(path, field, $"'{e.GetString()}' is not a {type.Name}");
            if (type == typeof(Vector2)) { var a = Floats(e, 2, path, field); return new Vector2(a[0], a[1]); }
            if (type == typeof(Vector3)) { var a = Floats(e, 3, path, field); return new Vector3(a[0], a[1], a[2]); }
            if (type == typeof(Vector4)) { var a = Floats(e, 4, path, field); return new Vector4(a[0], a[1], a[2], a[3]); }
            if (type == typeof(Quaternion))
            {
                // Four numbers are a quaternion in x, y, z, w order, scaled to unit length, so [0,
                // 0, 0, 2] becomes (0, 0, 0, 1). Any other length goes to the three-number form,
                // where a wrong count is reported.
                var a = e.GetArrayLength() == 4 ? Floats(e, 4, path, field) : Floats(e, 3, path, field);
                return a.Length == 4 ? Quaternion.Normalize(new Quaternion(a[0], a[1], a[2], a[3])) : MathUtil.Euler(a[0], a[1], a[2]);
            }
            // Has to precede the general object branch, which would take "ref" or "template" for a
            // field name.
            if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(e, type, path, field);
            if (type.IsArray)
            {
                // Elements go through Read again, so arrays may hold references, nested objects or
                // further arrays.
                var elem = type.GetElementType()!;
                var items = e.EnumerateArray().Select(x => Read(x, elem, path, field)).ToArray();
                var arr = Array.CreateInstance(elem, items.Length);
                for (int i = 0; i < items.Length; i++) arr.SetValue(items[i], i);
                return arr;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var elem = type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var x in e.EnumerateArray()) list.Add(Read(x, elem, path, field));
                return list;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            {
                var val = type.GetGenericArguments()[1];
                var dict = (IDictionary)Activator.CreateInstance(type)!;
                // A repeated key overwrites the earlier value rather than failing.
                foreach (var p in e.EnumerateObject()) dict[p.Name] = Read(p.Value, val, path, field);
                return dict;
            }
            if (e.ValueKind == JsonValueKind.Object)
            {
                // Members that the JSON omits keep what the new instance started with. A struct is
                // boxed in obj, so the reflective sets change that same box. The field name grows
                // with depth, so a bad Count inside drop is reported as "drop.Count".
                var obj = Activator.CreateInstance(type) ?? throw Fail(path, field, $"cannot create {type.Name}");
                foreach (var p in e.EnumerateObject())
                {
                    var f = type.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public);
                    if (f != null) { f.SetValue(obj, Read(p.Value, f.FieldType, path, $"{field}.{p.Name}")); continue; }
                    var pr = type.GetProperty(p.Name, BindingFlags.Instance | BindingFlags.Public);
                    if (pr != null && pr.CanWrite) { pr.SetValue(obj, Read(p.Value, pr.PropertyType, path, $"{field}.{p.Name}")); continue; }
                    throw Fail(path, $"{field}.{p.Name}", $"{type.Name} has no public field '{p.Name}'");
                }
                return obj;
            }
            throw Fail(path, field, $"cannot read {e.ValueKind} as {type.Name}");
        }

        /// <summary>
        /// Finds the target object first, then narrows it to the field's type: the object itself,
        /// its Transform or one of its components.
        /// </summary>
        private object? ReadReference(JsonElement e, Type type, string path, string field)
        {
            GameObject? target;
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out var r))
            {
                var rp = r.GetString() ?? "";
                // Paths start at the template's root, not at the object that holds the field; ""
                // and "." both mean the root.
                target = rp is "" or "." ? _root : _root!.Transform.Find(rp)?.GameObject;
                if (target == null) throw Fail(path, field, $"no object '{rp}' in the template");
            }
            else if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("template", out var t))
                target = lib.Prototype(t.GetString() ?? "");
            else throw Fail(path, field, "a reference is {\"ref\": path} or {\"template\": name}");

            if (type == typeof(GameObject) || type == typeof(EngineObject)) return target;
            if (type == typeof(Transform)) return target.Transform;
            // A missing component fails the build here instead of leaving the field null.
            return target.GetComponent(type) ?? throw Fail(path, field, $"'{target.Name}' has no {type.Name}");
        }

        private float[] Floats(JsonElement e, int n, string path, string field)
        {
            // The length must match exactly: for a Vector3, [1, 2] and [1, 2, 3, 4] are both
            // refused.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n) throw Fail(path, field, $"expected an array of {n} numbers");
            return e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        }
    }
}
