using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Furrowfield;

/// <summary>
/// The mapping of the game's records to JSON: public fields by name; read-only properties only when marked
/// <see cref="JsonIncludeAttribute"/>; a null list, map or record in a file keeps the constructor value;
/// numbers, bools, strings and date-times that do not read keep the constructor value with a warning.
/// Text is escaped only where JSON requires it (the file is never embedded in a page).
/// </summary>
public static class SaveJsonContract
{
    public static JsonSerializerOptions CreateOptions() => new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new SaveDateTimeConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { Modify } },
    };

    private static readonly Assembly GameAssembly = typeof(SaveJsonContract).Assembly;

    private static void Modify(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.Assembly != GameAssembly) return;
        object? prototype = CreatePrototype(info.Type);
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            var member = p.AttributeProvider as MemberInfo;
            if (member is PropertyInfo pi && pi.SetMethod == null && !pi.IsDefined(typeof(JsonIncludeAttribute)))
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            if (p.Set == null) continue;
            var type = p.PropertyType;
            if (!type.IsValueType && type != typeof(string))
            {
                var set = p.Set;
                p.Set = (obj, value) => { if (value != null) set(obj, value); };
                continue;
            }
            if (p.CustomConverter != null) continue;
            object? fallback = FallbackOf(p, prototype);
            if (type == typeof(DateTime))
                p.CustomConverter = new SaveDateTimeConverter(fallback is DateTime dt ? dt : DateTime.MinValue);
            else if (type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double)
                     || type == typeof(bool) || type == typeof(string))
                p.CustomConverter = (JsonConverter)Activator.CreateInstance(
                    typeof(LenientValueConverter<>).MakeGenericType(type), fallback ?? Default(type), p.Name)!;
        }
    }

    private static object? CreatePrototype(Type type)
    {
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null) return null;
        try { return Activator.CreateInstance(type); }
        catch (TargetInvocationException) { return null; }
    }

    private static object? FallbackOf(JsonPropertyInfo p, object? prototype)
    {
        if (prototype != null && p.Get != null) return p.Get(prototype);
        return Default(p.PropertyType);
    }

    private static object? Default(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;
}
