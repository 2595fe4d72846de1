namespace Furrowfield.Engine.Raylib;

/// <summary>How the window host runs a scene.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Furrowfield";

    /// <summary>Quit after this many frames (0: run until the window closes or the game quits).</summary>
    public int Frames { get; set; }

    /// <summary>Quit after this many seconds of real time (0: no limit).</summary>
    public float Seconds { get; set; }

    /// <summary>Save the last drawn frame as a PNG file here before quitting.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Frames per second to aim for; 0 draws as fast as it can; null follows <see cref="DeviceInfo.TargetFrameRate"/>.</summary>
    public int? TargetFps { get; set; }

    /// <summary>Dots per inch reported to the game (<see cref="Screen.Dpi"/>).</summary>
    public float Dpi { get; set; } = Screen.DefaultDpi;

    /// <summary>Open the sound device (without one the game is silent).</summary>
    public bool Audio { get; set; } = true;

    /// <summary>Called each frame with the frame's number after the window's input is fed and before the scene ticks:
    /// tests feed scripted input to the scene here.</summary>
    public Action<Scene, int>? BeforeFrame { get; set; }

    /// <summary>The longest step one frame may give the game, in seconds.</summary>
    public float MaxFrameStep { get; set; } = 0.1f;

    /// <summary>Whether the sun casts shadows; off only to measure what they cost.</summary>
    public bool Shadows { get; set; } = true;
}
