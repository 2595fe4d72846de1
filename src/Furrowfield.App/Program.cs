using Furrowfield.Engine;
using Furrowfield.Engine.Raylib;

namespace Furrowfield.App;

public static class Program
{
    public const float HeadlessStep = 1f / 60f;

    public static int Main(string[] args)
    {
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(AppOptions.Usage); return 0; }

        if (options.DataDir != null) Application.DataPath = options.DataDir;
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        using var file = new FileLogSink(Path.Combine(Application.DataPath, "furrowfield.log"));
        Log.AddSink(file);
        try
        {
            if (!options.Headless && !Furrowfield.Engine.Raylib.X11Display.Available())
            {
                Console.Error.WriteLine("No X display answers (DISPLAY is unset or refused). Run with --headless, or under xvfb-run.");
                return 2;
            }
            var scene = GameEntry.CreateScene(options.Seed, consentFirst: !options.Headless);
            return options.Headless ? RunHeadless(scene, options) : RunWindowed(scene, options);
        }
        finally
        {
            Log.RemoveSink(file);
            Log.RemoveSink(console);
        }
    }

    /// <summary>Runs the loop at a fixed step without a window, then quits as a player would.</summary>
    public static int RunHeadless(Scene scene, AppOptions options)
    {
        int frames = options.Frames ?? (options.Seconds.HasValue ? (int)MathF.Ceiling(options.Seconds.Value / HeadlessStep) : int.MaxValue);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var times = options.Stats ? new List<double>() : null;
        for (int i = 0; i < frames && !scene.QuitRequested; i++)
        {
            long t0 = watch.ElapsedTicks;
            scene.Tick(HeadlessStep);
            times?.Add((watch.ElapsedTicks - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
        }
        scene.Quit();
        if (times != null) Console.WriteLine(FrameStats.Describe(times));
        return 0;
    }

    private static int RunWindowed(Scene scene, AppOptions options)
    {
        // a scene without a camera shows the host's lit demonstration scene instead of a black window
        if (scene.Service<RenderWorld>().CamerasByDepth().Count == 0) DemoScene.Build(scene);
        var window = new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames ?? 0,
            Seconds = options.Seconds ?? 0f,
            ScreenshotPath = options.Screenshot,
        };
        int rc = WindowHost.Run(scene, window);
        if (options.Stats && WindowHost.LastStatistics is { } stats) Console.WriteLine(FrameStats.Describe(stats.FrameMillis));
        return rc;
    }
}
