using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Furrowfield.Engine;

namespace OrvScript;

/// <summary>
/// The closed registry of the types scripts may reach. Scripts find a type only here (by full name, or by its
/// short name when no other registered type shares it; nested types as Outer.Inner), and every reflective step
/// asks <see cref="IsTypeAllowed"/> and <see cref="IsMemberAllowed"/> first.
/// <para>The host registers its types one by one with <see cref="Register(Type)"/> and hides what scripts must
/// not touch with <see cref="ScriptHiddenAttribute"/> (or <see cref="HideMember"/> for types it cannot mark).
/// The rules, whatever is registered:</para>
/// <list type="bullet">
/// <item>a member is reachable only when the type declaring it is registered: members inherited from an
/// unregistered base class are not, instance or static;</item>
/// <item>a field or property is reachable only when its type is registered, a method only when its return type
/// is (or it returns nothing); a constructed generic type counts when its definition and arguments do;</item>
/// <item>delegate types are never registered by <see cref="Register(Type)"/>; one that scripts may hold is
/// opted in with <see cref="RegisterDelegate"/>. Members whose value or parameters are other delegates are
/// unreachable;</item>
/// <item><c>readonly</c> fields, constants and init-only properties are read, never written;</item>
/// <item>reflection, files, network, processes, threads, the environment and the like are refused even when
/// registered.</item>
/// </list>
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
                     typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(KeyValuePair<,>),
                     typeof(Dictionary<,>.KeyCollection), typeof(Dictionary<,>.ValueCollection), typeof(Nullable<>),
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
                     typeof(ICallable), typeof(ScriptEvent), typeof(ScriptHook), typeof(ScriptHookEachFrame), typeof(ScriptHookPhysicsStep),
                     typeof(ScriptHookEnabled), typeof(ScriptHookDisabled), typeof(ScriptHookDestroyed),
                 })
            Register(t);
        foreach (var name in new[] { "AddSink", "RemoveSink", "Capture", "MinimumLevel" })
            HideMember(typeof(Log), name);
    }

    private static readonly ConcurrentDictionary<Type, byte> Delegates = new();

    /// <summary>Registers a type under its own full name and short name. A type marked
    /// <see cref="ScriptHiddenAttribute"/> or refused by <see cref="IsDenied"/> is left out; a delegate type
    /// is an error (see <see cref="RegisterDelegate"/>).</summary>
    public static void Register(Type type) => Register(type, ScriptFullName(type));

    /// <summary>Registers <typeparamref name="T"/> as <see cref="Register(Type)"/> does.</summary>
    public static void Register<T>() => Register(typeof(T));

    /// <summary>Registers a type under the given full name (its short name is the part after the last dot,
    /// or Outer.Inner for a nested type).</summary>
    public static void Register(Type type, string fullName)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDelegate(type))
            throw new ArgumentException("Delegate type " + type.FullName + " is registered with RegisterDelegate", nameof(type));
        RegisterCore(type, fullName);
    }

    /// <summary>Opts a delegate type in: scripts may then read and pass values of it, and members of that type
    /// become reachable. Only for delegates the host is content to see replaced by scripts.</summary>
    public static void RegisterDelegate(Type delegateType)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        if (!IsDelegate(delegateType)) throw new ArgumentException(delegateType.FullName + " is no delegate type", nameof(delegateType));
        Delegates[delegateType] = 0;
        RegisterCore(delegateType, ScriptFullName(delegateType));
        MemberCache.Clear();
        TypeConversions.ClearMemberCaches();
    }

    private static void RegisterCore(Type type, string fullName)
    {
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
            MemberCache.Clear();
        }
        TypeConversions.ClearMemberCaches();
    }

    /// <summary>Registers the public types of an assembly (those the predicate accepts); returns how many.</summary>
    public static int RegisterAssembly(Assembly assembly, Func<Type, bool>? predicate = null)
    {
        int count = 0;
        foreach (var t in assembly.GetExportedTypes())
        {
            if (predicate != null && !predicate(t)) continue;
            if (IsDenied(t) || HasHiddenAttribute(t) || IsDelegate(t)) continue;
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
        if (t.IsGenericParameter) return true;
        if (IsDenied(t)) return false;
        if (t.IsArray) return IsTypeAllowed(t.GetElementType());
        if (t.IsByRef || t.IsPointer) return false;
        if (t.IsConstructedGenericType)
            return IsTypeAllowed(t.GetGenericTypeDefinition()) && t.GetGenericArguments().All(IsTypeAllowed);
        if (IsDelegate(t) && !Delegates.ContainsKey(t)) return false;
        return Registered.ContainsKey(t) && !HasHiddenAttribute(t);
    }

    private static bool IsDelegate(Type t) => typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate);

    /// <summary>Whether values of this type may pass through a member: a registered type, nothing (void),
    /// or a generic parameter (checked again once it is bound).</summary>
    private static bool ValueTypeAllowed(Type t)
    {
        if (t == typeof(void) || t.IsGenericParameter) return true;
        if (t.IsByRef || t.IsPointer) return false;
        return IsTypeAllowed(t);
    }

    /// <summary>A parameter may take any value a script holds, except a delegate it was not given.</summary>
    private static bool ParameterTypeAllowed(Type t)
    {
        if (IsDenied(t)) return false;
        var e = t.HasElementType ? t.GetElementType()! : t;
        return !IsDelegate(e) || IsTypeAllowed(e);
    }

    /// <summary>Whether a member of an allowed type may be reached by scripts.</summary>
    public static bool IsMemberAllowed(MemberInfo member) => MemberCache.GetOrAdd(member, ComputeMemberAllowed);

    private static bool ComputeMemberAllowed(MemberInfo m)
    {
        if (m.Name == "GetType") return false;
        if (m.IsDefined(typeof(ScriptHiddenAttribute), true)) return false;
        var declaring = m.DeclaringType;
        if (declaring == null || !IsTypeAllowed(declaring)) return false;
        if (HasHiddenAttribute(declaring)) return false;
        if (HiddenMembers.ContainsKey((declaring, m.Name))) return false;
        if (m.ReflectedType != null && HiddenMembers.ContainsKey((m.ReflectedType, m.Name))) return false;
        if (declaring.IsConstructedGenericType &&
            HiddenMembers.ContainsKey((declaring.GetGenericTypeDefinition(), m.Name))) return false;
        switch (m)
        {
            case FieldInfo f:
                return ValueTypeAllowed(f.FieldType);
            case PropertyInfo p:
                return ValueTypeAllowed(p.PropertyType) && p.GetIndexParameters().All(ip => ParameterTypeAllowed(ip.ParameterType));
            case MethodBase mb:
                if (mb is MethodInfo mi)
                {
                    // Accessors are reached through their property or event, never called by name.
                    if (mi.IsSpecialName && !mi.Name.StartsWith("op_", StringComparison.Ordinal)) return false;
                    if (!ValueTypeAllowed(mi.ReturnType)) return false;
                    if (mi.IsGenericMethod && !mi.IsGenericMethodDefinition &&
                        !mi.GetGenericArguments().All(IsTypeAllowed)) return false;
                }
                return mb.GetParameters().All(p => ParameterTypeAllowed(p.ParameterType));
            default:
                return false;
        }
    }

    /// <summary>Whether scripts may write this field: never a constant or a <c>readonly</c> field.</summary>
    public static bool IsFieldWritable(FieldInfo field) => !field.IsLiteral && !field.IsInitOnly;

    /// <summary>Whether scripts may write this property: a public setter that is not init-only.</summary>
    public static bool IsPropertyWritable(PropertyInfo property)
    {
        var setter = property.SetMethod;
        if (setter is not { IsPublic: true }) return false;
        foreach (var mod in setter.ReturnParameter.GetRequiredCustomModifiers())
            if (mod.FullName == "System.Runtime.CompilerServices.IsExternalInit") return false;
        return true;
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
