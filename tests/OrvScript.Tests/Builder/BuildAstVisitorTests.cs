/*
 * Pins down the syntax tree that BuildAstVisitor makes for each kind of script construct. Most
 * cases go through AstText.Of, which parses, builds and prints in one call, and compare the
 * printed tree with the expected text. The others look at what printing hides: the using table,
 * type lookup, exceptions, line numbers and the search helper FindChildren. No script is run here,
 * so an effect seen in a test comes from parsing and building.
 */
using Furrowfield.Engine;
using OrvScript.Tests.Grammar;
using static OrvScript.Tests.Builder.AstText;

namespace OrvScript.Tests.Builder;

public class BuildAstVisitorTests
{
    /// <summary>
    /// xUnit creates the class anew for each case, so the fixture types are registered before any
    /// text is built. The builder resolves type names as it goes, and registering has to bear being
    /// repeated.
    /// </summary>
    public BuildAstVisitorTests() => FixtureTypes.Register();

    /// <summary>
    /// Each text has to fit the expression rule, without a semicolon. The conditional and ?? group
    /// from the right, unlike the other binary levels. A float literal with a whole value becomes a
    /// long, so 3f prints 3L. An unknown type after is gives a type node without a type and no
    /// exception, and a trailing comma adds no element. For new int[3][] the type has both ranks
    /// but one size is given, that of the outer array.
    /// </summary>
    [Theory]
    // binary levels fold from the left; precedence comes from the grammar
    [InlineData("a - b - c", "((a - b) - c)")]
    [InlineData("a ^ b ^ c", "((a ^ b) ^ c)")]
    [InlineData("a || b && c", "(a || (b && c))")]
    [InlineData("a / b % c * d", "(((a / b) % c) * d)")]
    [InlineData("a < b == c > d", "((a < b) == (c > d))")]
    [InlineData("x >> 2", "(x >> 2L)")]
    [InlineData("x << 2 + 1", "(x << (2L + 1L))")]
    [InlineData("a ?? b ?? c", "(a ?? (b ?? c))")]
    [InlineData("a ? b : c ? d : e", "(a ? b : (c ? d : e))")]
    // unary, casts, postfix chains
    [InlineData("-x", "(-x)")]
    [InlineData("!!ok", "(!(!ok))")]
    [InlineData("++i", "(++i)")]
    [InlineData("(int) x", "((Int32)x)")]
    [InlineData("(long) 2.5", "((Int64)2.5d)")]
    // "(T) (x)" fits both a cast and a call of "(T)"; the grammar's first alternative, the call, wins
    [InlineData("(float) (a + b)", "T:Single((a + b))")]
    [InlineData("a.b(x)[i]++", "(a.b(x)[i]++)")]
    [InlineData("f()", "f()")]
    [InlineData("f(1, \"s\", g(2))", "f(1L, \"s\", g(2L))")]
    [InlineData("m[1, 2]", "m[1L, 2L]")]
    [InlineData("x.M<int, string>()", "x.M<Int32, String>()")]
    [InlineData("int.Parse(\"7\")", "T:Int32.Parse(\"7\")")]
    [InlineData("$total", "$total")]
    [InlineData("@Farm/Barn.Marker", "@Farm/Barn.Marker")]
    [InlineData("Farm/Barn", "Farm/Barn")]
    // is, as and typeof
    [InlineData("x is int", "(x is T:Int32)")]
    [InlineData("x as string", "(x as T:String)")]
    [InlineData("x is int?", "(x is T:Nullable<Int32>)")]
    [InlineData("x is List<int>", "(x is T:List<Int32>)")]
    [InlineData("x is int[]", "(x is T:Int32[])")]
    [InlineData("x is Nowhere", "(x is T:none)")]
    [InlineData("typeof(int)", "T:Int32")]
    [InlineData("typeof(List<int>)", "T:List<Int32>")]
    [InlineData("typeof(TestObject)", "TestObject")]
    // literals are parsed once, here
    [InlineData("0xFF", "255L")]
    [InlineData("1.5f", "1.5d")]
    [InlineData("3f", "3L")]
    [InlineData("'\\n'", "'\\'")]
    [InlineData("\"a\\tb\"", "\"a\tb\"")]
    [InlineData("@\"x\"\"y\"", "\"x\"\"y\"")]
    [InlineData("true", "true")]
    [InlineData("null", "null")]
    // lambdas: typed parameters, or one bare name that still takes its argument; an expression body is the result
    [InlineData("(int x, int y = 2) => x * y", "(fn none(Int32 x, Int32 y = 2L) (return (x * y)))")]
    [InlineData("x => x + 1", "(fn none(Object x) (return (x + 1L)))")]
    [InlineData("() => { f(); }", "(fn none() {f()})")]
    [InlineData("() => {}", "(fn none() _)")]
    // object creation
    [InlineData("new TestObject()", "new TestObject")]
    [InlineData("new TestStruct(1, 2, TestEnum.A)", "new TestStruct(1L, 2L, TestEnum.A)")]
    [InlineData("new List<int>() { 1, 2 }", "new List<Int32>{1L, 2L}")]
    [InlineData("new List<int> { 1, 2, }", "new List<Int32>{1L, 2L}")]
    [InlineData("new int[2, 3]", "new Int32[,][2L, 3L]")]
    [InlineData("new int[3][]", "new Int32[][][3L]")]
    [InlineData("new int[] { }", "new Int32[]{}")]
    [InlineData("new int[] { 1, 2, }", "new Int32[]{1L, 2L}")]
    [InlineData("new int[,] { { 1, 2 }, { 3, 4 } }", "new Int32[,]{[1L, 2L], [3L, 4L]}")]
    [InlineData("new string[3]", "new String[][3L]")]
    [InlineData("new Dictionary<string, int>()", "new Dictionary<String, Int32>")]
    public void Expressions(string text, string expected) => Assert.Equal(expected, Of(text, GrammarKit.Start.Expression));

