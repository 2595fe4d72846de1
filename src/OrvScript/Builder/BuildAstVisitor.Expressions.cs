/*
 * Turns the expression part of the ANTLR parse tree into the nodes that are later evaluated. Each
 * Visit method picks children by position, so the indexes used here must match the order of tokens
 * and rules in the grammar. The operator rules nest by precedence, and a level with a single child
 * passes straight through to the next without adding a node. Primary expressions are built
 * outwards from their first child, one wrapper per suffix. List rules return an
 * ExpressionsListNode, which callers splice into plain lists of arguments, lengths or initializer
 * entries.
 */
using Antlr4.Runtime;
using Antlr4.Runtime.Tree;
using OrvScript.OrvScript.csharp_grammar;

namespace OrvScript;

// Expressions: operators, primary expressions with their suffixes, object creation, lists and literals.
public sealed partial class BuildAstVisitor
{
    public override ASTNode? VisitAssignment(CSharpParser.AssignmentContext context) =>
        new AssignmentNode(Line(context), NodeAt(context, 0), TextAt(context, 1), NodeAt(context, 2));

    /// <summary>
    /// In "c ? a : b" the parts are children 0, 2 and 4, with the two tokens between them.
    /// </summary>
    public override ASTNode? VisitConditional_expression(CSharpParser.Conditional_expressionContext context) =>
        context.ChildCount == 1
            ? Visit(context.GetChild(0))
            : new ConditionalExpression(Line(context), NodeAt(context, 0), NodeAt(context, 2), NodeAt(context, 4));

    // a ?? b ?? c nests to the right: a ?? (b ?? c).
    public override ASTNode? VisitNull_coalescing_expression(CSharpParser.Null_coalescing_expressionContext context) =>
        context.ChildCount == 1
            ? Visit(context.GetChild(0))
            : new BinaryOperatorNode(Line(context), NodeAt(context, 0), "??", NodeAt(context, 2));

    public override ASTNode? VisitConditional_or_expression(CSharpParser.Conditional_or_expressionContext context) =>
        Binary(context);

    public override ASTNode? VisitConditional_and_expression(CSharpParser.Conditional_and_expressionContext context) =>
        Binary(context);

    public override ASTNode? VisitInclusive_or_expression(CSharpParser.Inclusive_or_expressionContext context) =>
        Binary(context);

    public override ASTNode? VisitExclusive_or_expression(CSharpParser.Exclusive_or_expressionContext context) =>
        Binary(context);

    public override ASTNode? VisitAnd_expression(CSharpParser.And_expressionContext context) => Binary(context);

    public override ASTNode? VisitEquality_expression(CSharpParser.Equality_expressionContext context) =>
        Binary(context);

    public override ASTNode? VisitRelational_expression(CSharpParser.Relational_expressionContext context) =>
        Binary(context);

    public override ASTNode? VisitShift_expression(CSharpParser.Shift_expressionContext context) => Binary(context);

    public override ASTNode? VisitAdditive_expression(CSharpParser.Additive_expressionContext context) =>
        Binary(context);

    public override ASTNode? VisitMultiplicative_expression(CSharpParser.Multiplicative_expressionContext context) =>
        Binary(context);

    /// <summary>
    /// A lone 5 matches the whole chain of precedence levels, so the one-child case hands it down
    /// instead of building an operator without a right side.
    /// </summary>
    private ASTNode? Binary(ParserRuleContext context) =>
        context.ChildCount < 2 ? Visit(context.GetChild(0)) : VisitBinaryOperation(context);

    /// <summary>operand, operator, operand, ... folded from the left: a - b - c is (a - b) - c.</summary>
    public ASTNode VisitBinaryOperation(ParserRuleContext context)
    {
        var line = Line(context);
        var n = new BinaryOperatorNode(line, NodeAt(context, 0), TextAt(context, 1), NodeAt(context, 2));
        // For a - b - c the first node takes children 0 to 2; k = 3 then wraps it with "-" and
        // child 4. The bound k + 1 makes sure an operand follows the operator.
        for (int k = 3; k + 1 < context.ChildCount; k += 2)
            n = new BinaryOperatorNode(line, n, TextAt(context, k), NodeAt(context, k + 1));
        return n;
    }

