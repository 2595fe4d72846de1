/*
 * Turns the command line into an options object that is read-only to callers. Parse walks the
 * arguments once, taking a following argument as the value where an option needs one, and checks
 * numbers independently of the device culture. All errors it detects are FormatExceptions whose
 * message is meant for the user; Program prints it with Usage and exits with code 2. If an option
 * is repeated, the last value wins.
 */
using System.Globalization;

namespace Furrowfield.App;

/// <summary>The command line of the game.</summary>
public sealed class AppOptions
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given. Without Frames and Seconds a headless run goes on until
    /// a quit is requested, while the windowed run passes 0 for both.
    /// </summary>
    public int? Frames { get; private set; }
    public float? Seconds { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public string? Screenshot { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool Stats { get; private set; }
    public bool NoShadows { get; private set; }
    public bool Help { get; private set; }

    /// <summary>
    /// The default sizes here repeat the initial values of Width and Height, so change them
    /// together.
    /// </summary>
    public const string Usage = """
        Usage: Furrowfield [options]
          --headless          run without a window
          --frames N          run N frames, then quit (saving)
          --seconds S         run S seconds, then quit (saving)
          --data-dir DIR      keep the save, settings and log in DIR
          --seed N            seed of the game's random source
          --screenshot FILE   with a window: save the last frame as PNG before quitting
          --width W           window width (default 540)
          --height H          window height (default 960)
          --stats             print frame count and frame times on quit
          --no-shadows        draw without the sun's shadows (to measure what they cost)
          --help              show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message for the user.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves i on to the value, so the loop does not read it as an option: for "--frames
            // 10" at index 0, i becomes 1 and the loop goes on at 2. As the last argument, an
            // option has no value and throws.
            string Next() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{a} needs a value.");
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--stats": o.Stats = true; break;
                case "--no-shadows": o.NoShadows = true; break;
                // Parsing goes on after this, so a wrong option later in the line still throws
                // instead of showing the help.
                case "--help" or "-h": o.Help = true; break;
                case "--frames": o.Frames = PositiveInt(a, Next()); break;
                case "--seconds": o.Seconds = PositiveFloat(a, Next()); break;
                case "--data-dir": o.DataDir = Next(); break;
                // Unlike the sizes and counts, a seed may be zero or negative.
                case "--seed": o.Seed = int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : throw new FormatException("--seed needs an integer."); break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--width": o.Width = PositiveInt(a, Next()); break;
                case "--height": o.Height = PositiveInt(a, Next()); break;
                default: throw new FormatException($"Unknown option '{a}'.");
            }
        }
        // Checked after the loop, so the order of the two options does not matter.
        if (o.Frames.HasValue && o.Seconds.HasValue) throw new FormatException("Give --frames or --seconds, not both.");
        return o;
    }

    /// <summary>
    /// TryParse also fails on overflow, so 3000000000 gets the same message as 0 or "abc".
    /// </summary>
    private static int PositiveInt(string name, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : throw new FormatException($"{name} needs a positive integer.");

    /// <summary>
    /// A number too large for a float, such as 1e39, parses as infinity and is stopped by IsFinite;
    /// NaN already fails v &gt; 0.
    /// </summary>
    private static float PositiveFloat(string name, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && float.IsFinite(v) ? v : throw new FormatException($"{name} needs a positive number.");
}
