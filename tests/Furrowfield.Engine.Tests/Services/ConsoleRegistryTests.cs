/*
 * Exercises ConsoleRegistry, which turns a typed line into a call with converted arguments.
 * Methods marked ConsoleCommand are found by registering the object that holds them, and single
 * delegates are registered under a given name. Target notes each call it receives in Calls, so a
 * test can tell a refused line from one that ran with wrong values. Execute reports failure by
 * returning false, and the tests also expect a log entry then.
 */
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class ConsoleRegistryTests
{
    public enum Crop { Wheat, Corn }

    private sealed class Target
    {
        public readonly List<string> Calls = new();

        [ConsoleCommand] public void AddCoins(long amount, bool loud = false) => Calls.Add($"coins {amount} {loud}");
        /// <summary>
        /// The invariant format keeps the journal text the same in the culture test, where a German
        /// culture would otherwise write 1,5.
        /// </summary>
        [ConsoleCommand("plant")] public void Plant(Crop crop, float speed) => Calls.Add(FormattableString.Invariant($"plant {crop} {speed}"));
        [ConsoleCommand] public void Say(string text) => Calls.Add($"say {text}");
        /// <summary>
        /// It throws before noting anything, so Calls stays empty and the case is checked like a
        /// line that never ran.
        /// </summary>
        [ConsoleCommand] public void Fail() => throw new InvalidOperationException("nope");
    }

    /// <summary>
    /// Names match without regard to case, a missing argument takes its default, and quotes hold
    /// words together. Too few or too many arguments, an unknown enum name and an unclosed quote
    /// are refused. So is NaN, although .NET's own float parsing accepts it.
    /// </summary>
    [Theory]
    [InlineData("AddCoins 50", true, "coins 50 False")]
    [InlineData("addcoins 50 on", true, "coins 50 True")]
    [InlineData("plant corn 1.5", true, "plant Corn 1.5")]
    [InlineData("Say \"hello world\"", true, "say hello world")]
    [InlineData("AddCoins fifty", false, null)]
    [InlineData("AddCoins", false, null)]
    [InlineData("AddCoins 1 true extra", false, null)]
    [InlineData("plant rice 1", false, null)]
    [InlineData("plant corn NaN", false, null)]
    [InlineData("nothing", false, null)]
    [InlineData("Say \"open", false, null)]
    [InlineData("Fail", false, null)]
    public void LinesRunWithTypedArguments(string line, bool ok, string? call)
    {
        var reg = new ConsoleRegistry();
        var t = new Target();
        reg.Register(t);
        // The success cases expect exactly one entry in Calls, so a second registration must not
        // make a command run twice.
        reg.Register(t); // twice is harmless
        using var cap = Log.Capture();
        Assert.Equal(ok, reg.Execute(line));
        if (call != null) Assert.Equal(new[] { call }, t.Calls);
        else
        {
            Assert.Empty(t.Calls);
            Assert.NotEmpty(cap.Entries);
        }
    }

    [Fact]
    public void CustomParsersCompletionAndUnregister()
    {
        var reg = new ConsoleRegistry();
        var seen = new List<string>();
        // The parser strips a leading # and returns null for a word without one.
        reg.AddParser(s => s.StartsWith('#') ? s[1..] : null);
        reg.Register("tag", (string s) => seen.Add(s));
        reg.Register("tally", (int n) => seen.Add(n.ToString()));
        Assert.Equal(new[] { "tag", "tally" }, reg.Complete("ta"));
        var t = new Target();
        reg.Register(t);
        reg.Unregister(t);
        Assert.False(reg.Has("AddCoins"));
        Assert.True(reg.Execute("tally 3"));
        Assert.Equal(new[] { "3" }, seen);
    }

    [Theory]
    [InlineData("tr-TR")]
    [InlineData("de-DE")]
    [InlineData("ru-RU")]
    [InlineData("ja-JP")]
    public void LinesReadAlikeUnderEveryCulture(string culture)
    {
        // The culture belongs to the running thread, so it is restored in the finally block to
        // keep it from leaking into other tests.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            var reg = new ConsoleRegistry();
            var t = new Target();
            reg.Register(t);
            // an upper-case I (dotless in Turkish), a decimal point where the culture writes a comma
            Assert.True(reg.Execute("ADDCOINS 1500 TRUE"));
            Assert.True(reg.Execute("PLANT CORN 1.5"));
            // A comma must be refused, not read as 1.5 or, taken as a group separator, as 15.
            Assert.False(reg.Execute("plant corn 1,5"));
            Assert.Equal(new[] { "coins 1500 True", "plant Corn 1.5" }, t.Calls);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}
