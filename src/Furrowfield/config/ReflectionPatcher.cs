using System.Text;
using System.Text.RegularExpressions;

namespace Furrowfield;

/// <summary>
/// Text rewriting of configuration code before it compiles: aliases replaced as whole words (never after a dot,
/// never inside a string), chains resolved up to 11 levels, and big numbers written "1.5#3" turned into calls
/// that build them.
/// </summary>
public static class ReflectionPatcher
{
    public const int MaxPasses = 11;

    /// <summary>Every regular expression of the configuration gives up after this long.</summary>
    public static readonly TimeSpan RegexTimeout = TimeSpan.FromSeconds(1);

    private static readonly List<string> _order = new();
    private static readonly Dictionary<string, string> _aliasses = new(StringComparer.Ordinal);
    private static Regex? AliasRegexp;
    private static readonly Regex regexHugeNumbers = new("[0-9]+(.[0-9]+)?#[0-9]+", RegexOptions.None, RegexTimeout);

    /// <summary>Defines an alias; a replacement starting with "/" is a scene path ("@"). A redefined alias keeps its place.</summary>
    public static void AddAlias(string alias, string substitutes)
    {
        if (substitutes.StartsWith('/')) substitutes = "@" + substitutes[1..];
        if (!_aliasses.ContainsKey(alias)) _order.Add(alias);
        _aliasses[alias] = substitutes;
        AliasRegexp = null;
    }

    public static void ClearAliases()
    {
        _order.Clear();
        _aliasses.Clear();
        AliasRegexp = null;
    }

    /// <summary>The text with its aliases replaced and, when asked, its big numbers turned into code.</summary>
    /// <exception cref="RegexMatchTimeoutException">A pattern took longer than <see cref="RegexTimeout"/>.</exception>
    public static string SubstitutesAliases(string str, bool hugeNumbersToCode)
    {
        if (_aliasses.Count > 0)
        {
            var pattern = AliasRegexp ??= BuildPattern();
            for (int pass = 0; pass < MaxPasses; pass++)
            {
                if (!ReplaceOutsideStrings(pattern, ref str)) break;
            }
        }
        if (hugeNumbersToCode)
            str = regexHugeNumbers.Replace(str, m => "HugeNumber.FromString(\"" + m.Value + "\")");
        return str;
    }

    private static Regex BuildPattern()
    {
        var alternatives = _order.Select(a => @"(?<=([^\w.]|^))" + Regex.Escape(a) + @"(?=([^\w]|$))");
        return new Regex(string.Join("|", alternatives), RegexOptions.None, RegexTimeout);
    }

    /// <summary>One pass: each match with an even count of quotes before it is replaced; true when any was.</summary>
    private static bool ReplaceOutsideStrings(Regex pattern, ref string text)
    {
        var sb = new StringBuilder(text.Length);
        int copied = 0, quotes = 0, counted = 0;
        bool replaced = false;
        for (var m = pattern.Match(text); m.Success; m = m.NextMatch())
        {
            for (; counted < m.Index; counted++)
                if (text[counted] == '"') quotes++;
            if (quotes % 2 == 1 || !_aliasses.TryGetValue(m.Value, out var replacement)) continue;
            sb.Append(text, copied, m.Index - copied).Append(replacement);
            copied = m.Index + m.Length;
            replaced = true;
        }
        if (!replaced) return false;
        sb.Append(text, copied, text.Length - copied);
        text = sb.ToString();
        return true;
    }
}
