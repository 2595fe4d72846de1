/*
 * Turns JSON strings into colours through Color.TryParseHtml and writes them back as hex text, for
 * the readers that use ContentJson.Options.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Colours in content files as HTML hex text ("#RRGGBB" or "#RRGGBBAA").</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        // ContentJson.Parse catches this exception type and rethrows it as a ContentException that
        // names the file.
        if (!Color.TryParseHtml(text, out var color)) throw new JsonException($"'{text}' is not an HTML colour");
        return color;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue("#" + value.ToHtmlRgba());
}
