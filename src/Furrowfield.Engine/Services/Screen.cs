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
        set => Resize(ref _width, value);
    }

    public static int Height
    {
        get => _height;
        set => Resize(ref _height, value);
    }

    /// <summary>Bumped whenever the size changes, so layouts made for a size can tell when to run again.</summary>
    public static int SizeVersion { get; private set; }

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

    private static void Resize(ref int side, int value)
    {
        value = Math.Max(1, value);
        if (side == value) return;
        side = value;
        SizeVersion++;
    }
}
