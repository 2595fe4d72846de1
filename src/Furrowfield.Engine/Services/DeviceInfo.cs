using System.Globalization;

namespace Furrowfield.Engine;

/// <summary>Facts about the device the game runs on.</summary>
public static class DeviceInfo
{
    private static CultureInfo? _locale;

    /// <summary>The device locale: the current UI culture unless set (null sets it back); the invariant culture means none.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static CultureInfo Locale
    {
        get => _locale ?? CultureInfo.CurrentUICulture;
        set => _locale = value;
    }

    public static bool HasLocale => !Equals(Locale, CultureInfo.InvariantCulture) && Locale.Name.Length > 0;

    public static string Model => Environment.OSVersion.Platform.ToString();

    public static string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>The frame rate the game asks for; the host honours it.</summary>
    public static int TargetFrameRate { get; set; } = 60;
}
