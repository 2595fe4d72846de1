/*
 * Turns each tracked event into a line of JSON and appends it to the current file. Append is the
 * entry point: it checks consent, has Line build the text, rotates if the line would not fit, then
 * writes. Generation 0 is the live file and higher numbers are older.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The analytics back end of this platform: one JSON line per event in "analytics.jsonl" of the data folder,
/// written only while the player grants analytics. The file rotates at 1 MiB and three files are kept.
/// </summary>
public static class AnalyticsFile
{
    public const string FileName = "analytics.jsonl";
    public const int KeptFiles = 3;

    /// <summary>Size at which the file rotates (tests make it small).</summary>
    internal static long MaxBytes = 1024 * 1024;

    private static bool _warned;

    public static string PathOf(int generation) =>
        Path.Combine(Application.DataPath, generation == 0 ? FileName : $"analytics.{generation}.jsonl");

    public static void Append(TrackedEvent e, DateTime utcNow)
    {
        if (!TessikGames.GDPR.Manager.Instance.IsAnalyticsGranted) return;
        var line = Line(e, utcNow);
        try
        {
            var path = PathOf(0);
            var info = new FileInfo(path);
            // The check comes before the write, so a line larger than MaxBytes still goes whole
            // into a fresh file.
            if (info.Exists && info.Length + Encoding.UTF8.GetByteCount(line) > MaxBytes) Rotate();
            File.AppendAllText(path, line, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // One warning per run; later failed writes drop their event silently.
            if (_warned) return;
            _warned = true;
            Log.Warning($"Could not write the analytics file: {ex.Message}");
        }
    }

    private static void Rotate()
    {
        // The oldest goes first and the loop runs downwards because File.Move throws when its
        // target exists: with three files, 2 is deleted, 1 becomes 2, then 0 becomes 1.
        var oldest = PathOf(KeptFiles - 1);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int g = KeptFiles - 2; g >= 0; g--)
        {
            var from = PathOf(g);
            if (File.Exists(from)) File.Move(from, PathOf(g + 1));
        }
    }

    internal static string Line(TrackedEvent e, DateTime utcNow)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the buffer is read.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            // SpecifyKind only relabels the time without converting it, so callers must pass UTC.
            w.WriteString("time", DateTime.SpecifyKind(utcNow, DateTimeKind.Utc).ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("backend", e.Kind);
            w.WriteString("name", e.Name);
            // JSON has no NaN or infinity and the writer throws on them, hence null.
            if (float.IsFinite(e.Value)) w.WriteNumber("value", e.Value);
            else w.WriteNull("value");
            if (e.Parameters is { Count: > 0 } parameters)
            {
                w.WriteStartObject("parameters");
                foreach (var (key, value) in parameters) WriteValue(w, key, value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int or long or short or byte: w.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case float or double or decimal:
                // Widening shows a float's rounding: 0.1f is written as 0.10000000149011612.
                double d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (double.IsFinite(d)) w.WriteNumber(key, d);
                else w.WriteNull(key);
                break;
            // Types not listed above become text, so a uint 5 is written as "5".
            default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
