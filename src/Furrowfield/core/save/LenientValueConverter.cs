/*
 * Reads one save field without letting a bad value abort the load. SaveJsonContract creates an
 * instance per field, passing the field's constructor value and JSON name. Read asks TryRead to
 * match the token against T; on failure it steps past the value, logs and returns the stored
 * fallback. Write picks the writer call from the value's runtime type.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Reads a number, bool or string of a save record; a value of the wrong kind or out of range gives the
/// field's constructor value, with a warning, so one bad value never loses the rest of a file.
/// Non-finite reals are written as 0.
/// </summary>
public sealed class LenientValueConverter<T> : JsonConverter<T>
{
    private readonly T _fallback;
    private readonly string _field;

    public LenientValueConverter(T fallback, string field)
    {
        _fallback = fallback;
        _field = field;
    }

    /// <summary>
    /// Brings null tokens to Read, where a null string stays null but a null number or bool becomes
    /// the fallback.
    /// </summary>
    public override bool HandleNull => true;

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (TryRead(ref reader, out T? value)) return value;
        // Taken before Skip, which moves the reader on: for an object the token would otherwise
        // show as EndObject.
        var token = reader.TokenType;
        // A converter must stop on the last token of its value, so a whole object or array is
        // passed over here; on a plain value this does nothing.
        reader.Skip();
        Log.Warning($"JSON> \"{_field}\" does not read as {typeof(T).Name} ({token}); using {Convert.ToString(_fallback, CultureInfo.InvariantCulture)}");
        return _fallback;
    }

    private static bool TryRead(ref Utf8JsonReader reader, out T? value)
    {
        value = default;
        object? result = null;
        var t = typeof(T);
        switch (reader.TokenType)
        {
            case JsonTokenType.Number when t == typeof(int):
                if (reader.TryGetInt32(out var i)) result = i;
                break;
            case JsonTokenType.Number when t == typeof(long):
                if (reader.TryGetInt64(out var l)) result = l;
                break;
            case JsonTokenType.Number when t == typeof(float):
                // Checked after narrowing: 1e300 is a finite double but becomes infinity as a
                // float, so it is refused.
                if (reader.TryGetDouble(out var f) && float.IsFinite((float)f)) result = (float)f;
                break;
            case JsonTokenType.Number when t == typeof(double):
                if (reader.TryGetDouble(out var d) && double.IsFinite(d)) result = d;
                break;
            case JsonTokenType.True or JsonTokenType.False when t == typeof(bool):
                result = reader.GetBoolean();
                break;
            case JsonTokenType.String when t == typeof(string):
                value = (T?)(object?)reader.GetString();
                return true;
            case JsonTokenType.Null when t == typeof(string):
                return true;
        }
        // Null here means no case produced a value; the string cases return earlier so that a null
        // string still counts as read.
        if (result == null) return false;
        value = (T)result;
        return true;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        switch (value)
        {
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            // The JSON writer throws on NaN and infinity, which would abort the whole save.
            case float f: writer.WriteNumberValue(float.IsFinite(f) ? f : 0f); break;
            case double d: writer.WriteNumberValue(double.IsFinite(d) ? d : 0.0); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case string s: writer.WriteStringValue(s); break;
            default: writer.WriteNullValue(); break;
        }
    }
}
