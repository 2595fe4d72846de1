/*
 * Runs script trees against host types and checks both where access stops and where execution
 * stops. The first tests write to host statics and the log and read the effect back in C#.
 * Refusals pairs a label with an error message, and its theory turns the label into the tree to
 * run. The remaining tests bound overload choice, call depth, evaluation steps and stack use. Each
 * test case has its own instance, hence its own Ctx and temporary directory, while Shop.Instance,
 * Tuning, Guarded and Log are static and outlive it.
 */
using Furrowfield.Engine;
using OrvScript.Tests.Fixtures;
using Test;
using static OrvScript.Tests.Evaluation.N;

namespace OrvScript.Tests.Evaluation;

/// <summary>Scripts shaped like a downloaded configuration: what they may set, and what they must never reach.</summary>
public class SandboxTests : ScriptTest, IDisposable
{
    /// <summary>
    /// The GUID keeps test cases that run at the same time out of each other's directory.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orv-sandbox-" + Guid.NewGuid().ToString("N"));

    public SandboxTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Deletes recursively, so cleanup also works when a script did manage to write a file.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Configuration_values_reach_static_fields_singletons_lists_and_nested_records()
    {
        // A new Shop gives the price and list assertions a known start, whatever ran before.
        Shop.Instance = new Shop();
        // The literals differ in type from their targets on purpose: the double 2.5 must land as
        // 2.5f and the text "true" as a bool. Workers ends at 5 after += 3, so the test relies on
        // it being 2 beforehand.
        Run(Assign(Member("Tuning", "Speed"), Lit(2.5)),
            Assign(Member("Tuning", "Workers"), "+=", Lit(3L)),
            Assign(Member("Tuning", "Enabled"), Lit("true")),
            Assign(Member("Tuning", "StartCoins"), CallOn(Id("HugeAmount"), "FromString", Lit("1500"))),
            Assign(Member(Member("Shop", "Instance"), "Price"), Lit(10L)),
            Assign(Index(Member(Member("Shop", "Instance"), "Prices"), Lit(1L)), Lit(7L)),
            Assign(Member(Member(Member(Member("Shop", "Instance"), "Settings"), "Rates"), "Rate"), Lit(0.5)),
            Assign(Member(Member(Member(Member("Shop", "Instance"), "Settings"), "Offer"), "Count"), Lit(4L)));
        Assert.Equal(2.5f, Tuning.Speed);
        Assert.Equal(5, Tuning.Workers);
        Assert.True(Tuning.Enabled);
        Assert.Equal(1500.0, Tuning.StartCoins.ToDouble());
        Assert.Equal(10L, Shop.Instance.Price);
        // Script indexes count from zero: index 1 is the middle element, and its neighbours stay
        // as they were.
        Assert.Equal(new List<long> { 1, 7, 3 }, Shop.Instance.Prices);
        Assert.Equal(0.5, Shop.Instance.Settings.Rates.Rate);
        Assert.Equal(4, Shop.Instance.Settings.Offer.Count);
    }

