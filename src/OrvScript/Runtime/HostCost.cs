using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Furrowfield.Engine;

namespace OrvScript;

/// <summary>
/// What a host call costs the run that makes it. A step is one evaluation; a call whose work grows with its
/// receiver or arguments (searching a list, building or padding text, a collection made with a capacity) is
/// charged that work before it starts, and the memory it allocated after it returns. The game log and the
/// script console count against the run's log volume.
/// </summary>
internal static class HostCost
{
    // Integer parameters that give the size of what the call builds.
    private static readonly HashSet<string> SizeParameters = new(StringComparer.Ordinal)
    {
        "totalWidth", "count", "capacity", "repeatCount", "length", "minimumCapacity", "newSize",
    };

    // Calls on a list or an array that do not walk it.
    private static readonly HashSet<string> ListConstantTime = new(StringComparer.Ordinal)
    {
        "Add", "get_Item", "set_Item", "GetHashCode", "get_Count", "get_Capacity", "Clear",
    };

    // Calls on a hashed collection that do not walk it.
    private static readonly HashSet<string> HashedConstantTime = new(StringComparer.Ordinal)
    {
        "Add", "TryAdd", "Remove", "Contains", "ContainsKey", "TryGetValue", "get_Item", "set_Item",
        "GetHashCode", "get_Count", "Clear",
    };

    internal sealed class Info
    {
        public int[] SizeArguments = Array.Empty<int>();
        public int[] FormatArguments = Array.Empty<int>();
        public bool WritesLog;
        public bool IsReplace;
    }

    private static readonly ConcurrentDictionary<MethodBase, Info> Infos = new();

    internal static Info InfoOf(MethodBase m) => Infos.GetOrAdd(m, static m =>
    {
        var ps = m.GetParameters();
        var sizes = new List<int>();
        for (int i = 0; i < ps.Length; i++)
            if (ps[i].Name != null && SizeParameters.Contains(ps[i].Name!) && TypeConversions.IsIntegerKind(ps[i].ParameterType))
                sizes.Add(i);
        var formats = new List<int>();
        for (int i = 0; i < ps.Length; i++)
            if (ps[i].Name == "format" && ps[i].ParameterType == typeof(string)) formats.Add(i);
        return new Info
        {
            SizeArguments = sizes.ToArray(),
            FormatArguments = formats.ToArray(),
            WritesLog = m.DeclaringType == typeof(Log) || m.DeclaringType == typeof(ScriptConsole),
            IsReplace = m.DeclaringType == typeof(string) && m.Name == "Replace",
        };
    });

    /// <summary>Charges the call before it runs; false when it is a log write that the run's log volume no
    /// longer takes (the call is then skipped). Returns the memory already charged in <paramref name="charged"/>.</summary>
    public static bool Before(MethodBase m, object? instance, object?[] args, out long charged, out long allocatedBefore) =>
        Before(m, null, instance, args, out charged, out allocatedBefore);

    /// <summary>As above, with the method's facts when the caller keeps them.</summary>
    public static bool Before(MethodBase m, Info? known, object? instance, object?[] args, out long charged, out long allocatedBefore)
    {
        charged = 0;
        allocatedBefore = 0;
        var sc = ScriptContext.Current;
        if (sc == null) return true;
        var info = known ?? InfoOf(m);
        if (info.WritesLog)
        {
            long chars = 0;
            foreach (var a in args) chars += a is string s ? s.Length : 16;
            if (!ScriptContext.AllowHostLog(chars)) return false;
        }
        long steps = 0;
        if (instance != null) steps += ReceiverWork(m.Name, instance);
        foreach (var a in args) steps += Size(a);
        long bytes = 0;
        foreach (var i in info.SizeArguments)
        {
            if (i >= args.Length || args[i] == null) continue;
            long n;
            try { n = TypeConversions.ToInt64(args[i]); }
            catch (Exception) { continue; }
            if (n <= 0) continue;
            steps += n;
            bytes += n > long.MaxValue / 8 ? long.MaxValue : n * 8;
        }
        // a number format such as "D999999999" builds that many digits
        foreach (var i in info.FormatArguments)
            if (i < args.Length && args[i] is string format) bytes = Add(bytes, LargestNumberIn(format) * 2);
        // replacing every match of a short text by a long one multiplies the length
        if (info.IsReplace && instance is string text && args.Length == 2 && args[0] is string old && args[1] is string by)
            bytes = Add(bytes, (long)text.Length / Math.Max(1, old.Length) * by.Length * 2);
        sc.Charge(steps);
        sc.ChargeMemory(bytes);
        charged = bytes;
        allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        return true;
    }

    /// <summary>Charges what the call allocated beyond what was charged before it.</summary>
    public static void After(long charged, long allocatedBefore)
    {
        var sc = ScriptContext.Current;
        if (sc == null || allocatedBefore == 0) return;
        sc.ChargeMemory(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - charged);
    }

    /// <summary>Charges a property write whose value sizes a buffer (a list's capacity).</summary>
    public static void ChargePropertyWrite(string name, object? value)
    {
        if (name is not ("Capacity" or "Length" or "Count") || value == null || !TypeConversions.IsIntegerKind(value.GetType())) return;
        long n;
        try { n = TypeConversions.ToInt64(value); }
        catch (Exception) { return; }
        ChargeArray(n);
    }

    private static long Add(long a, long b) => b <= 0 ? a : a > long.MaxValue - b ? long.MaxValue : a + b;

    private static long LargestNumberIn(string text)
    {
        long largest = 0, n = 0;
        foreach (var ch in text)
        {
            if (ch is >= '0' and <= '9') n = n > long.MaxValue / 10 ? long.MaxValue : n * 10 + (ch - '0');
            else n = 0;
            largest = Math.Max(largest, n);
        }
        return largest;
    }

    /// <summary>Charges an array of that many elements (or fails when it is too large).</summary>
    public static void ChargeArray(long elements)
    {
        if (elements <= 0) return;
        ScriptContext.ChargeCurrent(elements, elements > long.MaxValue / 8 ? long.MaxValue : elements * 8);
    }

    /// <summary>Charges a text of that many characters about to be built.</summary>
    public static void ChargeText(long chars)
    {
        if (chars <= 0) return;
        ScriptContext.ChargeCurrent(chars / 64, chars * 2);
    }

    private static long ReceiverWork(string name, object instance) => instance switch
    {
        string s => s.Length,
        Array a => ListConstantTime.Contains(name) ? 0 : a.LongLength,
        IList l => ListConstantTime.Contains(name) ? 0 : l.Count,
        ICollection c => HashedConstantTime.Contains(name) ? 0 : c.Count,
        _ => 0,
    };

    private static long Size(object? value) => value switch
    {
        string s => s.Length,
        Array a => a.LongLength,
        ICollection c => c.Count,
        _ => 0,
    };
}
