using System.Globalization;
using Furrowfield.Engine;

namespace OrvScript;

/// <summary>The console scripts write to; every write becomes one line of the game log.</summary>
public static class ScriptConsole
{
    public static void WriteLine() => Log.Info("");

    public static void WriteLine(object? value) => Log.Info(Text(value));

    public static void Write(object? value) => Log.Info(Text(value));

    private static string Text(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
