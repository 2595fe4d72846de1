using System.Reflection;

namespace OrvScript;

/// <summary>
/// A method group: the public methods of one name on one type, in the order the type lists them. A group read
/// from an object also carries that object, so that a group kept in a variable runs on it later.
/// </summary>
public sealed class MethodDesc
{
    public readonly List<MethodInfo> overloads;
    internal readonly Type? _parentType;
    internal readonly string _name;
    private readonly object? _instance;
    private readonly bool _bound;

    public MethodDesc(Type? parentType, string? name)
    {
        _parentType = parentType;
        _name = name ?? "(Anonymous)";
        overloads = new List<MethodInfo>();
    }

    private MethodDesc(MethodDesc group, object? instance)
    {
        _parentType = group._parentType;
        _name = group._name;
        overloads = group.overloads;
        _instance = instance;
        _bound = true;
    }

    public Type? ParentType => _parentType;

    public string Name => _name;

    /// <summary>Whether the group was read from a receiver (an object, or a type for a static access).</summary>
    public bool IsBound => _bound;

    /// <summary>The object the group was read from; none for a static access.</summary>
    public object? Instance => _instance;

    /// <summary>This group, tied to the receiver it was read from.</summary>
    public MethodDesc Bind(object? instance) => new(this, instance);

    /// <summary>The overload that fits the argument types best, or none.</summary>
    public MethodInfo? resolveMethod(Type?[] types, Type[]? genericParams, Type? returnType)
    {
        MethodInfo? best = null;
        int bestScore = TypeConversions.StartScore;
        foreach (var overload in overloads)
        {
            var m = overload;
            if (m.IsGenericMethodDefinition)
            {
                if (genericParams == null || genericParams.Length != m.GetGenericArguments().Length) continue;
                if (!genericParams.All(ScriptTypeRegistry.IsTypeAllowed)) continue;
                try { m = m.MakeGenericMethod(genericParams); }
                catch (ArgumentException) { continue; }
                if (!ScriptTypeRegistry.IsMemberAllowed(m)) continue;
            }
            int score = TypeConversions.ParamsCompatibilityScore(m.GetParameters(), types);
            if (returnType != null && score != TypeConversions.NoConversion)
            {
                int r = TypeConversions.ConversionScore(m.ReturnType, returnType);
                if (r == TypeConversions.NoConversion) continue;
                score = (int)Math.Min((long)score + r, TypeConversions.NoConversion - 1);
            }
            if (score < bestScore)
            {
                if (score == 0) return m;
                best = m;
                bestScore = score;
            }
        }
        return best;
    }

    public override string ToString() =>
        (_parentType?.FullName ?? "null") + "." + _name + " (" + overloads.Count + " overloads)";
}
