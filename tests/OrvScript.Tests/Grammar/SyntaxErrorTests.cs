/*
 * Checks what faulty input leaves behind: the logged messages, the number of error nodes and the
 * shape of the recovered tree. Run gathers all three from one parse under a log capture, and the
 * tests compare the parts that matter to them. Positions in messages count lines from 1 and
 * columns from 0. The last test skips Run and inspects the listeners on a parser and a lexer
 * directly.
 */
using Furrowfield.Engine;
using OrvScript.OrvScript.csharp_grammar;
using static OrvScript.Tests.Grammar.GrammarKit;

namespace OrvScript.Tests.Grammar;

/// <summary>Syntax errors go to the game log with line and column; the default recovery goes on.</summary>
public class SyntaxErrorTests
{
    /// <summary>
    /// Requires level Error of whatever was logged, but accepts an empty log, so a caller that
    /// expects an error has to check Messages itself.
    /// </summary>
    private static (string Shape, string[] Messages, int ErrorNodes) Run(Start start, string text)
    {
        using var cap = Log.Capture();
        var tree = Parse(text, start);
        Assert.All(cap.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
        // The messages are copied into an array because the capture is disposed on return.
        return (Shape(tree), cap.Messages.ToArray(), ErrorNodes(tree).Count);
    }

    /// <summary>
    /// In "if (a) int x = 1;" the body of the if takes no declaration, so int is read as an
    /// expression and the error falls on x at column 11.
    /// </summary>
    [Theory]
    [InlineData(Start.StatementList, "if (a) int x = 1;", "line 1:11 missing ';' at 'x'")]
    [InlineData(Start.StatementList, "f = (x) => x;", "line 1:9 extraneous input '>' expecting {")]
    [InlineData(Start.StatementList, "x = a?.b;", "line 1:6 no viable alternative at input 'a?.'")]
    [InlineData(Start.StatementList, "switch (n) { case 1: }", "line 1:21 extraneous input '}' expecting {")]
    [InlineData(Start.StatementList, "using x = y;", "line 1:8 mismatched input '=' expecting ';'")]
    [InlineData(Start.StatementList, "# x", "line 1:0 mismatched input '#' expecting {")]
    [InlineData(Start.StatementList, "x = 1.5#3;", "line 1:4 no viable alternative at input 'x = 1.5#3'")]
    [InlineData(Start.StatementList, "x = new T { X = 1 };", "line 1:16 no viable alternative at input 'new T { X = 1'")]
    [InlineData(Start.StatementList, "{ a; ) b; }", "line 1:5 mismatched input ')' expecting '}'")]
    [InlineData(Start.Expression, "1.5#3", "line 1:0 mismatched input '1.5#3' expecting {")]
    [InlineData(Start.Assignment, "x + 1", "line 1:2 mismatched input '+' expecting {")]
    // a parenthesised signature needs typed parameters, so this is read as an assignment to "(x)"
    [InlineData(Start.Expression, "(x) => x", "line 1:5 extraneous input '>' expecting {")]
    public void First_error_is_logged_with_line_and_column(Start start, string text, string first)
    {
        var (_, messages, _) = Run(start, text);
        // Keeps a row that logs nothing from failing with an index error on the next line.
        Assert.NotEmpty(messages);
        // Only the start is compared, as several messages go on with a long set of expected
        // tokens; later messages are not checked.
        Assert.StartsWith(first, messages[0]);
    }

    [Fact]
    public void Missing_semicolon_is_assumed_and_the_next_statement_parses()
    {
        var (shape, messages, errorNodes) = Run(Start.StatementList, "a = 1;\nb = 2\nc = 3;");
        Assert.Equal(["line 3:0 missing ';' at 'c'"], messages);
        Assert.Equal(1, errorNodes);
        Assert.Equal("(statement_list (ExpressionStatement (assignment a = 1) ;) " +
            "(ExpressionStatement (assignment b = 2) !<missing ';'>) (ExpressionStatement (assignment c = 3) ;))", shape);
    }

    [Fact]
    public void Skipped_tokens_become_error_nodes_and_parsing_resumes()
    {
        var (shape, messages, errorNodes) = Run(Start.StatementList, "x = ;\n  y = 2;");
        Assert.Equal(["line 1:4 no viable alternative at input 'x = ;'"], messages);
        // One node for each of the tokens x, = and ; that were given up before y.
        Assert.Equal(3, errorNodes);
        Assert.EndsWith("(ExpressionStatement (assignment y = 2) ;))", shape);
    }

    [Fact]
    public void Parsing_goes_on_after_an_error_and_reports_the_next()
    {
        var (shape, messages, errorNodes) = Run(Start.StatementList, "{ a; ) b;\n  if (c) int d; }");
        // The stray ")" ends the block early, so b and the if become its siblings. Dropping d
        // leaves a fitting ";", so d is skipped and no semicolon is assumed.
        Assert.Equal(["line 1:5 mismatched input ')' expecting '}'", "line 2:13 extraneous input 'd' expecting ';'"], messages);
        Assert.Equal(2, errorNodes);
        Assert.Equal("(statement_list (block { (ExpressionStatement a ;) !)) (ExpressionStatement b ;) " +
            "(IfStatement if ( c ) (ExpressionStatement int !d ;)))", shape);
    }

    // The predicate is tested once both tokens matched, so the error stands at the token after them.
    [Theory]
    [InlineData(Start.Expression, "a > > b", "a >> b", "line 1:6 rule right_shift failed predicate: {$first.index + 1 == $second.index}?")]
    [InlineData(Start.Expression, "a >/**/> b", "a >> b", "line 1:9 rule right_shift failed predicate: {$first.index + 1 == $second.index}?")]
    [InlineData(Start.Assignment, "x > >= 1", "x >>= 1", "line 1:7 rule right_shift_assignment failed predicate: {$first.index + 1 == $second.index}?")]
    [InlineData(Start.Expression, "x = > x", "x => x", "line 1:6 rule right_arrow failed predicate: {$first.index + 1 == $second.index}?")]
    public void Split_two_token_operators_fail_the_predicate_and_keep_the_tree(Start start, string split, string joined, string message)
    {
        // Token indexes also count the blank or comment in between, so the two halves are not
        // neighbours and the predicate fails, though no token is skipped.
        var (shape, messages, errorNodes) = Run(start, split);
        Assert.Equal([message], messages);
        Assert.Equal(0, errorNodes);
        Assert.Equal(Run(start, joined).Shape, shape);
    }

    [Fact]
    public void Text_the_lexer_drops_is_reported_and_the_parser_never_sees_it()
    {
        var (shape, messages, _) = Run(Start.StatementList, "x = 1;\ny = \"open\nz = 2;");
        Assert.Equal(["line 2:4 token recognition error at: '\"open\\n'"], messages);
        // The dropped text includes its line break, so z = 2 becomes the value assigned to y.
        Assert.Equal("(statement_list (ExpressionStatement (assignment x = 1) ;) " +
            "(ExpressionStatement (assignment y = (assignment z = 2)) ;))", shape);
    }

    [Fact]
    public void Only_the_log_listener_is_attached()
    {
        var parser = Parser("x;");
        // Single fails if another listener, such as the ANTLR console default, is still attached,
        // and Same demands the shared instance.
        Assert.Same(SyntaxErrorListener.Instance, Assert.Single(parser.ErrorListeners));
        var lexer = Lexer("x;");
        Assert.Same(SyntaxErrorListener.Instance, Assert.Single(lexer.ErrorListeners));
    }
}
