using System.Text.Json;
using System.Text.Json.Serialization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Writes a <see cref="HugeNumber"/> as {"m": mantissa, "e": exponent}. A value that does not read as one
/// (wrong token, a mantissa that is not a finite number, an exponent that is not a non-negative integer) becomes
/// 0 with a warning, so one bad amount never loses the rest of a file. An exponent above
/// <see cref="HugeNumber.MaxExponent"/> is clamped there with a warning.
/// </summary>
public sealed class HugeNumberJsonConverter : JsonConverter<HugeNumber>
{
    public override HugeNumber Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            Log.Warning($"JSON> a big number was expected, found {reader.TokenType}; read as 0");
            reader.Skip();
            return default;
        }

        double mantis = 0;
        ulong exponent = 0;
        string? bad = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string? name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case "m":
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out mantis) || !double.IsFinite(mantis))
                        bad ??= "m";
                    break;
                case "e":
                    if (!TryReadExponent(ref reader, out exponent)) bad ??= "e";
                    break;
            }
            reader.Skip();
        }

        if (bad != null)
        {
            Log.Warning($"JSON> big number with an invalid \"{bad}\"; read as 0");
            return default;
        }
        var result = new HugeNumber();
        result.Set(mantis, exponent);
        return result;
    }

    /// <summary>A non-negative integer; one past the range of <see cref="ulong"/> (2e30, 1e400) reads as the
    /// largest, which the number clamps.</summary>
    private static bool TryReadExponent(ref Utf8JsonReader reader, out ulong exponent)
    {
        exponent = 0;
        if (reader.TokenType != JsonTokenType.Number) return false;
        if (reader.TryGetUInt64(out exponent)) return true;
        if (reader.TryGetDouble(out double d))
        {
            if (d >= 1.8446744073709552E19 && d == Math.Floor(d))
            {
                exponent = ulong.MaxValue;
                return true;
            }
            return false;
        }
        // Beyond the range of a double: a huge positive integer still reads as the largest exponent.
        var text = reader.ValueSpan;
        if (text.Length > 0 && text[0] != (byte)'-' && text.IndexOf((byte)'.') < 0)
        {
            exponent = ulong.MaxValue;
            return true;
        }
        return false;
    }

    public override void Write(Utf8JsonWriter writer, HugeNumber value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("m", value.Mantis);
        writer.WriteNumber("e", value.Exponent);
        writer.WriteEndObject();
    }
}
