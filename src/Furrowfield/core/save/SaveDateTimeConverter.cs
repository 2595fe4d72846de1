using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Date-times as ISO 8601 text: UTC values end in "Z", local values carry the device's offset, values without
/// a zone carry none; fraction digits only when not zero. Reading restores the same kind, and a local value
/// written on this device reads back to the same clock time whatever the device's time zone.
/// A text that does not read gives the fallback, with a warning.
/// </summary>
public sealed class SaveDateTimeConverter : JsonConverter<DateTime>
{
    private readonly DateTime _fallback;

    public SaveDateTimeConverter() : this(DateTime.MinValue) { }

    public SaveDateTimeConverter(DateTime fallback) => _fallback = fallback;

    /// <summary>
    /// The latest date a save may hold: the game adds hours, days and years of timers to saved dates, which
    /// must stay below the calendar's end. Later dates read as this one, with a warning.
    /// </summary>
    public static readonly DateTime Latest = new(9000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String && TryParse(reader.GetString(), out var value))
        {
            if (value.Ticks <= Latest.Ticks) return value;
            Log.Warning($"JSON> date-time \"{reader.GetString()}\" is past {Format(Latest)}; using that date");
            return new DateTime(Latest.Ticks, value.Kind);
        }
        var shown = reader.TokenType == JsonTokenType.String ? $"\"{reader.GetString()}\"" : reader.TokenType.ToString();
        reader.Skip();
        Log.Warning($"JSON> date-time {shown} does not read; using {Format(_fallback)}");
        return _fallback;
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
        writer.WriteStringValue(Format(value));

    public static string Format(DateTime value)
    {
        var sb = new StringBuilder(33);
        sb.Append(value.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss", CultureInfo.InvariantCulture));
        long fraction = value.Ticks % TimeSpan.TicksPerSecond;
        if (fraction != 0) sb.Append('.').Append(fraction.ToString("0000000", CultureInfo.InvariantCulture).TrimEnd('0'));
        switch (value.Kind)
        {
            case DateTimeKind.Utc:
                sb.Append('Z');
                break;
            case DateTimeKind.Local:
                AppendOffset(sb, LocalOffset(value));
                break;
        }
        return sb.ToString();
    }

    public static bool TryParse(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrEmpty(text)) return false;
        var inv = CultureInfo.InvariantCulture;
        char last = text[^1];
        bool hasOffset = text.Length > 19 && (text[^6] == '+' || text[^6] == '-') && text[^3] == ':';
        if (last == 'Z' || last == 'z')
        {
            if (!DateTime.TryParseExact(text, "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK", inv, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out value))
                return false;
            value = DateTime.SpecifyKind(value, DateTimeKind.Utc);
            return true;
        }
        if (hasOffset)
        {
            if (!DateTimeOffset.TryParseExact(text, "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFzzz", inv, DateTimeStyles.None, out var dto))
                return false;
            var clock = dto.DateTime;
            if (LocalOffset(clock) == dto.Offset)
            {
                value = DateTime.SpecifyKind(clock, DateTimeKind.Local);
                return true;
            }
            long utcTicks = clock.Ticks - dto.Offset.Ticks;
            if (utcTicks < DateTime.MinValue.Ticks || utcTicks > DateTime.MaxValue.Ticks)
            {
                value = DateTime.SpecifyKind(clock, DateTimeKind.Local);
                return true;
            }
            try { value = new DateTime(utcTicks, DateTimeKind.Utc).ToLocalTime(); }
            catch (ArgumentOutOfRangeException) { value = DateTime.SpecifyKind(clock, DateTimeKind.Local); }
            return true;
        }
        if (!DateTime.TryParseExact(text, "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF", inv, DateTimeStyles.None, out value)) return false;
        value = DateTime.SpecifyKind(value, DateTimeKind.Unspecified);
        return true;
    }

    private static TimeSpan LocalOffset(DateTime clock)
    {
        try { return TimeZoneInfo.Local.GetUtcOffset(DateTime.SpecifyKind(clock, DateTimeKind.Unspecified)); }
        catch (ArgumentException) { return TimeSpan.Zero; }
    }

    private static void AppendOffset(StringBuilder sb, TimeSpan offset)
    {
        sb.Append(offset < TimeSpan.Zero ? '-' : '+');
        var abs = offset.Duration();
        sb.Append(abs.Hours.ToString("00", CultureInfo.InvariantCulture)).Append(':')
          .Append(abs.Minutes.ToString("00", CultureInfo.InvariantCulture));
    }
}
