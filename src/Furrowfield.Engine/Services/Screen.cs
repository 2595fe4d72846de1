namespace Furrowfield.Engine;

/// <summary>The screen (window) size in pixels and its dpi. The host sets them; they are never 0.</summary>
public static class Screen
{
    private static int _width = 540, _height = 960;
    private static float _dpi = DefaultDpi;

    /// <summary>A desktop dpi chosen so that a mouse drag measures like a finger on a phone.</summary>
    public const float DefaultDpi = 160f;

    public static int Width
    {
        get => _width;
        set => _width = Math.Max(1, value);
    }

    public static int Height
    {
        get => _height;
        set => _height = Math.Max(1, value);
    }

    public static float Dpi
    {
        get => _dpi;
        set => _dpi = float.IsFinite(value) && value > 0f ? value : DefaultDpi;
    }

    /// <summary>Asked of the host: keep the display awake (a no-op on the desktop).</summary>
    public static bool KeepAwake { get; set; }

    public static void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
    }
}
