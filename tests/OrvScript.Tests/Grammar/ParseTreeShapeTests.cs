/*
 * Pins the exact tree the grammar builds for input it takes without complaint, one source text per
 * row, under three entry points: an expression, an assignment and a list of statements. Each
 * theory only names its start rule and hands the row to AssertShape, which parses the text,
 * compares the printed shape and then requires an empty log and no error nodes. In the expected
 * strings tokens are bare leaves, and a node with a single child gives way to that child, so a
 * lone "a" prints as just a. A grammar change that regroups operators or renames a printed node
 * therefore shows up as a string difference.
 */
using Furrowfield.Engine;
using static OrvScript.Tests.Grammar.GrammarKit;

namespace OrvScript.Tests.Grammar;

/// <summary>Tree shapes under the three start rules (see <see cref="GrammarKit.Shape"/> for the notation).</summary>
public class ParseTreeShapeTests
{
    /// <summary>
    /// Passes when the rule picked by start turns text into exactly the expected tree, with nothing
    /// logged and nothing repaired. The comparison is a plain string match, so the order, spacing
    /// and brackets of the expected value all count. Input left over after the rule has ended does
    /// not fail the check: under Start.Expression the text "a; b" yields only a and still passes. A
    /// new row must therefore show, in its expected string, every part of the text it is meant to
    /// cover, or the uncovered tail goes untested.
    /// </summary>
    private static void AssertShape(Start start, string text, string expected)
    {
        // Opened before Parse, because syntax errors are logged while the text is being read and a
        // later capture would miss them. The using declaration keeps it open until the method
        // returns and also disposes it when an assertion throws, so one failing row does not leave
        // its capture open for the next.
        using var cap = Log.Capture();
        // The start value selects which grammar rule is applied to the text, and the same text can
        // give different results: "x = y = 1" is accepted as an expression and "x = y = 2" as an
        // assignment, while "x + 1" is an error under Start.Assignment.
        var tree = Parse(text, start);
        // Compared before the log and the error nodes are looked at, so a row that breaks in
        // several ways is reported as a shape difference first. To see the syntax message behind
        // such a failure, look at the captured log, since the two checks below are not reached.
        Assert.Equal(expected, Shape(tree));
        // A matching shape alone does not prove clean input. "a > > b" prints the same tree as "a
        // >> b" and has no error nodes, yet its failed predicate is logged, so this is the one
        // check of the three that tells them apart.
        Assert.Empty(cap.Messages);
        // Error nodes stand for tokens the parser skipped or assumed during recovery. Shape prints
        // them with a leading "!", so this check looks at the tree itself and does not depend on
        // an expected string having been written without such a mark.
        Assert.Empty(ErrorNodes(tree));
    }

