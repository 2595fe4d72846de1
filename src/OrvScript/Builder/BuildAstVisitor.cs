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
    // Rules whose visit, with one rule child, is that child's node: the operator ladder and the wrappers.
    private static readonly bool[] PassThrough = MakePassThrough(
        CSharpParser.RULE_expression, CSharpParser.RULE_non_assignment_expression,
        CSharpParser.RULE_conditional_expression, CSharpParser.RULE_null_coalescing_expression,
        CSharpParser.RULE_conditional_or_expression, CSharpParser.RULE_conditional_and_expression,
        CSharpParser.RULE_inclusive_or_expression, CSharpParser.RULE_exclusive_or_expression,
        CSharpParser.RULE_and_expression, CSharpParser.RULE_equality_expression,
        CSharpParser.RULE_relational_expression, CSharpParser.RULE_shift_expression,
        CSharpParser.RULE_additive_expression, CSharpParser.RULE_multiplicative_expression,
        CSharpParser.RULE_unary_expression, CSharpParser.RULE_primary_expression,
        CSharpParser.RULE_primary_expression_start, CSharpParser.RULE_embedded_statement,
        CSharpParser.RULE_simple_embedded_statement, CSharpParser.RULE_argument,
        CSharpParser.RULE_local_variable_initializer, CSharpParser.RULE_variable_initializer,
        CSharpParser.RULE_if_body, CSharpParser.RULE_anonymous_function_body, CSharpParser.RULE_element_initializer);

    private static bool[] MakePassThrough(params int[] rules)
    {
        var table = new bool[CSharpParser.ruleNames.Length];
        foreach (var r in rules) table[r] = true;
        return table;
    }

    public override ASTNode? Visit(IParseTree tree)
    {
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new ScriptException("Script nested too deeply to build");
        // Walk down single-child levels directly: each would only visit its child.
        while (tree is ParserRuleContext { ChildCount: 1 } ctx && PassThrough[ctx.RuleIndex] &&
               ctx.GetChild(0) is ParserRuleContext child)
            tree = child;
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
