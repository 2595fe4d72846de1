/*
 * Starts the built game as a child process and collects its output while a test waits for text,
 * sends signals or asks for the exit code. Reader callbacks append lines in the background, and
 * the test reads them under the same lock. Disposing kills a game that still runs. The tmpfs
 * helpers run the system's mount commands, and the fact attribute uses a probe mount to decide
 * whether a test is skipped.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Furrowfield.App.Tests;

/// <summary>The built game run as its own process, headless, with its output kept.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Also serves as the lock, because output and error lines arrive on background threads.
    /// </summary>
    private readonly StringBuilder _output = new();

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public const int SIGTERM = 15;

    public GameProcess(string dataDir, params string[] args) : this(dataDir, new Dictionary<string, string>(), args) { }

    /// <summary>As above, with these environment variables set for the game (such as LC_ALL).</summary>
    public GameProcess(string dataDir, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // The dotnet host gets the game's DLL as its first argument, taken from the folder the
        // tests run in.
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Furrowfield.App.dll"));
        info.ArgumentList.Add("--headless");
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var a in args) info.ArgumentList.Add(a);
        // Adds to the inherited environment; a name already there gets the new value.
        foreach (var (name, value) in environment) info.Environment[name] = value;
        _process = new Process { StartInfo = info };
        // Handlers are attached before reading begins, so no line is lost.
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    private void Append(string? line)
    {
        // A null line marks the end of a stream and carries no text.
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
    }

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>Waits until the output holds <paramref name="text"/>; false when the process ends or the time runs out first.</summary>
    public bool WaitFor(string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            // Looks once more after the exit, since the text may have arrived after the check
            // above.
            if (_process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Kill returns 0 on success, so a signal that could not be sent fails the test.
    /// </summary>
    public void Signal(int signal) => Assert.Equal(0, Kill(_process.Id, signal));

    /// <summary>The exit code, or fails the test when the process does not end in time.</summary>
    public int Exit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            // Passing true ends the child processes too.
            _process.Kill(true);
            Assert.Fail("the game did not end in time:\n" + Output);
        }
        // The wait with a timeout can return before the redirected output is fully handled; this
        // one also waits for the end of both streams.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(true); }
            catch (InvalidOperationException) { }
        }
        _process.Dispose();
    }
}

/// <summary>Small tmpfs mounts, where this machine lets a test mount.</summary>
public static class Tmpfs
{
    public static bool Mount(string folder, string size) => Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", folder);

    public static bool Remount(string folder, string options) => Run("mount", "-o", "remount," + options, folder);

    /// <summary>
    /// The lazy option detaches the folder at once, even while something still uses it.
    /// </summary>
    public static void Unmount(string folder) => Run("umount", "-l", folder);

    private static bool Run(string file, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.WaitForExit(10_000);
            // A command still running after ten seconds counts as failed, like a nonzero exit
            // code.
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// Permission is tested by really mounting 64k on a temporary folder, once per test process;
    /// Lazy keeps the answer for later calls.
    /// </summary>
    private static readonly Lazy<bool> Allowed = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        var dir = Path.Combine(Path.GetTempPath(), "ff-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (!Mount(dir, "64k")) return false;
            Unmount(dir);
            return true;
        }
        finally { try { Directory.Delete(dir); } catch (IOException) { } }
    });

    public static bool MountsAllowed => Allowed.Value;
}

/// <summary>A test that mounts a tmpfs; skipped, saying so, where mounting is not allowed.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        // Leaving Skip null lets the test run.
        if (!Tmpfs.MountsAllowed) Skip = "mounting a tmpfs is not allowed here (needs root or CAP_SYS_ADMIN)";
    }
}