    /// <summary>
    /// Rows on precedence set two neighbouring levels against each other, and the tighter one must
    /// come out as the inner node. In "a + b * c" the * node is the right operand of +, and in "a *
    /// b + c" it is the left one, so the level decides and not the position. Round brackets are
    /// ambiguous until the token after them is seen: "(a.B) x" is a cast, but "(a.B) -x" is a
    /// subtraction from a bracketed expression. The operators &gt;&gt; and =&gt; are made of two
    /// tokens and get a node of their own, whereas &lt;&lt; is a single leaf.
    /// </summary>
    [Theory]
    // precedence, loosest to tightest
    [InlineData("a || b && c", "(conditional_or_expression a || (conditional_and_expression b && c))")]
    [InlineData("a && b | c", "(conditional_and_expression a && (inclusive_or_expression b | c))")]
    [InlineData("a | b ^ c", "(inclusive_or_expression a | (exclusive_or_expression b ^ c))")]
    [InlineData("a ^ b & c", "(exclusive_or_expression a ^ (and_expression b & c))")]
    [InlineData("a & b == c", "(and_expression a & (equality_expression b == c))")]
    [InlineData("a != b < c", "(equality_expression a != (relational_expression b < c))")]
    [InlineData("a <= b << c", "(relational_expression a <= (shift_expression b << c))")]
    [InlineData("a << b + c", "(shift_expression a << (additive_expression b + c))")]
    [InlineData("a + b * c", "(additive_expression a + (multiplicative_expression b * c))")]
    [InlineData("a * b + c", "(additive_expression (multiplicative_expression a * b) + c)")]
    [InlineData("-a * b", "(multiplicative_expression (unary_expression - a) * b)")]
    [InlineData("-a.b", "(unary_expression - (primary_expression a (member_access . b)))")]
    [InlineData("(a + b) * c", "(multiplicative_expression (ParenthesisExpressions ( (additive_expression a + b) )) * c)")]
    // associativity: flat lists are folded from the left later; the right-nested levels nest here
    [InlineData("a - b - c", "(additive_expression a - b - c)")]
    [InlineData("a / b % c * d", "(multiplicative_expression a / b % c * d)")]
    [InlineData("a < b >= c", "(relational_expression a < b >= c)")]
    [InlineData("a ?? b ?? c", "(null_coalescing_expression a ?? (null_coalescing_expression b ?? c))")]
    [InlineData("a ? b : c ? d : e", "(conditional_expression a ? b : (conditional_expression c ? d : e))")]
    [InlineData("a ? b = 1 : c", "(conditional_expression a ? (assignment b = 1) : c)")]
    [InlineData("!!a", "(unary_expression ! (unary_expression ! a))")]
    [InlineData("- -a", "(unary_expression - (unary_expression - a))")]
    [InlineData("++a", "(unary_expression ++ a)")]
    [InlineData("~a", "(unary_expression ~ a)")]
    [InlineData("&x", "(unary_expression & x)")]
    [InlineData("*p", "(unary_expression * p)")]
    // shifts are two adjacent tokens
    [InlineData("a >> b", "(shift_expression a (right_shift > >) b)")]
    [InlineData("x is int?", "(relational_expression x is (isType int ?))")]
    [InlineData("x as T[]", "(relational_expression x as (type_ T (rank_specifier [ ])))")]
    [InlineData("x is T && y", "(conditional_and_expression (relational_expression x is T) && y)")]
    // casts against parenthesised expressions
    [InlineData("(int) x", "(unary_expression ( int ) x)")]
    [InlineData("(T) x", "(unary_expression ( T ) x)")]
    [InlineData("(a.B) x", "(unary_expression ( (namespace_or_type_name a . B) ) x)")]
    [InlineData("(a.B) -x", "(additive_expression (ParenthesisExpressions ( (primary_expression a (member_access . B)) )) - x)")]
    [InlineData("(a) - b", "(additive_expression (ParenthesisExpressions ( a )) - b)")]
    [InlineData("(int[]) o", "(unary_expression ( (type_ int (rank_specifier [ ])) ) o)")]
    [InlineData("(a)", "(ParenthesisExpressions ( a ))")]
    // primary expressions and their suffixes
    [InlineData("a.b(x)[i]++", "(primary_expression a (member_access . b) (method_invocation ( x )) (bracket_expression [ i ]) ++)")]
    [InlineData("f(a, b + 1)", "(primary_expression f (method_invocation ( (argument_list a , (additive_expression b + 1)) )))")]
    [InlineData("m[1, 2]--", "(primary_expression m (bracket_expression [ 1 , 2 ]) --)")]
    [InlineData("a?[0]", "(primary_expression a (bracket_expression ? [ 0 ]))")]
    [InlineData("int.Parse(s)", "(primary_expression int (member_access . Parse) (method_invocation ( s )))")]
    [InlineData("1.ToString()", "(primary_expression (LiteralAccessExpression 1.ToString) (method_invocation ( )))")]
    [InlineData("f<int>(x)", "(primary_expression (SimpleNameExpression f (type_argument_list < int >)) (method_invocation ( x )))")]
    [InlineData("x.M<int, T>()", "(primary_expression x (member_access . M (type_argument_list < int , T >)) (method_invocation ( )))")]
    [InlineData("a < b", "(relational_expression a < b)")]
    [InlineData("@Farm/Barn.Open()", "(primary_expression @Farm/Barn (member_access . Open) (method_invocation ( )))")]
    [InlineData("var", "var")]
    // literals
    [InlineData("\"s\"", "\"s\"")]
    [InlineData("0x1F", "0x1F")]
    [InlineData("'c'", "'c'")]
    [InlineData("null", "null")]
    [InlineData("true", "true")]
    // creation
    [InlineData("new T(1, 2)", "(ObjectCreationExpression new T (object_creation_expression ( (argument_list 1 , 2) )))")]
    [InlineData("new T(1) { 2 }", "(ObjectCreationExpression new T (object_creation_expression ( 1 ) (collection_initializer { 2 })))")]
    [InlineData("new List<int> { 1, 2 }",
        "(ObjectCreationExpression new (namespace_or_type_name List (type_argument_list < int >)) (collection_initializer { 1 , 2 }))")]
    [InlineData("new D { { 1, 2 }, 3, }",
        "(ObjectCreationExpression new D (collection_initializer { (element_initializer { (expression_list 1 , 2) }) , 3 , }))")]
    [InlineData("new int[3]", "(ObjectCreationExpression new int [ 3 ])")]
    [InlineData("new int[2, n][]", "(ObjectCreationExpression new int [ (expression_list 2 , n) ] (rank_specifier [ ]))")]
    // the type takes the rank specifier when the braces also read as a collection initializer
    [InlineData("new int[] { 1, 2 }", "(ObjectCreationExpression new (type_ int (rank_specifier [ ])) (collection_initializer { 1 , 2 }))")]
    [InlineData("new int[,] { }", "(ObjectCreationExpression new int (rank_specifier [ , ]) (array_initializer { }))")]
    [InlineData("new [] { 1, 2 }", "(ObjectCreationExpression new (rank_specifier [ ]) (array_initializer { 1 , 2 }))")]
    [InlineData("typeof(int)", "(TypeofExpression typeof ( int ))")]
    [InlineData("typeof(void)", "(TypeofExpression typeof ( void ))")]
    [InlineData("typeof(A.B)", "(TypeofExpression typeof ( (unbound_type_name A . B) ))")]
    [InlineData("typeof(List<>)", "(TypeofExpression typeof ( (unbound_type_name List (generic_dimension_specifier < >)) ))")]
    [InlineData("typeof(List<int>)", "(TypeofExpression typeof ( (namespace_or_type_name List (type_argument_list < int >)) ))")]
    // lambdas
    [InlineData("x => x * 2", "(lambda_expression x (right_arrow = >) (multiplicative_expression x * 2))")]
    [InlineData("(int a, int b = 2) => a + b",
        "(lambda_expression (anonymous_function_signature ( (explicit_anonymous_function_parameter_list " +
        "(explicit_anonymous_function_parameter int a) , (explicit_anonymous_function_parameter int b = 2)) )) " +
        "(right_arrow = >) (additive_expression a + b))")]
    [InlineData("() => { return 1; }",
        "(lambda_expression (anonymous_function_signature ( )) (right_arrow = >) (block { (ReturnStatement return 1 ;) }))")]
    [InlineData("f(x => x)", "(primary_expression f (method_invocation ( (lambda_expression x (right_arrow = >) x) )))")]
    // assignments are expressions too, nested to the right
    [InlineData("x = y = 1", "(assignment x = (assignment y = 1))")]
    [InlineData("a[i] += b ? 1 : 2", "(assignment (primary_expression a (bracket_expression [ i ])) += (conditional_expression b ? 1 : 2))")]
    // the start rule stops where the expression cannot go on, silently
    [InlineData("a + b c", "(additive_expression a + b)")]
    [InlineData("a; b", "a")]
    public void Expression(string text, string expected) => AssertShape(Start.Expression, text, expected);

