/*
 * Checks that an address is absolute http or https, then passes it to Launcher if one is set, or
 * else to the platform's opener program as a new process. Open answers false when the address is
 * refused or no process starts.
 */
using System.Diagnostics;

namespace Furrowfield.Engine;

/// <summary>Opens web addresses in the user's browser, without a shell, and only http and https ones.</summary>
public static class UrlOpener
{
    /// <summary>Test hook: replaces launching the browser.</summary>
    public static Action<Uri>? Launcher { get; set; }

    public static bool IsAllowed(string url, out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public static bool Open(string url)
    {
        if (!IsAllowed(url, out var uri) || uri == null)
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        if (Launcher != null) { Launcher(uri); return true; }
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            // ArgumentList hands the address over as a single argument, so an & in a query is not
            // taken as anything but part of the address.
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open '{uri}': {e.Message}");
            return false;
        }
    }
}
