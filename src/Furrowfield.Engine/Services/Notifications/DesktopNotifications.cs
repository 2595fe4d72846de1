using System.Collections.Concurrent;
using Tmds.DBus;

namespace Furrowfield.Engine;

/// <summary>
/// Notifications through the desktop's notification service on the session bus. Bus calls run in order on a
/// background chain; their log lines and the clicks are queued and handed over on the game loop's thread.
/// Without a bus or a service, one log line, and the game goes on without notifications.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public static readonly ObjectPath ServicePath = new("/org/freedesktop/Notifications");
    public const string DefaultAction = "default";

    private readonly string _appName;
    private readonly object _gate = new();
    private readonly Dictionary<uint, int> _gameIds = new();
    private readonly ConcurrentQueue<uint> _clicked = new();
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _messages = new();
    private Connection? _connection;
    private IDisposable? _watch;
    private Task<IFreedesktopNotifications?> _ready;
    private Task _chain;
    private bool _failed;
    private volatile bool _disposed;

    /// <param name="address">The bus address; none means the session bus of the environment.</param>
    public DesktopNotifications(string? address, string appName)
    {
        _appName = appName;
        _ready = Task.Run(() => ConnectAsync(address));
        _chain = _ready;
    }

    /// <summary>Connected to a bus (false until the connection is made, and for good when it failed).</summary>
    public bool Connected => _ready.IsCompletedSuccessfully && _ready.Result != null;

    /// <summary>Waits until every call asked for so far has been made (tests).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        Task chain;
        lock (_gate) chain = _chain;
        try { return chain.Wait(timeout); }
        catch (AggregateException) { return true; }
    }

    private async Task<IFreedesktopNotifications?> ConnectAsync(string? address)
    {
        try
        {
            address ??= Address.Session;
            if (string.IsNullOrEmpty(address)) throw new InvalidOperationException("no session bus address");
            var connection = new Connection(address);
            await connection.ConnectAsync().ConfigureAwait(false);
            _connection = connection;
            var proxy = connection.CreateProxy<IFreedesktopNotifications>(ServiceName, ServicePath);
            _watch = await proxy.WatchActionInvokedAsync(OnActionInvoked, _ => { }).ConfigureAwait(false);
            return proxy;
        }
        catch (Exception e)
        {
            Fail("no desktop bus", e);
            return null;
        }
    }

    private void OnActionInvoked((uint id, string actionKey) signal)
    {
        if (signal.actionKey == DefaultAction) _clicked.Enqueue(signal.id);
    }

    public void Show(int id, string title, string body) => Then(async bus =>
    {
        var busId = await bus.NotifyAsync(_appName, 0, "", title, body, new[] { DefaultAction, "" },
            new Dictionary<string, object>(), -1).ConfigureAwait(false);
        lock (_gate) _gameIds[busId] = id;
    });

    public void CloseAll() => Then(async bus =>
    {
        uint[] shown;
        lock (_gate)
        {
            shown = _gameIds.Keys.ToArray();
            _gameIds.Clear();
        }
        foreach (var busId in shown) await bus.CloseNotificationAsync(busId).ConfigureAwait(false);
    });

    public IReadOnlyList<int> TakeClicked()
    {
        while (_messages.TryDequeue(out var m)) Log.Write(m.Level, m.Message, null);
        if (_clicked.IsEmpty) return Array.Empty<int>();
        var ids = new List<int>();
        while (_clicked.TryDequeue(out var busId))
            lock (_gate)
                if (_gameIds.TryGetValue(busId, out var id)) ids.Add(id);
        return ids;
    }

    private void Then(Func<IFreedesktopNotifications, Task> call)
    {
        if (_disposed) return;
        lock (_gate)
            _chain = _chain.ContinueWith(async _ =>
            {
                var bus = await _ready.ConfigureAwait(false);
                if (bus == null || _disposed) return;
                try { await call(bus).ConfigureAwait(false); }
                catch (Exception e) { Fail("the desktop notification service did not answer", e); }
            }, TaskScheduler.Default).Unwrap();
    }

    // one line for the first failure: the game goes on without desktop notifications
    private void Fail(string what, Exception e)
    {
        if (_failed) return;
        _failed = true;
        _messages.Enqueue((LogLevel.Info, $"Notifications: {what} ({e.GetType().Name}: {e.Message}); the schedule is kept in memory."));
    }

    public void Dispose()
    {
        _disposed = true;
        try { _chain.Wait(TimeSpan.FromSeconds(1)); }
        catch (AggregateException) { }
        _watch?.Dispose();
        _connection?.Dispose();
    }
}
