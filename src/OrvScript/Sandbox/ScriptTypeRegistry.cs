using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Furrowfield.Engine;

namespace OrvScript;

/// <summary>
/// The types scripts may reach. Scripts find a type only here (by full name, or by its short name when no
/// other registered type shares it; nested types as Outer.Inner), and every reflective step asks
/// <see cref="IsTypeAllowed"/> and <see cref="IsMemberAllowed"/> first. Reflection, files, network,
/// processes, threads and the like are refused even when registered.
/// </summary>
public static class ScriptTypeRegistry
{
    private static readonly object Gate = new();
    private static readonly ConcurrentDictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Type> ByShortName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> AmbiguousShortNames = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, byte> Registered = new();
    private static readonly ConcurrentDictionary<(Type, string), byte> HiddenMembers = new();
    private static readonly ConcurrentDictionary<Type, bool> AllowedCache = new();
    private static readonly ConcurrentDictionary<MemberInfo, bool> MemberCache = new();

    private static readonly string[] DeniedNamespaces =
    {
        "System.Reflection", "System.IO", "System.Net", "System.Diagnostics", "System.Threading",
    };

    private static readonly Type[] DeniedTypes =
    {
        typeof(Environment), typeof(AppDomain), typeof(Activator), typeof(Assembly), typeof(Type),
    };

    static ScriptTypeRegistry()
    {
        foreach (var t in new[]
                 {
                     typeof(bool), typeof(byte), typeof(sbyte), typeof(char), typeof(decimal), typeof(double),
                     typeof(float), typeof(int), typeof(uint), typeof(long), typeof(ulong), typeof(short),
                     typeof(ushort), typeof(string), typeof(object),
                     typeof(Math), typeof(MathF), typeof(Convert), typeof(DateTime), typeof(TimeSpan),
                     typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>),
                 })
            Register(t);
        Register(typeof(ScriptConsole), "System.Console");