    /// <summary>
    /// These start at the assignment rule and so have no semicolon. A chain nests to the right: x =
    /// y = 2 assigns the inner result to x.
    /// </summary>
    [Theory]
    [InlineData("x = 1", "(x = 1L)")]
    [InlineData("x >>= 2", "(x >>= 2L)")]
    [InlineData("x <<= 2", "(x <<= 2L)")]
    [InlineData("a.b[0] += c ? 1 : 2", "(a.b[0L] += (c ? 1L : 2L))")]
    [InlineData("x = y = 2", "(x = (y = 2L))")]
    [InlineData("f = x => x", "(f = (fn none(Object x) (return x)))")]
    public void Assignments(string text, string expected) => Assert.Equal(expected, Of(text, GrammarKit.Start.Assignment));

    /// <summary>
    /// One declaration of several variables makes a nested list, hence the double braces for int a,
    /// b = 2. A function becomes a variable of type ICallable that holds the function node; an
    /// arrow body is wrapped in a return if there is a result type, but not for void. Empty
    /// statements vanish from a list, while an empty body of a function, branch or loop is an
    /// absent node. A case label without statements of its own gets a noop, so its section stays in
    /// the tree.
    /// </summary>
    [Theory]
    [InlineData("x = 1; y = 2;", "{(x = 1L); (y = 2L)}")]
    [InlineData("{ ; x; ; }", "{{x}}")]
    [InlineData("{ }", "{}")]
    [InlineData("int a, b = 2;", "{{(var Int32 a); (var Int32 b = 2L)}}")]
    [InlineData("float[] xs; float[,] m; int[][] j; string[] s;",
        "{(var Single[] xs); (var Single[,] m); (var Int32[][] j); (var String[] s)}")]
    [InlineData("List<int> l; Dictionary<string, TestObject> d;",
        "{(var List<Int32> l); (var Dictionary<String, TestObject> d)}")]
    [InlineData("Test.TestObject t;", "{(var TestObject t)}")]
    [InlineData("function f = (int x) => x * 2;", "{(var ICallable f = (fn none(Int32 x) (return (x * 2L))))}")]
    [InlineData("int add(int a, int b = 3) { return a + b; }",
        "{(var ICallable add = (fn Int32(Int32 a, Int32 b = 3L) {(return (a + b))}))}")]
    [InlineData("long twice(long a) => a * 2;", "{(var ICallable twice = (fn Int64(Int64 a) (return (a * 2L))))}")]
    [InlineData("void log() => Trace(\"x\");", "{(var ICallable log = (fn none() Trace(\"x\")))}")]
    [InlineData("void nothing();", "{(var ICallable nothing = (fn none() _))}")]
    [InlineData("void outer(int a) { void inner(int b) { } }",
        "{(var ICallable outer = (fn none(Int32 a) {(var ICallable inner = (fn none(Int32 b) _))}))}")]
    [InlineData("if (ok) {}", "{(if ok _ _)}")]
    [InlineData("if (a) b(); else { c(); }", "{(if a b() {c()})}")]
    [InlineData("while (i < 3) i++;", "{(while (i < 3L) (i++))}")]
    [InlineData("do i++; while (i < 3);", "{(do (i++) (i < 3L))}")]
    [InlineData("for (;;) {}", "{(for _; _; _ _)}")]
    [InlineData("for (int i = 0; i < n; i++) s;", "{(for (var Int32 i = 0L); (i < n); (i++) s)}")]
    [InlineData("for (int i = 0, j = 1; ; ) ;", "{(for {(var Int32 i = 0L); (var Int32 j = 1L)}; _; _ _)}")]
    [InlineData("for (a = 1, b = 2; a < 3; a++, b--) ;", "{(for {(a = 1L); (b = 2L)}; (a < 3L); {(a++); (b--)} _)}")]
    [InlineData("foreach (long v in list) sum += v;", "{(foreach (var Int64 v) in list (sum += v))}")]
    [InlineData("switch (x) { case 1: a(); break; default: b(); break; }",
        "{(switch x case 1L: {a(); break} | default: {b(); break})}")]
    [InlineData("switch (x) { case 1: case 2: a(); default: case 3: b(); }",
        "{(switch x case 1L: noop | case 2L: {a()} | default: noop | case 3L: {b()})}")]
    [InlineData("return;", "{(return _)}")]
    [InlineData("return x;", "{(return x)}")]
    [InlineData("break; continue;", "{break; continue}")]
    public void Statements(string text, string expected) => Assert.Equal(expected, Of(text));