    public override ASTNode? VisitUnary_expression(CSharpParser.Unary_expressionContext context)
    {
        if (context.ChildCount < 2) return Visit(context.GetChild(0));
        var line = Line(context);
        // A cast is "(", type, ")", operand. A merely parenthesized expression does not get here,
        // since it is a single child at this level.
        if (IsToken(context, 0, "("))
            return new CastOperatorNode(line, TypeAt(context, 1, "the cast"), NodeAt(context, 3));
        return new UnaryOperatorNode(line, TextAt(context, 0), NodeAt(context, 1));
    }

    public override ASTNode? VisitPrimary_expression(CSharpParser.Primary_expressionContext context)
    {
        if (context.ChildCount == 1) return Visit(context.GetChild(0));
        var line = Line(context);
        var n = NodeAt(context, 0);
        // Each suffix wraps the node built so far, so the last one ends up outermost: a.b(1)[2]
        // becomes an indexer over a call over a member access. Reordering this would change what a
        // suffix applies to.
        for (int i = 1; i < context.ChildCount; i++)
        {
            switch (context.GetChild(i))
            {
                case CSharpParser.Member_accessContext access:
                    // A third child after the dot and the name is an explicit type argument list;
                    // null tells the node that none was written.
                    n = new MemberAccessNode(line, n, TextAt(access, 1),
                        access.ChildCount == 3 ? TypeArguments(access.GetChild(2)) : null);
                    break;
                case CSharpParser.Method_invocationContext call:
                    var arguments = new List<ASTNode?>();
                    // "()" has just two children and leaves the argument list empty, not null.
                    if (call.ChildCount > 2) Splice(NodeAt(call, 1), arguments);
                    n = new MethodCallNode(line, n, arguments);
                    break;
                case CSharpParser.Bracket_expressionContext bracket:
                    n = new IndexerAccessNode(line, n, EveryOther(bracket, 1, bracket.ChildCount - 1));
                    break;
                case ITerminalNode token when token.GetText() is "++" or "--":
                    n = new PostOperatorNode(line, token.GetText(), n);
                    break;
            }
        }
        return n;
    }

    /// <summary>The types of a type argument list, for an explicit generic method call.</summary>
    private Type[] TypeArguments(IParseTree list)
    {
        // The types are settled at build time; an entry that is no TypeNode, or one whose baseType
        // is null, throws here instead of at the call.
        var nodes = new List<ASTNode?>();
        Splice(Visit(list), nodes);
        var types = new Type[nodes.Count];
        for (int i = 0; i < types.Length; i++)
            types[i] = nodes[i] is TypeNode { baseType: { } t }
                ? t
                : throw new ScriptException("Unknown type argument " + list.GetText());
        return types;
    }

    public override ASTNode? VisitIdentifier(CSharpParser.IdentifierContext context) =>
        new IdentifierNode(Line(context), context.GetText());

    /// <summary>
    /// Grouping is already expressed by the shape of the tree, so the parentheses need no node.
    /// </summary>
    public override ASTNode? VisitParenthesisExpressions(CSharpParser.ParenthesisExpressionsContext context) =>
        NodeAt(context, 1);

    /// <summary>
    /// In "typeof(T)" child 2 is the type, and a TypeNode evaluates to the type itself, so nothing
    /// has to wrap it.
    /// </summary>
    public override ASTNode? VisitTypeofExpression(CSharpParser.TypeofExpressionContext context) => NodeAt(context, 2);

