using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A remote variable by key, T one of bool, double, long or string: the remote value, else the default. Reads
/// never wait. A value of another type, or a number
/// that is not finite, gives the default with a warning.
/// </summary>
public static class DynamicVariable<T>
{
    public static T Get(string key, T defaultValue)
    {
        if (!RemoteVariables.TryGet(key, out var value) || value == null) return defaultValue;
        if (value is T typed)
        {
            if (typed is double d && !double.IsFinite(d)) return Wrong(key, value, defaultValue);
            return typed;
        }
        // an integer given where a double is asked for is still a number
        if (typeof(T) == typeof(double) && value is long l) return (T)(object)(double)l;
        return Wrong(key, value, defaultValue);
    }

    private static T Wrong(string key, object value, T defaultValue)
    {
        Log.Warning($"Remote variable {key} holds {value} ({value.GetType().Name}), not a {typeof(T).Name}; the default {defaultValue} is used.");
        return defaultValue;
    }
}
