/*
 * Covers reading and writing through brackets, and creating arrays, objects and collections from
 * script nodes. Indices and stored values are converted to what the array, indexer or constructor
 * wants, with the same rounding as other conversions. Several tests build one node and evaluate it
 * repeatedly with changed variables, because a node may remember its earlier choice and must drop
 * it when the types differ.
 */
using OrvScript.Tests.Fixtures;
using Test;
using static OrvScript.Tests.Evaluation.N;

namespace OrvScript.Tests.Evaluation;

public class IndexerAndCreationTests : ScriptTest
{
    [Fact]
    public void Two_dimensional_arrays_take_indices_converted_to_the_nearest_integer()
    {
        // Both 0.6 and 1.4 round to 1, so the write lands on [1, 1], where whole indices then read
        // it. [0, 2] was never written and holds zero.
        Run(Var(typeof(long[,]), "a", NewArray(typeof(long[,]), Lit(2L), Lit(3L))),
            Assign(Index(Id("a"), Lit(0.6), Lit(1.4)), Lit(7L)),
            Var(typeof(object), "read", Index(Id("a"), Lit(1L), Lit(1L))),
            Var(typeof(object), "zero", Index(Id("a"), Lit(0L), Lit(2L))));
        Assert.Equal(7L, Value("read"));
        Assert.Equal(0L, Value("zero"));
        // a platform error leaves the run as a script error with the same message
        var e = Assert.IsType<ScriptException>(Fails(Index(Id("a"), Lit(2L), Lit(0L))));
        // The first dimension has length 2, so index 2 is just past its end.
        Assert.IsType<IndexOutOfRangeException>(e.InnerException);
        Assert.Equal(e.InnerException!.Message, e.Message);
    }

    [Fact]
    public void An_array_element_stores_the_converted_value_while_the_assignment_yields_the_value_given()
    {
        // The array is created outside the script so the stored element can be inspected directly.
        // It holds 3f, yet the assignment expression yields the original long 3.
        var f = new float[2];
        Run(Var(typeof(float[]), "f", Lit(f)), Var(typeof(object), "r", Assign(Index(Id("f"), Lit(0L)), Lit(3L))));
        Assert.Equal(3f, f[0]);
        Assert.Equal(3L, Value("r"));
    }

    [Fact]
    public void Indexer_properties_convert_indices_to_the_chosen_indexer()
    {
        var list = new List<long> { 10, 20, 30 };
        // One node serves both reads: the index is first a long and then the text "2", which
        // converts to 2 and finds 30.
        var read = Index(Id("$list"), Id("$i"));
        Run(Assign("$list", list), Assign("$i", 1L));
        Assert.Equal(20L, Eval(read));
        Run(Assign("$i", "2"));
        Assert.Equal(30L, Eval(read));
        Run(Assign(Index(Id("$list"), Lit(0L)), Lit(5.2)));
        Assert.Equal(5L, list[0]);
        Assert.Equal('b', Eval(Index(Lit("abc"), Lit(1L))));
    }

    [Fact]
    public void An_indexer_node_chooses_again_for_another_indexed_type()
    {
        // The same node moves from a list with a numeric index to a dictionary with a text key.
        // Reusing the list's indexer for the second read would fail.
        var read = Index(Id("$coll"), Id("$key"));
        Run(Assign("$coll", new List<long> { 4 }), Assign("$key", 0L));
        Assert.Equal(4L, Eval(read));
        Run(Assign("$coll", new Dictionary<string, long> { ["k"] = 9 }), Assign("$key", "k"));
        Assert.Equal(9L, Eval(read));
    }

    [Fact]
    public void Indexing_failures_are_errors()
    {
        Assert.Equal("Cannot index a null value", Fails(Index(Lit(null), Lit(0L))).Message);
        Assert.StartsWith("No indexer on Test.TestObject", Fails(Index(Lit(new TestObject()), Lit(0L))).Message);
        // The list has an indexer, but a TestObject cannot become its int index, so this counts as
        // having none.
        Assert.StartsWith("No indexer on System.Collections.Generic.List`1",
            Fails(Index(Lit(new List<long>()), Lit(new TestObject()))).Message);
    }

