using System.Globalization;
using Furrowfield.Engine;
using Furrowfield.Engine.Raylib;

namespace Furrowfield.App;

public static class Program
{
    public const float HeadlessStep = 1f / 60f;
    public const string LogFileName = "furrowfield.log";

    /// <summary>Stored settings: the log file's size cap, and the cap on reading a save or settings file (bytes).</summary>
    public const string LogMaxBytesKey = "LogMaxBytes";
    public const string MaxFileBytesKey = "MaxFileBytes";

    /// <summary>The device culture chooses the texts only: it is kept as the device locale, and everything else
    /// (saves, content, settings, the console, numbers on screen) reads and writes under the invariant culture.</summary>
    internal static void UseInvariantCulture()
    {
        DeviceInfo.Locale = CultureInfo.CurrentUICulture;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }

    public static int Main(string[] args)
    {
        UseInvariantCulture();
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
        string dataPath;
        try { dataPath = Application.DataPath; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data folder cannot be used: {e.Message}");
            return 2;
        }
        // the lock comes before anything else touches the folder: a second copy leaves it as it is
        using var folderLock = DataFolderLock.TryAcquire(dataPath, out bool heldByAnother, out var lockReason);
        if (heldByAnother)
        {
            Console.Error.WriteLine(lockReason);
            return 2;
        }
        using var signals = QuitSignals.Install();

        var console = new ConsoleLogSink();
        Log.AddSink(console);
        var settings = Application.Settings;
        AtomicFile.MaxReadBytes = settings.GetInt(MaxFileBytesKey, (int)AtomicFile.DefaultMaxReadBytes);
        long logCap = settings.GetInt(LogMaxBytesKey, (int)FileLogSink.DefaultMaxBytes);
        var file = FileLogSink.TryOpen(Path.Combine(dataPath, LogFileName), logCap, out var logReason);
        if (file != null) Log.AddSink(file);
        else Log.Warning($"The log file cannot be opened ({logReason}); logging to the console only.");
        if (folderLock == null) Log.Warning($"Playing without the data folder's lock: {lockReason}");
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
            if (file != null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
            Log.RemoveSink(console);
            console.Flush();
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
            if (QuitSignals.Requested)
            {
                Log.Info($"Quit signal {QuitSignals.First}: quitting.");
                scene.RequestQuit();
                break;
            }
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
            Shadows = !options.NoShadows,
        };
        // desktop notifications while the window runs; the schedule itself is the game's
        using var notifications = new DesktopNotifications(null, Application.Name);
        LocalNotifications.Current = notifications;
        int rc;
        try { rc = WindowHost.Run(scene, window); }
        finally { LocalNotifications.Current = new MemoryNotifications(); }
        if (options.Stats && WindowHost.LastStatistics is { } stats)
            Console.WriteLine(FrameStats.Describe(stats.FrameMillis) + $", shadow map redraws: {WindowHost.LastShadowRedraws}");
        return rc;
    }
}