    /// <summary>
    /// Covers each compound operator once, then what may stand on either side. "&gt;&gt;=" is put
    /// together from "&gt;" and "&gt;=" and so prints as a right_shift_assignment node, while
    /// "&lt;&lt;=" is one token and prints bare. Chains nest to the right: in "x = y = 2" the inner
    /// assignment is the value given to x. The right side takes a whole conditional or lambda. The
    /// left side may be any unary expression, so "-x = 1" parses, and whether a target can really
    /// be assigned is not decided by the tree. The rule ends at ";" and leaves "y = 2" unread.
    /// </summary>
    [Theory]
    [InlineData("x = 1", "(assignment x = 1)")]
    [InlineData("x += 1", "(assignment x += 1)")]
    [InlineData("x -= 1", "(assignment x -= 1)")]
    [InlineData("x *= 1", "(assignment x *= 1)")]
    [InlineData("x /= 1", "(assignment x /= 1)")]
    [InlineData("x %= 1", "(assignment x %= 1)")]
    [InlineData("x &= 1", "(assignment x &= 1)")]
    [InlineData("x |= 1", "(assignment x |= 1)")]
    [InlineData("x ^= 1", "(assignment x ^= 1)")]
    [InlineData("x <<= 1", "(assignment x <<= 1)")]
    [InlineData("x >>= 1", "(assignment x (right_shift_assignment > >=) 1)")]
    [InlineData("x = y = 2", "(assignment x = (assignment y = 2))")]
    [InlineData("a.b[0] = c ? d : e", "(assignment (primary_expression a (member_access . b) (bracket_expression [ 0 ])) = (conditional_expression c ? d : e))")]
    [InlineData("-x = 1", "(assignment (unary_expression - x) = 1)")]
    [InlineData("f = x => x", "(assignment f = (lambda_expression x (right_arrow = >) x))")]
    [InlineData("$total = 1; y = 2", "(assignment $total = 1)")]
    public void Assignment(string text, string expected) => AssertShape(Start.Assignment, text, expected);