    [Fact]
    public void Array_initializers_fill_every_element_and_refuse_short_rows()
    {
        // Each inner row fills one step of the first dimension: three rows of two give a 3 by 2
        // array.
        var grid = (long[,])Eval(new ObjectCreationNode(1, typeof(long[,]), null, null,
            new List<ASTNode?> { Row(Lit(1L), Lit(2L)), Row(Lit(3L), Lit(4L)), Row(Lit(5L), Lit(6L)) }))!;
        Assert.Equal(new long[,] { { 1, 2 }, { 3, 4 }, { 5, 6 } }, grid);
        // The first row sets the width at 2, so the second row with one value is refused rather
        // than padded.
        var e = Assert.ThrowsAny<Exception>(() => Eval(new ObjectCreationNode(1, typeof(long[,]), null, null,
            new List<ASTNode?> { Row(Lit(1L), Lit(2L)), Row(Lit(3L)) })));
        Assert.Equal("Array initializer row is shorter than the first row", e.Message);
        var floats = (float[])Eval(new ObjectCreationNode(1, typeof(float[]), null, null, new List<ASTNode?> { Lit(1L), Lit(2.5) }))!;
        Assert.Equal(new[] { 1f, 2.5f }, floats);
        Assert.Empty((long[])Eval(new ObjectCreationNode(1, typeof(long[]), null, null, new List<ASTNode?>()))!);
    }

    [Fact]
    public void Arrays_from_lengths_are_zeroed_and_may_hold_arrays()
    {
        Assert.Equal(new string?[2], Eval(NewArray(typeof(string[]), Lit(2L))));
        // Only the outer array gets a length; its inner arrays start as null and must be created
        // separately.
        var jagged = Assert.IsType<long[][]>(Eval(NewArray(typeof(long[][]), Lit(3L))));
        Assert.Equal(3, jagged.Length);
        Assert.Null(jagged[0]);
    }

    [Fact]
    public void Constructors_are_chosen_by_score_and_empty_parentheses_need_a_parameterless_one()
    {
        Assert.Equal("three 6", ((Vec3Maker)Eval(New(typeof(Vec3Maker), Lit(1L), Lit(2L), Lit(3L)))!).Which);
        Assert.Equal(new TestStruct(1, 2, TestEnum.B),
            Eval(New(typeof(TestStruct), Lit(1L), Lit(2.0), Member("TestEnum", "B"))));
        Assert.Equal(default(TestStruct), Eval(New(typeof(TestStruct))));
        Assert.Equal(5, ((OnlyDefaults)Eval(New(typeof(OnlyDefaults), Lit(5L)))!).X);
        // The type can be built from one argument, as just shown, yet empty parentheses do not
        // fall back to that constructor.
        Assert.Equal("No parameterless constructor on OrvScript.Tests.Fixtures.OnlyDefaults",
            Assert.ThrowsAny<Exception>(() => Eval(New(typeof(OnlyDefaults)))).Message);
        Assert.Equal("Unresolved constructor Test.TestStruct(System.String)",
            Assert.ThrowsAny<Exception>(() => Eval(New(typeof(TestStruct), Lit("x")))).Message);
    }

    [Fact]
    public void Collection_initializers_add_converted_entries_to_lists_only()
    {
        // The entry 2.6 is rounded to 3 to fit the int list. A HashSet is refused even though it
        // has an Add method, because a list is required.
        Assert.Equal(new List<int> { 1, 3 }, Eval(NewInit(typeof(List<int>), Lit(1L), Lit(2.6))));
        Assert.StartsWith("A collection initializer needs a list, not System.Collections.Generic.HashSet`1",
            Assert.ThrowsAny<Exception>(() => Eval(NewInit(typeof(HashSet<int>), Lit(1L)))).Message);
    }

    [Fact]
    public void A_struct_read_through_an_indexer_stays_on_the_clean_up_list_until_the_run_ends()
    {
        // The index node is kept in its own variable so its cached collection can be examined
        // after Eval. By then both the context's clean-up list and the node's cache must be empty.
        var h = new Holder();
        var node = Index(Lit(h.List), Lit(0L));
        Eval(Member(node, "a"));
        Assert.Equal(0, Ctx.CleanupCount);
        Assert.Null(node._arrayCached);
    }
}
