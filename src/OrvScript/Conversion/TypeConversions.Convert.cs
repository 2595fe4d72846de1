using System.Collections.Concurrent;
using System.Reflection;

namespace OrvScript;

public static partial class TypeConversions
{
    private static readonly ConcurrentDictionary<(Type, Type), MethodInfo?> CastCache = new();

    // ---- the platform's conversions, always in the invariant culture ----

    public static bool ToBoolean(object? value) => value is bool b ? b : Convert.ToBoolean(value, Invariant);

    public static long ToInt64(object? value) => value is long l ? l : Convert.ToInt64(value, Invariant);

    public static int ToInt32(object? value) => value is int i ? i : Convert.ToInt32(value, Invariant);

    public static double ToDouble(object? value) => value is double d ? d : Convert.ToDouble(value, Invariant);

    private static readonly object True = true, False = false;
    private static readonly object[] SmallLongs = MakeSmallLongs();

    private static readonly object[] SmallInts = MakeSmallInts();

    private static object[] MakeSmallLongs()
    {
        var boxes = new object[1280];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = (long)(i - 256);
        return boxes;
    }

    private static object[] MakeSmallInts()
    {
        var boxes = new object[1280];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = i - 256;
        return boxes;
    }

    /// <summary>A boxed boolean, shared: boxes are never changed.</summary>
    internal static object Box(bool value) => value ? True : False;

    /// <summary>A boxed 64-bit integer, shared for small values.</summary>
    internal static object Box(long value) => (ulong)(value + 256) < 1280 ? SmallLongs[value + 256] : value;

    /// <summary>A boxed 32-bit integer, shared for small values.</summary>
    internal static object Box(int value) => (uint)(value + 256) < 1280 ? SmallInts[value + 256] : value;

    /// <summary>Converts a value to the wanted type, or fails.</summary>
    public static object? ConvertType(object? obj, Type? wantedType)
    {
        if (obj == null || wantedType == null) return obj;
        var t = obj.GetType();
        if (t == wantedType) return obj;
        if (wantedType == typeof(string)) return Text(obj);
        if (wantedType.IsEnum)
        {
            if (IsIntegerKind(t) || t == typeof(bool) || t.IsEnum)
                return Enum.ToObject(wantedType, t == typeof(ulong) ? unchecked((long)(ulong)obj) : ToInt64(obj));
            throw CannotConvert(t, wantedType);
        }
        if (obj is int n && wantedType == typeof(long)) return Box((long)n);
        if (obj is long l)
        {
            // the script's own integers, to the parameter types hosts use most
            if (wantedType == typeof(int)) return Box(Convert.ToInt32(l));
            if (wantedType == typeof(double)) return (double)l;
            if (wantedType == typeof(float)) return (float)l;
        }
        if (obj is IConvertible && IsConvertibleType(wantedType))
            return Convert.ChangeType(obj, wantedType, Invariant);
        if (wantedType.IsAssignableFrom(t)) return obj;
        if (CanConvertCast(t, wantedType)) return ConvertCast(obj, wantedType);
        throw CannotConvert(t, wantedType);
    }

    private static ScriptException CannotConvert(Type from, Type to) =>
        new("Cannot convert " + from.FullName + " to " + to.FullName);

    private static bool IsConvertibleType(Type t) => !t.IsEnum && Type.GetTypeCode(t) switch
    {
        TypeCode.Object or TypeCode.Empty or TypeCode.DBNull => false,
        _ => true,
    };

    /// <summary>The cost of passing a value of type <paramref name="ta"/> (none for null) where
    /// <paramref name="tb"/> is wanted; <see cref="NoConversion"/> when it cannot be passed.</summary>
    public static int ConversionScore(Type? ta, Type? tb)
    {
        if (tb == null) return NoConversion;
        if (ta == tb) return 0;
        if (ta == null)
            return (!tb.IsValueType && !tb.IsInterface) || Nullable.GetUnderlyingType(tb) != null ? 0 : NoConversion;
        if (tb == typeof(string)) return 10;
        if (tb.IsAssignableFrom(ta)) return 1;
        int ra = Array.IndexOf(_typesRank, ta), rb = Array.IndexOf(_typesRank, tb);
        if (ra >= 0 && rb >= 0) return Math.Abs(ra - rb);
        if (CanConvertCast(ta, tb)) return 50;
        return NoConversion;
    }

