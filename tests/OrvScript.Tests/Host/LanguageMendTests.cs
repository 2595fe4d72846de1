/*
 * Runs one-line scripts and compares the value left in $r, including its type: whole numbers must
 * come back as long. Each row depends on a detail that a simpler evaluation would miss, such as a
 * right side that must stay unevaluated or case labels that share a body.
 */
namespace OrvScript.Tests.Host;

/// <summary>Constructs whose plain reading would give a wrong result, run end to end.</summary>
public class LanguageMendTests
{
    private readonly ScriptContext _ctx = new();

    public LanguageMendTests() => FixtureTypes.Register();

    private object? Result(string text)
    {
        new Script(text).Run(_ctx);
        return _ctx.RootContext.GetVariable("$r")?.currentValue;
    }

    /// <summary>
    /// In the row with two counters, two passes leave a = 3 and b = 12, so 3 * 100 + 12 = 312. "3
    /// ?? missing" succeeds because the unknown name is never looked up.
    /// </summary>
    [Theory]
    [InlineData("$r = null ?? 5;", 5L)]
    [InlineData("$r = 3 ?? missing;", 3L)]
    [InlineData("object o = null; $r = o ?? null ?? \"last\";", "last")]
    [InlineData("function f = x => x * 2; $r = f(4);", 8L)]
    [InlineData("function f = (long x) => x + 1; $r = f(4);", 5L)]
    [InlineData("long twice(long x) => x * 2; $r = twice(21);", 42L)]
    [InlineData("$r = 1; void set() => $r = 2; set();", 2L)]
    [InlineData("switch (2) { case 1: case 2: $r = \"hit\"; break; default: $r = \"miss\"; break; }", "hit")]
    [InlineData("switch (1) { case 1: case 2: $r = \"hit\"; break; default: $r = \"miss\"; break; }", "hit")]
    [InlineData("switch (3) { case 1: case 2: $r = \"hit\"; break; default: $r = \"miss\"; break; }", "miss")]
    [InlineData("long a = 0; long b = 0; for (a = 1, b = 10; a < 3; a++, b++) ; $r = a * 100 + b;", 312L)]
    [InlineData("string[] names = new string[2]; names[1] = \"b\"; $r = names[1];", "b")]
    [InlineData("$r = new List<long>() is List<long>;", true)]
    [InlineData("$r = new long[2] is long[];", true)]
    public void Runs(string text, object expected) => Assert.Equal(expected, Result(text));
}
