using System.Collections.Concurrent;
using System.Reflection;

namespace OrvScript;

public static partial class TypeConversions
{
    private const BindingFlags PublicMembers = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;

    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> FieldOrPropertyCache = new();

    // ---- types ----

    /// <summary>The type of that name: a keyword type, else the registered type the using table or the name
    /// itself gives; none when nothing is found.</summary>
    public static Type? ResolveType(string typeName)
    {
        if (KeywordTypes.TryGetValue(typeName, out var keyword)) return keyword;
        var mapped = ScriptContext.ResolveUsing(typeName);
        var found = ScriptTypeRegistry.Find(mapped);
        if (found == null && !ReferenceEquals(mapped, typeName)) found = ScriptTypeRegistry.Find(typeName);
        return found != null && ScriptTypeRegistry.IsTypeAllowed(found) ? found : null;
    }

    /// <summary>The array type of element <paramref name="ta"/> and rank <paramref name="v"/>.</summary>
    public static Type? MakeArrayType(Type? ta, int v)
    {
        if (ta == null || v < 1) return null;
        if (!ta.IsValueType && !ScriptTypeRegistry.IsTypeAllowed(ta)) return null;
        return v == 1 ? ta.MakeArrayType() : ta.MakeArrayType(v);
    }

    // ---- method groups ----

    /// <summary>The group of public methods of that name on the type (cached for the process).</summary>
    public static MethodDesc ResolveMethod(Type parentType, string name) =>
        _methodCache.GetOrAdd((parentType, name), static k =>
        {
            var desc = new MethodDesc(k.Item1, k.Item2);
            foreach (var m in k.Item1.GetMethods(PublicMembers))
                if (m.Name == k.Item2 && ScriptTypeRegistry.IsMemberAllowed(m)) desc.overloads.Add(m);
            return desc;
        });

    /// <summary>The method group of that name on the type, or on the nearest base type that has one.</summary>
    internal static MethodDesc ResolveMethodInHierarchy(Type type, string name)
    {
        var group = ResolveMethod(type, name);
        for (var t = type.BaseType; group.overloads.Count == 0 && t != null; t = t.BaseType)
            group = ResolveMethod(t, name);
        return group;
    }

    /// <summary>The public field, else the public property without index parameters, of that name.</summary>
    internal static MemberInfo? ResolveFieldOrProperty(Type type, string name) =>
        FieldOrPropertyCache.GetOrAdd((type, name), static k =>
        {
            foreach (var f in k.Item1.GetFields(PublicMembers))
                if (f.Name == k.Item2) return ScriptTypeRegistry.IsMemberAllowed(f) ? f : null;
            foreach (var p in k.Item1.GetProperties(PublicMembers))
                if (p.Name == k.Item2 && p.GetIndexParameters().Length == 0)
                    return ScriptTypeRegistry.IsMemberAllowed(p) ? p : null;
            return null;
        });

    /// <summary>The indexer property whose index parameters fit the index types best.</summary>
    public static PropertyInfo? ResolveIndexer(Type type, Type?[] paramsTypes)
    {
        PropertyInfo? best = null;
        int bestScore = StartScore;
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var ps = p.GetIndexParameters();
            if (ps.Length == 0 || !ScriptTypeRegistry.IsMemberAllowed(p)) continue;
            int score = ParamsCompatibilityScore(ps, paramsTypes);
            if (score < bestScore)
            {
                if (score == 0) return p;
                best = p;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>The public constructor whose parameters fit the argument types best.</summary>
    public static ConstructorInfo? ResolveConstructor(Type type, Type?[] paramsTypes)
    {
        ConstructorInfo? best = null;
        int bestScore = StartScore;
        foreach (var c in type.GetConstructors(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!ScriptTypeRegistry.IsMemberAllowed(c)) continue;
            int score = ParamsCompatibilityScore(c.GetParameters(), paramsTypes);
            if (score < bestScore)
            {
                if (score == 0) return c;
                best = c;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>The argument array for a chosen method or constructor: each argument converted to its
    /// parameter's type, missing ones taken from the defaults, extra ones dropped.</summary>
    internal static object?[] BuildArguments(ParameterInfo[] ps, object?[] args)
    {
        var call = ps.Length == args.Length ? args : new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++)
            call[i] = i < args.Length
                ? ConvertType(args[i], ps[i].ParameterType)
                : ps[i].HasDefaultValue ? ps[i].DefaultValue : Type.Missing;
        return call;
    }
}
