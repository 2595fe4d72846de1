/*
 * Checks what a parse tree visit or walk returns when no override handles a rule, which code built
 * on the grammar classes depends on. Each test parses a short text with GrammarKit.Parse from a
 * chosen start rule, picks a node by its context type with Find, and hands it to one of the small
 * visitors or listeners nested in the test class. The returned string or the counters then show
 * which node's result came through. Trees, visitors and listeners are created inside each test, so
 * nothing carries over between them.
 */
using Antlr4.Runtime;
using Antlr4.Runtime.Tree;
using OrvScript.OrvScript.csharp_grammar;
using static OrvScript.Tests.Grammar.GrammarKit;

namespace OrvScript.Tests.Grammar;

/// <summary>The defaults of the generated visitor and contexts that the syntax tree builder relies on.</summary>
public class VisitorContractTests
{
    /// <summary>Handles names, literals and expression statements; everything else keeps the default.</summary>
    private sealed class MarkingVisitor : CSharpParserBaseVisitor<string?>
    {
        /// <summary>
        /// The prefix shows which override produced a result: "id:a" can come from nowhere but an
        /// identifier, "lit:1" from nowhere but a literal.
        /// </summary>
        public override string? VisitIdentifier(CSharpParser.IdentifierContext context) => "id:" + context.GetText();
        public override string? VisitLiteral(CSharpParser.LiteralContext context) => "lit:" + context.GetText();
        /// <summary>
        /// Visits child 0, the expression, and skips the closing ";". With the default, the token
        /// visited last would win and the result would be null; here "a;" gives "stmt:id:a".
        /// </summary>
        public override string? VisitExpressionStatement(CSharpParser.ExpressionStatementContext context) =>
            "stmt:" + Visit(context.GetChild(0));
    }

    /// <summary>
    /// Derives from the runtime's base visitor, not the grammar's, so a context's Accept cannot
    /// call a rule method on it and has to visit the children instead. As a later child's result
    /// replaces an earlier one, a subtree yields the text of its last token.
    /// </summary>
    private sealed class TerminalTextVisitor : AbstractParseTreeVisitor<string?>
    {
        public override string? VisitTerminal(ITerminalNode node) => node.GetText();
    }

    /// <summary>
    /// Throws with the missing type's name, so a text that parses into another shape fails here and
    /// not later as a null reference.
    /// </summary>
    private static T Find<T>(IParseTree tree) where T : class, IParseTree =>
        TryFind<T>(tree) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    /// <summary>
    /// Searches depth first and tests the node before its children, so the outermost match wins,
    /// and among siblings the leftmost.
    /// </summary>
    private static T? TryFind<T>(IParseTree tree) where T : class, IParseTree
    {
        if (tree is T found) return found;
        for (var i = 0; i < tree.ChildCount; i++)
            if (TryFind<T>(tree.GetChild(i)) is { } match) return match;
        return null;
    }

    /// <summary>
    /// In "a + 1" the children give "id:a", then null for the operator, then "lit:1", and the last
    /// one stays. "f(x)" ends in the ")" of its call, so the result of x is lost.
    /// </summary>
    [Theory]
    [InlineData("a", "id:a")]
    [InlineData("42", "lit:42")]
    [InlineData("(a)", null)] // the last child is ")"
    [InlineData("a + 1", "lit:1")]
    [InlineData("f(x)", null)]
    public void Default_visit_yields_the_last_childs_result(string text, string? expected) =>
        Assert.Equal(expected, new MarkingVisitor().Visit(Parse(text, Start.Expression)));

    [Fact]
    public void Single_rule_children_pass_their_result_up()
    {
        var visitor = new MarkingVisitor();
        var tree = Parse("if (c) f(x); else g;", Start.StatementList);
        Assert.Equal("id:x", visitor.Visit(Find<CSharpParser.ArgumentContext>(tree)));
        Assert.Equal("id:x", visitor.Visit(Find<CSharpParser.Non_assignment_expressionContext>(Find<CSharpParser.ArgumentContext>(tree))));
        // The children are if, (, c, ), body, else, body, so index 6 is the else branch, "g;".
        Assert.Equal("stmt:id:g", visitor.Visit(Find<CSharpParser.IfStatementContext>(tree).GetChild(6))); // if body
        Assert.Equal("stmt:id:g", visitor.Visit(tree)); // statement list → last statement → if → else body
        Assert.Equal("stmt:id:a", visitor.Visit(Find<CSharpParser.Embedded_statementContext>(Parse("while (b) a;", Start.StatementList))));
    }

