/*
 * Holds the layer names and, for each layer, a 32-bit row whose bit b says whether it collides
 * with layer b. SetCollides writes both rows of a pair, which keeps the matrix symmetric, so
 * Collides needs to read only one. Load reads a file and hands its text to Parse, which fills a
 * new set, names first because collision entries refer to layers by name. Bad input ends in a
 * FormatException and no set is returned, so a caller that then uses CopyFrom keeps its old
 * contents on failure.
 */
using System.Text.Json;

namespace Furrowfield.Engine;

/// <summary>
/// 32 named layers and the symmetric matrix of which layers collide. Loaded from a JSON file of this shape:
/// <code>
/// { "layers": { "0": "Default", "8": "Ground" },
///   "collisions": { "Ground": ["Default", "Ground"] } }
/// </code>
/// Every pair collides unless a "collisions" entry says otherwise: a layer listed there collides with exactly
/// the layers in its list (entries apply in order, and each sets both directions).
/// </summary>
public sealed class LayerSet
{
    public const int Count = 32;

    private readonly string?[] _names = new string?[Count];
    private readonly uint[] _collides = new uint[Count];

    public LayerSet()
    {
        // All bits set means that every pair collides until told otherwise.
        Array.Fill(_collides, uint.MaxValue);
    }

    /// <summary>The built-in names that a fresh engine starts with.</summary>
    public static LayerSet CreateDefault()
    {
        // Slots left out here, such as 3, stay null and count as unnamed.
        var set = new LayerSet();
        set._names[0] = "Default";
        set._names[1] = "TransparentFX";
        set._names[2] = "Ignore Raycast";
        set._names[4] = "Water";
        set._names[5] = "UI";
        return set;
    }

    public string NameOf(int layer) => (uint)layer < Count ? _names[layer] ?? "" : "";

    /// <summary>The index of a named layer, or -1.</summary>
    public int IndexOf(string name)
    {
        // A null name would otherwise equal the first unnamed slot, 3 in the default set. When
        // layers share a name, the lowest index wins.
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    public void SetName(int layer, string? name)
    {
        CheckLayer(layer);
        // Empty becomes null, so an unnamed slot has a single form.
        _names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>A bit mask of the named layers; unknown names are skipped.</summary>
    public int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = IndexOf(n);
            // Layers 0 and 8 give 1 | 256 = 257. Layer 31 sets the sign bit, so a valid mask can
            // be negative.
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>
    /// The uint casts turn negative numbers into huge ones, so one comparison covers both ends.
    /// Out-of-range layers collide with nothing here, whereas SetCollides throws for them.
    /// </summary>
    public bool Collides(int a, int b) => (uint)a < Count && (uint)b < Count && (_collides[a] & (1u << b)) != 0;

    public void SetCollides(int a, int b, bool collide)
    {
        // Both indices are checked before any write, so a bad one leaves the matrix untouched.
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        else
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
    }

    /// <summary>The mask of layers that collide with <paramref name="layer"/>.</summary>
    public int CollisionMask(int layer) => (uint)layer < Count ? (int)_collides[layer] : 0;

    public void CopyFrom(LayerSet other)
    {
        // Contents are copied into the existing arrays, so code holding this set sees the new
        // values and the two sets stay independent afterwards.
        Array.Copy(other._names, _names, Count);
        Array.Copy(other._collides, _collides, Count);
    }

    public static LayerSet Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read failures take the same exception type as malformed content, so callers can
            // handle both in one place.
            throw new FormatException($"Layers file '{path}' cannot be read: {e.Message}", e);
        }
        return Parse(text, path);
    }

    public static LayerSet Parse(string json, string source = "layers")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"{source}: {e.Message}", e); }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{source}: expected an object.");
            // Parsing starts without the built-in names: "Default" can be used under "collisions"
            // only if "layers" lists it.
            var set = new LayerSet();

            if (root.TryGetProperty("layers", out var layers))
            {
                if (layers.ValueKind != JsonValueKind.Object) throw new FormatException($"{source}: \"layers\" must map indices to names.");
                foreach (var p in layers.EnumerateObject())
                {
                    if (!int.TryParse(p.Name, out int index) || (uint)index >= Count)
                        throw new FormatException($"{source}: layer index '{p.Name}' is not 0..31.");
                    var name = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    if (string.IsNullOrEmpty(name)) throw new FormatException($"{source}: layer {index} needs a name.");
                    // A name may repeat only for the index that already has it, since Resolve
                    // could not tell two layers apart.
                    if (set.IndexOf(name) is var other and >= 0 && other != index)
                        throw new FormatException($"{source}: layer name '{name}' is used twice.");
                    set._names[index] = name;
                }
            }

            if (root.TryGetProperty("collisions", out var collisions))
            {
                if (collisions.ValueKind != JsonValueKind.Object) throw new FormatException($"{source}: \"collisions\" must map layer names to lists.");
                foreach (var p in collisions.EnumerateObject())
                {
                    int a = set.Resolve(p.Name, source);
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new FormatException($"{source}: collisions of '{p.Name}' must be a list.");
                    // An empty list leaves this at 0, which makes the layer collide with nothing,
                    // itself included.
                    uint with = 0;
                    foreach (var e in p.Value.EnumerateArray())
                    {
                        var n = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
                        with |= 1u << set.Resolve(n, source);
                    }
                    // Each of the 32 pairs is rewritten, so the last entry to touch a pair decides
                    // it. With Default 0 and Ground 8, "Ground": ["Default", "Ground"] gives 257
                    // and keeps only those two; a later "Default": [] switches the pair off again.
                    for (int b = 0; b < Count; b++) set.SetCollides(a, b, (with & (1u << b)) != 0);
                }
            }
            return set;
        }
    }

    private int Resolve(string name, string source)
    {
        int i = IndexOf(name);
        if (i < 0) throw new FormatException($"{source}: unknown layer '{name}'.");
        return i;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0..31.");
    }
}
