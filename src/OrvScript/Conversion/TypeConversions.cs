using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace OrvScript;

/// <summary>
/// The value rules every node relies on: literal values, conversions and their costs, casts, operators,
/// method groups and overload choice, type lookup.
/// </summary>
public static partial class TypeConversions
{
    /// <summary>The score of "no conversion".</summary>
    public const int NoConversion = int.MaxValue;

    /// <summary>Start score of every best-of choice; a candidate must score below it.</summary>
    internal const int StartScore = 0x7FFFFFF5;

    internal static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    internal static readonly Dictionary<string, string> _operatorNames = new(StringComparer.Ordinal)
    {
        ["++"] = "op_Increment",
        ["--"] = "op_Decrement",
        ["!"] = "op_LogicalNot",
        ["+"] = "op_Addition",
        ["-"] = "op_Subtraction",
        ["*"] = "op_Multiply",
        ["/"] = "op_Division",
        ["&"] = "op_BitwiseAnd",
        ["|"] = "op_BitwiseOr",
        ["^"] = "op_ExclusiveOr",
        ["~"] = "op_OnesComplement",
        ["=="] = "op_Equality",
        ["!="] = "op_Inequality",
        ["<"] = "op_LessThan",
        [">"] = "op_GreaterThan",
        ["<="] = "op_LessThanOrEqual",
        [">="] = "op_GreaterThanOrEqual",
        ["<<"] = "op_LeftShift",
        [">>"] = "op_RightShift",
        ["%"] = "op_Modulus",
    };

    internal static readonly char[] _typeQualifiers = { 'F', 'f', 'D', 'd', 'M', 'm' };

    internal static readonly Type[] _typesRank =
    {
        typeof(decimal), typeof(double), typeof(float), typeof(long), typeof(ulong), typeof(int), typeof(uint),
        typeof(short), typeof(ushort), typeof(sbyte), typeof(byte), typeof(char),
    };

    internal static readonly string[] _intTypes =
        { "uint", "int", "long", "char", "byte", "short", "ushort", "ulong", "sbyte" };

    internal static readonly string[] _floatTypes = { "float", "double", "decimal" };

    private static readonly Dictionary<string, Type> KeywordTypes = new(StringComparer.Ordinal)
    {
        ["string"] = typeof(string),
        ["decimal"] = typeof(decimal),
        ["ushort"] = typeof(ushort),
        ["byte"] = typeof(byte),
        ["int"] = typeof(int),
        ["ulong"] = typeof(ulong),
        ["double"] = typeof(double),
        ["float"] = typeof(float),
        ["char"] = typeof(char),
        ["object"] = typeof(object),
        ["short"] = typeof(short),
        ["long"] = typeof(long),
        ["bool"] = typeof(bool),
        ["uint"] = typeof(uint),
        ["sbyte"] = typeof(sbyte),
    };

    internal static readonly ConcurrentDictionary<(Type, string), MethodDesc> _methodCache = new();

    // compared by reference: an enum is no integer kind here, though its type code is its underlying type's
    internal static bool IsIntegerKind(Type t) => t == typeof(long) || t == typeof(int) || t == typeof(uint) ||
        t == typeof(char) || t == typeof(byte) || t == typeof(short) || t == typeof(ushort) || t == typeof(ulong) ||
        t == typeof(sbyte);

    internal static bool IsRealKind(Type t) => t == typeof(double) || t == typeof(float) || t == typeof(decimal);

    /// <summary>Drops cached casts after a type was registered.</summary>
    internal static void OnTypesRegistered() => CastCache.Clear();

    /// <summary>Drops cached lookups after the registry hid a member.</summary>
    private static int _memberVersion;

    /// <summary>Changes whenever the registry changes what scripts may reach; nodes compare it with the state
    /// their cached lookups were made in.</summary>
    internal static int MemberVersion => Volatile.Read(ref _memberVersion);

    internal static void ClearMemberCaches()
    {
        Interlocked.Increment(ref _memberVersion);
        _methodCache.Clear();
        FieldOrPropertyCache.Clear();
        CastCache.Clear();
    }

    // ---- literals ----

    /// <summary>The value of a literal as written in a script.</summary>
    public static object? ParseLitteral(string litteral)
    {
        if (litteral.StartsWith('"'))
            return StringSubstitutions(litteral.Substring(1, litteral.Length - 2));
        if (litteral.StartsWith("@\"", StringComparison.Ordinal))
            return litteral.Substring(2, litteral.Length - 3);
        if (litteral.StartsWith('\''))
            return litteral[1];
        switch (litteral)
        {
            case "true": return true;
            case "false": return false;
            case "null": return null;
        }
        if (litteral.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
            return long.Parse(litteral.AsSpan(2), NumberStyles.AllowHexSpecifier, Invariant);
        var text = StripTypeQualifiers(litteral);
        if (litteral.Contains('.') || text.Contains('e') || text.Contains('E'))
            return double.Parse(text, NumberStyles.Float, Invariant);
        return long.Parse(text, NumberStyles.Integer, Invariant);
    }

    /// <summary>Resolves backslash escapes, regular-expression style.</summary>
    public static string StringSubstitutions(string str)
    {
        if (!str.Contains('\\')) return str;
        int trailing = str.Length - str.TrimEnd('\\').Length;
        if (trailing % 2 == 1) throw new ScriptException("Illegal \\ at end of string");
        return Regex.Unescape(str);
    }

    /// <summary>Removes every trailing type qualifier (F, D, M in either case).</summary>
    public static string StripTypeQualifiers(string str) => str.TrimEnd(_typeQualifiers);

    // ---- helpers ----

    /// <summary>The run-time type of a value; none for null.</summary>
    public static Type? GetType(object? v) => v?.GetType();

    public static Type?[] GetTypes(object?[] v)
    {
        var types = new Type?[v.Length];
        for (int i = 0; i < v.Length; i++) types[i] = v[i]?.GetType();
        return types;
    }

    /// <summary>A value type that is neither primitive nor an enumeration.</summary>
    public static bool isStruct(Type? t) => t != null && t.IsValueType && !t.IsPrimitive && !t.IsEnum;

    /// <summary>The text form of a value, with numbers in the invariant culture.</summary>
    public static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, Invariant),
        _ => value.ToString() ?? "",
    };

    public static bool InstancesAreEqual(object a, object b)
    {
        var t = a.GetType();
        if (t != b.GetType()) return false;
        if (!isStruct(t)) return ReferenceEquals(a, b);
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (Operation(f.GetValue(a), f.GetValue(b), "==") is not true) return false;
        }
        return true;
    }

    /// <summary>Copies every instance field of <paramref name="obj"/> into <paramref name="dest"/>, or into a
    /// new instance when <paramref name="dest"/> is missing or of another type; returns the copy.</summary>
    public static object ShallowCopyValues(object obj, object? dest)
    {
        var t = obj.GetType();
        if (ReferenceEquals(dest, obj)) return obj;
        if (dest == null || dest.GetType() != t)
            dest = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t);
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            f.SetValue(dest, f.GetValue(obj));
        return dest;
    }
}
