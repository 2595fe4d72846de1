using System.Runtime.CompilerServices;
using Antlr4.Runtime;
using Antlr4.Runtime.Tree;
using OrvScript.OrvScript.csharp_grammar;

namespace OrvScript;

/// <summary>
/// Turns the parse tree of one script into its syntax tree. Children are read by position and by the text of
/// their tokens; rules without a visit of their own give the node of their last child. Literal values, type
/// names and using statements are settled here, once per compile.
/// </summary>
public sealed partial class BuildAstVisitor : CSharpParserBaseVisitor<ASTNode?>
{
    public override ASTNode? Visit(IParseTree tree)
    {
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new ScriptException("Script nested too deeply to build");
        return tree.Accept(this);
    }

    /// <summary>Appends every descendant of <paramref name="tree"/> that is a <typeparamref name="T"/>, in tree
    /// order; the tree itself is not tested and the descendants of a match are not searched.</summary>
    public static List<T> FindChildren<T>(IParseTree tree, List<T>? list = null) where T : class
    {
        list ??= new List<T>();
        for (int i = 0; i < tree.ChildCount; i++)
        {
            var child = tree.GetChild(i);
            if (child is T match) list.Add(match);
            else FindChildren(child, list);
        }
        return list;
    }

    // ---- reading children ----

    private static int Line(ParserRuleContext ctx) => ctx.Start?.Line ?? 0;

    private static string RuleName(ParserRuleContext ctx) =>
        ctx.RuleIndex >= 0 && ctx.RuleIndex < CSharpParser.ruleNames.Length ? CSharpParser.ruleNames[ctx.RuleIndex] : "rule";

    /// <summary>Child <paramref name="i"/>; a rule that error recovery cut short fails the build.</summary>
    private static IParseTree At(ParserRuleContext ctx, int i)
    {
        if (i < ctx.ChildCount) return ctx.GetChild(i);
        throw new ScriptException("Incomplete " + RuleName(ctx) + " at line " + Line(ctx));
    }

    private ASTNode? NodeAt(ParserRuleContext ctx, int i) => Visit(At(ctx, i));

    private static string TextAt(ParserRuleContext ctx, int i) => At(ctx, i).GetText();

    /// <summary>Whether child <paramref name="i"/> is a token with that text.</summary>
    private static bool IsToken(ParserRuleContext ctx, int i, string text) =>
        i < ctx.ChildCount && ctx.GetChild(i) is ITerminalNode t && t.GetText() == text;

    /// <summary>The type that the type rule at child <paramref name="i"/> names; it must build a type node.</summary>
    private Type? TypeAt(ParserRuleContext ctx, int i, string what)
    {
        var node = NodeAt(ctx, i);
        if (node is TypeNode t) return t.baseType;
        throw new ScriptException("Expected a type for " + what + " at line " + Line(ctx) + ": " + TextAt(ctx, i));
    }

    /// <summary>Adds a list node's entries, or a single node, to <paramref name="into"/>.</summary>
    private static void Splice(ASTNode? node, List<ASTNode?> into)
    {
        if (node is ExpressionsListNode list) into.AddRange(list.expressions);
        else into.Add(node);
    }

    /// <summary>The nodes of children start, start + 2, ... before child <paramref name="end"/>.</summary>
    private List<ASTNode?> EveryOther(ParserRuleContext ctx, int start, int end)
    {
        var nodes = new List<ASTNode?>(Math.Max(0, (end - start + 1) / 2));
        for (int i = start; i < end; i += 2) nodes.Add(Visit(ctx.GetChild(i)));
        return nodes;
    }
}
