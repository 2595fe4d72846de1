/*
 * Lowers one limit at a time, runs a script that crosses it and checks the message, the log or the
 * state left behind, often followed by a smaller script that must still pass. Most tests set
 * limits on their own context, which xUnit creates anew for each case. The two event tests use the
 * global context, because Run without an argument works there; what they change outlives them
 * unless it is put back. Log.Capture collects the lines that a run writes.
 */
using System.Globalization;
using Furrowfield.Engine;
using OrvScript.Tests.Host;

namespace OrvScript.Tests.Safety;

/// <summary>Bounds on what one run, or the callbacks of one frame, may take: work, memory, callbacks, log.</summary>
[Collection(GlobalContextCollection.Name)]
public class RunLimitTests
{
    private readonly ScriptContext _ctx = new();

    public RunLimitTests() => FixtureTypes.Register();

    private string Fails(string text) =>
        Assert.Throws<ScriptException>(() => new Script(text).Run(_ctx)).Message;

    private object? Result(string text)
    {
        new Script(text).Run(_ctx);
        return _ctx.RootContext.GetVariable("$r")?.currentValue;
    }

    [Theory]
    // one step each, but the work grows with the list or the text
    [InlineData("List<long> l = new List<long>(); for (int i = 0; i < 3000; i++) l.Add(i); for (int k = 0; k < 10; k++) l.Contains(-1);")]
    [InlineData("$r = \"x\".PadLeft(100000);")]
    [InlineData("$r = new string('x', 100000);")]
    [InlineData("long[] a = new long[100000];")]
    [InlineData("List<long> l = new List<long>(100000);")]
    public void Host_calls_are_charged_by_their_work(string text)
    {
        // Far more than the few statements of each row need, but less than the work behind them:
        // ten searches through 3000 elements make 30,000 comparisons, and the other rows ask for
        // 100,000 characters or elements.
        _ctx.Limits.MaxEvaluations = 20_000;
        // The second run uses the same context, so it also shows that a spent budget does not
        // carry over to the next run.
        Assert.Equal("Script evaluation budget of 20000 steps exceeded", Fails(text));
        // the same shape within the budget runs
        Assert.Equal(6L, Convert.ToInt64(Result("List<long> l = new List<long>(10); l.Add(6); $r = l[0];")));
    }

    [Fact]
    public void Text_and_allocations_count_against_the_memory_budget()
    {
        // This is 1,048,576 bytes. Thirty doublings would end at 2^30 characters, so the run must
        // stop on the way; ten end at 1024 characters, and all the strings together take about 4
        // KB.
        _ctx.Limits.MaxMemoryBytes = 1 << 20;
        Assert.Equal("Script memory budget of 1048576 bytes exceeded",
            Fails("string s = \"x\"; for (int i = 0; i < 30; i++) s = s + s;"));
        Assert.Equal(1024L, Convert.ToInt64(Result("string s = \"x\"; for (int i = 0; i < 10; i++) s = s + s; $r = s.Length;")));
    }

