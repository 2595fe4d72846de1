/*
 * Holds QuickBuilder, which may decline a text by returning null, to the trees of the grammar's
 * parser. Dump prints a tree with all its fields, and two trees count as equal when their prints
 * match; the reference comes from Script.WithGrammar. Small tests fix which shapes must be taken
 * and which must be declined, and one large test runs the whole corpus through the three start
 * rules and compares the tokens as well. Prepare comes before the comparisons, because both
 * builders look up type names while they build.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Antlr4.Runtime;
using Furrowfield.Engine;
using OrvScript.Hostile;
using OrvScript.OrvScript;
using OrvScript.Tests.Grammar;
using OrvScript.Tests.Host;
using OrvScript.Tests.Safety;
using Test;

namespace OrvScript.Tests.Builder;

/// <summary>
/// The direct builder against the grammar's parser: on every script text of the repository, the fuzz
/// mutations and the hostile texts, it gives the tokens and the syntax tree (every field, lines included) that
/// the grammar's lexer, parser and tree builder give, or leaves the text to them.
/// </summary>
[Collection(GlobalContextCollection.Name)]
public class QuickBuilderTests
{
    private static readonly QuickBuilder.Start[] Starts =
        { QuickBuilder.Start.StatementList, QuickBuilder.Start.Expression, QuickBuilder.Start.Assignment };

    /// <summary>
    /// These texts must be taken directly, not just give the right tree. If the direct builder
    /// stops covering a shape, its text belongs with the cases left to the grammar.
    /// </summary>
    public static TheoryData<string> CommonShapes => new()
    {
        "WorkloadTuning.speed = WorkloadTuning.speed + 0.5;",
        "$host.v3 = $host.v3 + 12;",
        "@Field2.WorkloadPlot.growTime = 4 * 2;\nFarm/Field1.WorkloadPlot.price = WorkloadAmount.FromString(\"1.5#1\");",
        "$list1 = new List<long>() { 1, 2, 3, };\nforeach (long v in $list1) WorkloadTuning.total += v;",
        "function $bonus = (long x) => x + 1;\nfunction $f = x => { return x * 2; };\nfunction $g = () => 5;",
        "long fib(long n) { if (n < 2) return n; return fib(n - 1) + fib(n - 2); }\nvoid none() { }\nlong twice(long x) => x * 2;",
        "for (int i = 0; i < 50; i++) {\n  WorkloadRecord r = $host.records[i];\n  r.count = r.count + i * 2 + 1;\n}",
        "long a = 0, b; for (a = 1, b = 10; a < 3; a++, b++) ; while (a > 0) a--; do { a = a - 1; } while (a >= 0);",
        "$r = $a ?? $b ?? 5; $s = $a == null ? \"none\" : @\"x\"\"y\"; $t = !($a != 1) && -$b < 3 || ~$c >= 2;",
        "if (x) { y = 1; } else if (z) y = 2; else { } $m = a.b(c, d[1, 2]).e++ % 3 - f / 2 << 1 ^ g | h & i;",
        "/* note */ $c = 'a'; // trailing\n$d = 0x1F + 2 + 1.5e3 + .5f; $e = \"tab\\there\"; $n = new Dictionary<string, long>();",
        "string[] names = null; $q = new List<List<long>> { { 1, 2 }, null }; int.Parse(\"1\"); $z = (a + b) * c;",
        "$k <<= 2; $k -= 1; $k *= 2; $k /= 2; $k %= 5; $k &= 7; $k |= 8; $k ^= 1; break; continue; return;",
    };

    [Theory]
    [MemberData(nameof(CommonShapes))]
    public void Common_shapes_are_built_directly_with_the_tree_of_the_grammar(string text)
    {
        Prepare();
        var quick = QuickBuilder.TryBuild(text, QuickBuilder.Start.StatementList);
        // Checked apart from the tree, so that a text that was declined is not reported as a tree
        // that differs.
        Assert.NotNull(quick);
        Assert.Equal(Dump(Script.WithGrammar(text).Root), Dump(quick));
    }

    /// <summary>
    /// Null is a valid answer and means that the grammar has to do the work. The cases guard the
    /// border: taking one of them directly would risk another tree, or lose a warning, an error or
    /// a change of the type table.
    /// </summary>
    [Theory]
    [InlineData("$a = (long)x;")]                       // casts are told apart by the grammar
    [InlineData("$a = 1")]                              // a syntax error: the repaired tree and its warning
    [InlineData("using System.Text; $a = 1;")]          // using changes the type table while building
    [InlineData("switch (a) { default: break; }")]
    [InlineData("$a = b is long;")]
    [InlineData("$a = b >> 1;")]
    [InlineData("$a = f<long>(1);")]
    [InlineData("var x = 1;")]
    [InlineData("#alias A B\n$a = 1;")]
    [InlineData("$a = 9999999999999999999;")]           // a literal that fails to build
    [InlineData("$a = \"caf\u00e9\" + x\u00e9;")]        // non-ASCII outside a string
    [InlineData("if (a) if (a) if (a) if (a) if (a) if (a) if (a) if (a) if (a) if (a) if (a) if (a) if (a) if (a) " +
                "if (a) if (a) if (a) if (a) if (a) if (a) if (a) if (a) if (a) if (a) if (a) if (a) if (a) if (a) " +
                "if (a) if (a) if (a) if (a) if (a) x = 1;")]   // nested deeper than the direct builder goes
    public void Other_texts_are_left_to_the_grammar(string text)
    {
        Prepare();
        Assert.Null(QuickBuilder.TryBuild(text, QuickBuilder.Start.StatementList));
    }

    [Theory]
    [InlineData("$a = {0}1;", "a < ")]
    [InlineData("$a = {0}1;", "(")]
    [InlineData("$a = {0}1;", "-")]
    [InlineData("{0}", "{ ")]
    [InlineData("$a = f({0}1);", "g(")]
    public void Deep_texts_never_overflow_the_stack_and_are_left_to_the_grammar(string shape, string unit)
    {
        // a small stack, where the nesting would overflow it if anything walked it recursively
        ASTNode? quick = null;
        var thread = new Thread(() => quick = QuickBuilder.TryBuild(
            string.Format(shape, string.Concat(Enumerable.Repeat(unit, 100_000))), QuickBuilder.Start.StatementList), 256 * 1024);
        // Join waits for the thread to finish, so its result can be read afterwards without a
        // lock.
        thread.Start();
        thread.Join();
        Assert.Null(quick);
    }

    [Fact]
    public void Expression_and_assignment_starts_take_the_whole_text_or_nothing()
    {
        Prepare();
        // The flag tells whether the text must be taken. A start has to use up the text: the
        // semicolon in a.b = 1; is left over for an assignment, and so is the b in a b for an
        // expression. An assignment does count as an expression, but a + 1 is no assignment.
        foreach (var (text, start, taken) in new[]
                 {
                     ("a.b + 1", QuickBuilder.Start.Expression, true),
                     ("a.b = 1", QuickBuilder.Start.Assignment, true),
                     ("a.b = 1;", QuickBuilder.Start.Assignment, false),
                     ("a + 1", QuickBuilder.Start.Assignment, false),
                     ("a = 1", QuickBuilder.Start.Expression, true),
                     ("a b", QuickBuilder.Start.Expression, false),
                 })
        {
            var quick = QuickBuilder.TryBuild(text, start);
            Assert.True(taken == (quick != null), text + " as " + start);
            // A declined text has no tree to compare, so the grammar is asked just for those
            // taken.
            if (quick != null) Assert.Equal(Dump(Script.WithGrammar(text, Options(start)).Root), Dump(quick));
        }
    }

    [Fact]
    public void Every_repository_text_and_mutation_gives_the_grammar_tokens_and_tree_or_is_left_to_it()
    {
        Prepare();
        // Counts pairs of text and start rule, so one text can add up to three.
        int built = 0;
        // Differences are gathered instead of asserted on the spot, so one run shows several of
        // them.
        var failures = new List<string>();
        using var cap = Log.Capture();
        foreach (var text in Corpus())
        {
            // Tokens do not depend on the start rule, so one comparison for each text is enough.
            CompareTokens(text, failures);
            foreach (var start in Starts)
            {
                var quick = QuickBuilder.TryBuild(text, start);
                if (quick == null) continue;
                built++;
                // The number of warnings before the grammar runs; a higher one afterwards means
                // that the grammar had to repair the text.
                int warnings = cap.OfLevel(LogLevel.Warning).Count();
                string reference;
                try
                {
                    reference = Dump(Script.WithGrammar(text, Options(start)).Root);
                }
                catch (ScriptException e)
                {
                    // This text cannot match a printed tree, so a script that the grammar refuses
                    // but the direct builder takes is recorded as a difference.
                    reference = "fails: " + e.Message;
                }
                // A repaired tree may look the same as the direct one, but the warning would be
                // lost. The added words make the comparison fail in that case.
                if (cap.OfLevel(LogLevel.Warning).Count() != warnings) reference += " with syntax warnings";
                if (reference != Dump(quick)) failures.Add(start + " " + Show(text) + "\n  quick:   " + Show(Dump(quick)) + "\n  grammar: " + Show(reference));
            }
        }
        Assert.True(failures.Count == 0, failures.Count + " differ:\n" + string.Join("\n", failures.Take(8)));
        // Without this floor a builder that declined everything would pass, since declined texts
        // are skipped above.
        Assert.True(built > 1000, "only " + built + " texts were built directly");
    }

    private static void Prepare()
    {
        FixtureTypes.Register();
        ScriptWorkloads.RegisterTypes();
    }

    /// <summary>
    /// Pairs the start rules of the two builders, so that both read the text as the same construct;
    /// a statement list is the default.
    /// </summary>
    private static Script.CompileOptions Options(QuickBuilder.Start start) => start switch
    {
        QuickBuilder.Start.Expression => Script.CompileOptions.Expression,
        QuickBuilder.Start.Assignment => Script.CompileOptions.Assignment,
        _ => Script.CompileOptions.Default,
    };

    /// <summary>
    /// Compares type, text and line of the tokens as one joined string. A null from the quick lexer
    /// means that it leaves the text to the grammar, so there is nothing to compare.
    /// </summary>
    private static void CompareTokens(string text, List<string> failures)
    {
        var quick = QuickLexer.Lex(text);
        if (quick == null) return;
        var lexer = new CSharpLexer(CharStreams.fromString(text));
        // Without its listeners the lexer does not print a message to the console for each
        // character it cannot read.
        lexer.RemoveErrorListeners();
        // Tokens on other channels are dropped, as the parser does not see them.
        var expected = lexer.GetAllTokens().Where(t => t.Channel == TokenConstants.DefaultChannel)
            .Select(t => t.Type + " " + t.Text + " @" + t.Line);
        // The last quick token is left out because GetAllTokens stops before the end of input.
        // Quick tokens hold positions, so their text is cut from the source, with End exclusive.
        var actual = Enumerable.Range(0, quick.Count - 1).Select(k => quick[k])
            .Select(t => t.Type + " " + text[t.Start..t.End] + " @" + t.Line);
        var a = string.Join("|", actual);
        var e = string.Join("|", expected);
        if (a != e) failures.Add("tokens of " + Show(text) + "\n  quick:   " + Show(a) + "\n  grammar: " + Show(e));
    }

    private static string Show(string text) => text.Length > 300 ? text[..300] + "..." : text;

    // ---- the corpus ----

    private static IEnumerable<string> Corpus()
    {
        foreach (var text in RepositoryTexts()) yield return text;
        var config = ScriptWorkloads.ConfigurationText();
        yield return config;
        // Single lines give fragments, some of which fit the expression and assignment rules that
        // the whole text does not.
        foreach (var line in config.Split('\n')) yield return line;
        yield return ScriptWorkloads.RecordUpdates;
        yield return ScriptWorkloads.Recursion;
        yield return ScriptWorkloads.ScoreFunction;
        // The hostile texts are just lexed and parsed here, not run.
        foreach (var text in HostileCases.Texts.Values) yield return text();
        // The fixed seed repeats the same 3000 mutations in each run, so a reported difference can
        // be found again.
        var random = new Random(2324);
        for (int i = 0; i < 3000; i++) yield return ScriptFuzzTests.Mutate(random);
    }

    /// <summary>
    /// The lazy match ends at the nearest closing quotes, and Singleline lets it run across line
    /// ends.
    /// </summary>
    private static readonly Regex RawLiteral = new("\"\"\"(.*?)\"\"\"", RegexOptions.Singleline);
    /// <summary>
    /// Group 1 is the body of a verbatim literal, where a doubled quote does not end it; group 2 is
    /// that of a regular one, where a backslash takes the next character along and a line end is
    /// not allowed.
    /// </summary>
    private static readonly Regex Literal = new("@\"((?:[^\"]|\"\")*)\"|\"((?:[^\"\\\\\\n]|\\\\.)*)\"");

    /// <summary>The string literals of the script tests, workloads and benchmarks, the configuration
    /// sample whole and by line.</summary>
    private static IEnumerable<string> RepositoryTexts()
    {
        // Climbs from the folder of the test binaries to the one with the solution file. Outside
        // the repository the climb ends in null, and the assertion below stops the test.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Furrowfield.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var sources = new[] { "tests/OrvScript.Tests", "src/OrvScript/Test", "bench/Furrowfield.Bench", "tests/OrvScript.Hostile" }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(root!.FullName, d), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/"));
        foreach (var file in sources)
        {
            var code = File.ReadAllText(file);
            foreach (Match m in RawLiteral.Matches(code)) yield return Dedent(m.Groups[1].Value);
            // Raw literals are cut out first, or the quotes inside and around them would be paired
            // up as regular literals.
            foreach (Match m in Literal.Matches(RawLiteral.Replace(code, "")))
            {
                // A doubled quote in a verbatim literal stands for one.
                if (m.Groups[1].Success) yield return m.Groups[1].Value.Replace("\"\"", "\"");
                else if (Unescape(m.Groups[2].Value) is { } text) yield return text;
            }
        }
        var sample = File.ReadAllText(Path.Combine(root!.FullName, "src/Furrowfield/content/config/sample.txt"));
        yield return sample;
        foreach (var line in sample.Split('\n')) yield return line;
    }

    private static string Dedent(string raw)
    {
        var lines = raw.Trim('\n', '\r').Split('\n');
        // The smallest indent among lines that are not blank is taken off, as the language does
        // for raw literals: indents of 12 and 16 become 0 and 4. If there are just blank lines it
        // is 0.
        int indent = lines.Where(l => l.Trim().Length > 0).Select(l => l.Length - l.TrimStart().Length).DefaultIfEmpty(0).Min();
        return string.Join("\n", lines.Select(l => l.Length >= indent ? l[indent..] : l.TrimStart()));
    }

    private static string? Unescape(string s)
    {
        try
        {
            return Regex.Unescape(s);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    // ---- printing a tree, field by field ----

    private static string Dump(ASTNode? node)
    {
        var sb = new StringBuilder();
        Write(node, sb, 0);
        return sb.ToString();
    }

    private static void Write(object? value, StringBuilder sb, int depth)
    {
        // Bounds the recursion on very deep trees. Both prints stop at the same depth, so they
        // stay comparable down to it.
        if (depth > 2000)
        {
            sb.Append("...");
            return;
        }
        switch (value)
        {
            case null:
                sb.Append("null");
                return;
            case string s:
                sb.Append('"').Append(s).Append('"');
                return;
            case Type t:
                sb.Append("T:").Append(t.FullName);
                return;
            // The list's own type is printed too, so an array in place of a List counts as a
            // difference.
            case IList list:
                sb.Append(value.GetType().Name).Append('[');
                foreach (var item in list)
                {
                    Write(item, sb, depth + 1);
                    sb.Append(", ");
                }
                sb.Append(']');
                return;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is decimal)
        {
            // The type name keeps a long 5 apart from an int 5 or a double 5.
            sb.Append(type.Name).Append(':').Append(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // Objects from outside the tree are printed by type name and not walked, which keeps the
        // print within the syntax tree.
        if (value is not ASTNode && value is not FunctionParam && value is not SwitchSection)
        {
            sb.Append(type.Name);
            return;
        }
        sb.Append(type.Name).Append('(');
        // Reflection does not return the private fields of a base class, so the chain is walked
        // class by class. DeclaredOnly keeps inherited fields from being printed twice.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                sb.Append(field.Name).Append('=');
                Write(field.GetValue(value), sb, depth + 1);
                sb.Append(' ');
            }
        }
        sb.Append(')');
    }
}
