/*
 * Pins how script values change type through TypeConversions: converting a value, scoring a
 * conversion for overload choice, and parsing literal text. Most tests are theories fed by a
 * static table, where a row gives the input, the wanted type and the expected outcome. The later
 * tests go through Eval and node builders instead, so they check that the is, as and cast
 * operators agree with the rules pinned for direct calls. A change to rounding, scoring or literal
 * parsing should show up here as a failing row.
 */
using System.Globalization;
using OrvScript.Tests.Fixtures;
using Test;

namespace OrvScript.Tests.Evaluation;

public class ConversionTests : ScriptTest
{
    /// <summary>
    /// Halves round to the even neighbour, so 2.5 gives 2 while 3.5 gives 4. Null comes back as
    /// null even when int is wanted, not as zero. An enum takes any number, named or not: 'a'
    /// becomes (TestEnum)97.
    /// </summary>
    public static TheoryData<object?, Type, object?> Converted => new()
    {
        { 2.7, typeof(int), 3 },
        { 2.5, typeof(int), 2 },
        { 3.5, typeof(int), 4 },
        { 5L, typeof(int), 5 },
        { 5L, typeof(double), 5.0 },
        { "42", typeof(long), 42L },
        { "1.5", typeof(double), 1.5 },
        { " true ", typeof(bool), true },
        { "FALSE", typeof(bool), false },
        { 0L, typeof(bool), false },
        { 65L, typeof(char), 'A' },
        { 'A', typeof(long), 65L },
        { 1.5, typeof(string), "1.5" },
        { 5L, typeof(string), "5" },
        { TestEnum.B, typeof(string), "B" },
        { 1L, typeof(TestEnum), TestEnum.A },
        { 'a', typeof(TestEnum), (TestEnum)97 },
        { true, typeof(TestEnum), TestEnum.A },
        { TestEnum.B, typeof(int), 2 },
        { 5L, typeof(object), 5L },
        { null, typeof(int), null },
    };

    [Theory, MemberData(nameof(Converted))]
    public void ConvertType_result(object? value, Type wanted, object? expected)
    {
        var result = TypeConversions.ConvertType(value, wanted);
        Assert.Equal(expected, result);
        // The runtime type is checked as well as the value, because callers receive a boxed
        // object: an int 5 and a long 5 are different results.
        Assert.Equal(expected?.GetType(), result?.GetType());
    }

