/*
 * Maps command names to methods and runs them from text lines. Registration, by attribute or by
 * delegate, ends in Add, which stores a ConsoleCommand under its name. Execute records the line,
 * splits it with Tokenize, finds the command, converts each word with TryConvert and only then
 * invokes the method, so a bad argument stops the line before the command has any effect. Parsers
 * added by type take precedence over the built-in conversions. The dictionaries and the history
 * have no lock.
 */
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Furrowfield.Engine;

/// <summary>
/// The developer console's commands. Objects register methods (by attribute or one by one); a text line runs
/// a command with typed arguments. A bad command or argument logs a message and changes nothing.
/// </summary>
public sealed class ConsoleRegistry
{
    /// <summary>
    /// Names ignore case, so "Help" and "help" are one entry and the later registration replaces
    /// the earlier.
    /// </summary>
    private readonly Dictionary<string, ConsoleCommand> _commands = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Keyed by the exact parameter type, so a parser for int is not consulted for int?.
    /// </summary>
    private readonly Dictionary<Type, Func<string, object?>> _parsers = new();
    private readonly List<string> _history = new();

    public IReadOnlyCollection<ConsoleCommand> Commands => _commands.Values;
    public IReadOnlyList<string> History => _history;

    /// <summary>Registers every <see cref="ConsoleCommandAttribute"/> method of the target's type (instance and static).</summary>
    public void Register(object target)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        // The target may be a Type, which registers its static methods only: instance methods then
        // reach Add with a null target and are skipped.
        var type = target as Type ?? target.GetType();
        foreach (var m in type.GetMethods(flags))
        {
            var attr = m.GetCustomAttribute<ConsoleCommandAttribute>();
            if (attr == null) continue;
            Add(attr.Name ?? m.Name, attr.Help ?? "", m, m.IsStatic ? null : target is Type ? null : target);
        }
    }

    /// <summary>Registers one method under a name. Registering the same method again is harmless.</summary>
    public void Register(string name, Delegate method, string help = "") => Add(name, help, method.Method, method.Target);

    private void Add(string name, string help, MethodInfo method, object? target)
    {
        // An instance method without an object could not be invoked later.
        if (!method.IsStatic && target == null) return;
        // The same method on the same target keeps its existing entry, help text included;
        // anything else under that name is replaced below.
        if (_commands.TryGetValue(name, out var existing) && existing.Method == method && ReferenceEquals(existing.Target, target)) return;
        _commands[name] = new ConsoleCommand(name, help, method, target);
    }

    /// <summary>Removes every command whose target is <paramref name="target"/>.</summary>
    public void Unregister(object target)
    {
        // The keys are copied to a list first, so the removal does not alter the dictionary while
        // it is being enumerated. Attributed static methods are stored with a null target and so
        // do not match an object.
        foreach (var key in _commands.Where(p => ReferenceEquals(p.Value.Target, target)).Select(p => p.Key).ToList())
            _commands.Remove(key);
    }

    public void Unregister(string name) => _commands.Remove(name);

    public bool Has(string name) => _commands.ContainsKey(name);

    /// <summary>Adds a parser for arguments of type <typeparamref name="T"/> (null means the text does not parse).</summary>
    public void AddParser<T>(Func<string, T?> parse) => _parsers[typeof(T)] = s => parse(s);

    /// <summary>Command names that start with the given text, for completion.</summary>
    public IEnumerable<string> Complete(string prefix) =>
        _commands.Keys.Where(k => k.StartsWith(prefix.Trim(), StringComparison.OrdinalIgnoreCase)).OrderBy(k => k, StringComparer.OrdinalIgnoreCase);

    /// <summary>Runs a command line. Returns true when the command ran without error.</summary>
    public bool Execute(string line) => Execute(line, out _);

    /// <summary>
    /// The return value tells success, not the result: a command that returns nothing leaves result
    /// null and still gives true.
    /// </summary>
    public bool Execute(string line, out object? result)
    {
        result = null;
        if (string.IsNullOrWhiteSpace(line)) return false;
        // Recorded before parsing, so a mistyped line is in the history too and can be recalled
        // and corrected.
        _history.Add(line);
        List<string> words;
        try { words = Tokenize(line); }
        catch (FormatException e) { Log.Warning($"Console: {e.Message}"); return false; }
        if (words.Count == 0) return false;
        if (!_commands.TryGetValue(words[0], out var cmd))
        {
            Log.Warning($"Console: unknown command '{words[0]}'.");
            return false;
        }
        var ps = cmd.Parameters;
        var args = new object?[ps.Length];
        // The first word is the command name. For a method (int a, int b = 5), the line "give 3"
        // has one given argument: a becomes 3 and b takes its default 5.
        int given = words.Count - 1;
        if (given > ps.Length)
        {
            Log.Warning($"Console: '{cmd.Name}' takes {ps.Length} argument(s): {cmd.Signature}");
            return false;
        }
        for (int i = 0; i < ps.Length; i++)
        {
            if (i >= given)
            {
                // Arguments go by position, so only parameters at the end can be left out, and
                // only when they declare a default.
                if (!ps[i].HasDefaultValue)
                {
                    Log.Warning($"Console: missing argument '{ps[i].Name}': {cmd.Signature}");
                    return false;
                }
                args[i] = ps[i].DefaultValue;
                continue;
            }
            if (!TryConvert(words[i + 1], ps[i].ParameterType, out args[i]))
            {
                Log.Warning($"Console: '{words[i + 1]}' is not a valid {ps[i].ParameterType.Name} for '{ps[i].Name}'.");
                return false;
            }
        }
        try
        {
            result = cmd.Method.Invoke(cmd.Target, args);
            if (result != null) Log.Info($"{cmd.Name}: {result}");
            return true;
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the command threw; logging the inner exception shows the real
            // cause and its stack trace.
            Log.Exception(e.InnerException ?? e, $"Console command '{cmd.Name}' failed");
            return false;
        }
    }

    /// <summary>
    /// Turns one word into a parameter value. A type with neither a parser nor a case here refuses
    /// every text.
    /// </summary>
    private bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (_parsers.TryGetValue(type, out var parser))
        {
            // A registered parser has the last word: when it returns null, the built-in
            // conversions are not tried.
            value = parser(text);
            return value != null;
        }
        // A nullable parameter is parsed as its underlying type, so int? accepts what int accepts.
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(string)) { value = text; return true; }
        if (t == typeof(bool))
        {
            switch (text.ToLowerInvariant())
            {
                case "true" or "1" or "on" or "yes": value = true; return true;
                case "false" or "0" or "off" or "no": value = false; return true;
                default: return false;
            }
        }
        // Numbers use the invariant culture, so "1.5" reads the same on every device. Text that
        // fails to parse falls through to the final false.
        if (t == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (t == typeof(uint) && uint.TryParse(text, NumberStyles.Integer, inv, out var u)) { value = u; return true; }
        if (t == typeof(long) && long.TryParse(text, NumberStyles.Integer, inv, out var l)) { value = l; return true; }
        // TryParse accepts "NaN" and "Infinity", so they are refused here before they can reach a
        // command.
        if (t == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f) && float.IsFinite(f)) { value = f; return true; }
        if (t == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out var d) && double.IsFinite(d)) { value = d; return true; }
        if (t.IsEnum)
        {
            // TryParse also accepts bare numbers, even undeclared ones. For LogLevel, "2" gives
            // Error but "7" is refused by IsDefined.
            if (Enum.TryParse(t, text, true, out var e) && Enum.IsDefined(t, e!)) { value = e; return true; }
            return false;
        }
        return false;
    }

    /// <summary>Splits a line into words; double quotes group words, a backslash escapes a quote.</summary>
    internal static List<string> Tokenize(string line)
    {
        var words = new List<string>();
        var sb = new StringBuilder();
        // The flag any marks a started word even when it has no characters, so a pair of quotes
        // with nothing between passes an empty argument.
        bool inQuotes = false, any = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            // Only a backslash before a quote is special; any other stays in the word, as in
            // C:\saves. This test must precede the quote test, or the escaped quote would open or
            // close a group.
            if (c == '\\' && i + 1 < line.Length && line[i + 1] == '"') { sb.Append('"'); i++; any = true; continue; }
            // Quotes toggle grouping and are dropped, even inside a word: a"b c"d becomes the
            // single word ab cd.
            if (c == '"') { inQuotes = !inQuotes; any = true; continue; }
            if (char.IsWhiteSpace(c) && !inQuotes)
            {
                if (any) { words.Add(sb.ToString()); sb.Clear(); any = false; }
                continue;
            }
            sb.Append(c);
            any = true;
        }
        // Execute catches this, logs it as a warning and runs nothing.
        if (inQuotes) throw new FormatException("unclosed quote");
        // The last word has no whitespace after it to end it, so it is added here.
        if (any) words.Add(sb.ToString());
        return words;
    }
}
