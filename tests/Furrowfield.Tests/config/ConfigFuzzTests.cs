/*
 * Feeds randomly damaged copies of the sample configuration to ConfigManager and records a failure
 * when parsing throws anything but ConfigParseException, when choosing or applying a panel throws,
 * or when a text takes over 20 s. The test starts Run on a thread of its own, waits for it with a
 * limit, then judges the list that Run filled. Mutate starts from the untouched sample each time,
 * so damage does not pile up from text to text. One game world serves the whole run, though, so
 * values applied by one text are still in force for the next.
 */
using System.Diagnostics;
using System.Text;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>Mutations of the sample configuration: reading never throws but its own error, applying never throws, nothing hangs.</summary>
[Collection("Game")]
public class ConfigFuzzTests
{
    /// <summary>
    /// Fragments of the configuration's own syntax, chosen to hit its edges: unclosed strings,
    /// comments and scripts, cut-off suffixes, an endless loop, and numbers out of range such as
    /// 1e39, which is beyond a float's maximum of about 3.4e38.
    /// </summary>
    private static readonly string[] Inserts =
    {
        "panel", "config", "set", "run", "#alias", "#script", "#endscript", "\"", "/*", "*/", "//", "=", ";", ":", "@", "/", "#", "1.5#3",
        "while (true) { }", "GameController.Instance.SaveGame();", "panel X -1", "panel Y 1e39", "set global", "minversion-", "platform-",
    };

    private static string Mutate(string text, Random random)
    {
        var lines = text.Split('\n').ToList();
        int edits = 1 + random.Next(6);
        for (int e = 0; e < edits; e++)
        {
            int at = random.Next(lines.Count);
            // Draws 0 to 5, and both 4 and 5 land in the default case, so inserting a fragment is
            // twice as likely as any other edit.
            switch (random.Next(6))
            {
                case 0:
                    var chars = lines[at].ToCharArray();
                    // Codes run from 1 to 127, so the character is ASCII and not NUL; it can be a
                    // line feed, which splits the line once the text is joined.
                    if (chars.Length > 0) chars[random.Next(chars.Length)] = (char)random.Next(1, 128);
                    lines[at] = new string(chars);
                    break;
                // The last remaining line is kept, because a later edit needs a valid index to
                // pick.
                case 1: if (lines.Count > 1) lines.RemoveAt(at); break;
                case 2: lines.Insert(at, lines[at]); break;
                case 3:
                    int other = random.Next(lines.Count);
                    (lines[at], lines[other]) = (lines[other], lines[at]);
                    break;
                default:
                    var word = Inserts[random.Next(Inserts.Length)];
                    // The + 1 lets a fragment go after the last character and makes position 0
                    // valid on an empty line.
                    int pos = random.Next(lines[at].Length + 1);
                    lines[at] = random.Next(2) == 0 ? lines[at].Insert(pos, word) : word + " " + lines[at];
                    break;
            }
        }
        return string.Join('\n', lines);
    }

    [Fact]
    public void MutatedConfigurationsFailOnlyAsParseErrorsAndNeverStopTheGame()
    {
        // A positive whole number in the environment variable sets the count; unset, unreadable,
        // zero or negative values fall back to 600.
        int count = int.TryParse(Environment.GetEnvironmentVariable("FURROWFIELD_FUZZ_CONFIGS"), out var n) && n > 0 ? n : 600;
        var failures = new List<string>();
        Exception? crash = null;
        var worker = new Thread(() =>
        {
            // An exception that escaped a thread would end the whole test process, so it is kept
            // and asserted on after the join.
            try { Run(count, failures); }
            catch (Exception e) { crash = e; }
        }, 16 * 1024 * 1024);
        worker.Start();
        // Has to come first: the crash and the list may be read only once the thread has ended.
        Assert.True(worker.Join(TimeSpan.FromMinutes(5)), "a configuration hung");
        Assert.Null(crash);
        Assert.True(failures.Count == 0, string.Join("\n\n", failures.Take(3)));
    }

    private static void Run(int count, List<string> failures)
    {
        // These multipliers are static and applied panels can change them, so they are put back in
        // the finally block for later tests.
        var (gains, costs, bonus) = (GameController.GainsMultiplier, GameController.ParcelCostMultiplier, GameController.BonusDropMultiplier);
        using var game = new GameWorld(new[] { StripWorld.Build(1) });
        var config = game.Scope.Add<ConfigManager>();
        var sample = File.ReadAllText(Content.PathOf("config/sample.txt")!);
        // The fixed seed repeats the same texts on each run. Panel choices draw from the same
        // generator, so adding or removing a draw changes the texts that follow.
        var random = new Random(20261227);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var text = Mutate(sample, random);
                var watch = Stopwatch.StartNew();
                try { config.ParseConfig(text); }
                catch (ConfigParseException) { }
                catch (Exception e)
                {
                    failures.Add($"parse threw {e.GetType().Name}: {e.Message}\n{text}");
                    continue;
                }
                // Also reached after a ConfigParseException, so whatever a half-read text left
                // behind is applied too.
                try
                {
                    var panel = config.DecidePanel(random.Next(3) == 0 ? "A" : "NotSet");
                    config.ApplyPanel(panel);
                }
                catch (Exception e) { failures.Add($"apply threw {e.GetType().Name}: {e.Message}\n{text}"); }
                // Covers parsing and applying together, but only once they return; an endless run
                // is caught by the join.
                if (watch.Elapsed > TimeSpan.FromSeconds(20)) failures.Add($"took {watch.Elapsed}\n{text}");
            }
        }
        finally
        {
            (GameController.GainsMultiplier, GameController.ParcelCostMultiplier, GameController.BonusDropMultiplier) = (gains, costs, bonus);
            config.ParseConfig("");
        }
    }
}
