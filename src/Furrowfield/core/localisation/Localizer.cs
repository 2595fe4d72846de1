using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Lookups over one string table: "$key" references inside texts, "$key{a,b}" formatted references,
/// plurals and time spans. Missing keys show as the key itself.
/// </summary>
public sealed class Localizer
{
    /// <summary>How many references deep a text is expanded; deeper references stay as written.</summary>
    public const int MaxDepth = 8;

    private const char NoBreakSpace = '\u00A0';

    private static readonly Regex _regex = new(@"\$[\w]+", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.Compiled);

    private readonly LocalizationTable _table;
    private readonly HashSet<string> _unfilledFormats = new(StringComparer.Ordinal);

    public Localizer(LocalizationTable table) => _table = table;

    public LocalizationTable Table => _table;

    public string Localize(string? text) => Expand(text, 0);

    /// <summary>The key's text with its placeholders filled by the localised arguments.</summary>
    public string Format(string key, params string[]? args)
    {
        string format = Localize(key);
        var localized = new string[args?.Length ?? 0];
        for (int i = 0; i < localized.Length; i++) localized[i] = Localize(args![i]);
        return Fill(key, format, localized);
    }

    public string?[] Localize(string?[]? text)
    {
        if (text == null) return [];
        var result = new string?[text.Length];
        for (int i = 0; i < text.Length; i++) result[i] = text[i] == null ? null : Localize(text[i]);
        return result;
    }

    /// <summary>The singular for 0 and 1, the plural from 2.</summary>
    public string Localize(string? text, long amount) => amount < 2 ? Localize(text) : LocalizePlural(text ?? "");

    /// <summary>The stored "&lt;key&gt;_plural" text as it stands, else the key's text followed by "s".</summary>
    public string LocalizePlural(string key) =>
        _table.TryGetText((key + "_plural").ToLowerInvariant(), out var plural) ? plural : Localize(key) + "s";

    /// <summary>A span in words: days and hours, hours and minutes, or minutes and seconds.</summary>
    public string LocalizeTime(TimeSpan span, bool shortTime, bool lowPrecision)
    {
        int days = (int)Math.Floor(span.TotalDays);
        int hours = span.Hours, minutes = span.Minutes, seconds = span.Seconds;

        string Unit(string shortKey, string longKey, string longPluralKey, int n)
        {
            string key = shortTime ? shortKey : n > 1 ? longPluralKey : longKey;
            return Fill(key, Localize(key), n.ToString(CultureInfo.InvariantCulture));
        }
        string Day(int n) => Unit("short_time_day", "long_time_day", "long_time_days", n);
        string Hour(int n) => Unit("short_time_hour", "long_time_hour", "long_time_hours", n);
        string Minute(int n) => Unit("short_time_min", "long_time_min", "long_time_mins", n);
        string Second(int n) => Unit("short_time_sec", "long_time_sec", "long_time_secs", n);

        string frame, first, second;
        if (days > 0)
        {
            frame = "time_dh";
            first = Day(days);
            second = hours > 0 ? Hour(hours) : "";
        }
        else if (hours > 0)
        {
            frame = "time_hm";
            first = Hour(hours);
            second = minutes > 0 ? Minute(minutes) : "";
        }
        else
        {
            frame = "time_ms";
            if (minutes > 0)
            {
                first = Minute(minutes);
                second = seconds > 0 && !lowPrecision ? Second(seconds) : "";
            }
            else
            {
                first = Second(seconds);
                second = "";
            }
        }
        return Fill(frame, Localize(frame), first, second).Trim();
    }

    /// <summary>Upper-cases every lower-case letter that starts a word (after a blank, punctuation or separator).</summary>
    public static string AutoCaps(string? input)
    {
        if (string.IsNullOrEmpty(input)) return "";
        var chars = input.ToCharArray();
        bool wordStart = true;
        for (int i = 0; i < chars.Length; i++)
        {
            char c = chars[i];
            if (char.IsWhiteSpace(c) || char.IsPunctuation(c) || char.IsSeparator(c))
            {
                wordStart = true;
                continue;
            }
            if (wordStart && char.IsLower(c)) chars[i] = char.ToUpperInvariant(c);
            wordStart = false;
        }
        return new string(chars);
    }

    [return: NotNullIfNotNull(nameof(str))]
    public static string? Capitalize(string? str)
    {
        if (str == null || str.Length < 2 || !char.IsLetter(str[0])) return str;
        return char.ToUpperInvariant(str[0]) + str[1..];
    }

    /// <summary>Replaces <paramref name="search"/> where it is a whole word (no letter or digit either side).</summary>
    public static string ReplaceFullWords(string text, string search, string replaceBy)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(search)) return text ?? "";
        var result = new StringBuilder(text.Length);
        int pos = 0;
        while (pos < text.Length)
        {
            int found = text.IndexOf(search, pos, StringComparison.Ordinal);
            if (found < 0) break;
            int after = found + search.Length;
            bool wholeWord = (found == 0 || !char.IsLetterOrDigit(text[found - 1]))
                && (after == text.Length || !char.IsLetterOrDigit(text[after]));
            if (wholeWord)
            {
                result.Append(text, pos, found - pos).Append(replaceBy);
                pos = after;
            }
            else
            {
                result.Append(text, pos, found + 1 - pos);
                pos = found + 1;
            }
        }
        result.Append(text, pos, text.Length - pos);
        return result.ToString();
    }

    private string Expand(string? key, int depth)
    {
        if (key == null) return "";
        string text = _table.TryGetText(key.ToLowerInvariant(), out var found) ? found : key;
        if (depth < MaxDepth) text = ExpandReferences(text, depth);
        return text.Replace("\\n", "\n")
            .Replace(" ?", NoBreakSpace + "?")
            .Replace(" !", NoBreakSpace + "!")
            .Replace(" :", NoBreakSpace + ":")
            .Replace("&nbsp;", NoBreakSpace.ToString());
    }

    /// <summary>As many rounds as the text has references, each expanding the first reference left.</summary>
    private string ExpandReferences(string text, int depth)
    {
        int rounds = _regex.Count(text);
        for (int i = 0; i < rounds; i++)
        {
            var match = _regex.Match(text);
            if (!match.Success) break;
            string name = match.Value[1..];
            int end = match.Index + match.Length;
            string replacement;
            if (end < text.Length && text[end] == '{')
            {
                int close = text.IndexOf('}', end + 1);
                int argsEnd = close < 0 ? text.Length : close;
                string[] args = SplitArguments(text[(end + 1)..argsEnd]);
                replacement = Fill(name, Expand(name, depth + 1), args);
                end = close < 0 ? text.Length : close + 1;
            }
            else
            {
                replacement = Expand(name, depth + 1);
            }
            text = string.Concat(text.AsSpan(0, match.Index), replacement, text.AsSpan(end));
        }
        return text;
    }

    /// <summary>Splits at "," and ";", keeping empty arguments except an empty last one.</summary>
    private static string[] SplitArguments(string inner)
    {
        var parts = inner.Split(',', ';');
        return parts[^1].Length == 0 ? parts[..^1] : parts;
    }

    /// <summary>Fills the placeholders; a format that does not fit its arguments stays unfilled, with one
    /// warning per key.</summary>
    private string Fill(string key, string format, params string[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            if (_unfilledFormats.Add(key.ToLowerInvariant()))
                Log.Warning($"Localization: the text of \"{key}\" does not fit its {args.Length} argument(s): {format}");
            return format;
        }
    }
}