    [Fact]
    public void Host_calls_run_under_the_invariant_culture_and_the_culture_comes_back()
    {
        var before = CultureInfo.CurrentCulture;
        // German number format uses the comma for decimals and the point for grouping, so "1.5"
        // would be read as 15 if the run kept this culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal(1.5, Result("$r = Convert.ToDouble(\"1.5\");"));
            Assert.Equal("de-DE", CultureInfo.CurrentCulture.Name);
            // The failing conversion covers the other way out of a run: the caller's culture must
            // come back after an exception as well.
            Fails("$r = Convert.ToDouble(\"x\");");
            Assert.Equal("de-DE", CultureInfo.CurrentCulture.Name);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Only_a_culture_that_parses_as_the_invariant_one_is_left_in_place_for_a_run()
    {
        // The clone keeps the invariant culture's name but not its number format, so a check by
        // name alone would accept it wrongly.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        // A writable culture is refused even while it parses like the invariant one, because its
        // number format can still be changed.
        foreach (var (culture, kept) in new[]
                 {
                     (CultureInfo.InvariantCulture, true),
                     (CultureInfo.ReadOnly(new CultureInfo("")), true),
                     (CultureInfo.ReadOnly(comma), false),
                     (new CultureInfo(""), false),
                     (CultureInfo.ReadOnly(new CultureInfo("de-DE")), false),
                 })
            Assert.True(kept == ScriptContext.ActsInvariant(culture), culture.Name + " " + culture.NumberFormat.NumberDecimalSeparator);
    }

    [Fact]
    public void A_call_depth_failure_logs_one_line_with_the_chain()
    {
        using (var cap = Log.Capture())
        {
            // The function has no base case, so only a limit can end it. Hundreds of nested calls
            // then unwind, and still just one error line may appear.
            Fails("long down(long n) { return down(n + 1); } down(0);");
            var line = Assert.Single(cap.OfLevel(LogLevel.Error)).Message;
            Assert.StartsWith("Script call depth limit of 256 reached\n  Script error at line 1 Evaluating MethodCallNode", line);
            Assert.Contains("(x", line);
        }
        // other failures keep one line per level
        using (var cap = Log.Capture())
        {
            Fails("$x = missing + 1;");
            Assert.Equal(3, cap.OfLevel(LogLevel.Error).Count());
        }
    }

    [Fact]
    public void Repeated_error_lines_are_counted_and_a_run_writes_a_bounded_log()
    {
        var script = new Script("$x = missing + 1;");
        using (var cap = Log.Capture())
        {
            for (int i = 0; i < 10; i++) Assert.Throws<ScriptException>(() => script.Run(_ctx));
            var lines = cap.OfLevel(LogLevel.Error).Select(e => e.Message).ToArray();
            // Runs four to nine add nothing, which makes 9 + 3 = 12 lines in all.
            Assert.Equal(3 * 3 + 3, lines.Length); // three lines a run for three runs, then each at its tenth repeat
            Assert.Contains("Script error at line 1 Evaluating IdentifierNode : Identifier: missing (repeated 10 times)", lines);
        }

        _ctx.Limits.MaxLogLinesPerRun = 50;
        using (var cap = Log.Capture())
        {
            Fails("for (int i = 0; i < 1000; i++) Console.WriteLine(\"line \" + i); $x = missing;");
            // The script asks for 1000 lines and 50 get through. The notice about the limit comes
            // on top of them, at warning level.
            Assert.Equal(50, cap.OfLevel(LogLevel.Info).Count());
            Assert.Contains(cap.OfLevel(LogLevel.Warning),
                e => e.Message.StartsWith("Script log limit of 50 lines per run reached", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Callbacks_share_one_budget_per_frame_and_a_cap_on_how_many_are_held()
    {
        var global = ScriptContext.GlobalContext;
        var limits = global.Limits;
        // The limits belong to the shared global context, so they are saved here and restored in
        // the finally block for the tests that follow.
        var (perFrame, cap) = (limits.MaxEvaluationsPerFrame, limits.MaxLiveCallbacks);
        limits.MaxEvaluationsPerFrame = 5_000;
        var scene = new Scene("callbacks");
        var previous = Scene.Active;
        Scene.Active = scene;
        try
        {
            // The counter goes up before the endless loop, so $runs tells how many callbacks got
            // to start, although none finishes.
            new Script("$runs = 0; void spin() { $runs = $runs + 1; while (true) { } }").Run();
            var ev = new ScriptEvent();
            var spin = (ICallable)global.RootContext.GetVariable("spin")!.currentValue!;
            for (int i = 0; i < 5; i++) ev.AddCallback(spin);
            using var log = Log.Capture();
            // The call returns normally: a callback's failure is logged at exception level and not
            // thrown to whoever raises the event.
            ev.Call(Array.Empty<object?>());
            // the first spends the frame's budget; the others have none left
            Assert.Equal(1L, global.RootContext.GetVariable("$runs")!.currentValue);
            Assert.All(log.OfLevel(LogLevel.Exception), e => Assert.Contains("Script frame budget of 5000 steps exceeded", e.Message));
            // The tick of the active scene begins a new frame and with it a new budget, so exactly
            // one more callback gets to start.
            scene.Tick(1f / 60f);
            ev.Call(Array.Empty<object?>());
            Assert.Equal(2L, global.RootContext.GetVariable("$runs")!.currentValue);

            // Set relative to the current count, because callbacks held elsewhere count too. Two
            // more fit, the third is refused, and removing one frees a place again.
            limits.MaxLiveCallbacks = global.LiveCallbacks + 2;
            ev.AddCallback(spin);
            ev.AddCallback(spin);
            Assert.StartsWith("Script callback limit of", Assert.Throws<ScriptException>(() => ev.AddCallback(spin)).Message);
            ev.RemoveCallback(spin);
            ev.AddCallback(spin);
            // The same callable is held once per addition: 5 + 2 - 1 + 1 = 7, so seven removals
            // empty the event and release its share of the global count.
            for (int i = 0; i < 7; i++) ev.RemoveCallback(spin);
        }
        finally
        {
            Scene.Active = previous;
            (limits.MaxEvaluationsPerFrame, limits.MaxLiveCallbacks) = (perFrame, cap);
        }
    }

    [Fact]
    public void An_event_raised_from_its_own_callback_stops_at_a_small_depth()
    {
        using var log = Log.Capture();
        new Script("$depth = 0; $self = new ScriptEvent(); void again() { $depth = $depth + 1; $self.Call(new object[0]); } " +
                   "$self.AddCallback(again); $self.Call(new object[0]);").Run();
        // Each entry adds one to $depth before raising the event again, so the final value is the
        // number of nested calls allowed. Script integers are long, hence the cast.
        Assert.Equal((long)ScriptLimits.DefaultMaxEventDepth, ScriptContext.GlobalContext.RootContext.GetVariable("$depth")!.currentValue);
        Assert.True(log.Entries.Count() < 100);
        // The variable lives in the global context and would otherwise keep the event and its
        // callback reachable after the test.
        new Script("$self = null;").Run();
    }
}
