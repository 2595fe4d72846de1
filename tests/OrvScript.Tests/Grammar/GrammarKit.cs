using System.Text;
using Antlr4.Runtime;
using Antlr4.Runtime.Tree;
using OrvScript.OrvScript;
using OrvScript.OrvScript.csharp_grammar;

namespace OrvScript.Tests.Grammar;

/// <summary>Lexes and parses script text the way compilation does, and renders the results compactly.</summary>
public static class GrammarKit
{
    public enum Start { Expression, Assignment, StatementList }

    public static CSharpLexer Lexer(string text)
    {
        var lexer = new CSharpLexer(CharStreams.fromString(text));
        SyntaxErrorListener.Attach(lexer);
        return lexer;
    }

    /// <summary>Every token of every channel, end of input left out.</summary>
    public static IList<IToken> Tokens(string text) => Lexer(text).GetAllTokens();

    /// <summary>"NAME text", with "@channel" after the name off the default channel; whitespace shows no text.</summary>
    public static string Describe(IToken token)
    {
        var name = CSharpLexer.DefaultVocabulary.GetSymbolicName(token.Type) ?? token.Type.ToString();
        if (token.Channel != 0) name += "@" + token.Channel;
        return string.IsNullOrWhiteSpace(token.Text) ? name : name + " " + token.Text;
    }

    public static string[] Lex(string text) => Tokens(text).Select(Describe).ToArray();

    public static CSharpParser Parser(string text)
    {
        var parser = new CSharpParser(new CommonTokenStream(Lexer(text)));
        SyntaxErrorListener.Attach(parser);
        return parser;
    }

    public static ParserRuleContext Parse(string text, Start start) => Parse(Parser(text), start);

    public static ParserRuleContext Parse(CSharpParser parser, Start start) => start switch
    {
        Start.Expression => parser.expression(),
        Start.Assignment => parser.assignment(),
        _ => parser.statement_list(),
    };

    /// <summary>
    /// The tree as nested "(name child ...)" groups. A context with a single child stands for that child, except
    /// a labelled alternative over a single token; labelled alternatives show their label, other contexts their
    /// rule name; error nodes show as "!text".
    /// </summary>
    public static string Shape(IParseTree tree)
    {
        var sb = new StringBuilder();
        Write(tree, sb);
        return sb.ToString();
    }

    private static void Write(IParseTree tree, StringBuilder sb)
    {
        switch (tree)
        {
            case IErrorNode error:
                sb.Append('!').Append(error.GetText());
                return;
            case ITerminalNode terminal:
                sb.Append(terminal.GetText());
                return;
        }

        var ctx = (ParserRuleContext)tree;
        var labelled = IsLabelled(ctx);
        if (ctx.ChildCount == 1 && !(labelled && ctx.GetChild(0) is ITerminalNode))
        {
            Write(ctx.GetChild(0), sb);
            return;
        }
        sb.Append('(').Append(Name(ctx));
        for (var i = 0; i < ctx.ChildCount; i++)
        {
            sb.Append(' ');
            Write(ctx.GetChild(i), sb);
        }
        sb.Append(')');
    }

    /// <summary>A labelled alternative's context derives from its rule's context rather than the runtime's.</summary>
    public static bool IsLabelled(ParserRuleContext ctx) => ctx.GetType().BaseType != typeof(ParserRuleContext);

    private static string Name(ParserRuleContext ctx) =>
        IsLabelled(ctx) ? ctx.GetType().Name[..^"Context".Length] : CSharpParser.ruleNames[ctx.RuleIndex];

    /// <summary>Error nodes under the tree, in tree order.</summary>
    public static List<IErrorNode> ErrorNodes(IParseTree tree)
    {
        var found = new List<IErrorNode>();
        Collect(tree, found);
        return found;
    }

    private static void Collect(IParseTree tree, List<IErrorNode> found)
    {
        for (var i = 0; i < tree.ChildCount; i++)
        {
            var child = tree.GetChild(i);
            if (child is IErrorNode error) found.Add(error);
            else Collect(child, found);
        }
    }
}
