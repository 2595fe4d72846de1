/*
 * Builds script syntax trees in code, so a test can hand nodes straight to evaluation without
 * parsing any text. Small factories nest: leaves such as literals and identifiers go into
 * operators, calls and statements, and these go into blocks, loops and functions. Nothing is
 * stored between calls, and child nodes are passed on by reference, not copied. Line numbers are 1
 * unless a caller gives one or the factory takes it from a child node.
 */
namespace OrvScript.Tests.Evaluation;

/// <summary>Short constructors for syntax trees built by hand in tests.</summary>
internal static class N
{
    public static LitteralNode Lit(object? value, int line = 1) => new(line, value);
    public static IdentifierNode Id(string name, int line = 1) => new(line, name);
    public static TypeNode T(Type? type, int line = 1) => new(line, type);

    public static BinaryOperatorNode Bin(ASTNode a, string op, ASTNode b, int line = 1) => new(line, a, op, b);
    public static UnaryOperatorNode Unary(string op, ASTNode e, int line = 1) => new(line, op, e);
    public static PostOperatorNode Post(ASTNode e, string op, int line = 1) => new(line, op, e);
    public static CastOperatorNode Cast(Type t, ASTNode e, int line = 1) => new(line, t, e);
    public static ConditionalExpression Cond(ASTNode c, ASTNode a, ASTNode b, int line = 1) => new(line, c, a, b);

    public static AssignmentNode Assign(ASTNode target, ASTNode value, int line = 1) => new(line, target, "=", value);
    public static AssignmentNode Assign(ASTNode target, string op, ASTNode value, int line = 1) => new(line, target, op, value);
    /// <summary>
    /// The value is wrapped in a literal, so pass a plain value here. To assign the result of an
    /// expression, use the overload above with Id(name) as target.
    /// </summary>
    public static AssignmentNode Assign(string name, object? value, int line = 1) => new(line, Id(name, line), "=", Lit(value, line));

    public static MemberAccessNode Member(ASTNode receiver, string name, int line = 1) => new(line, receiver, name);
    public static MemberAccessNode Member(string receiver, string name, int line = 1) => new(line, Id(receiver, line), name);
    public static MemberAccessNode Generic(ASTNode receiver, string name, params Type[] types) => new(1, receiver, name, types);

    /// <summary>
    /// The call takes its line from the callee node, so a test that checks lines sets it there.
    /// </summary>
    public static MethodCallNode Call(ASTNode method, params ASTNode[] args) => new(method._lineNumber, method, args.ToList<ASTNode?>());
    public static MethodCallNode Call(string function, params ASTNode[] args) => Call(Id(function), args);
    public static MethodCallNode CallOn(ASTNode receiver, string name, params ASTNode[] args) => Call(Member(receiver, name, receiver._lineNumber), args);

    public static IndexerAccessNode Index(ASTNode receiver, params ASTNode[] indices) => new(receiver._lineNumber, receiver, indices.ToList<ASTNode?>());

    public static ObjectCreationNode New(Type t, params ASTNode[] args) => new(1, t, args.ToList<ASTNode?>());
    /// <summary>
    /// The null fills the constructor argument slot, which keeps lengths apart from arguments;
    /// NewInit leaves both slots null.
    /// </summary>
    public static ObjectCreationNode NewArray(Type arrayType, params ASTNode[] lengths) => new(1, arrayType, null, lengths.ToList<ASTNode?>());
    public static ObjectCreationNode NewInit(Type t, params ASTNode[] entries) => new(1, t, null, null, entries.ToList<ASTNode?>());
    public static ExpressionsListNode Row(params ASTNode[] entries) => new(1, entries.ToList<ASTNode?>());

    public static StatementsListNode Block(params ASTNode[] statements) => new(statements.Length > 0 ? statements[0]._lineNumber : 1, statements.ToList<ASTNode?>());
    public static LocalVariableDefinition Var(Type? t, string name, ASTNode? init = null, int line = 1) => new(line, t, name, init);
    /// <summary>
    /// Chosen for plain values: 5 becomes a literal 5. A bare null binds to the ASTNode overload
    /// instead and means no initializer, so write Lit(null) for a variable initialized to null.
    /// </summary>
    public static LocalVariableDefinition Var(Type? t, string name, object? init) => new(1, t, name, Lit(init));

    public static FunctionParam P(Type t, string name, ASTNode? defaultValue = null) => new(t, name, defaultValue);
    public static FunctionNode Fn(Type? returnType, FunctionParam[] ps, ASTNode? body, int line = 1) => new(line, returnType, ps, body);
    /// <summary>
    /// A named function is a local variable of type ICallable whose initializer is the function
    /// node; both carry the same line.
    /// </summary>
    public static LocalVariableDefinition Func(string name, Type? returnType, FunctionParam[] ps, ASTNode? body, int line = 1) =>
        new(line, typeof(ICallable), name, Fn(returnType, ps, body, line));

    public static ConditionalNode If(ASTNode c, ASTNode? then, ASTNode? otherwise = null, int line = 1) => new(line, c, then, otherwise);
    public static LoopNode While(ASTNode c, ASTNode? body) => new(1, LoopType.WhileLoop, null, c, null, body);
    /// <summary>
    /// Parameters follow source order, body first, but the condition still goes in the slot that
    /// While uses.
    /// </summary>
    public static LoopNode DoWhile(ASTNode? body, ASTNode c) => new(1, LoopType.DoWhileLoop, null, c, null, body);
    public static LoopNode For(ASTNode? init, ASTNode? c, ASTNode? inc, ASTNode? body) => new(1, LoopType.ForLoop, init, c, inc, body);
    public static ForeachLoopNode Foreach(Type t, string name, ASTNode collection, ASTNode? body) => new(1, Var(t, name), collection, body);
    public static SwitchBlockNode Switch(ASTNode value, params SwitchSection[] sections) => new(1, value, sections.ToList());
    /// <summary>
    /// The label is wrapped in a literal, so Case(null) has a label node holding null, whereas
    /// Default has no label node and sets the flag.
    /// </summary>
    public static SwitchSection Case(object? label, params ASTNode[] body) => new(Lit(label), false, Block(body));
    public static SwitchSection Default(params ASTNode[] body) => new(null, true, Block(body));

    public static BreakNode Break() => new(1);
    public static ContinueNode Continue() => new(1);
    public static ReturnNode Return(ASTNode? value = null, int line = 1) => new(line, value);

    /// <summary>name += value</summary>
    public static AssignmentNode Add(string name, ASTNode value) => Assign(Id(name), "+=", value);
    /// <summary>name++</summary>
    public static PostOperatorNode Inc(string name) => Post(Id(name), "++");
}
