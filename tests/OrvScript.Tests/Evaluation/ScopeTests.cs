/*
 * Pins how scripts declare, find and convert variables, and how control leaves loops, switches and
 * functions. Each test builds a tree with the N helpers, runs it on its own Ctx and then reads
 * root variables with Value, or checks the message from Fails. Root variables survive from one Run
 * to the next, and several tests use this to set up in one run and probe in another. Results go
 * into variables declared as object where the test needs the type that an expression really
 * produced.
 */
using System.Collections.Generic;
using Test;
using static OrvScript.Tests.Evaluation.N;

namespace OrvScript.Tests.Evaluation;

public class ScopeTests : ScriptTest
{
    [Fact]
    public void Top_level_variables_persist_between_runs_of_one_context()
    {
        Run(Var(typeof(long), "total", 5L));
        Run(Add("total", Lit(2L)));
        Assert.Equal(7L, Value("total"));
    }

    [Fact]
    public void Dollar_variables_live_in_the_root_and_read_as_null_until_set()
    {
        // Declaring and assigning a $ name inside a function both reach the root. The assigned one
        // had no declaration, so its type is object.
        Run(Func("f", null, Array.Empty<FunctionParam>(), Block(
                Var(typeof(long), "$fromFunction", 3L),
                Assign("$assigned", "x"))),
            Call("f"));
        Assert.Equal(3L, Value("$fromFunction"));
        Assert.Equal("x", Value("$assigned"));
        Assert.Equal(typeof(object), Ctx.RootContext.GetVariable("$assigned")!.variableType);
        // An unset $ name reads as null, whereas an unset plain name is an "Invalid identifier"
        // error.
        Assert.Null(Eval(Id("$never")));
    }

    [Fact]
    public void Assigning_converts_to_the_declared_type_and_never_declares_a_plain_name()
    {
        // Conversion to int rounds: 2.6 is stored as 3, not cut to 2.
        Run(Var(typeof(int), "n", 1L), Assign("n", 2.6));
        Assert.Equal(3, Value("n"));
        // The assignment itself yields the converted int, not the long it was given.
        Assert.Equal(4, Eval(Assign("n", 4L)));
        Assert.Equal("Cannot set undeclared", Fails(Assign("undeclared", 1L)).Message);
    }

    [Fact]
    public void Redeclaring_replaces_the_variable_and_its_type()
    {
        // The second declaration brings its own type, so 2L is stored as the text "2"; under the
        // old int type it would have stayed a number.
        Run(Var(typeof(int), "v", 1L), Var(typeof(string), "v", 2L));
        Assert.Equal("2", Value("v"));
    }

    [Fact]
    public void A_variable_of_an_if_branch_shadows_and_is_gone_after_the_branch()
    {
        Run(Var(typeof(long), "x", 1L),
            Var(typeof(long), "seen", 0L),
            If(Lit(true), Block(Var(typeof(long), "x", 2L), Var(typeof(long), "inner", 9L), Assign(Id("seen"), Id("x")))),
            Var(typeof(long), "after", Id("x")));
        // The branch copied its own x, 2, into the outer variable seen, while the outer x kept its
        // 1.
        Assert.Equal(2L, Value("seen"));
        Assert.Equal(1L, Value("after"));
        // Value returns null for a missing root variable, so the next line reads the name from a
        // script to show that it is really gone.
        Assert.Null(Value("inner"));
        Assert.Equal("Invalid identifier inner", Fails(Assign(Id("x"), Id("inner"))).Message);
    }

    [Fact]
    public void Functions_see_their_parameters_and_the_root_but_not_their_caller()
    {
        Run(Var(typeof(long), "top", 10L),
            Func("readTop", typeof(long), new[] { P(typeof(long), "a") }, Return(Bin(Id("a"), "+", Id("top")))),
            Func("readLocal", typeof(long), Array.Empty<FunctionParam>(), Return(Id("local"))),
            Var(typeof(long), "r", Call("readTop", Lit(5L))));
        Assert.Equal(15L, Value("r"));
        // The variable is declared inside a branch because a top-level one would live in the root,
        // where the function could see it.
        var e = Fails(If(Lit(true), Block(Var(typeof(long), "local", 1L), Call("readLocal"))));
        // The outer message names the function that was called, and the cause is its inner
        // exception. The prefix is compared literally, spelling included.
        Assert.StartsWith("Script function call failed long function() with parametters ()".Replace("long", "System.Int64"), e.Message);
        Assert.Equal("Invalid identifier local", e.InnerException!.Message);
    }

