/*
 * Tmds.DBus implements this interface with a proxy, turning the calls into bus messages and the
 * watch method into a signal subscription.
 */
using Tmds.DBus;

namespace Furrowfield.Engine;

/// <summary>The desktop notification interface on the session bus.</summary>
[DBusInterface("org.freedesktop.Notifications")]
public interface IFreedesktopNotifications : IDBusObject
{
    Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body,
        string[] actions, IDictionary<string, object> hints, int expireTimeout);

    Task CloseNotificationAsync(uint id);

    /// <summary>
    /// Disposing the result ends the subscription.
    /// </summary>
    Task<IDisposable> WatchActionInvokedAsync(Action<(uint id, string actionKey)> handler, Action<Exception>? onError = null);
}