    /// <summary>The cost of a parameter list for the given argument types.</summary>
    public static int ParamsCompatibilityScore(ParameterInfo[] pis, Type?[] types)
    {
        if (types.Length > pis.Length) return NoConversion;
        if (pis.Length == 0) return 0;
        long sum = 0;
        for (int i = 0; i < pis.Length; i++)
        {
            if (i < types.Length)
            {
                int s = ConversionScore(types[i], pis[i].ParameterType);
                if (s == NoConversion) return NoConversion;
                sum += s;
            }
            else if (!pis[i].HasDefaultValue) return NoConversion;
        }
        return sum >= NoConversion ? NoConversion - 1 : (int)sum;
    }

    // ---- casts declared by host types ----

    public static bool CanConvertCast(Type StartType, Type EndType) => GetCast(StartType, EndType) != null;

    /// <summary>The host's explicit or implicit operator that turns a StartType into an EndType, if any.</summary>
    public static MethodInfo? GetCast(Type StartType, Type EndType)
    {
        var key = (StartType, EndType);
        if (CastCache.TryGetValue(key, out var cast)) return cast;
        // The overload choice inside the search scores conversions, which may ask for this cast again.
        var searching = CastSearch;
        if (!searching.Add(key)) return null;
        try { cast = FindCast(StartType, EndType); }
        finally { searching.Remove(key); }
        if (searching.Count == 0) CastCache[key] = cast;
        return cast;
    }

    private static MethodInfo? FindCast(Type start, Type end)
    {
        if (!ScriptTypeRegistry.IsTypeAllowed(start) && !ScriptTypeRegistry.IsTypeAllowed(end)) return null;
        if (ScriptTypeRegistry.IsTypeAllowed(end))
        {
            foreach (var name in new[] { "op_Explicit", "op_Implicit" })
                foreach (var m in end.GetMethods(BindingFlags.Public | BindingFlags.Static))
                {
                    if (m.Name != name || m.ReturnType != end) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 1 && ps[0].ParameterType == start && ScriptTypeRegistry.IsMemberAllowed(m))
                        return m;
                }
        }
        if (!ScriptTypeRegistry.IsTypeAllowed(start)) return null;
        var found = ResolveMethod(start, "op_Implicit").resolveMethod(new Type?[] { start }, null, end);
        return found != null && found.IsStatic ? found : null;
    }

    [ThreadStatic] private static HashSet<(Type, Type)>? _castSearch;
    private static HashSet<(Type, Type)> CastSearch => _castSearch ??= new HashSet<(Type, Type)>();

    public static object? ConvertCast(object StartObject, Type EndType)
    {
        var cast = GetCast(StartObject.GetType(), EndType);
        if (cast == null) return null;
        var arg = ConvertType(StartObject, cast.GetParameters()[0].ParameterType);
        var result = InvokeHost(cast, null, new[] { arg });
        // A cast chosen for a nearby return type still yields the wanted type.
        return result == null || result.GetType() == EndType || EndType.IsInstanceOfType(result)
            ? result
            : ConvertType(result, EndType);
    }

    /// <summary>Invokes a host method, passing its own error on instead of the reflection wrapper.</summary>
    internal static object? InvokeHost(MethodBase method, object? instance, object?[] args)
    {
        if (!HostCost.Before(method, instance, args, out long charged, out long allocated)) return null;
        Exception inner;
        try
        {
            return method is ConstructorInfo c ? c.Invoke(args) : method.Invoke(instance, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            inner = e.InnerException;
        }
        finally { HostCost.After(charged, allocated); }
        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
        throw inner;
    }
}