    [Fact]
    public void Recursion_through_a_top_level_function()
    {
        // long fact(long n) { if (n <= 1) return 1; return n * fact(n - 1); }
        Run(Func("fact", typeof(long), new[] { P(typeof(long), "n") }, Block(
                If(Bin(Id("n"), "<=", Lit(1L)), Return(Lit(1L))),
                Return(Bin(Id("n"), "*", Call("fact", Bin(Id("n"), "-", Lit(1L))))))),
            Var(typeof(long), "r", Call("fact", Lit(20L))));
        // This is 20!, the largest factorial that fits into a long.
        Assert.Equal(2432902008176640000L, Value("r"));
    }

    [Fact]
    public void Parameters_take_defaults_that_may_use_earlier_parameters_and_results_convert()
    {
        // With one argument, b defaults to 3 * 2 = 6 and 3 + 6 + 0.4 = 9.4 becomes the int 9. With
        // three, b is 1, the surplus 99 is ignored and 4.4 becomes 4.
        Run(Func("f", typeof(int), new[] { P(typeof(long), "a"), P(typeof(long), "b", Bin(Id("a"), "*", Lit(2L))) },
                Return(Bin(Id("a"), "+", Bin(Id("b"), "+", Lit(0.4))))),
            Var(typeof(object), "one", Call("f", Lit(3L))),
            Var(typeof(object), "two", Call("f", Lit(3L), Lit(1L), Lit(99L))));
        Assert.Equal(9, Value("one"));
        Assert.Equal(4, Value("two"));
    }

    [Fact]
    public void Missing_argument_and_missing_body_are_errors()
    {
        Run(Func("needs", null, new[] { P(typeof(long), "a") }, Block()),
            Func("empty", null, Array.Empty<FunctionParam>(), null));
        // Both declarations ran without complaint; the errors come only with the call, and
        // therefore wrapped. An empty Block counts as a body, null does not.
        Assert.Equal("Missing argument a for void function(System.Int64 a)", Fails(Call("needs")).InnerException!.Message);
        Assert.StartsWith("Script function without a body", Fails(Call("empty")).InnerException!.Message);
    }

    [Fact]
    public void A_lambda_with_an_expression_body_yields_null_and_one_with_a_block_returns()
    {
        Run(Var(typeof(ICallable), "sideEffect", Fn(null, new[] { P(typeof(long), "x") }, Assign(Id("$got"), Id("x")))),
            Var(typeof(object), "r1", Call("sideEffect", Lit(4L))),
            Var(typeof(ICallable), "twice", Fn(null, new[] { P(typeof(long), "x") }, Return(Bin(Id("x"), "*", Lit(2L))))),
            Var(typeof(object), "r2", Call("twice", Lit(4.0))));
        // The assignment in the body did run, as $got shows, but without a Return the call has no
        // result.
        Assert.Null(Value("r1"));
        Assert.Equal(4L, Value("$got"));
        // The argument 4.0 became a long on entry; had it stayed real, the product would be the
        // double 8.0.
        Assert.Equal(8L, Value("r2"));
    }

    [Fact]
    public void A_function_declared_in_a_branch_is_gone_after_it()
    {
        // The function stands in the branch without a Block, so the branch itself must open the
        // scope.
        Run(If(Lit(true), Func("inner", null, Array.Empty<FunctionParam>(), Block())));
        Assert.Equal("Invalid identifier inner", Fails(Call("inner")).Message);
    }

    [Fact]
    public void Continue_still_runs_the_for_increment_and_break_ends_only_the_inner_loop()
    {
        // for (i = 0; i < 10; i++) { if (i % 2 == 0) continue; odd += i; }
        // for (j = 0; j < 3; j++) for (k = 0; ; k++) { if (k == 2) break; pairs++; }
        Run(Var(typeof(long), "odd", 0L), Var(typeof(long), "pairs", 0L),
            For(Var(typeof(long), "i", 0L), Bin(Id("i"), "<", Lit(10L)), Inc("i"), Block(
                If(Bin(Bin(Id("i"), "%", Lit(2L)), "==", Lit(0L)), Continue()),
                Add("odd", Id("i")))),
            For(Var(typeof(long), "j", 0L), Bin(Id("j"), "<", Lit(3L)), Inc("j"),
                For(Var(typeof(long), "k", 0L), null, Inc("k"), Block(
                    If(Bin(Id("k"), "==", Lit(2L)), Break()),
                    Inc("pairs")))));
        // 1 + 3 + 5 + 7 + 9 = 25. If continue skipped the increment, i would stay at 0 and the
        // loop would run until the budget ended it.
        Assert.Equal(25L, Value("odd"));
        // Three outer rounds of two inner ones each; a break that ended both loops would leave 2.
        Assert.Equal(6L, Value("pairs"));
    }

