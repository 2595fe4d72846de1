/*
 * Parsing takes three steps: Tokenize cuts the string into literals and well-formed tags, a first
 * pass in Parse pairs the tags, and a second pass tracks the nested colours and emits runs through
 * Flush. Pairing must finish before colouring, because an opening tag counts only if a closing tag
 * turns up later. StripTags also goes through Parse, so both agree on what is a tag. No state
 * outlives a call.
 */
using System.Text;

namespace Furrowfield.Engine;

/// <summary>
/// Splits text with inline colour tags, <c>&lt;color=#RRGGBB&gt;</c> ... <c>&lt;/color&gt;</c> (also #RGB,
/// #RRGGBBAA and colour names, optionally quoted), into runs. Tags nest. A tag that does not parse, an
/// opening tag never closed and a closing tag never opened are kept as plain text.
/// </summary>
public static class RichText
{
    private const string CloseTag = "</color>";

    private enum Kind { Literal, Open, Close }

    /// <summary>
    /// Raw holds the exact source text, so an unpaired tag can be put back as typed; Color has
    /// meaning for Open tokens only.
    /// </summary>
    private readonly record struct Token(Kind Kind, string Raw, Color Color);

    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        if (!text.Contains('<'))
        {
            runs.Add(new TextRun(text, null));
            return runs;
        }

        var tokens = Tokenize(text);

        // pair the tags; whatever is left unpaired becomes literal text
        var open = new Stack<int>();
        var paired = new bool[tokens.Count];
        for (int i = 0; i < tokens.Count; i++)
        {
            if (tokens[i].Kind == Kind.Open) open.Push(i);
            else if (tokens[i].Kind == Kind.Close && open.Count > 0)
            {
                // A closing tag takes the innermost open one: with two opened and one closed, the
                // second is paired and the first stays text.
                paired[open.Pop()] = true;
                paired[i] = true;
            }
        }

        var colours = new Stack<Color>();
        var sb = new StringBuilder();
        Color? current = null;
        for (int i = 0; i < tokens.Count; i++)
        {
            var tk = tokens[i];
            if (tk.Kind == Kind.Literal || !paired[i])
            {
                sb.Append(tk.Raw);
                continue;
            }
            // Text gathered so far belongs to the old colour, so it goes out before the colour
            // changes.
            Flush(runs, sb, current);
            // Pop cannot meet an empty stack, since each paired closing tag has its opening tag
            // earlier.
            if (tk.Kind == Kind.Open) colours.Push(tk.Color);
            else colours.Pop();
            current = colours.Count > 0 ? colours.Peek() : null;
        }
        Flush(runs, sb, current);
        return runs;
    }

    /// <summary>The text without its colour tags (as it shows on screen).</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }

    private static void Flush(List<TextRun> runs, StringBuilder sb, Color? colour)
    {
        if (sb.Length == 0) return;
        // Equal neighbours merge: "a", an empty tag pair and "b" give one run, "ab".
        if (runs.Count > 0 && runs[^1].Color == colour)
            runs[^1] = new TextRun(runs[^1].Text + sb, colour);
        else runs.Add(new TextRun(sb.ToString(), colour));
        sb.Clear();
    }

    private static List<Token> Tokenize(string s)
    {
        var tokens = new List<Token>();
        var literal = new StringBuilder();
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<' && TryTag(s, i, out var token, out int length))
            {
                if (literal.Length > 0) { tokens.Add(new Token(Kind.Literal, literal.ToString(), default)); literal.Clear(); }
                tokens.Add(token);
                i += length;
                continue;
            }
            // A '<' that starts no valid tag is kept as one character, and scanning resumes right
            // after it.
            literal.Append(s[i]);
            i++;
        }
        if (literal.Length > 0) tokens.Add(new Token(Kind.Literal, literal.ToString(), default));
        return tokens;
    }

    private static bool TryTag(string s, int at, out Token token, out int length)
    {
        token = default;
        length = 0;
        if (string.Compare(s, at, CloseTag, 0, CloseTag.Length, StringComparison.OrdinalIgnoreCase) == 0)
        {
            length = CloseTag.Length;
            token = new Token(Kind.Close, s.Substring(at, length), default);
            return true;
        }
        const string openStart = "<color=";
        if (string.Compare(s, at, openStart, 0, openStart.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        int valueStart = at + openStart.Length;
        // When the text ends right after the equals sign, the search starts at the string's end
        // and returns -1.
        int end = s.IndexOf('>', valueStart);
        if (end < 0) return false;
        var value = s.AsSpan(valueStart, end - valueStart).Trim();
        // Rejecting a value with '<' in it lets the scan still find a tag that begins there.
        if (value.IndexOf('<') >= 0) return false;
        // The length check keeps a lone quote from being sliced at both ends.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (!Color.TryParseHtml(value.ToString(), out var colour)) return false;
        length = end + 1 - at;
        token = new Token(Kind.Open, s.Substring(at, length), colour);
        return true;
    }
}
