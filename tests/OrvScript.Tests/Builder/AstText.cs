/*
 * Turns script text into a one-line string, so that a test can state an expected syntax tree as
 * plain text. Build parses the text from a chosen grammar rule and lets the tree builder visit the
 * result; Of then walks the nodes recursively, with List, Literal and TypeName for the parts that
 * are not single nodes. BuildAstVisitorTests compares these strings character by character, so a
 * changed space or bracket here breaks its expectations.
 */
using System.Globalization;
using OrvScript.Tests.Grammar;

namespace OrvScript.Tests.Builder;

/// <summary>Builds syntax trees from text and renders them compactly: "_" is an absent node, literals show
/// their kind (5L, 2.5d, 'c', "s"), types show as T:Name, lists as [..], statement lists as {..; ..}.</summary>
public static class AstText
{
    /// <summary>
    /// The result is null when the builder gives no node, and an exception from the builder passes
    /// through to the caller, which the tests of build failures rely on.
    /// </summary>
    public static ASTNode? Build(string text, GrammarKit.Start start = GrammarKit.Start.StatementList) =>
        new BuildAstVisitor().Visit(GrammarKit.Parse(text, start));

    public static string Of(string text, GrammarKit.Start start = GrammarKit.Start.StatementList) => Of(Build(text, start));

    /// <summary>
    /// Arms are tried from the top, so the while and do patterns have to stand before the plain
    /// LoopNode, which prints what is left as a for. Operators get parentheses of their own to show
    /// the grouping: a - b - c prints ((a - b) - c). For creations an absent list prints nothing
    /// but an empty one prints its brackets, as in new Int32[]{}. An unknown node prints its type
    /// name after a question mark, so a comparison fails with a readable hint instead of an
    /// exception.
    /// </summary>
    public static string Of(ASTNode? node) => node switch
    {
        null => "_",
        LitteralNode l => Literal(l.value),
        IdentifierNode i => i.name,
        TypeNode t => "T:" + TypeName(t.baseType),
        NoOpNode => "noop",
        AssignmentNode a => "(" + Of(a.variable) + " " + a.operatorStr + " " + Of(a.expression) + ")",
        BinaryOperatorNode b => "(" + Of(b.expressionA) + " " + b.operatorStr + " " + Of(b.expressionB) + ")",
        UnaryOperatorNode u => "(" + u.operatorStr + Of(u.expression) + ")",
        CastOperatorNode c => "((" + TypeName(c.castType) + ")" + Of(c.expression) + ")",
        PostOperatorNode p => "(" + Of(p.expression) + p.operatorStr + ")",
        ConditionalExpression c => "(" + Of(c.condition) + " ? " + Of(c.trueExpression) + " : " + Of(c.falseExpression) + ")",
        MemberAccessNode m => Of(m.variable) + "." + m.name +
                              (m.genericParametters == null ? "" : "<" + string.Join(", ", m.genericParametters.Select(TypeName)) + ">"),
        MethodCallNode m => Of(m.method) + "(" + List(m.parametters) + ")",
        IndexerAccessNode i => Of(i.variable) + "[" + List(i.indicesExpression) + "]",
        ObjectCreationNode o => "new " + TypeName(o.objectType) +
                                (o.parametters == null ? "" : "(" + List(o.parametters) + ")") +
                                (o.arrayDimentions == null ? "" : "[" + List(o.arrayDimentions) + "]") +
                                (o.arrayInitializer == null ? "" : "{" + List(o.arrayInitializer) + "}"),
        ExpressionsListNode e => "[" + List(e.expressions) + "]",
        StatementsListNode s => "{" + string.Join("; ", s.statements.Select(Of)) + "}",
        LocalVariableDefinition d => "(var " + TypeName(d.variableType) + " " + d.identifier +
                                     (d.initializer == null ? "" : " = " + Of(d.initializer)) + ")",
        FunctionNode f => "(fn " + TypeName(f.returnType) + "(" +
                          string.Join(", ", f.parametters.Select(p => TypeName(p.paramType) + " " + p.identifier +
                                                                      (p.defaultValue == null ? "" : " = " + Of(p.defaultValue)))) +
                          ") " + Of(f.statements) + ")",
        ConditionalNode c => "(if " + Of(c.conditionExpression) + " " + Of(c.thenStatement) + " " + Of(c.elseStatement) + ")",
        LoopNode { loopType: LoopType.WhileLoop } l => "(while " + Of(l.condition) + " " + Of(l.statements) + ")",
        LoopNode { loopType: LoopType.DoWhileLoop } l => "(do " + Of(l.statements) + " " + Of(l.condition) + ")",
        LoopNode l => "(for " + Of(l.initialization) + "; " + Of(l.condition) + "; " + Of(l.increment) + " " + Of(l.statements) + ")",
        ForeachLoopNode f => "(foreach " + Of(f.localVariable) + " in " + Of(f.collection) + " " + Of(f.statements) + ")",
        SwitchBlockNode s => "(switch " + Of(s.conditionExpression) + " " +
                             string.Join(" | ", s.sections.Select(c => (c.isDefault ? "default" : "case " + Of(c.label)) + ": " + Of(c.statements))) + ")",
        ReturnNode r => "(return " + Of(r.returnValue) + ")",
        BreakNode => "break",
        ContinueNode => "continue",
        _ => "?" + node.GetType().Name,
    };

    private static string List(IEnumerable<ASTNode?> nodes) => string.Join(", ", nodes.Select(Of));

    /// <summary>
    /// The suffix tells apart values that would print alike, such as a long 3 and a double 3. The
    /// invariant culture keeps the decimal point on any machine, and strings are not escaped, so a
    /// tab shows as a tab.
    /// </summary>
    private static string Literal(object? v) => v switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        char c => "'" + c + "'",
        long l => l.ToString(CultureInfo.InvariantCulture) + "L",
        double d => d.ToString(CultureInfo.InvariantCulture) + "d",
        bool b => b ? "true" : "false",
        _ => v.GetType().Name + ":" + v,
    };

    /// <summary>
    /// Namespaces are left out. No type prints as none, which stands for a void function, a lambda
    /// without a return type or a name that did not resolve.
    /// </summary>
    public static string TypeName(Type? t)
    {
        if (t == null) return "none";
        // The rank less one gives the commas: rank 2 prints Int32[,], and an array of arrays
        // recurses into Int32[][].
        if (t.IsArray) return TypeName(t.GetElementType()) + "[" + new string(',', t.GetArrayRank() - 1) + "]";
        if (!t.IsGenericType) return t.Name;
        // The runtime name of a generic type ends in a mark and its parameter count, which is cut
        // off before the arguments are added: Dictionary<String, Int32>.
        var name = t.Name[..t.Name.IndexOf('`')];
        return name + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">";
    }
}
