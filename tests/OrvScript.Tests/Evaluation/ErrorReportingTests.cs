/*
 * Pins what a script author sees when a run fails: the exception message and the error lines
 * written to the log. AssertReport runs statements that must fail, captures the log meanwhile, and
 * compares message and lines exactly. As an exception climbs out of nested nodes, each one that
 * reports adds a line, so the expected lines read from the innermost node outwards. The tests
 * cover reading, setting, calling, casting and creating, and each builds its tree by hand with
 * explicit line numbers.
 */
using Furrowfield.Engine;
using OrvScript.Tests.Fixtures;
using Test;
using static OrvScript.Tests.Evaluation.N;

namespace OrvScript.Tests.Evaluation;

public class ErrorReportingTests : ScriptTest
{
    /// <summary>Runs the statements, expecting an error; checks its message and the error lines logged.</summary>
    private Exception AssertReport(ASTNode[] statements, string message, params string[] lines)
    {
        // The capture must start before the statements run, since the lines are logged while the
        // exception is on its way up.
        using var cap = Log.Capture();
        var e = Fails(statements);
        Assert.Equal(message, e.Message);
        // The arrays must match in order and in count, so one extra or missing line fails the
        // test. Only lines at error level are compared.
        Assert.Equal(lines, cap.OfLevel(LogLevel.Error).Select(x => x.Message).ToArray());
        return e;
    }

    /// <summary>
    /// The unknown name is met while += reads its old value, so the identifier logs first and the
    /// assignment second. The surrounding statement list adds no third line.
    /// </summary>
    [Fact]
    public void Each_enclosing_node_logs_one_line_innermost_first_and_lists_log_none()
    {
        // line 3: x += 1;   (x was never declared)
        AssertReport(new ASTNode[] { Assign(Id("x", 3), "+=", Lit(1L, 3), 3) },
            "Invalid identifier x",
            "Script error at line 3 Evaluating IdentifierNode : Identifier: x",
            "Script error at line 3 Evaluating AssignmentNode : Operator: +=");
    }

    [Fact]
    public void The_run_stops_at_the_first_error()
    {
        // The failing name sits inside a variable definition, a block and a condition. Three lines
        // are expected, not four, because the block is a list and logs nothing.
        AssertReport(new ASTNode[]
            {
                Assign("$before", 1L),
                If(Lit(true), Block(Var(typeof(long), "v", Id("missing", 2), 2)), null, 2),
                Assign("$after", 1L),
            },
            "Invalid identifier missing",
            "Script error at line 2 Evaluating IdentifierNode : Identifier: missing",
            "Script error at line 2 Evaluating LocalVariableDefinition",
            "Script error at line 2 Evaluating ConditionalNode");
        // Effects from before the error stay: $before keeps its value, while $after was never
        // assigned and reads as null.
        Assert.Equal(1L, Value("$before"));
        Assert.Null(Value("$after"));
    }

    [Fact]
    public void A_failure_inside_a_script_function_logs_its_lines_then_the_call()
    {
        // 2: long f(long a) {
        // 3:     return a + missing; }
        // 5: f(1);
        Run(Func("f", typeof(long), new[] { P(typeof(long), "a") },
            Block(Return(Bin(Id("a", 3), "+", Id("missing", 3), 3), 3)), 2));
        var e = AssertReport(new ASTNode[] { Call(Id("f", 5), Lit(1L, 5)) },
            "Script function call failed System.Int64 function(System.Int64 a) with parametters (System.Int64)",
            "Script error at line 3 Evaluating IdentifierNode : Identifier: missing",
            "Script error at line 3 Evaluating BinaryOperatorNode : Operator: +",
            "Script error at line 3 Evaluating ReturnNode",
            "Script error at line 5 Evaluating MethodCallNode : Unresolved Method Params(1)");
        Assert.Equal("Invalid identifier missing", e.InnerException!.Message);
    }

    [Fact]
    public void Setting_failures_say_setting()
    {
        // A failing target logs "Setting" instead of "Evaluating", while the assignment around it
        // still logs "Evaluating".
        AssertReport(new ASTNode[] { Assign(Member(Id("TestObject", 2), "Nope", 2), Lit(1L, 2), 2) },
            "Cannot set member Nope of Test.TestObject",
            "Script error at line 2 Setting MemberAccessNode : Nope",
            "Script error at line 2 Evaluating AssignmentNode : Operator: =");
        // A literal is no valid target, and the message names the node type because there is no
        // member name to give.
        AssertReport(new ASTNode[] { Assign(Lit(5L), Lit(3L)) },
            "Cannot set OrvScript.LitteralNode",
            "Script error at line 1 Setting LitteralNode",
            "Script error at line 1 Evaluating AssignmentNode : Operator: =");
    }