    /// <summary>
    /// The name is mapped during the build, with nothing run, so that later statements of the same
    /// text can use it. What stays in the tree is a noop. The table is reached through static
    /// calls, hence a name made for this test.
    /// </summary>
    [Fact]
    public void A_using_statement_maps_its_short_name_while_building()
    {
        var node = Build("using Test.Mapped.UsingBuildProbe;");
        Assert.Equal("{noop}", Of(node));
        Assert.Equal("Test.Mapped.UsingBuildProbe", ScriptContext.ResolveUsing("UsingBuildProbe"));
    }

    /// <summary>
    /// The number of type arguments picks the generic type, one for List and two for Dictionary.
    /// Without arguments the name is looked up as it stands, and an unknown name gives null rather
    /// than an exception.
    /// </summary>
    [Fact]
    public void Generic_short_names_go_through_the_using_table_with_their_arity()
    {
        Assert.Equal(typeof(List<int>), BuildAstVisitor.ResolveType("List", new List<ASTNode?> { new TypeNode(1, typeof(int)) }));
        Assert.Equal(typeof(Dictionary<string, long>), BuildAstVisitor.ResolveType("Dictionary",
            new List<ASTNode?> { new TypeNode(1, typeof(string)), new TypeNode(1, typeof(long)) }));
        Assert.Equal(typeof(Test.TestObject), BuildAstVisitor.ResolveType("Test.TestObject", null));
        Assert.Null(BuildAstVisitor.ResolveType("Nowhere", null));
    }

