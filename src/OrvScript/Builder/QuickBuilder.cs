/*
 * Parses script text by recursive descent over a token list and makes syntax nodes as it goes.
 * TryBuild lexes the text, makes one builder for the call and enters at StatementList, Expression
 * or Assignment; statement methods call expression methods, and both use TypeNodeOrNull for type
 * names. A parse method begins with the cursor _p on its first token and leaves it on the token
 * after its last. Look-ahead such as ScanType and AtLambda works on a copied index, so nothing is
 * built or consumed before a shape is chosen. Refusal is an exception that abandons the builder,
 * and TryBuild turns it into null.
 */
using System.Runtime.CompilerServices;
using OrvScript.OrvScript;
using L = OrvScript.OrvScript.CSharpLexer;

namespace OrvScript;

/// <summary>
/// Builds the syntax tree of the common script shapes straight from the text, without a parse tree: the tree
/// is node for node, line for line, the one the grammar's parse and <see cref="BuildAstVisitor"/> give.
/// Whatever it does not take in full (a shape it does not know, a syntax error, a failure while building,
/// deep nesting) gives no tree, and the text is compiled by the generated parser, so that its error recovery,
/// warnings and error texts stand.
/// </summary>
internal sealed class QuickBuilder
{
    /// <summary>
    /// TryBuild's switch names Expression and Assignment and sends every other value to
    /// StatementList, so a value added here is parsed as a statement list until it gets an arm of
    /// its own.
    /// </summary>
    public enum Start { StatementList, Expression, Assignment }

    private sealed class Unsupported : Exception
    {
        /// <summary>
        /// One instance serves every refusal. It carries no message or position, which costs
        /// nothing because TryBuild catches it and returns only null.
        /// </summary>
        public static readonly Unsupported Instance = new();
    }

    // Nesting taken here; deeper texts go to the generated parser with its own caps.
    private const int MaxDepth = 32;

    private readonly string _s;
    private readonly QuickLexer.TokenList _t;
    /// <summary>
    /// Index of the current token. It only moves forward; code that looks ahead copies it into a
    /// local first, since there is no way to give back nodes already built.
    /// </summary>
    private int _p;
    /// <summary>
    /// Number of Enter calls not yet matched by Leave. A throw skips the matching Leave, which does
    /// no harm because the builder is dropped with the exception.
    /// </summary>
    private int _depth;

    private QuickBuilder(string s, QuickLexer.TokenList t)
    {
        _s = s;
        _t = t;
    }

    /// <summary>The tree of <paramref name="text"/> for the start rule, or null when the generated parser
    /// must compile it.</summary>
    public static ASTNode? TryBuild(string text, Start start)
    {
        var tokens = QuickLexer.Lex(text);
        // A null token list means the lexer did not take the text, so there is nothing to parse
        // here and the caller must use the generated parser.
        if (tokens == null) return null;
        var builder = new QuickBuilder(text, tokens);
        try
        {
            ASTNode? node = start switch
            {
                Start.Expression => builder.Expression(),
                Start.Assignment => builder.Assignment(),
                _ => builder.StatementList(),
            };
            // A tree counts only if it used up the whole text: "a b" as an Expression yields a
            // node for a but stops on b, and so gives null. An empty text also ends here, because
            // StatementList returns null when there are no tokens before the end.
            if (builder.Type != L.Eof || node == null) return null;
            return node;
        }
        catch (Exception)
        {
            // a shape not taken here, or one whose build fails: the generated parser gives the answer
            return null;
        }
    }

    // ---- tokens ----

    private int Type => _t[_p].Type;

    /// <summary>
    /// Look-ahead past the end answers with the last token's type, so callers may probe k + 1 or k
    /// + 2 without a bounds check of their own.
    /// </summary>
    private int TypeAt(int k) => _t[Math.Min(k, _t.Count - 1)].Type;

    private int Line => _t[_p].Line;

    private string Text(int k) => _s.Substring(_t[k].Start, _t[k].End - _t[k].Start);

    // Names are shared between compiles on a thread: a variable's name and the names that read it are then one
    // string, which the scope lookups compare by reference first.
    [ThreadStatic] private static Dictionary<string, string>? _names;
    /// <summary>
    /// Bounds the table that lives as long as its thread. When it is full it is emptied, after
    /// which a name seen before gets a new string: equal to the old one, but no longer the same
    /// reference.
    /// </summary>
    private const int MaxSharedNames = 4096;

