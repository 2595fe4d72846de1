using System.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib;

/// <summary>
/// Runs a scene in a native window: each frame it feeds the pointer, keys and window size to the game, steps the
/// scene by the time that passed, draws every camera, then the overlays (the UI canvas) and the developer console
/// (F1) on top. Losing the focus or minimising pauses the game (it stops stepping until restored); closing the
/// window, the game asking to quit or the end of the asked frames or seconds quits it.
/// </summary>
public static class WindowHost
{
    /// <summary>Factories of overlays drawn after the 3D view each frame (made when the window opens); the UI canvas is the first.</summary>
    public static List<Func<IWindowOverlay>> Overlays { get; } = [() => new CanvasRenderer()];

    /// <summary>Plain overlay callbacks, drawn after <see cref="Overlays"/> and before the console.</summary>
    public static List<Action<Scene>> OverlayRenderers { get; } = new();

    /// <summary>Opens the console with the window (for tests of the overlay).</summary>
    internal static bool ConsoleOpenAtStart { get; set; }

    /// <summary>The frame times of the last run.</summary>
    public static FrameStatistics? LastStatistics { get; private set; }

    /// <summary>Draw calls of the last frame (batches, meshes, effect groups, texts).</summary>
    public static int LastDrawCalls { get; private set; }

    /// <summary>Mesh renderers that the last frame drew inside static batches.</summary>
    public static int LastBatchedRenderers { get; private set; }

    /// <summary>Times the last run drew its still shadow casters into their map (0 without shadows).</summary>
    public static int LastShadowRedraws { get; private set; }

