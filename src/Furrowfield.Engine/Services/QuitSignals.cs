using System.Runtime.InteropServices;

namespace Furrowfield.Engine;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the game to quit as a player would: the handler only raises
/// <see cref="Requested"/>, which the host's loop reads on its own thread and answers with the quit path
/// (and its save). A second signal while that quit runs ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly object Gate = new();
    private static int _count;
    private readonly List<PosixSignalRegistration> _registrations = new();

    /// <summary>Whether a quit signal has come.</summary>
    public static bool Requested => Volatile.Read(ref _count) > 0;

    /// <summary>The signal that came first, for the log.</summary>
    public static PosixSignal? First { get; private set; }

    private QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, Handle)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
    }

    /// <summary>Takes the quit signals for the life of the result.</summary>
    public static QuitSignals Install() => new();

    private static void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        lock (Gate)
        {
            if (_count == 0)
            {
                // the signal first, then the request: the loop that sees the request names the signal
                First = context.Signal;
                Volatile.Write(ref _count, 1);
                return;
            }
        }
        // the quit under way is taking too long for whoever sent the second signal
        Environment.Exit(128 + SignalNumber(context.Signal));
    }

    private static int SignalNumber(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => 0,
    };

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