        // The engine's script-facing types.
        foreach (var t in new[]
                 {
                     typeof(EngineObject), typeof(GameObject), typeof(Transform), typeof(Component),
                     typeof(Behaviour), typeof(Time), typeof(MathUtil), typeof(Color), typeof(Log),
                     typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion),
                 })
            Register(t);
        // Script events and hooks.
        foreach (var t in new[]
                 {
                     typeof(ScriptEvent), typeof(ScriptHook), typeof(ScriptHookEachFrame), typeof(ScriptHookPhysicsStep),
                     typeof(ScriptHookEnabled), typeof(ScriptHookDisabled), typeof(ScriptHookDestroyed),
                 })
            Register(t);
        foreach (var name in new[] { "AddSink", "RemoveSink", "Capture", "MinimumLevel" })
            HideMember(typeof(Log), name);
    }

    /// <summary>Registers a type under its own full name and short name.</summary>
    public static void Register(Type type) => Register(type, ScriptFullName(type));

    /// <summary>Registers a type under the given full name (its short name is the part after the last dot,
    /// or Outer.Inner for a nested type).</summary>
    public static void Register(Type type, string fullName)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDenied(type) || HasHiddenAttribute(type)) return;
        var shortName = type.IsNested ? NestedName(type) : fullName[(fullName.LastIndexOf('.') + 1)..];
        lock (Gate)
        {
            Registered[type] = 0;
            ByFullName[fullName] = type;
            if (AmbiguousShortNames.Contains(shortName)) { }
            else if (ByShortName.TryGetValue(shortName, out var other) && other != type)
            {
                ByShortName.TryRemove(shortName, out _);
                AmbiguousShortNames.Add(shortName);
            }
            else ByShortName[shortName] = type;
            AllowedCache.Clear();
        }
        TypeConversions.OnTypesRegistered();
    }

    /// <summary>Registers the public types of an assembly (those the predicate accepts); returns how many.</summary>
    public static int RegisterAssembly(Assembly assembly, Func<Type, bool>? predicate = null)
    {
        int count = 0;
        foreach (var t in assembly.GetExportedTypes())
        {
            if (predicate != null && !predicate(t)) continue;
            if (IsDenied(t) || HasHiddenAttribute(t)) continue;
            Register(t);
            count++;
        }
        return count;
    }

    /// <summary>Hides a member of a type that cannot carry <see cref="ScriptHiddenAttribute"/>.</summary>
    public static void HideMember(Type type, string memberName)
    {
        HiddenMembers[(type, memberName)] = 0;
        MemberCache.Clear();
        TypeConversions.ClearMemberCaches();
    }

    /// <summary>The registered type of that full name, else of that unique short name, else none.</summary>
    public static Type? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (ByFullName.TryGetValue(name, out var t)) return t;
        return ByShortName.TryGetValue(name, out t) ? t : null;
    }

    /// <summary>Whether scripts may use values and members of this type.</summary>
    public static bool IsTypeAllowed(Type? type)
    {
        if (type == null) return false;
        return AllowedCache.GetOrAdd(type, ComputeAllowed);
    }

    private static bool ComputeAllowed(Type t)
    {
        if (IsDenied(t)) return false;
        if (t.IsArray) return IsTypeAllowed(t.GetElementType());
        if (t.IsByRef || t.IsPointer) return false;
        if (t.IsConstructedGenericType)
            return IsTypeAllowed(t.GetGenericTypeDefinition()) && t.GetGenericArguments().All(IsTypeAllowed);
        return Registered.ContainsKey(t) && !HasHiddenAttribute(t);
    }

    /// <summary>Whether a member of an allowed type may be reached by scripts.</summary>
    public static bool IsMemberAllowed(MemberInfo member) => MemberCache.GetOrAdd(member, ComputeMemberAllowed);

    private static bool ComputeMemberAllowed(MemberInfo m)
    {
        if (m.Name == "GetType") return false;
        if (m.IsDefined(typeof(ScriptHiddenAttribute), true)) return false;
        var declaring = m.DeclaringType;
        if (declaring != null)
        {
            if (IsDenied(declaring) || HasHiddenAttribute(declaring)) return false;
            if (HiddenMembers.ContainsKey((declaring, m.Name))) return false;
            if (m.ReflectedType != null && HiddenMembers.ContainsKey((m.ReflectedType, m.Name))) return false;
        }
        switch (m)
        {
            case FieldInfo f:
                return !IsDenied(f.FieldType);
            case PropertyInfo p:
                return !IsDenied(p.PropertyType) && p.GetIndexParameters().All(ip => !IsDenied(ip.ParameterType));
            case MethodBase mb:
                if (mb is MethodInfo mi)
                {
                    // Accessors are reached through their property or event, never called by name.
                    if (mi.IsSpecialName && !mi.Name.StartsWith("op_", StringComparison.Ordinal)) return false;
                    if (IsDenied(mi.ReturnType)) return false;
                    if (mi.IsGenericMethod && !mi.IsGenericMethodDefinition &&
                        !mi.GetGenericArguments().All(IsTypeAllowed)) return false;
                }
                return mb.GetParameters().All(p => !IsDenied(p.ParameterType));
            default:
                return false;
        }
    }

    /// <summary>Types refused whatever is registered: reflection, files, network, processes, threads,
    /// environment, application domains, activator, assemblies and types.</summary>
    public static bool IsDenied(Type type)
    {
        while (type.HasElementType) type = type.GetElementType()!;
        if (type.IsGenericParameter) return false;
        if (type.IsConstructedGenericType &&
            (IsDenied(type.GetGenericTypeDefinition()) || type.GetGenericArguments().Any(IsDenied)))
            return true;
        foreach (var d in DeniedTypes)
            if (d.IsAssignableFrom(type)) return true;
        var ns = type.Namespace ?? "";
        foreach (var p in DeniedNamespaces)
            if (ns == p || ns.StartsWith(p + ".", StringComparison.Ordinal)) return true;
        return false;
    }

    private static bool HasHiddenAttribute(Type t)
    {
        for (var c = t; c != null; c = c.DeclaringType)
            if (c.IsDefined(typeof(ScriptHiddenAttribute), false)) return true;
        return false;
    }

    private static string NestedName(Type t) =>
        t.DeclaringType == null ? t.Name : NestedName(t.DeclaringType) + "." + t.Name;

    private static string ScriptFullName(Type t)
    {
        var name = NestedName(t);
        return string.IsNullOrEmpty(t.Namespace) ? name : t.Namespace + "." + name;
    }
}
