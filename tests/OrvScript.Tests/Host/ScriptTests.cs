/*
 * Follows a Script from text to effect: the constructor parses under the start rule picked by the
 * options and builds the nodes, then Run executes them against a context. The tests check the
 * variables left in that context, the exceptions and the logged lines, whose texts are compared
 * word for word. A log capture has to be open before the script is constructed, because syntax
 * errors and the debug dumps are already written at that point.
 */
using Furrowfield.Engine;
using OrvScript.Tests.Fixtures;

namespace OrvScript.Tests.Host;

public class ScriptTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so variables such as $a and $r start out
    /// undeclared every time.
    /// </summary>
    private readonly ScriptContext _ctx = new();

    public ScriptTests() => FixtureTypes.Register();

    private object? Value(string name) => _ctx.RootContext.GetVariable(name)?.currentValue;

    /// <summary>
    /// Builds and runs in one call, so an exception seen by a test may come from either stage;
    /// tests that must tell them apart construct the Script themselves.
    /// </summary>
    private void Run(string text, Script.CompileOptions options = Script.CompileOptions.Default) =>
        new Script(text, options).Run(_ctx);

    private static string[] Lines(LogCapture cap, LogLevel level) =>
        cap.OfLevel(level).Select(e => e.Message).ToArray();

    [Fact]
    public void A_script_compiles_once_and_runs_many_times()
    {
        var script = new Script("$count = $count + 1;");
        Assert.True(script.IsCompiled);
        // Declared after compiling and before the first run: the script looks $count up by name
        // while running, not while being built. Starting at 0, three runs give 3.
        _ctx.RootContext.DeclareVariable(new LocalVariable("$count", typeof(long), 0L));
        for (int i = 0; i < 3; i++) script.Run(_ctx);
        Assert.Equal(3L, Value("$count"));
    }

    [Fact]
    public void Blank_text_builds_nothing_and_runs_nothing()
    {
        var script = new Script(" \n\t\r\n ");
        // False here means there is nothing to run, and Run returns quietly. A LastMinute script
        // with a build error also reports false, but its Run throws.
        Assert.False(script.IsCompiled);
        script.Run(_ctx);
        // Even the variable table is still null, which shows that no statement was executed.
        Assert.Null(_ctx.RootContext._localVariables);
    }

    [Theory]
    [InlineData("$r = 2 + 3", Script.CompileOptions.Assignment, 5L)]
    [InlineData("$r = 2 + 3", Script.CompileOptions.Expression, 5L)]
    [InlineData("$r = 7", Script.CompileOptions.Expression | Script.CompileOptions.Assignment, 7L)]
    [InlineData("$r = 1; $r = 2;", Script.CompileOptions.Default, 2L)]
    public void The_options_choose_the_start_rule(string text, Script.CompileOptions options, long expected)
    {
        using var cap = Log.Capture();
        Run(text, options);
        Assert.Equal(expected, Value("$r"));
        // Checks all levels, so a start rule that reached the right value after a syntax warning
        // would still fail.
        Assert.Empty(cap.Messages);
    }

    [Fact]
    public void An_expression_that_is_no_assignment_is_a_syntax_error_under_the_assignment_rule()
    {
        using var cap = Log.Capture();
        Assert.ThrowsAny<Exception>(() => Run("f()", Script.CompileOptions.Assignment));
        // Columns count from 0: "f()" fills 0 to 2, and at 3, the end of the text, the rule still
        // wants an assignment operator.
        Assert.StartsWith("line 1:3 ", Lines(cap, LogLevel.Error)[0]);
        using var cap2 = Log.Capture();
        // With both options the call parses as an expression, so the failure moves to the run,
        // where f is unknown. Only syntax errors begin with "line ", hence the check on that
        // prefix.
        Assert.Throws<ScriptException>(() => Run("f()", Script.CompileOptions.Assignment | Script.CompileOptions.Expression));
        Assert.DoesNotContain(cap2.Messages, m => m.StartsWith("line ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_last_minute_script_with_a_build_error_fails_at_every_run()
    {
        var script = new Script("Nowhere x = 1;", Script.CompileOptions.LastMinute);
        Assert.False(script.IsCompiled);
        // Two rounds show that the stored build error is thrown again at each run and not used up
        // by the first.
        for (int i = 0; i < 2; i++)
        {
            var e = Assert.Throws<ScriptException>(() => script.Run(_ctx));
            Assert.Equal("Failed Building Script AST", e.Message);
            Assert.Equal("Failed parsing Namespace or Type Nowhere", e.InnerException!.Message);
        }
    }

    [Fact]
    public void A_build_error_leaves_the_constructor()
    {
        // Without LastMinute the same wrapped error is thrown by the constructor itself, so the
        // caller gets no script to run.
        var e = Assert.Throws<ScriptException>(() => new Script("int x = 1u;"));
        Assert.Equal("Failed Building Script AST", e.Message);
        Assert.NotNull(e.InnerException);
    }

    [Fact]
    public void Text_nested_past_the_cap_fails_parsing_and_nesting_below_it_compiles_on_a_small_stack()
    {
        // Record.Exception turns a throw into a value, because an unhandled exception on the new
        // thread would end the test process. Join comes before the read, so error is final when
        // returned.
        static Exception? OnSmallStack(Action action)
        {
            Exception? error = null;
            // a small stack: nesting the caller's stack cannot take is parsed on a stack of its own
            var thread = new Thread(() => error = Record.Exception(action), 256 * 1024);
            thread.Start();
            thread.Join();
            return error;
        }

        // 300 parentheses must exceed the nesting cap and the 120 used further down must stay
        // under it. A change to ScriptLimits.MaxNestingDepth may call for other counts.
        var tooDeep = "$x = " + new string('(', 300) + "1" + new string(')', 300) + ";";
        var e = Assert.IsType<ScriptException>(OnSmallStack(() => new Script(tooDeep)));
        Assert.Equal("Failed Parsing script", e.Message);
        Assert.Equal("Script nested deeper than " + ScriptLimits.MaxNestingDepth + " at line 1", e.InnerException!.Message);

        var deep = "$x = " + new string('(', 120) + "1" + new string(')', 120) + ";";
        var ctx = new ScriptContext();
        Assert.Null(OnSmallStack(() => new Script(deep).Run(ctx)));
        Assert.Equal(1L, ctx.RootContext.GetVariable("$x")!.currentValue);
    }

    [Theory]
    // a token where the statement list ends is reported and the statements after it still run
    [InlineData("$a = 1; ) $b = 2;", ")", 8)]
    [InlineData("$a = 1; } $b = 2;", "}", 8)]
    [InlineData("$a = 1;\n# region\n$b = 2;", "#", 0)]
    public void A_stray_token_at_the_top_level_is_a_reported_syntax_error(string text, string token, int column)
    {
        using var cap = Log.Capture();
        Run(text);
        int line = text.Contains('#') ? 2 : 1;
        Assert.Equal(new[] { "line " + line + ":" + column + " extraneous input '" + token + "' expecting a statement" },
            Lines(cap, LogLevel.Error));
        // One stray token is reported twice: by the parser as an error with its column, and as a
        // warning with just line and token.
        Assert.Equal(new[] { "Script Syntex error line " + line + " " + token }, Lines(cap, LogLevel.Warning));
        Assert.Equal(1L, Value("$a"));
        Assert.Equal(2L, Value("$b"));
    }

    [Fact]
    public void A_stray_token_after_an_expression_is_reported()
    {
        using var cap = Log.Capture();
        // The assignment rule is complete before ")", so the value is still set and the leftover
        // token is merely reported.
        Run("$a = 1 )", Script.CompileOptions.Assignment);
        Assert.Equal(new[] { "Script Syntex error line 1 )" }, Lines(cap, LogLevel.Warning));
        Assert.Equal(1L, Value("$a"));
    }

    [Fact]
    public void Syntax_errors_are_warnings_and_the_build_goes_on()
    {
        using var cap = Log.Capture();
        Run("$a = 1\n$b = 2;");
        // The parser acts as if the semicolon were there and reports it where the next token
        // begins, so the line is 2 and not 1, where it was left out.
        Assert.Equal(new[] { "Script Syntex error line 2 <missing ';'>" }, Lines(cap, LogLevel.Warning));
        Assert.Equal(new[] { "line 2:0 missing ';' at '$b'" }, Lines(cap, LogLevel.Error));
        Assert.Equal(1L, Value("$a"));
        Assert.Equal(2L, Value("$b"));
    }

    [Fact]
    public void A_run_error_leaves_with_the_failure_message_after_each_level_logged_its_line()
    {
        using var cap = Log.Capture();
        var e = Assert.Throws<ScriptException>(() => Run("$a = 1;\nif ($a == 1)\n  $a += missing;\n$b = 2;"));
        Assert.Equal("Invalid identifier missing", e.Message);
        Assert.Equal(new[]
        {
            "Script error at line 3 Evaluating IdentifierNode : Identifier: missing",
            "Script error at line 3 Evaluating AssignmentNode : Operator: +=",
            "Script error at line 2 Evaluating ConditionalNode",
        }, Lines(cap, LogLevel.Error));
        // What ran before the failure stays in place, as nothing is rolled back; the statement
        // after it never runs, so $b does not exist.
        Assert.Equal(1L, Value("$a"));
        Assert.Null(Value("$b"));
    }

    [Fact]
    public void Errors_inside_a_script_function_log_its_lines_then_the_call_and_its_callers()
    {
        using var cap = Log.Capture();
        var e = Assert.Throws<ScriptException>(() => Run(
            "long f(long a) {\n  return a + missing;\n}\n$r = f(1);"));
        // A failure inside a script function is wrapped once: the outer message gives the
        // signature and argument types, the inner exception the cause.
        Assert.Equal("Script function call failed System.Int64 function(System.Int64 a) with parametters (System.Int64)", e.Message);
        Assert.Equal("Invalid identifier missing", e.InnerException!.Message);
        Assert.Equal(new[]
        {
            "Script error at line 2 Evaluating IdentifierNode : Identifier: missing",
            "Script error at line 2 Evaluating BinaryOperatorNode : Operator: +",
            "Script error at line 2 Evaluating ReturnNode",
            "Script error at line 4 Evaluating MethodCallNode : Unresolved Method Params(1)",
            "Script error at line 4 Evaluating AssignmentNode : Operator: =",
        }, Lines(cap, LogLevel.Error));
    }

    [Fact]
    public void A_top_level_return_ends_the_script_and_the_next_run_is_unaffected()
    {
        var script = new Script("$n = $n + 1; return; $n = 100;");
        _ctx.RootContext.DeclareVariable(new LocalVariable("$n", typeof(long), 0L));
        script.Run(_ctx);
        script.Run(_ctx);
        // The two runs add 1 each and stop before $n = 100, and this loop adds 3, giving 5. A
        // return state left over in the context would cut the loop short.
        Run("for (int i = 0; i < 3; i++) $n = $n + 1;");
        Assert.Equal(5L, Value("$n"));
    }

    [Fact]
    public void A_using_statement_of_a_script_that_fails_to_run_still_maps_its_name()
    {
        // Assigning to the undeclared name "missing" fails, whereas names with a $ are created on
        // first assignment. The using before it has already taken effect, and ResolveUsing needs
        // no context to find it.
        Assert.ThrowsAny<Exception>(() => Run("using OrvScript.Tests.Fixtures.Vault; missing = 1;"));
        Assert.Equal("OrvScript.Tests.Fixtures.Vault", ScriptContext.ResolveUsing("Vault"));
    }

    [Fact]
    public void The_debug_dump_shows_rules_with_two_or_more_children_and_every_token()
    {
        using var cap = Log.Capture();
        // The dump is written while the script is constructed, so no run is needed. Rules with a
        // single child are left out, which is why statement_list, the root, does not appear.
        _ = new Script("$x = f(1);", Script.CompileOptions.DebugCompile);
        var dump = Assert.Single(Lines(cap, LogLevel.Info));
        Assert.Equal(string.Join(Environment.NewLine,
            "simple_embedded_statement",
            "    assignment",
            "        $x",
            "        =",
            "        primary_expression",
            "            f",
            "            method_invocation",
            "                (",
            "                1",
            "                )",
            "    ;",
            ""), dump);
    }

    [Fact]
    public void The_verbose_dump_lists_every_rule()
    {
        using var cap = Log.Capture();
        _ = new Script("x;", Script.CompileOptions.DebugCompile | Script.CompileOptions.Verbose);
        var lines = Assert.Single(Lines(cap, LogLevel.Info)).Split(Environment.NewLine);
        Assert.Equal("statement_list", lines[0]);
        // Still without indentation, because depth grows only beneath a rule with two or more
        // children. The first of these holds the expression and the ";", so both are indented by
        // four spaces.
        Assert.Equal("statement", lines[1]);
        Assert.Contains("    identifier", lines);
        Assert.Contains("    x", lines);
        // The dump ends in a line break, so the last element of the split is empty and the final
        // token is the one before it.
        Assert.Equal("    ;", lines[^2]);
    }
}
