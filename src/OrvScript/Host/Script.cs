using Antlr4.Runtime;
using Antlr4.Runtime.Atn;
using Antlr4.Runtime.Misc;
using Antlr4.Runtime.Tree;
using Furrowfield.Engine;
using OrvScript.OrvScript;
using OrvScript.OrvScript.csharp_grammar;

namespace OrvScript;

/// <summary>
/// One script: its text, compiled once into a syntax tree and run any number of times, by default in the
/// global context, where top-level and "$" variables outlive the run. Compile and run failures leave as
/// <see cref="ScriptException"/>s carrying the message.
/// </summary>
public sealed class Script
{
    [Flags]
    public enum CompileOptions
    {
        /// <summary>A statement list, compiled in the constructor.</summary>
        Default = 0,
        /// <summary>The parse tree is written to the log after parsing.</summary>
        DebugCompile = 1,
        /// <summary>The parse tree lists every rule, not only those with two or more children.</summary>
        Verbose = 2,
        /// <summary>Compiled by the first run instead of the constructor.</summary>
        LastMinute = 4,
        /// <summary>One expression.</summary>
        Expression = 8,
        /// <summary>One assignment (unless <see cref="Expression"/> is set too).</summary>
        Assignment = 16,
    }

    private string? _sourceCode;
    private readonly CompileOptions _options;
    private ASTNode? _rootNode;

    public Script(string script, CompileOptions options = CompileOptions.Default)
    {
        _sourceCode = script;
        _options = options;
        if ((options & CompileOptions.LastMinute) == 0) Compile();
    }

    /// <summary>Whether a tree was built.</summary>
    public bool IsCompiled => _rootNode != null;

    /// <summary>Builds the tree; does nothing when it exists or when no text is held.</summary>
    public void Compile()
    {
        if (_rootNode != null || _sourceCode == null) return;
        if (string.IsNullOrWhiteSpace(_sourceCode))
        {
            _sourceCode = null;
            return;
        }

        ParserRuleContext tree;
        try
        {
            tree = Parse(_sourceCode, out bool clean);
            if (!clean)
                foreach (var error in BuildAstVisitor.FindChildren<IErrorNode>(tree))
                    Log.Warning("Script Syntex error line " + error.Symbol.Line + " " + error.GetText());
        }
        catch (Exception e)
        {
            throw new ScriptException("Failed Parsing script", e);
        }

        if ((_options & CompileOptions.DebugCompile) != 0)
        {
            var writer = new StringWriter();
            DumpAST(tree, writer, 0);
            Log.Info(writer.ToString());
        }

        ASTNode? root;
        try
        {
            root = new BuildAstVisitor().Visit(tree);
        }
        catch (Exception e)
        {
            throw new ScriptException("Failed Building Script AST", e);
        }
        _rootNode = root;
        _sourceCode = null;
    }

    /// <summary>Compiles if needed, then evaluates the tree in <paramref name="context"/> (the global context
    /// when null). The value is dropped.</summary>
    public void Run(ScriptContext? context = null)
    {
        context ??= ScriptContext.GlobalContext;
        Compile();
        if (_rootNode == null) return;
        context.Run(_rootNode);
    }

    /// <summary>Writes an indented outline of a parse tree; a rule with one child adds no line of its own
    /// unless <see cref="CompileOptions.Verbose"/> is set.</summary>
    public void DumpAST(ParserRuleContext? ctx, TextWriter writer, int indentLevel)
    {
        if (ctx == null) return;
        int n = ctx.ChildCount;
        if (n >= 2 || (_options & CompileOptions.Verbose) != 0)
            writer.WriteLine(new string(' ', indentLevel) + CSharpParser.ruleNames[ctx.RuleIndex]);
        int childIndent = n >= 2 ? indentLevel + 4 : indentLevel;
        for (int i = 0; i < n; i++)
        {
            var child = ctx.GetChild(i);
            if (child is ParserRuleContext rule) DumpAST(rule, writer, childIndent);
            else writer.WriteLine(new string(' ', childIndent) + child.GetText());
        }
    }

    // ---- parsing ----

    private static readonly BailErrorStrategy Bail = new();

    /// <summary>
    /// Parses with the start rule of the options. The fast prediction mode is tried first; a text it cannot
    /// take is parsed again with full prediction and the usual error recovery and reports.
    /// <paramref name="clean"/> tells that the tree holds no error node.
    /// </summary>
    private ParserRuleContext Parse(string text, out bool clean)
    {
        var lexer = new CSharpLexer(CharStreams.fromString(text));
        SyntaxErrorListener.Attach(lexer);
        var tokens = new CommonTokenStream(lexer);
        var parser = new ScriptParser(tokens);
        parser.RemoveErrorListeners();
        parser.Interpreter.PredictionMode = PredictionMode.SLL;
        parser.ErrorHandler = Bail;
        List<IToken> strays;
        ParserRuleContext tree;
        try
        {
            tree = ParseStart(parser, strays = new List<IToken>());
            clean = strays.Count == 0;
        }
        catch (ParseCanceledException)
        {
            parser.Reset();
            SyntaxErrorListener.Attach(parser);
            parser.Interpreter.PredictionMode = PredictionMode.LL;
            parser.ErrorHandler = new DefaultErrorStrategy();
            tree = ParseStart(parser, strays = new List<IToken>());
            clean = false;
        }
        foreach (var token in strays)
            SyntaxErrorListener.Instance.SyntaxError(TextWriter.Null, parser, token, token.Line, token.Column,
                "extraneous input '" + token.Text + "' expecting a statement", null!);
        return tree;
    }

    /// <summary>
    /// The start rule. A token where the start rule ends that is not the end of the text (a stray ")", "}" or
    /// "#") becomes an error node; a statement list then goes on after it.
    /// </summary>
    private ParserRuleContext ParseStart(CSharpParser parser, List<IToken> strays)
    {
        if ((_options & CompileOptions.Expression) != 0 || (_options & CompileOptions.Assignment) != 0)
        {
            ParserRuleContext single = (_options & CompileOptions.Expression) != 0 ? parser.expression() : parser.assignment();
            if (parser.CurrentToken.Type != TokenConstants.EOF)
            {
                strays.Add(parser.CurrentToken);
                single.AddErrorNode(parser.CurrentToken);
            }
            return single;
        }

        var list = parser.statement_list();
        while (parser.CurrentToken.Type != TokenConstants.EOF)
        {
            strays.Add(parser.CurrentToken);
            list.AddErrorNode(parser.CurrentToken);
            parser.TokenStream.Consume();
            if (parser.CurrentToken.Type == TokenConstants.EOF) break;
            var more = parser.statement_list();
            for (int i = 0; i < more.ChildCount; i++)
            {
                var child = more.GetChild(i);
                if (child is RuleContext rule)
                {
                    rule.Parent = list;
                    list.AddChild(rule);
                }
                else if (child is IErrorNode error) list.AddErrorNode(error.Symbol);
            }
        }
        return list;
    }
}
