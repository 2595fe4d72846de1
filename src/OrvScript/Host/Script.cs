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

    /// <summary>A script compiled by the grammar's parser alone, for comparing the two ways of building.</summary>
    internal static Script WithGrammar(string script, CompileOptions options = CompileOptions.Default)
    {
        var compiled = new Script(script, options | CompileOptions.LastMinute) { _grammarOnly = true };
        compiled.Compile();
        return compiled;
    }

    private bool _grammarOnly;
    private long _parseDeadline;

    /// <summary>The syntax tree, once compiled.</summary>
    internal ASTNode? Root => _rootNode;

    /// <summary>Whether a tree was built.</summary>
    public bool IsCompiled => _rootNode != null;

    /// <summary>Builds the tree; does nothing when it exists or when no text is held. Every failure leaves as
    /// a <see cref="ScriptException"/>: "Failed Parsing script" or "Failed Building Script AST".</summary>
    public void Compile()
    {
        if (_rootNode != null || _sourceCode == null) return;
        if (string.IsNullOrWhiteSpace(_sourceCode))
        {
            _sourceCode = null;
            return;
        }

        var text = _sourceCode;
        if (text.Length > ScriptLimits.MaxSourceLength)
            throw new ScriptException("Failed Parsing script",
                new ScriptException("Script of " + text.Length + " characters is longer than " + ScriptLimits.MaxSourceLength));

        // The common shapes are built straight from the text; anything else goes through the grammar's parser.
        if ((_options & CompileOptions.DebugCompile) == 0 && !_grammarOnly)
        {
            var start = (_options & CompileOptions.Expression) != 0 ? QuickBuilder.Start.Expression
                : (_options & CompileOptions.Assignment) != 0 ? QuickBuilder.Start.Assignment
                : QuickBuilder.Start.StatementList;
            var quick = QuickBuilder.TryBuild(text, start);
            if (quick != null)
            {
                _rootNode = quick;
                _sourceCode = null;
                return;
            }
        }

        _parseDeadline = ScriptParser.DeadlineFromNow();
        // Texts whose nesting the caller's stack may not take are compiled on a thread of their own with a
        // stack sized for the deepest nesting allowed.
        var tokens = Lex(text, out var errors);
        if (!NeedsDeepStack(tokens))
        {
            _rootNode = Build(tokens, errors);
        }
        else
        {
            ASTNode? root = null;
            Exception? failure = null;
            var thread = new Thread(() =>
            {
                try { root = Build(tokens, errors); }
                catch (Exception e) { failure = e; }
            }, DeepStackSize);
            thread.Start();
            thread.Join();
            if (failure != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            }
            _rootNode = root;
        }
        _sourceCode = null;
    }

    private const int DeepStackSize = 256 * 1024 * 1024;

    /// <summary>The tokens of the text; too many lexical errors, or nesting beyond the cap, fail the parse.</summary>
    private static CommonTokenStream Lex(string text, out SyntaxErrorCounter errors)
    {
        errors = new SyntaxErrorCounter(ScriptLimits.MaxSyntaxErrors);
        try
        {
            var lexer = new CSharpLexer(CharStreams.fromString(text));
            errors.Attach(lexer);
            var tokens = new CommonTokenStream(lexer);
            tokens.Fill();
            CheckNesting(tokens);
            return tokens;
        }
        catch (Exception e)
        {
            throw new ScriptException("Failed Parsing script", e);
        }
    }

    /// <summary>Fails when brackets, or prefix operators in a row, nest deeper than the cap.</summary>
    private static void CheckNesting(CommonTokenStream tokens)
    {
        int depth = 0, run = 0, cap = ScriptLimits.MaxNestingDepth;
        foreach (var token in tokens.GetTokens())
        {
            switch (token.Type)
            {
                case CSharpLexer.OPEN_PARENS:
                case CSharpLexer.OPEN_BRACE:
                case CSharpLexer.OPEN_BRACKET:
                    depth++;
                    break;
                case CSharpLexer.CLOSE_PARENS:
                case CSharpLexer.CLOSE_BRACE:
                case CSharpLexer.CLOSE_BRACKET:
                    if (depth > 0) depth--;
                    break;
            }
            run = IsPrefixOperator(token.Type) ? run + 1 : 0;
            if (depth + run > cap)
                throw new ScriptException("Script nested deeper than " + cap + " at line " + token.Line);
        }
    }

    private static bool IsPrefixOperator(int type) => type is CSharpLexer.BANG or CSharpLexer.MINUS or CSharpLexer.PLUS
        or CSharpLexer.TILDE or CSharpLexer.OP_INC or CSharpLexer.OP_DEC or CSharpLexer.AMP or CSharpLexer.STAR;

    /// <summary>Whether parsing may nest deeper than the caller's stack safely takes: a parenthesised group, or
    /// a prefix operator, chains the parse one level deeper until the statement ends.</summary>
    private static bool NeedsDeepStack(CommonTokenStream tokens)
    {
        int depth = 0, chain = 0;
        foreach (var token in tokens.GetTokens())
        {
            switch (token.Type)
            {
                case CSharpLexer.OPEN_PARENS:
                case CSharpLexer.OPEN_BRACE:
                case CSharpLexer.OPEN_BRACKET:
                    depth++;
                    break;
                case CSharpLexer.CLOSE_PARENS:
                    chain++;
                    if (depth > 0) depth--;
                    break;
                case CSharpLexer.CLOSE_BRACE:
                case CSharpLexer.CLOSE_BRACKET:
                    if (depth > 0) depth--;
                    break;
                case CSharpLexer.SEMICOLON:
                    chain = 0;
                    break;
                default:
                    if (IsPrefixOperator(token.Type)) chain++;
                    break;
            }
            if (depth + chain > ShallowNesting) return true;
        }
        return false;
    }

    private const int ShallowNesting = 24;

    private ASTNode? Build(CommonTokenStream tokens, SyntaxErrorCounter errors)
    {
        var streamed = BuildByStatements(tokens);
        if (streamed != null) return streamed;

        ParserRuleContext tree;
        try
        {
            tree = Parse(tokens, errors, out bool clean);
            if (!clean)
            {
                var errorNodes = BuildAstVisitor.FindChildren<IErrorNode>(tree).ToList();
                if (errorNodes.Count > ScriptLimits.MaxSyntaxErrors) errors.Stop();
                foreach (var error in errorNodes)
                    Log.Warning("Script Syntex error line " + error.Symbol.Line + " " + error.GetText());
            }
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

        try
        {
            return new BuildAstVisitor().Visit(tree);
        }
        catch (Exception e)
        {
            throw new ScriptException("Failed Building Script AST", e);
        }
    }

    /// <summary>
    /// A statement list that parses cleanly in the fast mode is parsed and built one statement at a time, so the
    /// parse tree of a long text is never held whole and compile time stays proportional to the text. Anything
    /// else (a syntax error, a build failure, the other start rules, a parse-tree dump) gives none, and the text
    /// is compiled as a whole from its start.
    /// </summary>
    private StatementsListNode? BuildByStatements(CommonTokenStream tokens)
    {
        const CompileOptions wholeTree = CompileOptions.Expression | CompileOptions.Assignment | CompileOptions.DebugCompile;
        if ((_options & wholeTree) != 0) return null;
        var parser = new ScriptParser(tokens, WorkBase + WorkPerToken * tokens.Size, _parseDeadline);
        parser.RemoveErrorListeners();
        parser.Interpreter.PredictionMode = PredictionMode.SLL;
        parser.ErrorHandler = Bail;
        var builder = new BuildAstVisitor();
        var statements = new List<ASTNode?>();
        int line = 0;
        try
        {
            while (parser.CurrentToken.Type != TokenConstants.EOF)
            {
                var statement = parser.statement();
                if (line == 0) line = statement.Start?.Line ?? 0;
                var node = builder.Visit(statement);
                if (node != null) statements.Add(node);
            }
        }
        catch (Exception)
        {
            line = 0;
        }
        tokens.Seek(0);
        return line == 0 ? null : new StatementsListNode(line, statements);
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

    // Prediction and recovery work allowed per token of text, on top of a fixed allowance.
    private const long WorkPerToken = 64;
    private const long WorkBase = 50_000;

    /// <summary>
    /// Parses with the start rule of the options. The fast prediction mode is tried first; a text it cannot
    /// take is parsed again with full prediction and the usual error recovery and reports, within a work
    /// budget for its length. <paramref name="clean"/> tells that the tree holds no error node.
    /// </summary>
    private ParserRuleContext Parse(CommonTokenStream tokens, SyntaxErrorCounter errors, out bool clean)
    {
        long budget = WorkBase + WorkPerToken * tokens.Size;
        var parser = new ScriptParser(tokens, budget, _parseDeadline);
        parser.RemoveErrorListeners();
        parser.Interpreter.PredictionMode = PredictionMode.SLL;
        parser.ErrorHandler = Bail;
        List<IToken> strays;
        ParserRuleContext tree;
        try
        {
            tree = ParseStart(parser, strays = new List<IToken>(), errors);
            clean = strays.Count == 0;
        }
        catch (ParseCanceledException)
        {
            tokens.Seek(0);
            parser = new ScriptParser(tokens, budget, _parseDeadline);
            errors.Attach(parser);
            parser.Interpreter.PredictionMode = PredictionMode.LL;
            parser.ErrorHandler = parser.RecoveringStrategy();
            tree = ParseStart(parser, strays = new List<IToken>(), errors);
            clean = false;
        }
        foreach (var token in strays)
            errors.SyntaxError(TextWriter.Null, parser, token, token.Line, token.Column,
                "extraneous input '" + token.Text + "' expecting a statement", null!);
        return tree;
    }

    /// <summary>
    /// The start rule. A token where the start rule ends that is not the end of the text (a stray ")", "}" or
    /// "#") becomes an error node; a statement list then goes on after it.
    /// </summary>
    private ParserRuleContext ParseStart(CSharpParser parser, List<IToken> strays, SyntaxErrorCounter errors)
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
            if (strays.Count + errors.Count > ScriptLimits.MaxSyntaxErrors) errors.Stop();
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