    [Fact]
    public void Text_converts_to_numbers_in_the_invariant_culture_whatever_the_machine()
    {
        var saved = CultureInfo.CurrentCulture;
        // The culture is ambient state, so it is put back even when an assertion fails; otherwise
        // later code could run under German number formats.
        try
        {
            // German uses the comma as decimal separator and the point for grouping. A
            // culture-sensitive parse would read "1.5" as 15, and formatting would give "1,5".
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(1.5, TypeConversions.ConvertType("1.5", typeof(double)));
            Assert.Equal("1.5", TypeConversions.ConvertType(1.5, typeof(string)));
            Assert.Equal(1.5, TypeConversions.ParseLitteral("1.5"));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Host_casts_convert_through_the_declared_operator()
    {
        // IsType proves the operator really ran and built a HugeAmount, rather than the double
        // being handed back unchanged.
        var h = Assert.IsType<HugeAmount>(TypeConversions.ConvertType(2500.0, typeof(HugeAmount)));
        Assert.Equal(2500.0, h.ToDouble());
        // an implicit operator of the value's own type
        Assert.Equal(2500m, TypeConversions.ConvertType(h, typeof(decimal)));
        // a cast to a nearby type is taken, and its result converted to the type asked for
        Assert.Equal(2500.0, TypeConversions.ConvertType(h, typeof(double)));
        Assert.Throws<ScriptException>(() => TypeConversions.ConvertType(h, typeof(TestObject)));
    }

    /// <summary>
    /// A null message means only that some exception must be thrown, as its text is not pinned.
    /// Whole numbers reach an enum but 1.5 does not, and the text "A" is not looked up as an enum
    /// name. 1e20 is far beyond the range of int.
    /// </summary>
    public static TheoryData<object, Type, string?> Refused => new()
    {
        { 1.5, typeof(TestEnum), "Cannot convert System.Double to Test.TestEnum" },
        { "A", typeof(TestEnum), "Cannot convert System.String to Test.TestEnum" },
        { new TestObject(), typeof(int), "Cannot convert Test.TestObject to System.Int32" },
        { 5L, typeof(TestObject), "Cannot convert System.Int64 to Test.TestObject" },
        { "abc", typeof(int), null },
        { 'a', typeof(double), null },
        { 1e20, typeof(int), null },
    };

    [Theory, MemberData(nameof(Refused))]
    public void ConvertType_refusal(object value, Type wanted, string? message)
    {
        var e = Assert.ThrowsAny<Exception>(() => TypeConversions.ConvertType(value, wanted));
        if (message != null) Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Lower is better: 0 is a perfect match and int.MaxValue means the overload cannot be used.
    /// Null fits classes and nullable values but neither int nor an interface. A score is stricter
    /// than ConvertType: long to TestEnum is unusable here, although ConvertType turns 1L into
    /// TestEnum.A.
    /// </summary>
    public static TheoryData<Type?, Type, int> Scores => new()
    {
        { typeof(long), typeof(long), 0 },
        { null, typeof(string), 0 },
        { null, typeof(TestObject), 0 },
        { null, typeof(int?), 0 },
        { null, typeof(int), int.MaxValue },
        { null, typeof(IComparable), int.MaxValue },
        { typeof(long), typeof(string), 10 },
        { typeof(TestObject), typeof(string), 10 },
        { typeof(long), typeof(object), 1 },
        { typeof(TestObject), typeof(TestObjectBase), 1 },
        { typeof(long), typeof(double), 2 },
        { typeof(double), typeof(long), 2 },
        { typeof(long), typeof(float), 1 },
        { typeof(long), typeof(int), 2 },
        { typeof(int), typeof(char), 6 },
        { typeof(double), typeof(HugeAmount), 50 },
        { typeof(TestObject), typeof(int), int.MaxValue },
        { typeof(long), typeof(TestEnum), int.MaxValue },
    };

    [Theory, MemberData(nameof(Scores))]
    public void ConversionScore_of(Type? from, Type to, int score) =>
        Assert.Equal(score, TypeConversions.ConversionScore(from, to));

    public static TheoryData<string, object?> Literals => new()
    {
        { "\"a\\tb\\\"c\\\\\"", "a\tb\"c\\" },
        { "\"\\x41\\u0042\\101\"", "ABA" },
        { "@\"a\"\"b\\n\"", "a\"\"b\\n" },
        { "'x'", 'x' },
        { "'\\n'", '\\' },
        { "true", true },
        { "false", false },
        { "null", null },
        { "0xFF", 255L },
        { "0XFFFFFFFFFFFFFFFF", -1L },
        { "12", 12L },
        { "12f", 12L },
        { "1.5", 1.5 },
        { "1.5f", 1.5 },
        { "2.5m", 2.5 },
        { ".5", 0.5 },
        { "1e3", 1000.0 },
        { "2.5E-1d", 0.25 },
    };

    [Theory, MemberData(nameof(Literals))]
    public void ParseLitteral_value(string text, object? expected)
    {
        var value = TypeConversions.ParseLitteral(text);
        Assert.Equal(expected, value);
        Assert.Equal(expected?.GetType(), value?.GetType());
    }

    /// <summary>
    /// The suffixes U and L are not accepted, even on hexadecimal. The twenty-digit number exceeds
    /// the range of long, \q is no known escape, and in the last case the backslash escapes the
    /// closing quote, leaving the string open.
    /// </summary>
    [Theory]
    [InlineData("10UL")]
    [InlineData("10L")]
    [InlineData("0x1FUL")]
    [InlineData("99999999999999999999")]
    [InlineData("\"a\\qb\"")]
    [InlineData("\"a\\\"")]
    public void ParseLitteral_refuses(string text) =>
        Assert.ThrowsAny<Exception>(() => TypeConversions.ParseLitteral(text));

    [Fact]
    public void StripTypeQualifiers_removes_any_trailing_run()
    {
        // The whole run f, D, m goes, in either letter case, while U and L stay in place.
        Assert.Equal("1.5", TypeConversions.StripTypeQualifiers("1.5fDm"));
        Assert.Equal("10UL", TypeConversions.StripTypeQualifiers("10UL"));
    }

    /// <summary>
    /// Numbers pass "is" for another numeric type and "as" converts them, but 5L is not a string,
    /// "7" is not an int and 1.0 is not a HugeAmount, although ConvertType could make each of
    /// these. Null passes "is" for a class.
    /// </summary>
    public static TheoryData<object?, Type, bool, object?> IsAs => new()
    {
        { null, typeof(TestObject), true, null },
        { 5L, typeof(string), false, null },
        { 5L, typeof(int), true, 5 },
        { 5L, typeof(double), true, 5.0 },
        { "7", typeof(int), false, null },
        { new TestObject(), typeof(TestObjectBase), true, null },
        { 1.0, typeof(HugeAmount), false, null },
    };

    [Theory, MemberData(nameof(IsAs))]
    public void Is_and_as(object? value, Type type, bool isResult, object? asResult)
    {
        Assert.Equal(isResult, Eval(N.Bin(N.Lit(value), "is", N.T(type))));
        var asValue = Eval(N.Bin(N.Lit(value), "as", N.T(type)));
        // An object must come back as the very same instance, which the table cannot express, so
        // its expected column is ignored for TestObject rows.
        if (value is TestObject) Assert.Same(value, asValue);
        else Assert.Equal(asResult, asValue);
    }

    [Fact]
    public void Cast_takes_the_nearest_integer()
    {
        // A script cast rounds as ConvertType does: 2.7 gives 3, where a C# cast would cut it to
        // 2.
        Assert.Equal(3, Eval(N.Cast(typeof(int), N.Lit(2.7))));
        Assert.Equal(TestEnum.B, Eval(N.Cast(typeof(TestEnum), N.Lit(2L))));
    }
}