    /// <summary>
    /// Looks the name up by its span of the text, so a string is allocated only the first time.
    /// Ordinal comparison keeps names that differ in case apart.
    /// </summary>
    private string Name(int k)
    {
        var names = _names ??= new Dictionary<string, string>(StringComparer.Ordinal);
        var span = _s.AsSpan(_t[k].Start, _t[k].End - _t[k].Start);
        var lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(span, out var name)) return name;
        if (names.Count >= MaxSharedNames) names.Clear();
        name = span.ToString();
        names[name] = name;
        return name;
    }

    /// <summary>
    /// Also used for assignment operators, so texts such as "+=" come from the same shared table.
    /// </summary>
    private string TakeName()
    {
        var name = Name(_p);
        _p++;
        return name;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw No()" inside
    /// a conditional expression and the compiler sees that control ends there.
    /// </summary>
    private static Exception No() => Unsupported.Instance;

    private void Expect(int type)
    {
        if (Type != type) throw No();
        _p++;
    }

    private string TakeText()
    {
        var text = Text(_p);
        _p++;
        return text;
    }

    /// <summary>
    /// Must be paired with Leave on every normal way out, or the depth left behind makes later,
    /// shallow code hit the cap. Parentheses cost two levels each, one here and one in Expression:
    /// starting from one level for the outer expression, 15 nested pairs reach 31 and are taken,
    /// while a 16th needs 33 and is refused.
    /// </summary>
    private void Enter()
    {
        if (++_depth > MaxDepth || !RuntimeHelpers.TryEnsureSufficientExecutionStack()) throw No();
    }

    private void Leave() => _depth--;

    /// <summary>
    /// Besides plain identifiers these keyword tokens may serve as names. Where one has a meaning
    /// of its own, the caller must test for it before asking here, as Statement does with VAR and
    /// Parameter with ARGLIST.
    /// </summary>
    private static bool IsIdentifier(int type) => type is L.IDENTIFIER or L.ARGLIST or L.BY or L.SELECT or L.VAR
        or L.WHEN or L.WHERE;

    private static bool IsSimpleType(int type) => type is L.SBYTE or L.BYTE or L.SHORT or L.USHORT or L.INT or L.UINT
        or L.LONG or L.ULONG or L.CHAR or L.FLOAT or L.DOUBLE or L.DECIMAL or L.BOOL;

    private static bool IsPredefinedType(int type) => IsSimpleType(type) || type is L.OBJECT or L.STRING;

    private static bool IsLiteral(int type) => type is L.TRUE or L.FALSE or L.REGULAR_STRING or L.VERBATIUM_STRING
        or L.INTEGER_LITERAL or L.HEX_INTEGER_LITERAL or L.REAL_LITERAL or L.CHARACTER_LITERAL or L.NULL;

    /// <summary>Whether a token may begin a unary expression (then "(T)" before it may be a cast).</summary>
    private static bool MayStartUnary(int type) => IsLiteral(type) || IsIdentifier(type) || IsPredefinedType(type) ||
        type is L.OPEN_PARENS or L.PLUS or L.MINUS or L.BANG or L.TILDE or L.OP_INC or L.OP_DEC or L.AMP or L.STAR
            or L.NEW or L.TYPEOF or L.LITERAL_ACCESS;

    /// <summary>Whether tokens <paramref name="k"/> and k + 1 touch, as "=>" and ">>" need.</summary>
    private bool Adjacent(int k) => k + 1 < _t.Count && _t[k].End == _t[k + 1].Start;

    /// <summary>
    /// The arrow arrives as two tokens, "=" and "&gt;", and counts only when they touch. Any test
    /// for a plain "=" must therefore exclude this case first.
    /// </summary>
    private bool AtArrow => Type == L.ASSIGNMENT && TypeAt(_p + 1) == L.GT && Adjacent(_p);

    // ---- scanning types ahead, without building ----

    /// <summary>Moves <paramref name="k"/> past a type if one starts there.</summary>
    private bool ScanType(ref int k)
    {
        // Judges by token shape only and never asks whether the name is a known type. When it
        // returns false, k may already have moved past part of the text, so callers must not use
        // it then.
        int type = TypeAt(k);
        if (IsPredefinedType(type)) k++;
        else if (IsIdentifier(type))
        {
            k++;
            if (TypeAt(k) == L.LT && !ScanTypeArguments(ref k)) return false;
            while (TypeAt(k) == L.DOT)
            {
                if (!IsIdentifier(TypeAt(k + 1))) return false;
                k += 2;
                if (TypeAt(k) == L.LT && !ScanTypeArguments(ref k)) return false;
            }
        }
        else return false;
        // Takes array ranks such as "[]" and "[,]" and stops before any other bracket. In "a[0] =
        // 1" it passes a, leaves k on "[" and still returns true; Statement then finds no name
        // there and parses an expression.
        while (TypeAt(k) == L.OPEN_BRACKET)
        {
            int m = k + 1;
            while (TypeAt(m) == L.COMMA) m++;
            if (TypeAt(m) != L.CLOSE_BRACKET) break;
            k = m + 1;
        }
        return true;
    }

    /// <summary>Moves <paramref name="k"/> past "&lt;T, ...&gt;" if a type argument list starts there.</summary>
    private bool ScanTypeArguments(ref int k)
    {
        // Works on its own index, so k moves only when the whole list is there. Nested lists need
        // no special case for ">>", since the lexer gives each ">" its own token: "A<B<C>>" closes
        // the inner list with the first and the outer with the second.
        int m = k;
        if (TypeAt(m) != L.LT) return false;
        // "a < b < c < ..." nests the scan: deep ones are the generated parser's to judge
        Enter();
        m++;
        bool found = ScanType(ref m);
        while (found && TypeAt(m) == L.COMMA)
        {
            m++;
            found = ScanType(ref m);
        }
        Leave();
        if (!found || TypeAt(m) != L.GT) return false;
        k = m + 1;
        return true;
    }

    // ---- statements ----

    private StatementsListNode? StatementList()
    {
        var statements = new List<ASTNode?>();
        // Zero stands for "no statement seen yet"; the list takes the line of its first token. A
        // text of only ";" still yields an empty list node, whereas a text without tokens yields
        // null.
        int line = 0;
        while (Type != L.Eof)
        {
            if (line == 0) line = Line;
            var node = Statement();
            if (node != null) statements.Add(node);
        }
        return line == 0 ? null : new StatementsListNode(line, statements);
    }

    /// <summary>
    /// Returns null for an empty statement or an empty block, which callers leave out of their
    /// lists.
    /// </summary>
    private ASTNode? Statement()
    {
        // These tokens are settled before the look-ahead below, which matters for VAR: it also
        // counts as an identifier, so "var x = 1;" would otherwise be scanned as a declaration
        // with a type called var.
        switch (Type)
        {
            case L.USING:
            case L.VAR:
                throw No();
            case L.FUNCTION:
                return Declaration(true);
            case L.VOID:
                return FunctionDeclaration(true);
        }
        int k = _p;
        // A type followed by a name is a declaration, and a "(" after the name makes it a
        // function. "a < b > c" has that shape too; if a then turns out to be no generic type,
        // LocalVariables refuses the text, so it is never built as a comparison.
        if ((IsIdentifier(Type) || IsPredefinedType(Type)) && ScanType(ref k) && IsIdentifier(TypeAt(k)))
            return TypeAt(k + 1) == L.OPEN_PARENS ? FunctionDeclaration(false) : Declaration(false);
        return Embedded();
    }

    /// <summary>A local variable declaration and its semicolon.</summary>
    private ASTNode Declaration(bool function)
    {
        // The semicolon is read here and not in LocalVariables because For calls that method too
        // and reads the separators of its header itself.
        var node = LocalVariables(function);
        Expect(L.SEMICOLON);
        return node;
    }

    private ASTNode LocalVariables(bool function)
    {
        // Every definition of the declaration gets this line, also those whose names stand on
        // later lines.
        int line = Line;
        Type? type;
        if (function)
        {
            _p++;
            type = typeof(ICallable);
        }
        else type = TypeNodeOrNull() is TypeNode t ? t.baseType : throw No();

        var definitions = new List<ASTNode?>();
        while (true)
        {
            if (!IsIdentifier(Type)) throw No();
            var name = TakeName();
            if (Type == L.ASSIGNMENT && !AtArrow)
            {
                _p++;
                // A brace here opens an array initialiser, which Expression has no shape for.
                if (Type == L.OPEN_BRACE) throw No();
                definitions.Add(new LocalVariableDefinition(line, type, name, Expression()));
            }
            else definitions.Add(new LocalVariableDefinition(line, type, name));
            if (Type != L.COMMA) break;
            _p++;
        }
        // "int a = 1;" is the bare definition, while "int a = 1, b;" is a list node holding two
        // definitions.
        return definitions.Count == 1 ? definitions[0]! : new StatementsListNode(line, definitions);
    }

    private ASTNode FunctionDeclaration(bool isVoid)
    {
        int line = Line;
        Type? returnType = null;
        // A return type that is dotted and resolves to nothing comes back as a member access node
        // and leaves returnType null; an undotted unknown name already throws inside
        // TypeNodeOrNull.
        if (isVoid) _p++;
        else returnType = TypeNodeOrNull() is TypeNode t ? t.baseType : null;
        if (!IsIdentifier(Type)) throw No();
        var name = TakeName();
        var parameters = ParameterList();

        ASTNode? body;
        if (Type == L.OPEN_BRACE) body = Block();
        else if (Type == L.SEMICOLON)
        {
            _p++;
            // "int f();" and "int f() { }" both end with a null body, since Block gives no node
            // for empty braces.
            body = null;
        }
        else if (AtArrow)
        {
            _p += 2;
            var expression = Expression();
            Expect(L.SEMICOLON);
            // An arrow body returns its value unless the function is void. The test needs isVoid
            // because a null returnType can also come from a return type that was not resolved.
            body = returnType == null && isVoid ? expression : Returning(expression);
        }
        else throw No();
        var function = new FunctionNode(line, returnType, parameters.ToArray(), body);
        // A function is stored as a variable of type ICallable whose initial value is the function
        // node, the same declared type that "function f = ..." gets in LocalVariables.
        return new LocalVariableDefinition(line, typeof(ICallable), name, function);
    }

    /// <summary>( parameter, ... ): the parameters of a function or a lambda.</summary>
    private List<FunctionParam> ParameterList()
    {
        Expect(L.OPEN_PARENS);
        var parameters = new List<FunctionParam>();
        if (Type != L.CLOSE_PARENS)
        {
            while (true)
            {
                parameters.Add(Parameter());
                if (Type != L.COMMA) break;
                _p++;
            }
        }
        Expect(L.CLOSE_PARENS);
        return parameters;
    }

    /// <summary>type name (= default): the parameter of a function or a lambda.</summary>
    private FunctionParam Parameter()
    {
        // ARGLIST counts as an identifier, so without this test it would be read as the name of
        // the parameter's type.
        if (Type == L.ARGLIST) throw No();
        // The type is required, so an untyped "(x, y) => ..." is refused here; only Lambda's bare
        // "x => ..." form goes without one.
        var type = TypeNodeOrNull() is TypeNode t ? t.baseType : throw No();
        if (!IsIdentifier(Type)) throw No();
        var name = TakeName();
        ASTNode? defaultValue = null;
        if (Type == L.ASSIGNMENT && !AtArrow)
        {
            _p++;
            defaultValue = Expression();
        }
        return new FunctionParam(type, name, defaultValue);
    }

    /// <summary>
    /// The return node takes the line of the expression, not of the arrow, which matters when the
    /// body starts on the next line. No expression means no return node.
    /// </summary>
    private static ASTNode? Returning(ASTNode? expression) =>
        expression == null ? null : new ReturnNode(expression._lineNumber, expression);

    /// <summary>"{ statements }"; "{}" gives no node.</summary>
    private ASTNode? Block()
    {
        Enter();
        Expect(L.OPEN_BRACE);
        ASTNode? node = null;
        if (Type != L.CLOSE_BRACE)
        {
            // The list's line is that of the first token after the brace, not of the brace. "{ ;
            // }" gives an empty list node here, unlike "{}", which gives null.
            int line = Line;
            var statements = new List<ASTNode?>();
            while (Type != L.CLOSE_BRACE)
            {
                if (Type == L.Eof) throw No();
                var statement = Statement();
                if (statement != null) statements.Add(statement);
            }
            node = new StatementsListNode(line, statements);
        }
        _p++;
        Leave();
        return node;
    }

    /// <summary>A block or a simple statement: the body of if, while, for and foreach.</summary>
    private ASTNode? Embedded()
    {
        int line = Line;
        switch (Type)
        {
            case L.OPEN_BRACE:
                return Block();
            case L.SEMICOLON:
                _p++;
                return null;
            case L.IF:
            {
                Enter();
                _p++;
                Expect(L.OPEN_PARENS);
                var condition = Expression();
                Expect(L.CLOSE_PARENS);
                var then = Embedded();
                ASTNode? otherwise = null;
                // The else is taken as soon as it is seen, so it belongs to the nearest if: in "if
                // (a) if (b) x(); else y();" the inner call consumes it and the outer if has none.
                if (Type == L.ELSE)
                {
                    _p++;
                    otherwise = Embedded();
                }
                Leave();
                return new ConditionalNode(line, condition, then, otherwise);
            }
            case L.WHILE:
            {
                Enter();
                _p++;
                Expect(L.OPEN_PARENS);
                var condition = Expression();
                Expect(L.CLOSE_PARENS);
                var body = Embedded();
                Leave();
                return new LoopNode(line, LoopType.WhileLoop, null, condition, null, body);
            }
            case L.DO:
            {
                Enter();
                _p++;
                var body = Embedded();
                Expect(L.WHILE);
                Expect(L.OPEN_PARENS);
                var condition = Expression();
                Expect(L.CLOSE_PARENS);
                Expect(L.SEMICOLON);
                Leave();
                return new LoopNode(line, LoopType.DoWhileLoop, null, condition, null, body);
            }
            case L.FOR:
                return For();
            case L.FOREACH:
            {
                Enter();
                _p++;
                Expect(L.OPEN_PARENS);
                // VAR has to be refused by name because it counts as an identifier and would be
                // looked up as a type.
                if (Type is L.VAR or L.FUNCTION) throw No();
                var type = TypeNodeOrNull() is TypeNode t ? t.baseType : throw No();
                if (!IsIdentifier(Type)) throw No();
                // The loop variable carries the line of the foreach keyword, even when its name
                // stands further down.
                var variable = new LocalVariableDefinition(line, type, TakeName());
                Expect(L.IN);
                var collection = Expression();
                Expect(L.CLOSE_PARENS);
                var body = Embedded();
                Leave();
                return new ForeachLoopNode(line, variable, collection, body);
            }
            case L.BREAK:
                _p++;
                Expect(L.SEMICOLON);
                return new BreakNode(line);
            case L.CONTINUE:
                _p++;
                Expect(L.SEMICOLON);
                return new ContinueNode(line);
            case L.RETURN:
            {
                _p++;
                // Stays null for "return;", which is how the node tells it from a return with a
                // value.
                ASTNode? value = null;
                if (Type != L.SEMICOLON) value = Expression();
                Expect(L.SEMICOLON);
                return new ReturnNode(line, value);
            }
            case L.SWITCH:
            case L.USING:
                throw No();
            default:
            {
                // An expression statement is the expression's own node, with nothing wrapped
                // around it.
                var expression = Expression();
                Expect(L.SEMICOLON);
                return expression;
            }
        }
    }

    private ASTNode For()
    {
        int line = Line;
        Enter();
        _p++;
        Expect(L.OPEN_PARENS);
        // Each part of the header may be missing and then stays null, so "for (;;)" gives a loop
        // with neither condition nor increment.
        ASTNode? initialization = null, condition = null, increment = null;
        if (Type != L.SEMICOLON)
        {
            // The same look-ahead as in Statement tells "int i = 0" from "i = 0". Only the first
            // goes to LocalVariables; the second is an expression, possibly one of several
            // separated by commas.
            int k = _p;
            if (Type is L.VAR) throw No();
            if (Type == L.FUNCTION) initialization = LocalVariables(true);
            else if ((IsIdentifier(Type) || IsPredefinedType(Type)) && ScanType(ref k) && IsIdentifier(TypeAt(k)))
                initialization = LocalVariables(false);
            else initialization = Sequence();
        }
        Expect(L.SEMICOLON);
        if (Type != L.SEMICOLON) condition = Expression();
        Expect(L.SEMICOLON);
        if (Type != L.CLOSE_PARENS) increment = Sequence();
        Expect(L.CLOSE_PARENS);
        var body = Embedded();
        Leave();
        return new LoopNode(line, LoopType.ForLoop, initialization, condition, increment, body);
    }

    /// <summary>"a, b, c" in a for header: one expression is its own node.</summary>
    private ASTNode? Sequence()
    {
        int line = Line;
        var first = Expression();
        if (Type != L.COMMA) return first;
        var nodes = new List<ASTNode?>();
        if (first != null) nodes.Add(first);
        while (Type == L.COMMA)
        {
            _p++;
            var node = Expression();
            if (node != null) nodes.Add(node);
        }
        return new StatementsListNode(line, nodes);
    }

    // ---- expressions ----

    private static bool IsAssignmentOperator(int type) => type is L.ASSIGNMENT or L.OP_ADD_ASSIGNMENT
        or L.OP_SUB_ASSIGNMENT or L.OP_MULT_ASSIGNMENT or L.OP_DIV_ASSIGNMENT or L.OP_MOD_ASSIGNMENT
        or L.OP_AND_ASSIGNMENT or L.OP_OR_ASSIGNMENT or L.OP_XOR_ASSIGNMENT or L.OP_LEFT_SHIFT_ASSIGNMENT;

    private ASTNode Assignment()
    {
        int line = Line;
        // The target is parsed as a unary expression, so "a.b[0] += 1" is taken, while "a + b = 1"
        // stops at "+" and is refused.
        var target = Unary();
        if (!IsAssignmentOperator(Type) || AtArrow) throw No();
        var op = TakeName();
        return new AssignmentNode(line, target, op, Expression());
    }

    private ASTNode? Expression()
    {
        Enter();
        ASTNode? node;
        // Has to come first: once a name or an opening parenthesis is consumed as an operand, it
        // can no longer become a parameter.
        if (AtLambda()) node = Lambda();
        else
        {
            // Read before the first operand and handed down, so that each operator node whose left
            // side starts here gets the line where the expression begins.
            int line = Line;
            var first = Unary();
            // The arrow begins with an ASSIGNMENT token, so it must be ruled out before the
            // assignment test that follows.
            if (AtArrow) throw No();
            if (IsAssignmentOperator(Type))
            {
                var op = TakeName();
                // The right side is a whole expression again, so "a = b = c" becomes a = (b = c).
                node = new AssignmentNode(line, first, op, Expression());
            }
            else if (Type == L.GT && TypeAt(_p + 1) is L.GT or L.OP_GE) throw No();
            else node = Conditional(first, line);
        }
        Leave();
        return node;
    }

    /// <summary>An expression that is not an assignment: a list element.</summary>
    private ASTNode? NonAssignment()
    {
        Enter();
        ASTNode? node;
        if (AtLambda()) node = Lambda();
        else
        {
            int line = Line;
            node = Conditional(Unary(), line);
            // An "=" after an element means member initialisers: "new T { X = 1 }" parses X as an
            // element, meets "=" and is refused here.
            if (IsAssignmentOperator(Type) || AtArrow) throw No();
        }
        Leave();
        return node;
    }

    private ASTNode? Conditional(ASTNode? first, int line)
    {
        var condition = Coalescing(first, line);
        if (Type != L.INTERR) return condition;
        if (TypeAt(_p + 1) == L.OPEN_BRACKET) throw No();
        _p++;
        // Both branches are full expressions, so "a ? b : c ? d : e" groups as a ? b : (c ? d :
        // e).
        var whenTrue = Expression();
        Expect(L.COLON);
        var whenFalse = Expression();
        return new ConditionalExpression(line, condition, whenTrue, whenFalse);
    }

    // a ?? b ?? c nests to the right: a ?? (b ?? c).
    private ASTNode? Coalescing(ASTNode? first, int line)
    {
        var left = Binary(0, first, line);
        if (Type != L.OP_COALESCING) return left;
        _p++;
        // The level is held while the rest of the chain is parsed, so each further "??" goes one
        // deeper and a long chain ends at the depth cap.
        Enter();
        int rightLine = Line;
        var right = Coalescing(Unary(), rightLine);
        Leave();
        return new BinaryOperatorNode(line, left, "??", right);
    }

    /// <summary>
    /// Levels run from 0, "||", to 9, "*", "/" and "%". OperatorAt answers for level 9 in its
    /// default arm, so a new level means changing both this count and that switch.
    /// </summary>
    private const int Levels = 10;

    /// <summary>The operator text of <paramref name="type"/> at a precedence level, loosest first; null when it
    /// is not one of that level.</summary>
    private string? OperatorAt(int level, int type)
    {
        switch (level)
        {
            case 0: return type == L.OP_OR ? "||" : null;
            case 1: return type == L.OP_AND ? "&&" : null;
            case 2: return type == L.BITWISE_OR ? "|" : null;
            case 3: return type == L.CARET ? "^" : null;
            case 4: return type == L.AMP ? "&" : null;
            case 5: return type switch { L.OP_EQ => "==", L.OP_NE => "!=", _ => null };
            case 6:
                switch (type)
                {
                    case L.LT: return "<";
                    case L.OP_LE: return "<=";
                    case L.OP_GE: return ">=";
                    case L.GT:
                        if (TypeAt(_p + 1) is L.GT or L.OP_GE) throw No();
                        return ">";
                    case L.IS:
                    case L.AS:
                        // These two take a type on their right, which Binary's Unary operand could
                        // not read.
                        throw No();
                    default: return null;
                }
            case 7:
                // A right shift comes as two ">" tokens. The tighter levels look at a token first,
                // so this level meets "a >> b" before level 6 could take its first ">" as a
                // comparison.
                if (type == L.GT && TypeAt(_p + 1) is L.GT or L.OP_GE) throw No();
                return type == L.OP_LEFT_SHIFT ? "<<" : null;
            case 8: return type switch { L.PLUS => "+", L.MINUS => "-", _ => null };
            default: return type switch { L.STAR => "*", L.DIV => "/", L.PERCENT => "%", _ => null };
        }
    }

    /// <summary>One level of the binary operators, folded from the left with the level's first line; its
    /// first operand may be parsed already.</summary>
    private ASTNode? Binary(int level, ASTNode? first, int line)
    {
        // The first operand is passed in because the caller had to parse it to see whether an
        // assignment follows. It sinks to the tightest level and is folded on the way back: in "a
        // + b * c" level 9 returns a, level 8 takes "+" and b, and Binary(9, b) makes b * c the
        // right side.
        ASTNode? left = level == Levels - 1 ? first : Binary(level + 1, first, line);
        while (OperatorAt(level, Type) is { } op)
        {
            _p++;
            int rightLine = Line;
            var operand = Unary();
            var right = level == Levels - 1 ? operand : Binary(level + 1, operand, rightLine);
            // The new node becomes the left side of the next round, so "a - b - c" is (a - b) - c
            // with both nodes on a's line. A right operand's own nodes use rightLine.
            left = new BinaryOperatorNode(line, left, op, right);
        }
        return left;
    }

    private ASTNode? Unary()
    {
        int line = Line;
        string? op = Type switch
        {
            L.PLUS => "+", L.MINUS => "-", L.BANG => "!", L.TILDE => "~", L.OP_INC => "++", L.OP_DEC => "--",
            L.AMP => "&", L.STAR => "*", _ => null,
        };
        if (op != null)
        {
            // Prefix operators recurse one by one, so "!!a" nests two nodes and holds two levels
            // of depth until a is read.
            Enter();
            _p++;
            var operand = Unary();
            Leave();
            return new UnaryOperatorNode(line, op, operand);
        }
        if (Type == L.OPEN_PARENS)
        {
            // "(T) x" is a cast: left to the generated parser, which tells it from "(a) + b"
            int k = _p + 1;
            // "(a) == b" passes, since "==" cannot begin a unary expression, and so does "(a + b)
            // * c", where the scan stops at "+". "(a) - b" is refused although it may be a
            // subtraction, because "-" can begin the operand of a cast.
            if (ScanType(ref k) && TypeAt(k) == L.CLOSE_PARENS && MayStartUnary(TypeAt(k + 1))) throw No();
        }
        return Primary();
    }

    private ASTNode? Primary()
    {
        // Each access, call and index in the chain gets the line where the primary starts, even if
        // the chain runs over several lines.
        int line = Line;
        ASTNode? n;
        int type = Type;
        if (IsLiteral(type)) n = new LitteralNode(line, TypeConversions.ParseLitteral(TakeText()));
        else if (IsIdentifier(type))
        {
            int k = _p + 1;
            // Explicit type arguments, as in "f<int>(x)", are not taken. In "a < b" the scan finds
            // no closing ">", so the name stands alone and Binary later reads the "<".
            if (TypeAt(k) == L.LT && ScanTypeArguments(ref k)) throw No();
            n = new IdentifierNode(line, TakeName());
        }
        else if (type == L.OPEN_PARENS)
        {
            Enter();
            _p++;
            // Parentheses leave no node of their own; the grouping lives only in the shape of the
            // tree.
            n = Expression();
            Expect(L.CLOSE_PARENS);
            Leave();
        }
        else if (IsPredefinedType(type)) n = new TypeNode(line, BuildAstVisitor.ResolveType(TakeText(), null));
        else if (type == L.NEW) n = Creation();
        else throw No();

        // Wraps what it has so far in each suffix, so "a.b(1)[2]" becomes an index of the call of
        // member b of a. A predefined type can start the chain too, as in "int.Parse(s)".
        while (true)
        {
            switch (Type)
            {
                case L.DOT:
                {
                    _p++;
                    if (!IsIdentifier(Type)) throw No();
                    int k = _p + 1;
                    if (TypeAt(k) == L.LT && ScanTypeArguments(ref k)) throw No();
                    n = new MemberAccessNode(line, n, TakeName());
                    break;
                }
                case L.OPEN_PARENS:
                {
                    Enter();
                    _p++;
                    var arguments = new List<ASTNode?>();
                    // An argument list may be empty and is then an empty list, not null. The index
                    // case below has no such test, so "a[]" is refused.
                    if (Type != L.CLOSE_PARENS) ExpressionList(arguments);
                    Expect(L.CLOSE_PARENS);
                    Leave();
                    n = new MethodCallNode(line, n, arguments);
                    break;
                }
                case L.OPEN_BRACKET:
                {
                    Enter();
                    _p++;
                    var indices = new List<ASTNode?>();
                    ExpressionList(indices);
                    Expect(L.CLOSE_BRACKET);
                    Leave();
                    n = new IndexerAccessNode(line, n, indices);
                    break;
                }
                case L.INTERR when TypeAt(_p + 1) == L.OPEN_BRACKET:
                    throw No();
                case L.OP_INC:
                    _p++;
                    n = new PostOperatorNode(line, "++", n);
                    break;
                case L.OP_DEC:
                    _p++;
                    n = new PostOperatorNode(line, "--", n);
                    break;
                default:
                    return n;
            }
        }
    }

    private void ExpressionList(List<ASTNode?> into)
    {
        while (true)
        {
            // At least one expression is needed, and one after every comma, so a trailing comma
            // refuses the text.
            into.Add(Expression());
            if (Type != L.COMMA) return;
            _p++;
        }
    }

    /// <summary>"new T(arguments)" with an optional collection initialiser, or "new T { ... }".</summary>
    private ASTNode Creation()
    {
        int line = Line;
        _p++;
        if (Type == L.OPEN_BRACKET) throw No();
        int typeStart = _p;
        var typeNode = TypeNodeOrNull();
        if (typeNode is not TypeNode t) throw No();
        // Looks through the type's tokens for brackets, so arrays are refused even inside type
        // arguments, as in "new List<int[]>()". For "new int[5]" the type stops before "[", and
        // the last branch below refuses it.
        for (int k = typeStart; k < _p; k++)
            if (_t[k].Type == L.OPEN_BRACKET) throw No();
        // Null means the part is absent or empty: "new T()" leaves parameters null where a method
        // call would pass an empty list.
        List<ASTNode?>? parameters = null, initializer = null;
        if (Type == L.OPEN_PARENS)
        {
            Enter();
            _p++;
            if (Type != L.CLOSE_PARENS)
            {
                parameters = new List<ASTNode?>();
                ExpressionList(parameters);
            }
            Expect(L.CLOSE_PARENS);
            Leave();
            if (Type == L.OPEN_BRACE) initializer = CollectionInitializer();
        }
        else if (Type == L.OPEN_BRACE) initializer = CollectionInitializer();
        else throw No();
        return new ObjectCreationNode(line, t.baseType, parameters, null, initializer);
    }

    /// <summary>"{ element, ... ,? }": the elements.</summary>
    private List<ASTNode?> CollectionInitializer()
    {
        Enter();
        _p++;
        var elements = new List<ASTNode?>();
        while (true)
        {
            // An inner brace groups the values of one element: "{ { 1, 2 }, 3, }" gives two
            // elements, a list node with 1 and 2 and the node of 3.
            if (Type == L.OPEN_BRACE)
            {
                Enter();
                _p++;
                int line = Line;
                var list = new List<ASTNode?>();
                ExpressionList(list);
                Expect(L.CLOSE_BRACE);
                Leave();
                elements.Add(new ExpressionsListNode(line, list));
            }
            else elements.Add(NonAssignment());
            if (Type != L.COMMA) break;
            _p++;
            // One trailing comma is allowed in the outer braces. An empty "{ }" is not taken,
            // since the loop parses an element before it looks for the closing brace.
            if (Type == L.CLOSE_BRACE) break;
        }
        Expect(L.CLOSE_BRACE);
        Leave();
        return elements;
    }

    // ---- lambdas ----

    private bool AtLambda()
    {
        // A bare name needs the two arrow tokens right after it, and those two must touch each
        // other.
        if (IsIdentifier(Type)) return TypeAt(_p + 1) == L.ASSIGNMENT && TypeAt(_p + 2) == L.GT && Adjacent(_p + 1);
        if (Type != L.OPEN_PARENS) return false;
        // Finds the parenthesis that closes the first one and looks for an arrow behind it: in
        // "(int x, int y = (1)) => x" the depth goes 1, 2, 1, 0. A semicolon, a brace or the end
        // of the text stops the search with false.
        int depth = 0;
        for (int k = _p; k < _t.Count; k++)
        {
            int type = _t[k].Type;
            if (type == L.OPEN_PARENS) depth++;
            else if (type == L.CLOSE_PARENS && --depth == 0)
                return TypeAt(k + 1) == L.ASSIGNMENT && TypeAt(k + 2) == L.GT && Adjacent(k + 1);
            else if (type is L.SEMICOLON or L.OPEN_BRACE or L.CLOSE_BRACE or L.Eof) return false;
        }
        return false;
    }

    private ASTNode Lambda()
    {
        int line = Line;
        // A single bare name is a parameter of type object; the parenthesised form needs a type
        // for each one.
        var parameters = IsIdentifier(Type)
            ? new List<FunctionParam> { new FunctionParam(typeof(object), TakeName()) }
            : ParameterList();
        if (!AtArrow) throw No();
        _p += 2;
        // An expression body is wrapped in a return node, while a block is kept as it is and needs
        // return statements of its own to give a value.
        var body = Type == L.OPEN_BRACE ? Block() : Returning(Expression());
        return new FunctionNode(line, null, parameters.ToArray(), body);
    }

    // ---- types ----

    /// <summary>
    /// A type, as the tree builder makes its node: the whole text looked up first, then its parts. A name that
    /// is no type gives a member access node (or fails), as there.
    /// </summary>
    private ASTNode? TypeNodeOrNull()
    {
        int line = Line, start = _p;
        int type = Type;
        List<string>? segments = null;
        List<ASTNode?>? typeNodes = null;
        if (IsPredefinedType(type)) _p++;
        else if (IsIdentifier(type))
        {
            segments = new List<string>();
            while (true)
            {
                if (!IsIdentifier(Type)) throw No();
                segments.Add(TakeText());
                if (Type == L.LT)
                {
                    // Each argument is parsed by this same method, so nested generics recurse and
                    // count against the depth cap.
                    Enter();
                    _p++;
                    typeNodes = new List<ASTNode?>();
                    while (true)
                    {
                        typeNodes.Add(TypeNodeOrNull());
                        if (Type != L.COMMA) break;
                        _p++;
                    }
                    Expect(L.GT);
                    Leave();
                    // only a last segment's arguments read as they do in the tree builder's loop
                    if (Type == L.DOT) throw No();
                    break;
                }
                if (Type != L.DOT || !IsIdentifier(TypeAt(_p + 1))) break;
                _p++;
            }
        }
        else throw No();
        int baseEnd = _p;

        List<int>? ranks = null;
        // Collects the ranks without applying them, because the element type must be resolved
        // first. A rank is the distance from "[" to "]": "[]" gives 1 and "[,]" gives 2, the
        // numbers VisitType_ gets from its child count. Brackets with anything else inside stay
        // for the caller.
        while (Type == L.OPEN_BRACKET)
        {
            int m = _p + 1;
            while (TypeAt(m) == L.COMMA) m++;
            if (TypeAt(m) != L.CLOSE_BRACKET) break;
            (ranks ??= new List<int>()).Add(m - _p);
            _p = m + 1;
        }

        if (ranks != null)
        {
            var element = BaseTypeNode(line, type, segments, typeNodes, Joined(start, baseEnd)) is TypeNode b
                ? b.baseType
                : throw No();
            // Ranks are applied in text order, as VisitType_ does, so "int[][,]" is made with rank
            // 1 and then with rank 2.
            foreach (var rank in ranks) element = TypeConversions.MakeArrayType(element, rank);
            return new TypeNode(line, element);
        }
        // The lookup text holds no spaces, so "List < int >" is looked up as "List<int>", the same
        // text that the parse tree gives VisitType_.
        var text = Joined(start, baseEnd);
        var found = BuildAstVisitor.ResolveType(text, null);
        return found != null ? new TypeNode(line, found) : BaseTypeNode(line, type, segments, typeNodes, text);
    }

    /// <summary>
    /// Follows VisitNamespace_or_type_name: with type arguments the path is looked up as a generic
    /// of that many, and a dotted path that names no type becomes a member of its prefix.
    /// "Color.Red" then is member Red of type Color, which callers that insist on a TypeNode
    /// refuse.
    /// </summary>
    private static ASTNode? BaseTypeNode(int line, int type, List<string>? segments, List<ASTNode?>? typeNodes, string text)
    {
        if (segments == null) return new TypeNode(line, TypeConversions.ResolveType(text));
        var path = string.Join('.', segments);
        var found = BuildAstVisitor.ResolveType(path, typeNodes);
        if (found != null) return new TypeNode(line, found);
        int dot = path.LastIndexOf('.');
        if (dot < 0) throw No();
        return new MemberAccessNode(line, new TypeNode(line, BuildAstVisitor.ResolveType(path[..dot], typeNodes)), path[(dot + 1)..]);
    }

    /// <summary>The texts of tokens [from, to) joined without the space between them.</summary>
    private string Joined(int from, int to)
    {
        if (to - from == 1) return Text(from);
        var sb = new System.Text.StringBuilder();
        for (int k = from; k < to; k++) sb.Append(_s, _t[k].Start, _t[k].End - _t[k].Start);
        return sb.ToString();
    }
}
