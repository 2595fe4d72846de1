using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Furrowfield.Engine.Tests;

/// <summary>Things that stand where a file should: FIFOs, and small tmpfs mounts where the test may mount.</summary>
public static class SpecialFiles
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    public static void Fifo(string path) => Assert.Equal(0, MakeFifo(path, 0x1B6));

    /// <summary>Mounts a tmpfs of <paramref name="size"/> at <paramref name="folder"/>; false when this machine does not let the test.</summary>
    public static bool TryMount(string folder, string size) => Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", folder);

    public static bool Remount(string folder, string options) => Run("mount", "-o", "remount," + options, folder);

    public static void Unmount(string folder) => Run("umount", "-l", folder);

    private static bool Run(string file, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static readonly Lazy<bool> CanMount = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        var dir = Path.Combine(Path.GetTempPath(), "ff-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (!TryMount(dir, "64k")) return false;
            Unmount(dir);
            return true;
        }
        finally { try { Directory.Delete(dir); } catch (IOException) { } }
    });

    public static bool MountsAllowed => CanMount.Value;
}

/// <summary>A test that mounts a tmpfs; skipped, saying so, where mounting is not allowed.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (!SpecialFiles.MountsAllowed) Skip = "mounting a tmpfs is not allowed here (needs root or CAP_SYS_ADMIN)";
    }
}
