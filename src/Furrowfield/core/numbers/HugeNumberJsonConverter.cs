using System.Text.Json;
using System.Text.Json.Serialization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Writes a <see cref="HugeNumber"/> as {"m": mantissa, "e": exponent}. A value that does not read as one
/// (wrong token, a mantissa that is not a number, an exponent that is not a non-negative integer) becomes 0
/// with a warning, so one bad amount never loses the rest of a file.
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
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out mantis)) bad ??= "m";
                    break;
                case "e":
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetUInt64(out exponent)) bad ??= "e";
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

    public override void Write(Utf8JsonWriter writer, HugeNumber value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("m", value.Mantis);
        writer.WriteNumber("e", value.Exponent);
        writer.WriteEndObject();
    }
}