    /// <summary>
    /// An unknown prefix does not fail here: Nowhere.Field becomes a member access on a type node
    /// without a type.
    /// </summary>
    [Theory]
    // a dotted name that is no type reads a static member of the type its prefix names
    [InlineData("Test.TestObject", "T:TestObject")]
    [InlineData("TestObject.StaticField", "T:TestObject.StaticField")]
    [InlineData("Nowhere.Field", "T:none.Field")]
    public void Dotted_names_that_are_no_type(string text, string expected)
    {
        // The test calls the grammar rule directly, so that no rule above it decides how the
        // dotted name is read.
        var tree = GrammarKit.Parser(text).namespace_or_type_name();
        Assert.Equal(expected, Of(new BuildAstVisitor().Visit(tree)));
    }

    /// <summary>
    /// A declaration or creation needs its type while building, so an unknown name throws, in
    /// contrast to is. There is no type inference: var is refused for lack of a type, with the line
    /// and the word in the message.
    /// </summary>
    [Theory]
    [InlineData("Foo x = 1;", "Failed parsing Namespace or Type Foo")]
    [InlineData("new Nowhere();", "Failed parsing Namespace or Type Nowhere")]
    [InlineData("var x = 1;", "Expected a type for the declaration at line 1: var")]
    [InlineData("foreach (var x in l) ;", "Expected a type for the foreach variable at line 1: var")]
    [InlineData("x = (Tuning.Speed) 1;", "Expected a type for the cast at line 1: Tuning.Speed")]
    [InlineData("x = 1u;", "The input string '1u' was not in a correct format.")]
    public void Build_failures(string text, string message)
    {
        // ThrowsAny also accepts derived exceptions, since the failures need not share a type: the
        // one for 1u carries the number parser's message. The check is for a part of the message,
        // so text around it may change.
        var e = Assert.ThrowsAny<Exception>(() => Build(text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Nodes_take_the_line_of_the_first_token_of_their_construct()
    {
        var root = (StatementsListNode)Build("x = 1;\n\n$y = a\n  + b\n  - c;")!;
        var assign = (AssignmentNode)root.statements[1]!;
        Assert.Equal(3, assign._lineNumber);
        var minus = (BinaryOperatorNode)assign.expression!;
        var plus = (BinaryOperatorNode)minus.expressionA!;
        Assert.Equal(new[] { 3, 3, 5 }, new[] { minus._lineNumber, plus._lineNumber, minus.expressionB!._lineNumber });

        var call = (MemberAccessNode)((MethodCallNode)((StatementsListNode)Build("a\n.b\n.c()")!).statements[0]!).method!;
        Assert.Equal(1, call._lineNumber);
    }

    [Fact]
    public void FindChildren_collects_in_tree_order_without_searching_inside_matches()
    {
        // The text has three lambdas, one of them inside the first. The search stops at a match,
        // so the inner one is not found and the count is 2. Parameters do not lie inside one
        // another, so all three are found, and GetText joins their tokens without the spaces.
        var tree = GrammarKit.Parse("f((int a) => g((int b) => b), (int c) => c);", GrammarKit.Start.StatementList);
        var lambdas = BuildAstVisitor.FindChildren<OrvScript.csharp_grammar.CSharpParser.Lambda_expressionContext>(tree);
        Assert.Equal(2, lambdas.Count);
        var parameters = BuildAstVisitor.FindChildren<OrvScript.csharp_grammar.CSharpParser.Explicit_anonymous_function_parameterContext>(tree);
        Assert.Equal(new[] { "inta", "intb", "intc" }, parameters.Select(p => p.GetText()).ToArray());
    }

    [Fact]
    public void Error_nodes_build_no_node()
    {
        using var cap = Log.Capture();
        // The semicolon after the 1 is missing. The parser recovers and marks the place in its
        // tree; the builder has to pass over that mark and still give both assignments.
        Assert.Equal("{(a = 1L); (b = 2L)}", Of("a = 1 b = 2;"));
    }
}
