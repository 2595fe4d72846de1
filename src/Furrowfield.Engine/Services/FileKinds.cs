using System.Runtime.InteropServices;

namespace Furrowfield.Engine;

/// <summary>What a path names on disk.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,
    Fifo,
    Device,
    Socket,
    Other,
}

/// <summary>
/// The kind of a path, told without opening it (opening a FIFO waits for a writer). On Unix this asks
/// lstat/stat; elsewhere the file attributes tell files, folders and links apart.
/// </summary>
public static class FileKinds
{
    private const int StatBufferSize = 512;

    [DllImport("libc", EntryPoint = "lstat", SetLastError = true)]
    private static extern int LStat(string path, byte[] buffer);

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int Stat(string path, byte[] buffer);

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static extern int RenameNative(string from, string to);

    private static bool _noLibc;

    /// <summary>
    /// Renames the path itself, whatever it is (a link is renamed, not what it names), over whatever
    /// <paramref name="to"/> holds. Throws <see cref="IOException"/> when it cannot.
    /// </summary>
    public static void Rename(string from, string to)
    {
        if (!OperatingSystem.IsWindows() && !_noLibc)
        {
            try
            {
                if (RenameNative(from, to) == 0) return;
                int errno = Marshal.GetLastPInvokeError();
                throw new IOException($"Could not rename '{from}' to '{to}': {Marshal.GetPInvokeErrorMessage(errno)}");
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noLibc = true;
            }
        }
        if (Of(from) == FileKind.Directory) Directory.Move(from, to);
        else File.Move(from, to, overwrite: true);
    }

    /// <summary>The kind of the path itself (a link is <see cref="FileKind.Link"/>).</summary>
    public static FileKind Of(string path) => Kind(path, follow: false);

    /// <summary>The kind of what the path finally names, through links (<see cref="FileKind.Missing"/> for a dangling link).</summary>
    public static FileKind Target(string path) => Kind(path, follow: true);

    public static bool Exists(string path) => Of(path) != FileKind.Missing;

    private static FileKind Kind(string path, bool follow)
    {
        if (!OperatingSystem.IsWindows() && !_noLibc && ModeOffset() is int offset)
        {
            try
            {
                var buffer = new byte[StatBufferSize];
                int rc = follow ? Stat(path, buffer) : LStat(path, buffer);
                if (rc != 0) return FileKind.Missing;
                uint mode = BitConverter.ToUInt32(buffer, offset);
                return (mode & 0xF000) switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Directory,
                    0xA000 => FileKind.Link,
                    0x1000 => FileKind.Fifo,
                    0x2000 or 0x6000 => FileKind.Device,
                    0xC000 => FileKind.Socket,
                    _ => FileKind.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noLibc = true;
            }
        }
        return Managed(path, follow);
    }

    /// <summary>Where st_mode lies in struct stat on the architectures the game runs on.</summary>
    private static int? ModeOffset() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => 24,
        Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64 => 16,
        _ => null,
    };

    private static FileKind Managed(string path, bool follow)
    {
        FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (!info.Exists && info.LinkTarget == null) return FileKind.Missing;
        if (info.LinkTarget != null)
        {
            if (!follow) return FileKind.Link;
            var final = info.ResolveLinkTarget(true);
            if (final == null || !final.Exists) return FileKind.Missing;
            info = final;
        }
        return info is DirectoryInfo ? FileKind.Directory : FileKind.Regular;
    }
}
