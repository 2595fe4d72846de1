/*
 * Evaluates one binary operator at a time through a script context and pins the value, runtime
 * type or error text that comes out. Two tables feed the theories: a row holds left operand,
 * operator and right operand, then the expected result or message. The operands become literal
 * nodes under one binary node, which Eval from ScriptTest runs on the test's own context. The
 * facts after them cover user-defined operators, struct and object equality, and culture.
 */
using OrvScript.Tests.Fixtures;
using Test;

namespace OrvScript.Tests.Evaluation;

public class OperationTests : ScriptTest
{
    /// <summary>
    /// Literal suffixes matter, as the result type is checked too: int 5 plus 6L must give the long
    /// 11. Division by zero gives 0 and the remainder gives the left operand, which keeps a = (a /
    /// b) * b + a % b: 0 * 0 + 7 = 7. A shift count uses its low six bits, so 1 &lt;&lt; 65 shifts
    /// by 65 - 64 = 1. The enumeration rows imply A = 1 and B = 2, yet A == 1L is false.
    /// </summary>
    public static TheoryData<object?, string, object?, object?> Results => new()
    {
        // integers: 64-bit results, truncating division, no division error
        { 7L, "/", 2L, 3L },
        { 7L, "/", 0L, 0L },
        { 7L, "%", 0L, 7L },
        { -7L, "%", 2L, -1L },
        { long.MinValue, "/", -1L, long.MinValue },
        { long.MinValue, "%", -1L, 0L },
        { long.MaxValue, "+", 1L, long.MinValue },
        { 5, "+", 6L, 11L },
        { 5, "*", 6, 30L },
        { (byte)200, "+", (short)100, 300L },
        { 'a', "+", 1L, 98L },
        { 1L, "<<", 65L, 2L },
        { -8L, ">>", 1L, -4L },
        { 6L, "&", 3L, 2L },
        { 6L, "|", 3L, 7L },
        { 6L, "^", 3L, 5L },
        { 3L, "<", 4L, true },
        { 4L, ">=", 4L, true },
        { 4L, "!=", 4, false },
        // reals: 64-bit, mixed operands go real
        { 7L, "/", 2.0, 3.5 },
        { 1.5f, "+", 1.5f, 3.0 },
        { 1.0, "/", 0.0, double.PositiveInfinity },
        { -7.5, "%", 2.0, -1.5 },
        { 2L, "==", 2.0, true },
        { 3L, "<", 4.5, true },
        { double.NaN, "==", double.NaN, false },
        { double.NaN, "!=", double.NaN, true },
        { 2L, "+", 1.5m, 3.5 },
        // the decimal is a struct on the left: its own operators
        { 1.5m, "+", 2L, 3.5m },
        // text
        { "a", "+", 5L, "a5" },
        { 5L, "+", "a", "5a" },
        { "x", "+", 1.5, "x1.5" },
        { "ab", "==", "ab", true },
        { "ab", "!=", "aB", true },
        { 5L, "==", "5", true },
        // null
        { null, "==", null, true },
        { null, "!=", 1L, true },
        { 1L, "==", null, false },
        // booleans and enumerations
        { true, "==", true, true },
        { true, "==", 1L, false },
        { true, "!=", 1L, true },
        { TestEnum.A, "==", 1L, false },
        { TestEnum.A, "==", TestEnum.A, true },
        { TestEnum.A, "<", TestEnum.B, true },
        { TestEnum.B, "+", TestEnum.A, 3L },
        { TestEnum.B, "*", 2.0, 4.0 },
    };

    [Theory, MemberData(nameof(Results))]
    public void Binary_operation_result(object? a, string op, object? b, object? expected)
    {
        var result = Eval(N.Bin(N.Lit(a), op, N.Lit(b)));
        Assert.Equal(expected, result);
        // Tells 3.5 from 3.5m and 30 from 30L, whatever equality makes of mixed numeric types.
        Assert.Equal(expected?.GetType(), result?.GetType());
    }

    /// <summary>
    /// Null is refused before text is considered, so null + "x" fails instead of joining. Equality
    /// with null is no error and stands in Results.
    /// </summary>
    public static TheoryData<object?, string, object?, string> Errors => new()
    {
        { null, "+", "x", "Unhandled null operation" },
        { "x", "+", null, "Unhandled null operation" },
        { null, "<", null, "Unhandled null operation" },
        { "a", "<", "b", "Unhandled string operator" },
        { "a", "-", 1L, "Unhandled string operator" },
        { true, "&", false, "Invalid & operation between System.Boolean and System.Boolean" },
        { 1.5, "&", 2L, "Invalid & operation between System.Double and System.Int64" },
        { TestEnum.A, "+", 1L, "Invalid + operation between Test.TestEnum and System.Int64" },
        { 5L, "+", new HugeAmount(1), "Invalid + operation between System.Int64 and OrvScript.Tests.Fixtures.HugeAmount" },
        { new TestObject(), "-", new TestObject(), "Invalid operator - between Test.TestObject and Test.TestObject" },
    };

    [Theory, MemberData(nameof(Errors))]
    public void Binary_operation_error(object? a, string op, object? b, string message)
    {
        // Any exception type passes; the outermost message must match exactly.
        var e = Assert.ThrowsAny<Exception>(() => Eval(N.Bin(N.Lit(a), op, N.Lit(b))));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void User_operators_of_a_big_number_type()
    {
        var h = new HugeAmount(1500);
        // The cast checks the type as well: a plain double coming back would throw here.
        Assert.Equal(3000.0, ((HugeAmount)Eval(N.Bin(N.Lit(h), "+", N.Lit(h)))!).ToDouble());
        // long argument converts to the operator's double parameter
        Assert.Equal(4500.0, ((HugeAmount)Eval(N.Bin(N.Lit(h), "*", N.Lit(3L)))!).ToDouble());
        // a double on the right reaches the operator through the implicit cast
        Assert.Equal(1000.0, ((HugeAmount)Eval(N.Bin(N.Lit(h), "-", N.Lit(500.0)))!).ToDouble());
        Assert.Equal(true, Eval(N.Bin(N.Lit(new HugeAmount(1)), "<", N.Lit(h))));
        Assert.Equal(false, Eval(N.Bin(N.Lit(new HugeAmount(1)), ">", N.Lit(h))));
    }

    [Fact]
    public void Structs_without_equality_compare_field_by_field_and_objects_by_identity()
    {
        var s = new TestStruct(1, 2, TestEnum.A);
        Assert.Equal(true, Eval(N.Bin(N.Lit(s), "==", N.Lit(new TestStruct(1, 2, TestEnum.A)))));
        // Only the last field differs here, and only the second in the next line, so a comparison
        // that stops early would be caught.
        Assert.Equal(false, Eval(N.Bin(N.Lit(s), "==", N.Lit(new TestStruct(1, 2, TestEnum.B)))));
        Assert.Equal(true, Eval(N.Bin(N.Lit(s), "!=", N.Lit(new TestStruct(1, 3, TestEnum.A)))));
        var o = new TestObject();
        Assert.Equal(true, Eval(N.Bin(N.Lit(o), "==", N.Lit(o))));
        Assert.Equal(false, Eval(N.Bin(N.Lit(o), "==", N.Lit(new TestObject()))));
    }

    [Fact]
    public void Text_forms_use_the_invariant_culture()
    {
        // The culture belongs to the thread, so it is put back in the finally block; otherwise
        // later tests on this thread would format in German.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            // German formatting would give "v=2,5".
            Assert.Equal("v=2.5", Eval(N.Bin(N.Lit("v="), "+", N.Lit(2.5))));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }
}