    [Fact]
    public void While_and_do_loops()
    {
        Run(Var(typeof(long), "n", 0L), Var(typeof(long), "d", 10L),
            While(Bin(Id("n"), "<", Lit(5L)), Inc("n")),
            DoWhile(Inc("d"), Lit(false)));
        Assert.Equal(5L, Value("n"));
        // The body runs once before the false condition is looked at.
        Assert.Equal(11L, Value("d"));
    }

    [Fact]
    public void Switch_sections_fall_through_until_a_break_and_default_stands_where_it_is()
    {
        ASTNode Trace(string s) => Add("trace", Lit(s));
        Run(Var(typeof(string), "trace", ""),
            Switch(Lit(1L), Case(1L, Trace("a")), Case(2L, Trace("b")), Default(Trace("d"), Break()), Case(3L, Trace("c"))),
            Trace("|"),
            Switch(Lit(3L), Default(Trace("d")), Case(3L, Trace("c"), Break()), Case(4L, Trace("e"))),
            Trace("|"),
            Switch(Lit(9L), Case(1L, Trace("a"))));
        // Sections are tried in written order. The first switch enters at case 1 and falls through
        // to the break in default: "abd". In the second, default comes first and is taken although
        // case 3 would match, then falls into it: "dc". The third matches nothing and adds
        // nothing.
        Assert.Equal("abd|dc|", Value("trace"));
    }

    [Fact]
    public void Continue_inside_a_switch_ends_only_the_switch()
    {
        // for (i = 0; i < 3; i++) { switch (i) { case 1: continue; } trace += i; }
        Run(Var(typeof(string), "trace", ""),
            For(Var(typeof(long), "i", 0L), Bin(Id("i"), "<", Lit(3L)), Inc("i"), Block(
                Switch(Id("i"), Case(1L, Continue())),
                Add("trace", Id("i")))));
        // Unlike in C#, continue does not reach the loop around the switch: for i = 1 the text is
        // still appended, where C# would give "02".
        Assert.Equal("012", Value("trace"));
    }

    [Fact]
    public void Return_from_a_switch_inside_loops_ends_the_function_with_a_converted_value()
    {
        // int find() { for (;;) { for (i = 0;; i++) { switch (i) { case 3: return i + 0.6; } } } }
        Run(Func("find", typeof(int), Array.Empty<FunctionParam>(),
                For(null, null, null,
                    For(Var(typeof(long), "i", 0L), null, Inc("i"),
                        Switch(Id("i"), Case(3L, Return(Bin(Id("i"), "+", Lit(0.6)))))))),
            Var(typeof(object), "r", Call("find")),
            Var(typeof(string), "after", "ran"));
        // The return has to leave the switch and two endless loops; 3 + 0.6 = 3.6 then rounds to
        // the int 4.
        Assert.Equal(4, Value("r"));
        Assert.Equal("ran", Value("after"));
    }

    [Fact]
    public void Break_or_return_at_the_top_level_ends_only_that_run()
    {
        Run(Var(typeof(long), "n", 1L), Break(), Assign("n", 2L));
        Assert.Equal(1L, Value("n"));
        Run(Assign("n", 3L), Return(Lit(0L)), Assign("n", 4L));
        Assert.Equal(3L, Value("n"));
        // The pending return must not carry over into this run, or the assignment would be
        // skipped.
        Run(Assign("n", 5L));
        Assert.Equal(5L, Value("n"));
    }

    [Fact]
    public void Break_and_continue_in_a_function_outside_loops_end_the_function()
    {
        Run(Func("f", null, Array.Empty<FunctionParam>(), Block(Assign("$a", 1L), Break(), Assign("$a", 2L))),
            Call("f"), Var(typeof(long), "after", 7L));
        // The break skips the second assignment but stops at the call, so the caller goes on to
        // declare after.
        Assert.Equal(1L, Value("$a"));
        Assert.Equal(7L, Value("after"));
    }

