/*
 * Damages known script texts at random and runs every result, collecting any exception that is not
 * a script error. Mutate picks a source and applies a few edits to it; the test prepares all texts
 * first and then runs them one after another on a thread of its own, each in a new context with a
 * step budget. The test thread waits for that thread with a time limit and only then reads what it
 * recorded, so the shared list and variable need no lock.
 */
using System.Text;
using Furrowfield.Engine;
using OrvScript.Tests.Host;
using Test;

namespace OrvScript.Tests.Safety;

/// <summary>
/// Seeded mutations of the repository's own script texts, compiled and run: whatever the text, nothing but a
/// script error leaves the script API, and no case hangs. The texts touch shared fixtures and the global
/// context, so the test runs with the other tests of that context.
/// </summary>
[Collection(GlobalContextCollection.Name)]
public class ScriptFuzzTests
{
    /// <summary>
    /// The same seed gives the same texts on every run, so a failing case comes back. Changing the
    /// sources, the fragments or the order of random draws changes the texts.
    /// </summary>
    private const int Seed = 2323;
    private const int CaseCount = 400;
    private static readonly TimeSpan HangTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The configuration text is cut to its first 2000 characters and must be at least that long,
    /// or the range throws.
    /// </summary>
    private static readonly string[] Sources =
    {
        ScriptWorkloads.ConfigurationText()[..2000],
        ScriptWorkloads.RecordUpdates,
        ScriptWorkloads.Recursion,
        ScriptWorkloads.ScoreFunction,
        "$r = null ?? 5; function f = x => x * 2; $r = f(4); long twice(long x) => x * 2; $r = twice(21);",
        "switch (2) { case 1: case 2: $r = \"hit\"; break; default: $r = \"miss\"; break; }",
        "long a = 0; long b = 0; for (a = 1, b = 10; a < 3; a++, b++) ; $r = a * 100 + b;",
        "string[] names = new string[2]; names[1] = \"b\"; $r = names[1]; $l = new List<long>() { 1, 2 };",
        "$e = new ScriptEvent(); void cb() { $n = $n + 1; } $e.AddCallback(cb); $e.Call(new object[0]);",
        "$d = new Dictionary<string, long>(); $d[\"a\"] = 1; foreach (long v in $d.Values) $s = v; $t = Math.Max(1, 2);",
    };

    /// <summary>
    /// Mostly pieces that upset a parser when misplaced, such as lone openers and quotes, along
    /// with endless loops and a number of nineteen nines, which is above the largest long.
    /// </summary>
    private static readonly string[] Fragments =
    {
        "{", "}", "(", ")", "[", "]", ";", "!", "-", "=", "==", "+=", "\"", "'", "@", "$", "/", ".", ",", "=>",
        "if (", "while (true)", "for (;;)", "new ", "null", "1e308", "0x", "9999999999999999999", "long ", "function ",
        "return", "break;", "\\", "#", "\n", "  ", "Math.", "List<", ">", "?", ":", "??",
    };

    [Fact]
    public void Mutated_scripts_fail_only_with_script_errors_and_never_hang()
    {
        FixtureTypes.Register();
        ScriptWorkloads.RegisterTypes();
        var random = new Random(Seed);
        var texts = Enumerable.Range(0, CaseCount).Select(_ => Mutate(random)).ToArray();
        var escaped = new List<string>();
        Exception? hung = null;
        // The larger stack of 16 MB leaves room for deeply nested texts; a stack overflow cannot
        // be caught and would end the whole test process.
        var thread = new Thread(() =>
        {
            using var cap = Log.Capture();
            foreach (var text in texts)
            {
                var context = new ScriptContext();
                // Ends texts that loop forever, which the inserted "while (true)" and "for (;;)"
                // make likely.
                context.Limits.MaxEvaluations = 50_000;
                var sw = System.Diagnostics.Stopwatch.StartNew();
                try
                {
                    new Script(text).Run(context);
                }
                catch (ScriptException)
                {
                }
                catch (Exception e)
                {
                    // Recorded instead of rethrown, so the remaining cases still run and the final
                    // message can show up to ten of them.
                    escaped.Add(e.GetType().Name + ": " + e.Message + " in " + Show(text));
                }
                // Reached only once a case has returned, so it catches slow cases and keeps the
                // first. A case that never returns is caught by the limit on the join, four times
                // 30 seconds.
                if (sw.Elapsed > HangTimeout) hung ??= new TimeoutException("case took " + sw.Elapsed + ": " + Show(text));
            }
        }, 16 * 1024 * 1024);
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(HangTimeout.TotalSeconds * 4)), "the fuzz cases hang");
        Assert.Null(hung);
        Assert.True(escaped.Count == 0, string.Join("\n", escaped.Take(10)));
    }

    private static string Show(string text) => text.Length > 200 ? text[..200] + "..." : text;

    internal static string Mutate(Random random)
    {
        var sb = new StringBuilder(Sources[random.Next(Sources.Length)]);
        int edits = 1 + random.Next(6);
        // Earlier edits can empty the text, and with nothing left there is no valid position for
        // the next one.
        for (int i = 0; i < edits && sb.Length > 0; i++)
        {
            int at = random.Next(sb.Length);
            // Cuts the drawn length of 1 to 12 to what is left: in a text of 10 characters,
            // position 8 with a draw of 5 gives 2.
            int span = Math.Min(sb.Length - at, 1 + random.Next(12));
            switch (random.Next(6))
            {
                case 0:
                    sb.Remove(at, span);
                    break;
                case 1:
                    sb.Insert(at, sb.ToString(at, span));
                    break;
                case 2:
                    sb.Insert(at, Fragments[random.Next(Fragments.Length)]);
                    break;
                case 3:
                    // Any ASCII character except NUL, since the upper bound is exclusive.
                    sb[at] = (char)random.Next(1, 128);
                    break;
                case 4:
                    // Repeats one fragment up to 200 times, which for an opening bracket gives
                    // deep nesting.
                    sb.Insert(at, Fragments[random.Next(Fragments.Length)], 1 + random.Next(200));
                    break;
                default:
                    // Drops everything from the position on, leaving a text that breaks off
                    // anywhere; position 0 empties it and ends the loop.
                    sb.Length = at;
                    break;
            }
        }
        return sb.ToString();
    }
}