    [Fact]
    public void The_console_writes_to_the_game_log()
    {
        // Entries are matched by predicate, so other messages logged during the capture do no
        // harm.
        using var cap = Log.Capture();
        Run(CallOn(Id("Console"), "WriteLine", Lit(1.5)), CallOn(Id("Log"), "Warning", Lit("careful")));
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Info && e.Message == "1.5");
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Warning && e.Message == "careful");
    }

    /// <summary>
    /// The rows probe separate barriers. "Invalid identifier" means the name itself did not
    /// resolve. The "as receiver" rows put a type node straight into the tree, which skips name
    /// lookup, so the member check has to refuse by itself.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "System.IO.File.WriteAllText", "Invalid identifier System" },
        { "File.WriteAllText after using", "Invalid identifier File" },
        { "File type as receiver", "Invalid Member WriteAllText on System.IO.File" },
        { "new FileInfo", "Unresolved constructor System.IO.FileInfo(System.String)" },
        { "System.Type.GetType", "Invalid identifier System" },
        { "Type.GetType", "Invalid identifier Type" },
        { "Type type as receiver", "Invalid Member GetType on System.Type" },
        { "Activator.CreateInstance", "Invalid identifier Activator" },
        { "Activator type as receiver", "Invalid Member CreateInstance on System.Activator" },
        { "obj.GetType()", "Invalid Member GetType on Test.TestObject" },
        { "text.GetType()", "Invalid Member GetType on System.String" },
        { "Environment.Exit", "Invalid identifier Environment" },
        { "Environment type as receiver", "Invalid Member Exit on System.Environment" },
        { "hidden field", "Invalid Member Secret on OrvScript.Tests.Fixtures.Guarded" },
        { "hidden method", "Invalid Member Wipe on OrvScript.Tests.Fixtures.Guarded" },
        { "hidden type", "Invalid identifier Vault" },
        { "hidden type as receiver", "Invalid Member Gold on OrvScript.Tests.Fixtures.Vault" },
        { "method returning an assembly", "Invalid Member Leak on OrvScript.Tests.Fixtures.Guarded" },
        { "method taking a type", "Invalid Member Describe on OrvScript.Tests.Fixtures.Guarded" },
        { "property accessor by name", "Invalid Member set_StaticProperty on Test.TestObject" },
        { "unregistered type", "Invalid Member Append on System.Text.StringBuilder" },
        { "log sinks", "Invalid Member AddSink on Furrowfield.Engine.Log" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void Refused_access_is_an_ordinary_script_error_and_writes_nothing(string what, string message)
    {
        var path = Path.Combine(_dir, "out.txt");
        // Imports the file type first, so that the row using the short name File shows that a
        // using does not make a type reachable. The call is on the class, not on this test's Ctx.
        ScriptContext.AddUsing("System.IO.File");
        // The labels must match the Refusals rows letter for letter. A row without an arm throws
        // ArgumentException here, outside Fails, and so fails the test with its label.
        ASTNode script = what switch
        {
            "System.IO.File.WriteAllText" => CallOn(Member(Member("System", "IO"), "File"), "WriteAllText", Lit(path), Lit("x")),
            "File.WriteAllText after using" => CallOn(Id("File"), "WriteAllText", Lit(path), Lit("x")),
            "File type as receiver" => CallOn(T(typeof(File)), "WriteAllText", Lit(path), Lit("x")),
            "new FileInfo" => CallOn(New(typeof(FileInfo), Lit(path)), "Create"),
            "System.Type.GetType" => CallOn(Member("System", "Type"), "GetType", Lit("System.IO.File")),
            "Type.GetType" => CallOn(Id("Type"), "GetType", Lit("System.IO.File")),
            "Type type as receiver" => CallOn(T(typeof(Type)), "GetType", Lit("System.IO.File")),
            "Activator.CreateInstance" => CallOn(Id("Activator"), "CreateInstance", Lit("System.IO.FileInfo")),
            "Activator type as receiver" => CallOn(T(typeof(Activator)), "CreateInstance", T(typeof(FileInfo)), Lit(path)),
            "obj.GetType()" => CallOn(Lit(new TestObject()), "GetType"),
            "text.GetType()" => CallOn(Lit("x"), "GetType"),
            "Environment.Exit" => CallOn(Id("Environment"), "Exit", Lit(3L)),
            "Environment type as receiver" => CallOn(T(typeof(Environment)), "Exit", Lit(3L)),
            "hidden field" => Member("Guarded", "Secret"),
            "hidden method" => CallOn(Id("Guarded"), "Wipe"),
            "hidden type" => Member("Vault", "Gold"),
            "hidden type as receiver" => Member(T(typeof(Vault)), "Gold"),
            "method returning an assembly" => CallOn(Id("Guarded"), "Leak"),
            "method taking a type" => CallOn(Id("Guarded"), "Describe", T(typeof(FileInfo))),
            "property accessor by name" => CallOn(Id("TestObject"), "set_StaticProperty", Lit("x")),
            "unregistered type" => CallOn(Lit(new System.Text.StringBuilder()), "Append", Lit("x")),
            "log sinks" => CallOn(Id("Log"), "AddSink", Lit(null)),
            _ => throw new ArgumentException(what),
        };
        // The refused node stands between two assignments: $after staying null shows that the
        // error ended the run at that node.
        var e = Fails(Assign("$before", 1L), script, Assign("$after", 1L));
        Assert.Equal(message, e.Message);
        Assert.False(File.Exists(path));
        Assert.Null(Value("$after"));
        // Checks host state as well as the file system: the refused calls must leave this at 1.
        Assert.Equal(1, Guarded.Open);
    }

    [Fact]
    public void A_method_whose_overloads_all_take_a_type_cannot_be_given_one()
    {
        // Convert and ChangeType both resolve by name, unlike the rows in Refusals; it is the
        // overload matching that fails, which gives a different message. Only its beginning is
        // compared.
        Assert.StartsWith("Unresolved Signature System.Convert.ChangeType",
            Fails(CallOn(Id("Convert"), "ChangeType", Lit(5L), T(typeof(int)))).Message);
    }

    [Fact]
    public void Deep_recursion_ends_in_a_script_error_at_the_call_depth_limit()
    {
        // long down(long n) { if (n > 0) return down(n - 1); return 0; }  down(100000);
        Run(Func("down", typeof(long), new[] { P(typeof(long), "n") }, Block(
            If(Bin(Id("n"), ">", Lit(0L)), Return(Call("down", Bin(Id("n"), "-", Lit(1L))))),
            Return(Lit(0L)))));
        using var cap = Log.Capture();
        // The argument must exceed the default depth limit, or the recursion would simply finish
        // and return 0.
        var e = Fails(Call("down", Lit(100000L)));
        Assert.StartsWith("Script function call failed", e.Message);
        Assert.Equal($"Script call depth limit of {ScriptLimits.DefaultMaxCallDepth} reached", Innermost(e).Message);
        Assert.Equal(ScriptLimits.DefaultMaxCallDepth + 1, Depth(e)); // every call level wraps, the refused one too
        // The counter has to unwind along with the exceptions; any remainder would shorten the
        // depth left to later runs on this context.
        Assert.Equal(0, RunCallDepth());
        // the context is usable again at once
        Assert.Equal(0L, Eval(Call("down", Lit(100L))));
    }

    [Fact]
    public void An_endless_loop_ends_in_a_script_error_when_the_budget_is_spent()
    {
        var e = Fails(Assign("$n", 0L), While(Lit(true), Block()));
        Assert.Equal($"Script evaluation budget of {ScriptLimits.DefaultMaxEvaluations} steps exceeded", e.Message);
        // A for loop with no parts and no body has nothing to evaluate, so the loop's own rounds
        // must use up the budget.
        Assert.Equal($"Script evaluation budget of {ScriptLimits.DefaultMaxEvaluations} steps exceeded",
            Fails(For(null, null, null, null)).Message);
        // a new run has a fresh budget
        Run(Assign("$n", 1L));
        Assert.Equal(1L, Value("$n"));
    }

    [Fact]
    public void The_limits_are_settings()
    {
        Ctx.Limits.MaxCallDepth = 10;
        Ctx.Limits.MaxEvaluations = 500;
        Run(Func("down", typeof(long), new[] { P(typeof(long), "n") }, Block(
            If(Bin(Id("n"), ">", Lit(0L)), Return(Call("down", Bin(Id("n"), "-", Lit(1L))))),
            Return(Lit(0L)))));
        // down(9) makes calls for n = 9 to 0, which is exactly 10 and fits the limit. down(10)
        // needs an eleventh and is refused.
        Assert.Equal(0L, Eval(Call("down", Lit(9L))));
        Assert.Equal("Script call depth limit of 10 reached", Innermost(Fails(Call("down", Lit(10L)))).Message);
        // Fifty rounds fit into 500 steps, 500 rounds do not. The variable i lives on in the root,
        // so the second script only resets it.
        Run(Var(typeof(long), "i", 0L), While(Bin(Id("i"), "<", Lit(50L)), Inc("i")));
        Assert.Equal("Script evaluation budget of 500 steps exceeded",
            Fails(Assign("i", 0L), While(Bin(Id("i"), "<", Lit(500L)), Inc("i"))).Message);
    }

    [Fact]
    public void Running_out_of_stack_is_a_script_error_even_without_a_depth_limit()
    {
        // The result leaves the thread through this captured variable, because an exception that
        // escapes a thread would end the whole test process.
        Exception? caught = null;
        var thread = new Thread(() =>
        {
            var ctx = new ScriptContext();
            // Both limits are raised out of reach, so that only the stack can stop a million
            // nested calls. A real stack overflow cannot be caught in .NET, so the evaluator has
            // to stop before it happens.
            ctx.Limits.MaxCallDepth = int.MaxValue;
            ctx.Limits.MaxEvaluations = long.MaxValue;
            ctx.Run(Block(Func("down", typeof(long), new[] { P(typeof(long), "n") }, Block(
                If(Bin(Id("n"), ">", Lit(0L)), Return(Call("down", Bin(Id("n"), "-", Lit(1L))))),
                Return(Lit(0L))))));
            using var cap = Log.Capture();
            try { ctx.Run(Call("down", Lit(1_000_000L))); }
            catch (Exception e) { caught = e; }
        }, 1024 * 1024);
        // The thread was given a 1 MiB stack, which makes the test independent of the runner's
        // stack size. Join must come before caught is read.
        thread.Start();
        thread.Join();
        Assert.NotNull(caught);
        Assert.Equal("Script nested too deeply", Innermost(caught!).Message);
    }

    /// <summary>
    /// Script function calls wrap errors from their body, so the cause sits at the end of the
    /// chain. Without an inner exception it returns e itself.
    /// </summary>
    private static Exception Innermost(Exception e)
    {
        while (e.InnerException != null) e = e.InnerException;
        return e;
    }

    /// <summary>
    /// Counts the links, not the exceptions: an error without an inner one gives 0. With a call
    /// limit of 10, ten running calls and the refused one each add a link, giving 11.
    /// </summary>
    private static int Depth(Exception e)
    {
        int n = 0;
        for (; e.InnerException != null; e = e.InnerException) n++;
        return n;
    }

    private int RunCallDepth() => Ctx.CallDepth;
}