    public override ASTNode? VisitObjectCreationExpression(CSharpParser.ObjectCreationExpressionContext context)
    {
        var line = Line(context);
        var type = TypeAt(context, 1, "new");
        List<ASTNode?>? parameters = null, dimensions = null, initializer = null;
        // Walks what follows the type name; brackets turn type into an array type along the way,
        // so the final type is known only after the loop.
        for (int i = 2; i < context.ChildCount; i++)
        {
            var child = context.GetChild(i);
            switch (child)
            {
                case CSharpParser.Rank_specifierContext rank:
                    // The rank is one more than the commas: "[]" has 2 children and gives 1, "[,]"
                    // has 3 and gives 2.
                    type = TypeConversions.MakeArrayType(type, rank.ChildCount - 1);
                    break;
                case CSharpParser.Object_creation_expressionContext suffix:
                    // With "()" child 1 is the closing parenthesis, so parameters stays null; an
                    // initializer, when present, is the suffix's last child.
                    if (suffix.ChildCount > 1 && suffix.GetChild(1) is CSharpParser.Argument_listContext args)
                    {
                        parameters = new List<ASTNode?>();
                        Splice(Visit(args), parameters);
                    }
                    if (suffix.GetChild(suffix.ChildCount - 1) is CSharpParser.Object_or_collection_initializerContext init)
                    {
                        initializer = new List<ASTNode?>();
                        Splice(Visit(init), initializer);
                    }
                    break;
                case ITerminalNode open when open.Symbol.Type == CSharpParser.OPEN_BRACKET:
                    dimensions = new List<ASTNode?>();
                    // Moves the outer loop's own index, stopping on "]" so that the outer i++
                    // steps past it. For new int[2,3] this collects two lengths.
                    for (i++; i < context.ChildCount && !IsToken(context, i, "]"); i++)
                        if (!IsToken(context, i, ",")) Splice(Visit(context.GetChild(i)), dimensions);
                    // Taking the rank from the number of lengths keeps the two equal, as
                    // ObjectCreationNode requires when it creates the array.
                    type = TypeConversions.MakeArrayType(type, dimensions.Count);
                    break;
                case CSharpParser.Object_or_collection_initializerContext:
                case CSharpParser.Collection_initializerContext:
                case CSharpParser.Array_initializerContext:
                    initializer = new List<ASTNode?>();
                    // Nested rows have to remain ExpressionsListNode entries, because
                    // ObjectCreationNode reads the array's sizes from them.
                    Splice(Visit(child), initializer);
                    break;
                default:
                    throw new ScriptException("Unhandled object creation");
            }
        }
        return new ObjectCreationNode(line, type, parameters, dimensions, initializer);
    }

    public override ASTNode? VisitArgument_list(CSharpParser.Argument_listContext context) =>
        new ExpressionsListNode(Line(context), EveryOther(context, 0, context.ChildCount));

    public override ASTNode? VisitExpression_list(CSharpParser.Expression_listContext context) =>
        new ExpressionsListNode(Line(context), EveryOther(context, 0, context.ChildCount));

    /// <summary>
    /// Starts at 1 to skip "&lt;". In "&lt;T, U&gt;" the types are children 1 and 3, and the
    /// closing "&gt;" has an even index, so the step of two passes over it.
    /// </summary>
    public override ASTNode? VisitType_argument_list(CSharpParser.Type_argument_listContext context) =>
        new ExpressionsListNode(Line(context), EveryOther(context, 1, context.ChildCount));

    // "{", elements separated by commas, an optional trailing comma, "}".
    public override ASTNode? VisitCollection_initializer(CSharpParser.Collection_initializerContext context) =>
        new ExpressionsListNode(Line(context), EveryOther(context, 1, context.ChildCount - 1));

    /// <summary>
    /// An entry is a plain expression, or a braced list whose content is child 1.
    /// </summary>
    public override ASTNode? VisitElement_initializer(CSharpParser.Element_initializerContext context) =>
        context.ChildCount == 1 ? Visit(context.GetChild(0)) : NodeAt(context, 1);

    public override ASTNode? VisitArray_initializer(CSharpParser.Array_initializerContext context) =>
        new ExpressionsListNode(Line(context), EveryOther(context, 1, context.ChildCount - 1));

    /// <summary>
    /// The literal's text is parsed once while building, so a loop does not parse it again on each
    /// run.
    /// </summary>
    public override ASTNode? VisitLiteral(CSharpParser.LiteralContext context) =>
        new LitteralNode(Line(context), TypeConversions.ParseLitteral(context.GetText()));
}