    [Fact]
    public void Host_method_failures_name_the_chosen_method_and_keep_the_cause()
    {
        // The overload was already chosen when the method threw, so the context line shows its
        // signature instead of "Unresolved Method". The inner exception is the method's own,
        // without a reflection wrapper around it.
        var e = AssertReport(new ASTNode[] { CallOn(Lit(new Greeter("g")), "Explode") },
            "Method call failed OrvScript.Tests.Fixtures.Greeter.Explode (1 overloads) with parametters ()",
            "Script error at line 1 Evaluating MethodCallNode : System.String Explode() Params(0)");
        Assert.Equal("boom", Assert.IsType<InvalidOperationException>(e.InnerException).Message);
    }

    [Fact]
    public void Context_texts_of_members_casts_and_creations()
    {
        AssertReport(new ASTNode[] { Generic(Lit(new TestObject()), "Nope", typeof(int)) },
            "Invalid Member Nope on Test.TestObject",
            "Script error at line 1 Evaluating MemberAccessNode : Nope<System.Int32>");
        // This text comes from the platform's number parser, so the test depends on the runtime's
        // wording.
        AssertReport(new ASTNode[] { Cast(typeof(int), Lit("x")) },
            "The input string 'x' was not in a correct format.",
            "Script error at line 1 Evaluating CastOperatorNode : CastType: System.Int32");
        AssertReport(new ASTNode[] { New(typeof(TestStruct), Lit("x")) },
            "Unresolved constructor Test.TestStruct(System.String)",
            "Script error at line 1 Evaluating ObjectCreationNode : Test.TestStruct");
        // The literal "x" evaluates without trouble and fails only when converted to long, so the
        // creation node alone logs a line.
        AssertReport(new ASTNode[] { new ObjectCreationNode(1, typeof(long[]), null, null, new List<ASTNode?> { Lit("x") }) },
            "The input string 'x' was not in a correct format.",
            "Script error at line 1 Evaluating ObjectCreationNode : System.Int64[] Initializer:1");
    }

    [Fact]
    public void Calls_that_find_nothing()
    {
        // The three calls fail at successive stages: the target is not callable, the method group
        // holds no overloads, or its one overload does not fit the arguments. Params counts the
        // arguments supplied, even if nothing was resolved.
        AssertReport(new ASTNode[] { Call(Lit(5L)) },
            "Unresolved Method on 5 with parametters ()",
            "Script error at line 1 Evaluating MethodCallNode : Unresolved Method Params(0)");
        AssertReport(new ASTNode[] { Call(Lit(new MethodDesc(typeof(object), "x"))) },
            "Missing Method System.Object.x (0 overloads)",
            "Script error at line 1 Evaluating MethodCallNode : Unresolved Method Params(0)");
        AssertReport(new ASTNode[] { CallOn(Lit(new TestObject()), "foo", Lit("x"), Lit(1L)) },
            "Unresolved Signature Test.TestObject.foo (1 overloads) with parametters (System.String, System.Int64)",
            "Script error at line 1 Evaluating MethodCallNode : Unresolved Method Params(2)");
    }

    [Fact]
    public void A_member_of_null_or_without_receiver_is_an_error_not_a_crash()
    {
        // A null value and a missing receiver node give different messages, so a script error can
        // be told apart from a malformed tree.
        AssertReport(new ASTNode[] { Member(Lit(null), "a") },
            "Null value for member access a",
            "Script error at line 1 Evaluating MemberAccessNode : a");
        AssertReport(new ASTNode[] { new MemberAccessNode(1, null, "a") },
            "Unresolved variable for member access a",
            "Script error at line 1 Evaluating MemberAccessNode : a");
        AssertReport(new ASTNode[] { new BinaryOperatorNode(1, Lit(1L), "+", null) },
            "Missing right operand in BinaryOperatorNode",
            "Script error at line 1 Evaluating BinaryOperatorNode : Operator: +");
    }

    [Fact]
    public void An_expression_list_cannot_be_evaluated_and_writes_no_line_of_its_own()
    {
        // The capture is done by hand here because Eval is used in place of a statement run. The
        // error still arrives as a ScriptException with the cause inside.
        using var cap = Log.Capture();
        Assert.IsType<NotImplementedException>(Assert.Throws<ScriptException>(() => Eval(Row(Lit(1L)))).InnerException);
        Assert.Empty(cap.OfLevel(LogLevel.Error));
    }
}
