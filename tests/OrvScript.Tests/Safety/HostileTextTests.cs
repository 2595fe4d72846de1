/*
 * Starts one child process for each row of the table and judges the child by a single result line
 * on its standard output. One test keeps the row names equal to the names of the harness's own
 * texts. The other runs up to four children at once: Check gets the line from RunChild, splits it
 * at the bars and compares each field with the expected outcome, message start and limits.
 * Problems are gathered over the whole table and asserted once at the end, so one failing case
 * does not hide the rest.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using OrvScript.Hostile;

namespace OrvScript.Tests.Safety;

/// <summary>
/// Hostile texts, each run in a child process (a stack overflow or an out-of-memory kill there would take the
/// test host down): each ends in a script error or runs harmlessly, within bounds of memory and log, the game
/// loop's frames return and the script language is usable afterwards.
/// </summary>
public class HostileTextTests
{
    /// <summary>
    /// These words are compared with the text that follows "RESULT " in the child's line, so they
    /// must match the harness's spelling exactly.
    /// </summary>
    private const string ScriptError = "script error", Ran = "ran";
    /// <summary>
    /// The limits are inclusive: Check reports a value only when it is greater, so a peak of
    /// exactly 512 MB passes.
    /// </summary>
    private const long PeakMemoryMb = 512;
    private const long MaxLogLines = 500;
    private const long MaxLogChars = 256 * 1024;
    private const long MaxFrameMs = 10_000;
    /// <summary>
    /// Much longer than MaxFrameMs, so a child with one slow frame can still finish and be reported
    /// with its milliseconds instead of as a hang.
    /// </summary>
    private static readonly TimeSpan HangTimeout = TimeSpan.FromSeconds(120);

    /// <summary>Case name, the outcome, and how the message of a script error starts.</summary>
    public static readonly (string Name, string Outcome, string Message)[] Cases =
    {
        ("unclosed braces 5000", ScriptError, "Failed Parsing script"),
        ("unclosed braces 2000", ScriptError, "Failed Parsing script"),
        ("unclosed braces 120", ScriptError, "Failed"),
        ("bangs 20000", ScriptError, "Failed Parsing script"),
        ("minus signs 20000", ScriptError, "Failed Parsing script"),
        ("open parentheses 20000", ScriptError, "Failed Parsing script"),
        ("open brackets 20000", ScriptError, "Failed Parsing script"),
        ("if and parentheses 200", ScriptError, "Failed Parsing script"),
        ("if and parentheses 2000", ScriptError, "Failed Parsing script"),
        ("casts 2000", ScriptError, "Failed Parsing script"),
        ("less-than chain 60000", ScriptError, "Failed Parsing script"),
        ("generic chain 30000", ScriptError, "Failed Parsing script"),
        ("nested ifs 5000", Ran, ""),
        ("random bytes 1 MB", ScriptError, "Failed Parsing script"),
        ("random bytes 250 KB", ScriptError, "Failed Parsing script"),
        ("closing parentheses 1 MB", ScriptError, "Failed Parsing script"),
        ("closing parentheses 250 KB", ScriptError, "Failed Parsing script"),
        ("missing semicolons 5000", ScriptError, "Failed Parsing script"),
        ("long sum 250 KB", ScriptError, "Script nested too deeply"),
        ("parented chain 30000", ScriptError, "Parenting 'n' there would nest the hierarchy deeper than"),
        ("tiny fixed step", ScriptError, "The fixed step is"),
        ("huge time scale", ScriptError, "The time scale is"),
        ("list search 20 million", ScriptError, "Script evaluation budget"),
        ("large array", ScriptError, "Script evaluation budget"),
        ("large list capacity", ScriptError, "Script evaluation budget"),
        ("list capacity set", ScriptError, "Script evaluation budget"),
        ("replace into gigabytes", ScriptError, "Script memory budget"),
        ("number format of a gigabyte", ScriptError, "Script memory budget"),
        ("pad a gigabyte", ScriptError, "Script evaluation budget"),
        ("doubling text", ScriptError, "Script"),
        ("fifty thousand callbacks", ScriptError, "Method call failed OrvScript.ScriptEvent.AddCallback"),
        ("spinning hooks 20", Ran, ""),
        ("event raising itself", Ran, ""),
        ("deep recursion", ScriptError, "Script function call failed"),
        ("boolean of a word", ScriptError, "String 'maybe' was not recognized as a valid Boolean."),
        ("integer overflow", ScriptError, "Value was either too large or too small for an Int32."),
        ("array initializer", Ran, ""),
        ("log flood", ScriptError, "Script evaluation budget"),
        ("error flood", ScriptError, "Invalid identifier missing"),
    };

    [Fact]
    public void Every_case_of_the_harness_is_in_the_table()
    {
        // Both sides are sorted because their order does not matter. A text without a row, a row
        // without a text, or a name entered twice in the table makes the sequences differ.
        Assert.Equal(HostileCases.Texts.Keys.Order(), Cases.Select(c => c.Name).Order());
    }

    [Fact]
    public void Hostile_texts_end_in_a_script_error_within_bounds_and_leave_the_host_usable()
    {
        // The loop body runs on several threads, so the failures need a collection that takes
        // concurrent additions.
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(Cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
        {
            var problem = Check(c.Name, c.Outcome, c.Message);
            if (problem != null) failures.Add(c.Name + ": " + problem);
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order()));
    }

    /// <summary>
    /// Returns null when the case holds, otherwise the problems found, joined into one string.
    /// </summary>
    private static string? Check(string name, string outcome, string message)
    {
        var result = RunChild(name);
        if (result == null) return "no result (the child crashed or hung)";
        var f = result.Split('|');
        // The fields are outcome, message, log lines, log characters, peak megabytes, usability
        // and longest frame in milliseconds. A bar inside the message would add a field, and the
        // line would be reported as malformed.
        if (f.Length != 7) return "bad result line " + result;
        var problems = new List<string>();
        // The message is compared only when the outcome matches; with a wrong outcome it is quoted
        // in the problem instead.
        if (f[0] != "RESULT " + outcome) problems.Add("outcome " + f[0] + " (" + f[1] + ")");
        else if (!f[1].StartsWith(message, StringComparison.Ordinal)) problems.Add("message " + f[1]);
        if (long.Parse(f[2]) > MaxLogLines) problems.Add(f[2] + " log lines");
        if (long.Parse(f[3]) > MaxLogChars) problems.Add(f[3] + " log characters");
        if (long.Parse(f[4]) > PeakMemoryMb) problems.Add("peak memory " + f[4] + " MB");
        if (f[5] != "usable") problems.Add("the script language is not usable afterwards");
        if (long.Parse(f[6]) > MaxFrameMs) problems.Add("a frame took " + f[6] + " ms");
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    private static string? RunChild(string name)
    {
        // The harness is looked for beside the test assembly, so the build has to place it in the
        // same output directory.
        var dll = Path.Combine(AppContext.BaseDirectory, "OrvScript.Hostile.dll");
        // The .NET SDK sets DOTNET_HOST_PATH to the host it runs under; without it, dotnet is
        // looked up on the search path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        // Each word is a separate argument, so "bangs 20000" reaches the child as two, and the
        // harness has to put the name together again.
        foreach (var word in name.Split(' ')) start.ArgumentList.Add(word);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs. If one were left unread and filled up, the
        // child would block on writing and look like a hang.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(HangTimeout))
        {
            // Ends the child's own descendants too, so that nothing keeps running after the case
            // is given up.
            process.Kill(true);
            return null;
        }
        process.WaitForExit();
        // Reading the result waits until the pipe closes, so the output is complete. The last
        // matching line counts and other output is ignored; with no such line the null tells Check
        // that the child died early.
        return stdout.Result.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
    }
}