    [Fact]
    public void Rules_ending_in_a_token_and_tokens_yield_nothing()
    {
        var visitor = new MarkingVisitor();
        // A lone ";" is a token, and the base visitor returns the default value, null, for tokens.
        Assert.Null(visitor.Visit(Parse(";", Start.StatementList)));
        var function = Find<CSharpParser.FunctionDeclarationStatementContext>(Parse("void F() { }", Start.StatementList));
        Assert.Null(visitor.Visit(function.GetChild(0))); // "void"
    }

    [Fact]
    public void Labelled_alternatives_dispatch_to_their_own_methods()
    {
        var visitor = new MarkingVisitor();
        var statement = Find<CSharpParser.ExpressionStatementContext>(Parse("a;", Start.StatementList));
        Assert.Equal("stmt:id:a", statement.Accept(visitor));
        var start = Find<CSharpParser.SimpleNameExpressionContext>(Parse("b", Start.Expression));
        // Calling the method of the whole rule with a labelled context skips the label's own
        // method; the default visits the children and still reaches the identifier.
        Assert.Equal("id:b", visitor.VisitPrimary_expression_start(start));
    }

    [Fact]
    public void Foreign_visitors_visit_the_children()
    {
        var tree = Parse("x = y + 1;", Start.StatementList);
        Assert.Equal(";", tree.Accept(new TerminalTextVisitor()));
        Assert.Equal("1", Find<CSharpParser.Additive_expressionContext>(tree).Accept(new TerminalTextVisitor()));
    }

    private sealed class CountingListener : CSharpParserBaseListener
    {
        public int Entered, Exited;
        public override void EnterAdditive_expression(CSharpParser.Additive_expressionContext context) => Entered++;
        public override void ExitAdditive_expression(CSharpParser.Additive_expressionContext context) => Exited++;
    }

    /// <summary>
    /// Implements the runtime's listener interface without the grammar's. EnterRule and ExitRule
    /// must pass it over quietly, where a hard cast would throw.
    /// </summary>
    private sealed class OtherListener : IParseTreeListener
    {
        public void VisitTerminal(ITerminalNode node) { }
        public void VisitErrorNode(IErrorNode node) { }
        public void EnterEveryRule(ParserRuleContext ctx) { }
        public void ExitEveryRule(ParserRuleContext ctx) { }
    }

    [Fact]
    public void Enter_and_exit_reach_only_the_grammars_listener()
    {
        var additive = Find<CSharpParser.Additive_expressionContext>(Parse("a + b", Start.Expression));
        var listener = new CountingListener();
        additive.EnterRule(listener);
        additive.ExitRule(listener);
        Assert.Equal((1, 1), (listener.Entered, listener.Exited));
        additive.EnterRule(new OtherListener());
        additive.ExitRule(new OtherListener());
        // The counts carry on from the direct calls: one each from those, none from the foreign
        // listener, and one more from the walk, because "a + b" holds a single additive node.
        ParseTreeWalker.Default.Walk(listener, additive);
        Assert.Equal((2, 2), (listener.Entered, listener.Exited));
    }

    [Theory]
    [InlineData(Start.Expression, "a >> b", "a>>b")]
    [InlineData(Start.Assignment, "x >>= 1 // c", "x>>=1")]
    [InlineData(Start.StatementList, "if (a) /* c */ b ( ) ;", "if(a)b();")]
    public void Text_joins_default_channel_tokens(Start start, string text, string expected) =>
        Assert.Equal(expected, Parse(text, start).GetText());

    [Fact]
    public void Contexts_know_their_rule_and_first_line()
    {
        var tree = Parse("a = 1;\n\n  b = c\n    + d;", Start.StatementList);
        var second = (ParserRuleContext)tree.GetChild(1);
        Assert.Equal(3, second.Start.Line);
        var additive = Find<CSharpParser.Additive_expressionContext>(second);
        Assert.Equal(3, additive.Start.Line);
        Assert.Equal("additive_expression", CSharpParser.ruleNames[additive.RuleIndex]);
        Assert.Equal(59, tree.RuleIndex);
    }

    [Fact]
    public void Primary_expression_keeps_its_start_as_pe_and_two_token_rules_their_tokens()
    {
        var primary = Find<CSharpParser.Primary_expressionContext>(Parse("int.Parse(s)", Start.Expression));
        Assert.IsType<CSharpParser.MemberAccessExpressionContext>(primary.pe);
        Assert.Same(primary.GetChild(0), primary.pe);
        // The shift operator is two separate ">" tokens. Neighbouring token indexes prove that no
        // token on any channel, such as white space, lies between them.
        var shift = Find<CSharpParser.Right_shiftContext>(Parse("a >> b", Start.Expression));
        Assert.Equal((CSharpParser.GT, CSharpParser.GT), (shift.first.Type, shift.second.Type));
        Assert.Equal(shift.first.TokenIndex + 1, shift.second.TokenIndex);
    }
}
