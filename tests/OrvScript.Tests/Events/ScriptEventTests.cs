/*
 * Tests raising a ScriptEvent whose callbacks are script lambdas. Function turns lambda text into
 * a callable through the global context, a test attaches it and raises the event with Call, and
 * Global reads back the script variables the callbacks wrote. Failures inside callbacks are read
 * from a log capture. The global context outlives a single test, so each test first resets the
 * variables it reads, and the xUnit collection keeps classes that share the context from running
 * in parallel.
 */
using Furrowfield.Engine;
using OrvScript.Tests.Host;

namespace OrvScript.Tests.Events;

[Collection(GlobalContextCollection.Name)]
public class ScriptEventTests
{
    public ScriptEventTests() => FixtureTypes.Register();

    /// <summary>
    /// Gives null both for a variable that was never declared and for one that holds null.
    /// </summary>
    private static object? Global(string name) => ScriptContext.GlobalContext.RootContext.GetVariable(name)?.currentValue;

    /// <summary>Runs the text in the global context and returns the callable it left in $fn.</summary>
    private static ICallable Function(string lambda)
    {
        // Each call overwrites $fn, so the callable is read back at once; callables returned
        // earlier stay usable because the tests hold their own references.
        new Script("function $fn = " + lambda + ";").Run();
        return (ICallable)Global("$fn")!;
    }

    [Fact]
    public void An_event_without_callbacks_does_nothing()
    {
        // There is no assertion: the test passes as long as the raise does not throw.
        new ScriptEvent().Call(new object?[] { 1L });
    }

    [Fact]
    public void Callbacks_run_in_order_with_the_arguments_and_see_the_global_variables()
    {
        new Script("$order = \"\"; $base = 10;").Run();
        var ev = new ScriptEvent();
        // With n = 1 and $base = 10 this appends "a11"; the parentheses make the sum numeric
        // before it is joined to the text.
        ev.AddCallback(Function("(long n) => $order = $order + \"a\" + (n + $base)"));
        ev.AddCallback(Function("(long n) => $order = $order + \"b\" + n"));
        ev.Call(new object?[] { 1L });
        Assert.Equal("a11b1", Global("$order"));
    }

    [Fact]
    public void Set_replaces_every_callback_add_appends_and_remove_takes_the_first_occurrence()
    {
        new Script("$hits = \"\";").Run();
        var a = Function("() => $hits = $hits + \"a\"");
        var b = Function("() => $hits = $hits + \"b\"");
        var ev = new ScriptEvent();
        ev.AddCallback(a);
        ev.AddCallback(a);
        ev.AddCallback(b);
        // The list is a, a, b here and gives "aab". Removing one a leaves "ab", and setting b
        // leaves only "b".
        ev.Call(Array.Empty<object?>());
        ev.RemoveCallback(a);
        ev.Call(Array.Empty<object?>());
        ev.SetCallback(b);
        ev.Call(Array.Empty<object?>());
        // By now a is no longer attached, so this checks that removing an absent callback does not
        // throw.
        ev.RemoveCallback(a);
        Assert.Equal("aab" + "ab" + "b", Global("$hits"));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_next_one_still_runs()
    {
        new Script("$ran = false;").Run();
        var ev = new ScriptEvent();
        // The name missing was never declared, and assigning to it fails instead of creating it,
        // unlike the $ names above.
        ev.AddCallback(Function("() => missing = 1"));
        ev.AddCallback(Function("() => $ran = true"));
        using var cap = Log.Capture();
        ev.Call(Array.Empty<object?>());
        Assert.Equal(true, Global("$ran"));
        var report = Assert.Single(cap.OfLevel(LogLevel.Exception));
        // The log message adds the callable's signature to the cause, while the logged exception
        // keeps its own message.
        Assert.Equal("Script event callback failed void function() : Cannot set missing", report.Message);
        Assert.Equal("Cannot set missing", report.Exception!.Message);
    }

    [Fact]
    public void A_callback_that_changes_the_event_ends_the_raise_and_the_new_callback_runs_next_time()
    {
        new Script("$log = \"\";").Run();
        var ev = new ScriptEvent();
        var late = Function("() => $log = $log + \"late \"");
        // Host objects become global script variables, so that the lambda below can name the event
        // and add to it while it is being raised.
        ScriptContext.GlobalContext.RootContext.DeclareVariable(new LocalVariable("$late", typeof(ICallable), late));
        ScriptContext.GlobalContext.RootContext.DeclareVariable(new LocalVariable("$event", typeof(object), ev));
        ev.AddCallback(Function("() => { $log = $log + \"adder \"; $event.AddCallback($late); }"));
        ev.AddCallback(Function("() => $log = $log + \"second \""));

        // The change made by the first callback stops the raise before "second ", and the error
        // reaches the caller instead of the log.
        var e = Assert.Throws<ScriptException>(() => ev.Call(Array.Empty<object?>()));
        Assert.Equal("Script event callbacks changed while the event was raised", e.Message);
        Assert.Equal("adder ", Global("$log"));

        new Script("$log = \"\";").Run();
        // The adder changes the list again, so this raise also ends after the first callback.
        Assert.Throws<ScriptException>(() => ev.Call(Array.Empty<object?>()));
        Assert.Equal("adder ", Global("$log"));
    }

    [Fact]
    public void Callbacks_run_under_the_evaluation_budget_and_the_call_depth_limit()
    {
        // These limits belong to the shared global context, so the finally block has to restore
        // the budget for later tests.
        var limits = ScriptContext.GlobalContext.Limits;
        var budget = limits.MaxEvaluations;
        limits.MaxEvaluations = 10_000;
        try
        {
            new Script("long down(long n) { return down(n + 1); } $after = 0;").Run();
            var ev = new ScriptEvent();
            ev.AddCallback(Function("() => { while (true) { } }"));
            // The recursion never returns; with this budget it meets the depth limit before it
            // runs out of steps.
            ev.AddCallback(Function("() => down(0)"));
            ev.AddCallback(Function("() => $after = 1"));
            using var cap = Log.Capture();
            ev.Call(Array.Empty<object?>());
            var reports = cap.OfLevel(LogLevel.Exception).Select(r => r.Exception!).ToArray();
            // Two failures and a third callback that still runs show that a spent budget is not
            // carried over to the next callback.
            Assert.Equal(2, reports.Length);
            Assert.Equal("Script evaluation budget of 10000 steps exceeded", reports[0].Message);
            // The depth message may sit below outer exceptions, so the whole chain is searched.
            Assert.Contains("Script call depth limit of 256 reached", Causes(reports[1]));
            Assert.Equal(1L, Global("$after"));
        }
        finally { limits.MaxEvaluations = budget; }
    }

    private static IEnumerable<string> Causes(Exception? e)
    {
        // Yields the outermost message first; a null exception yields nothing.
        for (; e != null; e = e.InnerException) yield return e.Message;
    }
}