    [Fact]
    public void Foreach_stores_elements_unconverted_and_honours_break()
    {
        var list = new List<long> { 1, 2, 3, 4 };
        // The loop variable is declared int, yet last receives a long: elements keep their own
        // type. The sum is 1 + 2, as the break comes before 3 is added.
        Run(Var(typeof(long), "sum", 0L), Var(typeof(object), "last", null),
            Foreach(typeof(int), "x", Lit(list), Block(
                If(Bin(Id("x"), "==", Lit(3L)), Break()),
                Add("sum", Id("x")),
                Assign(Id("last"), Id("x")))),
            Foreach(typeof(int), "y", Lit(list), null));
        Assert.Equal(3L, Value("sum"));
        Assert.IsType<long>(Value("last"));
        Assert.Equal("Cannot iterate over System.Int64", Fails(Foreach(typeof(int), "z", Lit(5L), null)).Message);
        Assert.Equal("Cannot iterate over null", Fails(Foreach(typeof(int), "z", Lit(null), null)).Message);
    }

    [Fact]
    public void Struct_values_are_copied_between_variables()
    {
        Run(Var(typeof(TestStruct), "s1", New(typeof(TestStruct), Lit(1L), Lit(2L), Member("TestEnum", "A"))),
            Var(typeof(TestStruct), "s2", Id("s1")),
            Assign(Member(Id("s2"), "a"), Lit(9L)),
            Var(typeof(TestStruct), "zero"));
        // Writing to a field of s2 must not show through in s1, although the evaluator handles
        // both as boxed objects.
        Assert.Equal(new TestStruct(1, 2, TestEnum.A), Value("s1"));
        Assert.Equal(new TestStruct(9, 2, TestEnum.A), Value("s2"));
        // A struct declared without a value starts as its default, not as null.
        Assert.Equal(default(TestStruct), Value("zero"));
    }

    [Fact]
    public void Prefix_and_postfix_increments_store_the_converted_value()
    {
        Run(Var(typeof(int), "i", 1L),
            Var(typeof(object), "post", Post(Id("i"), "++")),
            Var(typeof(object), "pre", Unary("++", Id("i"))),
            Var(typeof(object), "down", Unary("--", Id("i"))));
        Assert.Equal(1, Value("post"));
        // Prefix forms yield the long result of the arithmetic, while the variable stores it
        // converted to int. From i = 1 the values are 1 (postfix, the old value), 3L and 2L, and i
        // ends as the int 2.
        Assert.Equal(3L, Value("pre"));
        Assert.Equal(2L, Value("down"));
        Assert.Equal(2, Value("i"));
    }

    [Fact]
    public void Logical_operators_short_circuit()
    {
        Run(Func("touch", typeof(bool), Array.Empty<FunctionParam>(), Block(Assign("$touched", true), Return(Lit(true)))),
            Var(typeof(object), "and", Bin(Lit(false), "&&", Call("touch"))),
            Var(typeof(object), "or", Bin(Lit(1L), "||", Call("touch"))));
        Assert.Equal(false, Value("and"));
        Assert.Equal(true, Value("or"));
        // The function's only trace is $touched, so null shows that neither operator called it.
        // The lines below show that it does leave the trace when called.
        Assert.Null(Value("$touched"));
        Assert.Equal(true, Eval(Bin(Lit(true), "&&", Call("touch"))));
        Assert.Equal(true, Value("$touched"));
    }

    [Fact]
    public void Unary_and_conditional_expressions()
    {
        Assert.Equal(-5L, Eval(Unary("-", Lit(5L))));
        Assert.Equal(-2.5, Eval(Unary("-", Lit(2.5))));
        Assert.Equal(false, Eval(Unary("!", Lit(true))));
        Assert.Equal(~6L, Eval(Unary("~", Lit(6))));
        Assert.Equal("Unknown unary operator +", Assert.ThrowsAny<Exception>(() => Eval(Unary("+", Lit(1L)))).Message);
        // The name never is undeclared and would raise an error, so the branch not taken is not
        // evaluated.
        Assert.Equal("yes", Eval(Cond(Lit(true), Lit("yes"), Id("never"))));
    }

    [Fact]
    public void Compound_assignments()
    {
        Run(Var(typeof(long), "n", 10L), Assign(Id("n"), "-=", Lit(3L)), Assign(Id("n"), "*=", Lit(2L)),
            Assign(Id("n"), "/=", Lit(4L)), Assign(Id("n"), "|=", Lit(8L)), Assign(Id("n"), "&=", Lit(10L)));
        // 10 - 3 = 7, * 2 = 14, / 4 = 3 (truncated), | 8 = 11, & 10 = 10.
        Assert.Equal(10L, Value("n"));
        // The remainder works as a binary operator but has no compound form.
        Assert.Equal("Unhandled operator %=", Fails(Assign(Id("n"), "%=", Lit(3L))).Message);
    }
}
