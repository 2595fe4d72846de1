using System.Globalization;
using System.Text;
using Furrowfield.Engine;
using OrvScript;

namespace Furrowfield;

/// <summary>
/// Bindings of remote values to configuration code: each key's stored "DV_" setting, checked for its type by the
/// key's prefix, is put into its expression (at every "$val", else as "expression = value") and run in the
/// global script context. A value enters code only as a literal: a quoted, escaped string, true or false, or a
/// number; anything else is rejected.
/// </summary>
public class MoravelConfigMapper : Behaviour
{
    internal static MoravelConfigMapper? _instance;

    private const string ValueMark = "$val";

    // stands for the value while aliases are substituted, so that they never rewrite inside it
    private const string Placeholder = "\u0001";

    private readonly OrderedDictionary<string, string> _expressions = new(StringComparer.Ordinal);

    private readonly ScriptEvent AfterMoravelApply = new();

    public static MoravelConfigMapper? Instance => _instance != null ? _instance : null;

    internal ScriptEvent AfterApplyEvent => AfterMoravelApply;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Records the binding of <paramref name="key"/>; a key bound again keeps its place.</summary>
    public void Bind(string key, string expression)
    {
        if (string.IsNullOrEmpty(key) || expression == null) return;
        _expressions[key] = expression;
    }

    /// <summary>Runs every binding once, reading the stored settings afresh, then raises the after-apply event.</summary>
    public void Apply()
    {
        Log.Info("Applying Moravel Config");
        var settings = Application.Settings;
        foreach (var (key, expression) in _expressions)
        {
            var upper = key.ToUpperInvariant();
            var name = RemoteVariables.SettingPrefix + upper;
            if (!settings.HasKey(name))
            {
                Log.Info("Moravel binding > " + name + " not found");
                continue;
            }
            var stored = settings.GetString(name, null!);
            if (stored == null) continue;
            var literal = ValueCode(upper, stored);
            if (literal == null)
            {
                Log.Warning("Moravel binding > " + name + " rejected");
                continue;
            }
            try
            {
                var code = expression.Contains(ValueMark, StringComparison.Ordinal)
                    ? expression.Replace(ValueMark, Placeholder, StringComparison.Ordinal)
                    : expression + " = " + Placeholder;
                code = ReflectionPatcher.SubstitutesAliases(code, false).Replace(Placeholder, literal, StringComparison.Ordinal);
                // an expression is written as a bare assignment; as a statement list it needs its end
                var end = code.TrimEnd();
                if (!end.EndsWith(';') && !end.EndsWith('}')) code = end + ";";
                Log.Info("Moravel binding > " + name + " = " + stored);
                new Script(code, Script.CompileOptions.Default).Run();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        try
        {
            AfterMoravelApply.Call(Array.Empty<object?>());
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// The stored value as a script literal, by the key's prefix: "S_" an escaped string, "B_" true or false,
    /// "I_" a 64-bit integer, "F_" a finite number; any other key a number, true or false. Null when it is none.
    /// </summary>
    public static string? ValueCode(string upperKey, string stored)
    {
        if (upperKey.StartsWith("S_", StringComparison.Ordinal)) return StringLiteral(stored);
        var value = stored.Trim();
        if (upperKey.StartsWith("B_", StringComparison.Ordinal)) return BoolLiteral(value);
        if (upperKey.StartsWith("I_", StringComparison.Ordinal)) return IntegerLiteral(value);
        if (upperKey.StartsWith("F_", StringComparison.Ordinal)) return RealLiteral(value);
        return BoolLiteral(value) ?? IntegerLiteral(value) ?? RealLiteral(value);
    }

    private static string? BoolLiteral(string value) =>
        value.Equals("true", StringComparison.OrdinalIgnoreCase) ? "true"
        : value.Equals("false", StringComparison.OrdinalIgnoreCase) ? "false"
        : null;

    private static string? IntegerLiteral(string value)
    {
        if (value.Length == 0 || !IsSignAndDigits(value)) return null;
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return null;
        // the smallest value has no positive literal
        return l == long.MinValue ? "(-9223372036854775807 - 1)" : l.ToString(CultureInfo.InvariantCulture);
    }

    private static bool IsSignAndDigits(string value)
    {
        int start = value[0] is '+' or '-' ? 1 : 0;
        if (start == value.Length) return false;
        for (int i = start; i < value.Length; i++)
            if (value[i] is < '0' or > '9') return false;
        return true;
    }

    private static string? RealLiteral(string value)
    {
        const NumberStyles style = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
        if (!double.TryParse(value, style, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d)) return null;
        var text = d.ToString("R", CultureInfo.InvariantCulture);
        // a real literal needs its point: 2 is written 2.0, 1E+20 as 1.0E+20
        int exp = text.IndexOfAny(new[] { 'E', 'e' });
        var mantissa = exp < 0 ? text : text[..exp];
        if (!mantissa.Contains('.')) mantissa += ".0";
        var literal = mantissa + (exp < 0 ? "" : text[exp..]);
        return literal.StartsWith('-') ? "(" + literal + ")" : literal;
    }

    /// <summary>A double-quoted literal that reads back as exactly <paramref name="value"/>.</summary>
    private static string StringLiteral(string value)
    {
        var sb = new StringBuilder(value.Length + 2).Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (c < ' ' || c == '\u007F' || c == '\u0085' || c == '\u2028' || c == '\u2029')
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
