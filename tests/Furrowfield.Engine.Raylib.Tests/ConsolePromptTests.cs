/*
 * Exercises ConsolePrompt without a window: submitting lines, walking the history and completing
 * names, against a registry whose commands only note that they ran. Each test takes a fresh
 * registry and target from NewRegistry, so no calls carry over between tests.
 */
using Furrowfield.Engine;

namespace Furrowfield.Engine.Raylib.Tests;

public class ConsolePromptTests
{
    /// <summary>
    /// Ran keeps the calls in order with their converted arguments. Two of the names share the
    /// start "Add" and one does not, which gives completion both an ambiguous and a single match.
    /// </summary>
    private sealed class Target
    {
        public readonly List<string> Ran = new();

        [ConsoleCommand]
        public void AddCoins(int amount) => Ran.Add($"AddCoins {amount}");

        [ConsoleCommand]
        public void AddGems(int amount) => Ran.Add($"AddGems {amount}");

        [ConsoleCommand]
        public void Rain() => Ran.Add("Rain");
    }

    private static (ConsoleRegistry registry, Target target) NewRegistry()
    {
        var registry = new ConsoleRegistry();
        var target = new Target();
        registry.Register(target);
        return (registry, target);
    }

    [Fact]
    public void SubmittedLinesRunAndWalkBackAndForthThroughHistory()
    {
        var (registry, target) = NewRegistry();
        var prompt = new ConsolePrompt();
        Assert.True(prompt.Submit(registry, "AddCoins 5"));
        Assert.True(prompt.Submit(registry, "  Rain "));
        Assert.True(prompt.Submit(registry, "Rain"));
        // A blank line returns false and adds neither a call nor a history entry, as the two lists
        // below show.
        Assert.False(prompt.Submit(registry, "   "));
        Assert.Equal(new[] { "AddCoins 5", "Rain", "Rain" }, target.Ran);
        Assert.Equal(new[] { "AddCoins 5", "Rain" }, prompt.History); // a repeat is kept once

        // The walk starts past the newest entry, so the first step back gives the last line;
        // stepping forward past the newest gives an empty line.
        Assert.Equal("Rain", prompt.Older());
        Assert.Equal("AddCoins 5", prompt.Older());
        Assert.Equal("AddCoins 5", prompt.Older()); // stays at the oldest
        Assert.Equal("Rain", prompt.Newer());
        Assert.Equal("", prompt.Newer());
        Assert.Equal("", prompt.Newer());
    }

    [Theory]
    [InlineData("ra", "Rain ")]
    [InlineData("add", "Add")] // several matches: their longest common start, in the commands' case
    [InlineData("AddG", "AddGems ")]
    [InlineData("xyz", "xyz")]
    [InlineData("AddCoins 3", "AddCoins 3")] // arguments are not completed
    public void TabCompletesCommandNames(string typed, string expected)
    {
        var (registry, _) = NewRegistry();
        Assert.Equal(expected, new ConsolePrompt().Complete(registry, typed));
    }

    [Fact]
    public void FailingCommandsAreReportedNotThrown()
    {
        var (registry, _) = NewRegistry();
        // The capture has to be open before the commands are submitted, since the failures are
        // read from its messages.
        using var log = Log.Capture();
        // The command exists, but "lots" cannot become its int argument.
        Assert.False(new ConsolePrompt().Submit(registry, "AddCoins lots"));
        Assert.False(new ConsolePrompt().Submit(registry, "Nope"));
        Assert.Contains(log.Messages, m => m == "> Nope");
        Assert.Contains(log.Messages, m => m.Contains("unknown command"));
    }
}