    /// <summary>Opens the window and runs the scene until it quits; 0 when it ran, 2 when no window could open.</summary>
    public static int Run(Scene scene, WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        if (!X11Display.Available())
        {
            Log.Error("No X display answers (DISPLAY is unset or refused); the window cannot open.");
            return 2;
        }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        RL.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!RL.IsWindowReady())
        {
            Log.Error("The window did not open.");
            return 2;
        }
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null); // Escape is the game's back key
        RL.SetTargetFPS(0);

        RaylibAudioDevice? audio = null;
        var stats = new FrameStatistics();
        LastStatistics = stats;
        var overlays = new List<IWindowOverlay>();
        SceneRenderer? renderer = null;
        ConsoleOverlay? console = null;
        try
        {
            if (options.Audio && HasSoundCard())
            {
                RL.InitAudioDevice();
                if (RL.IsAudioDeviceReady())
                {
                    audio = new RaylibAudioDevice();
                    AudioSystem.DefaultDevice = audio;
                    scene.Service<AudioSystem>().Device = audio;
                }
                else Log.Info("No sound device: the game plays silently.");
            }
            else if (options.Audio) Log.Info("No sound card: the game plays silently.");
            renderer = new SceneRenderer { ShadowsEnabled = options.Shadows };
            console = new ConsoleOverlay();
            if (ConsoleOpenAtStart) console.Toggle();
            foreach (var make in Overlays)
            {
                try { overlays.Add(make()); }
                catch (Exception e) { Log.Exception(e, "An overlay could not be made"); }
            }
            Loop(scene, options, stats, renderer, console, overlays, audio);
        }
        finally
        {
            if (!scene.HasQuit) scene.Quit();
            foreach (var o in overlays)
            {
                try { o.Dispose(); }
                catch (Exception e) { Log.Exception(e, "An overlay failed to close"); }
            }
            console?.Dispose();
            renderer?.Dispose();
            if (audio != null)
            {
                scene.Service<AudioSystem>().Clear(scene);
                if (ReferenceEquals(AudioSystem.DefaultDevice, audio)) AudioSystem.DefaultDevice = null;
                scene.Service<AudioSystem>().Device = null;
                audio.Dispose();
                RL.CloseAudioDevice();
            }
            RL.CloseWindow();
        }
        return 0;
    }

    private static void Loop(Scene scene, WindowOptions options, FrameStatistics stats, SceneRenderer renderer,
        ConsoleOverlay console, List<IWindowOverlay> overlays, RaylibAudioDevice? audio)
    {
        var input = new RaylibInput();
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool hadFocus = false, paused = false;
        Screen.Dpi = options.Dpi;
        var errors = new HashSet<string>();
        for (int frame = 0; ; frame++)
        {
            if (RL.WindowShouldClose() || scene.QuitRequested || scene.HasQuit) break;
            if (QuitSignals.Requested)
            {
                Log.Info($"Quit signal {QuitSignals.First}: quitting.");
                scene.RequestQuit();
                break;
            }
            if (options.Frames > 0 && frame >= options.Frames) break;
            if (options.Seconds > 0 && clock.Elapsed.TotalSeconds >= options.Seconds) break;

            double start = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Clamp(start - last, 0, Math.Max(0.001, options.MaxFrameStep));
            last = start;
            Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());

            if (Application.TakeRaiseRequest())
            {
                RL.RestoreWindow();
                RL.SetWindowFocused();
            }

            // focus loss (after the window once had it: a display without a window manager never gives it) and minimising pause
            bool focused = RL.IsWindowFocused();
            hadFocus |= focused;
            bool away = RL.IsWindowMinimized() || (hadFocus && !focused);
            if (away != paused)
            {
                paused = away;
                if (paused) input.ReleaseAll(scene);
                scene.SetPaused(paused);
            }

            input.Poll();
            input.Feed(scene, Screen.Height, pointerToGame: !console.WantsMouse, keysToGame: !console.WantsKeyboard);
            if (options.BeforeFrame is { } before) Guard(errors, "Before the frame", () => before(scene, frame));
            if (!paused) scene.Tick(dt);
            else Guard(errors, "Notifications", LocalNotifications.RaiseWhilePaused);
            audio?.Update();

            RL.BeginDrawing();
            DrawFrame(scene, renderer, console, overlays, input, dt, errors);
            LastDrawCalls = renderer.DrawCalls;
            LastBatchedRenderers = renderer.BatchedRenderers;
            LastShadowRedraws = renderer.Shadows?.StaticRedraws ?? 0;
            RL.EndDrawing();
            stats.Add((clock.Elapsed.TotalSeconds - start) * 1000.0);

            int fps = options.TargetFps ?? DeviceInfo.TargetFrameRate;
            if (fps > 0)
            {
                double wait = 1.0 / fps - (clock.Elapsed.TotalSeconds - start);
                if (wait > 0) RL.WaitTime(wait);
            }
        }
        if (!string.IsNullOrEmpty(options.ScreenshotPath)) Screenshot(scene, renderer, console, overlays, input, options.ScreenshotPath, errors);
    }

    private static void DrawFrame(Scene scene, SceneRenderer renderer, ConsoleOverlay console, List<IWindowOverlay> overlays,
        RaylibInput input, float dt, HashSet<string> errors)
    {
        Guard(errors, "Drawing the scene", () => renderer.Draw(scene));
        foreach (var o in overlays) Guard(errors, "An overlay", () => o.Draw(scene));
        foreach (var draw in OverlayRenderers.ToArray()) Guard(errors, "An overlay", () => draw(scene));
        Guard(errors, "The console", () => console.Draw(scene, input, dt));
    }

    /// <summary>Draws the final state once more and saves it as PNG.</summary>
    private static void Screenshot(Scene scene, SceneRenderer renderer, ConsoleOverlay console, List<IWindowOverlay> overlays,
        RaylibInput input, string path, HashSet<string> errors)
    {
        RL.BeginDrawing();
        DrawFrame(scene, renderer, console, overlays, input, 0f, errors);
        Raylib_cs.Rlgl.DrawRenderBatchActive(); // what is still queued must reach the screen before it is read
        var image = RL.LoadImageFromScreen();
        RL.EndDrawing();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (RL.ExportImage(image, full)) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"The screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>False where Linux lists no sound card (opening the device would only print errors).</summary>
    private static bool HasSoundCard()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            const string cards = "/proc/asound/cards";
            return File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    private static void Guard(HashSet<string> errors, string what, Action action)
    {
        try { action(); }
        catch (Exception e)
        {
            // one report per distinct failure, not one per frame
            if (errors.Add(what + e.GetType().Name + e.Message)) Log.Exception(e, $"{what} failed");
        }
    }
}