    /// <summary>
    /// How a statement begins decides its kind: "a;" is an expression, "a b;" declares b with type
    /// a, and a bracketed parameter list after the name makes a function. goto is read as an
    /// ordinary name here, so "goto end;" declares end. An else belongs to the nearest if, which is
    /// why d sits inside the inner IfStatement. Two or more statements gain a statement_list node,
    /// while a single one stands alone, as in a block holding one declaration. A closing brace or
    /// bracket that nothing opened ends the list quietly, so "x = 1; } y = 2;" gives only the first
    /// assignment.
    /// </summary>
    [Theory]
    [InlineData("x = 1; y = 2;", "(statement_list (ExpressionStatement (assignment x = 1) ;) (ExpressionStatement (assignment y = 2) ;))")]
    [InlineData("x = 1; } y = 2;", "(ExpressionStatement (assignment x = 1) ;)")]
    [InlineData("f(); ) g();", "(ExpressionStatement (primary_expression f (method_invocation ( ))) ;)")]
    [InlineData(";", "(TheEmptyStatement ;)")]
    [InlineData("{ }", "(block { })")]
    [InlineData("{ a; b; }", "(block { (statement_list (ExpressionStatement a ;) (ExpressionStatement b ;)) })")]
    [InlineData("x++;", "(ExpressionStatement (primary_expression x ++) ;)")]
    // declarations
    [InlineData("int a = 1, b;", "(DeclarationStatement (local_variable_declaration int (local_variable_declarator a = 1) , b) ;)")]
    [InlineData("var var = 1;", "(DeclarationStatement (local_variable_declaration var (local_variable_declarator var = 1)) ;)")]
    [InlineData("function g = (int a) => a + 1;",
        "(DeclarationStatement (local_variable_declaration function (local_variable_declarator g = (lambda_expression " +
        "(anonymous_function_signature ( (explicit_anonymous_function_parameter int a) )) (right_arrow = >) " +
        "(additive_expression a + 1)))) ;)")]
    [InlineData("int[] xs = { 1, 2 };",
        "(DeclarationStatement (local_variable_declaration (type_ int (rank_specifier [ ])) (local_variable_declarator xs = " +
        "(array_initializer { 1 , 2 }))) ;)")]
    [InlineData("var list = new List<int>();",
        "(DeclarationStatement (local_variable_declaration var (local_variable_declarator list = (ObjectCreationExpression new " +
        "(namespace_or_type_name List (type_argument_list < int >)) (object_creation_expression ( ))))) ;)")]
    [InlineData("a<b> c;", "(DeclarationStatement (local_variable_declaration (namespace_or_type_name a (type_argument_list < b >)) c) ;)")]
    [InlineData("a b;", "(DeclarationStatement (local_variable_declaration a b) ;)")]
    [InlineData("goto end;", "(DeclarationStatement (local_variable_declaration goto end) ;)")]
    [InlineData("int f(int a) { return a; } f(2);",
        "(statement_list (FunctionDeclarationStatement int (method_declaration f ( (arg_declaration int a) ) " +
        "(block { (ReturnStatement return a ;) }))) (ExpressionStatement (primary_expression f (method_invocation ( 2 ))) ;))")]
    [InlineData("int Add(int a, int b = 1) { }",
        "(FunctionDeclarationStatement int (method_declaration Add ( (fixed_parameters (arg_declaration int a) , " +
        "(arg_declaration int b = 1)) ) (block { })))")]
    [InlineData("void F() => x = 1;", "(FunctionDeclarationStatement void (method_declaration F ( ) (right_arrow = >) (assignment x = 1) ;))")]
    [InlineData("void F();", "(FunctionDeclarationStatement void (method_declaration F ( ) ;))")]
    [InlineData("void F(__arglist);", "(FunctionDeclarationStatement void (method_declaration F ( __arglist ) ;))")]
    [InlineData("void A<T>.B() { }", "(FunctionDeclarationStatement void (method_declaration (method_member_name A (type_argument_list < T >) . B) ( ) (block { })))")]
    [InlineData("using System.Collections.Generic;", "(UsingClassDirective using (namespace_or_type_name System . Collections . Generic) ;)")]
    [InlineData("{ using A; int x; }", "(block { (statement_list (UsingClassDirective using A ;) (DeclarationStatement (local_variable_declaration int x) ;)) })")]
    // control flow
    [InlineData("if (a) b();", "(IfStatement if ( a ) (ExpressionStatement (primary_expression b (method_invocation ( ))) ;))")]
    [InlineData("if (a) if (b) c; else d;", "(IfStatement if ( a ) (IfStatement if ( b ) (ExpressionStatement c ;) else (ExpressionStatement d ;)))")]
    [InlineData("if (a) { int x = 1; } else ;", "(IfStatement if ( a ) (block { (DeclarationStatement (local_variable_declaration int (local_variable_declarator x = 1)) ;) }) else (TheEmptyStatement ;))")]
    [InlineData("switch (n) { case 1: case 2: a; default: b; }",
        "(SwitchStatement switch ( n ) { (switch_section (switch_label case 1 :) (switch_label case 2 :) (ExpressionStatement a ;)) " +
        "(switch_section (switch_label default :) (ExpressionStatement b ;)) })")]
    [InlineData("switch (n) { }", "(SwitchStatement switch ( n ) { })")]
    [InlineData("while (x) x--;", "(WhileStatement while ( x ) (ExpressionStatement (primary_expression x --) ;))")]
    [InlineData("do x++; while (x < 3);", "(DoStatement do (ExpressionStatement (primary_expression x ++) ;) while ( (relational_expression x < 3) ) ;)")]
    [InlineData("for (;;) { break; }", "(ForStatement for ( ; ; ) (block { (BreakStatement break ;) }))")]
    [InlineData("for (int i = 0, j = 1; i < 3; i++, j++) ;",
        "(ForStatement for ( (local_variable_declaration int (local_variable_declarator i = 0) , (local_variable_declarator j = 1)) ; " +
        "(relational_expression i < 3) ; (for_iterator (primary_expression i ++) , (primary_expression j ++)) ) (TheEmptyStatement ;))")]
    [InlineData("for (i = 0, j; ; ) continue;", "(ForStatement for ( (for_initializer (assignment i = 0) , j) ; ; ) (ContinueStatement continue ;))")]
    [InlineData("foreach (var item in items) sum += item;", "(ForeachStatement foreach ( var item in items ) (ExpressionStatement (assignment sum += item) ;))")]
    [InlineData("foreach (List<int> l in ls) { }", "(ForeachStatement foreach ( (namespace_or_type_name List (type_argument_list < int >)) l in ls ) (block { }))")]
    [InlineData("return;", "(ReturnStatement return ;)")]
    [InlineData("return x;", "(ReturnStatement return x ;)")]
    public void Statement_list(string text, string expected) => AssertShape(Start.StatementList, text, expected);
}
