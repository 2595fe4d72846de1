namespace Furrowfield.Engine;

/// <summary>
/// The desktop's notification service. The game keeps the schedule and shows each notification when it is due;
/// calls never block the game loop, and clicks are handed back on the loop's thread.
/// </summary>
public interface ILocalNotifications
{
    /// <summary>Shows a notification now, under the game's own id.</summary>
    void Show(int id, string title, string body);

    /// <summary>Closes every notification shown so far.</summary>
    void CloseAll();

    /// <summary>The ids of the notifications clicked since the last call, oldest first.</summary>
    IReadOnlyList<int> TakeClicked();
}

/// <summary>The service in use; without a desktop service nothing is shown and the schedule lives in memory.</summary>
public static class LocalNotifications
{
    public static ILocalNotifications Current { get; set; } = new MemoryNotifications();

    /// <summary>Runs each frame the game is paused (minimised), so that due notifications still go out.</summary>
    public static event Action? WhilePaused;

    public static void RaiseWhilePaused() => WhilePaused?.Invoke();
}

/// <summary>Keeps what would have been shown (tests read it and click through it).</summary>
public sealed class MemoryNotifications : ILocalNotifications
{
    private readonly List<(int Id, string Title, string Body)> _open = new();
    private readonly List<int> _clicked = new();

    public IReadOnlyList<(int Id, string Title, string Body)> Open => _open;

    public void Show(int id, string title, string body) => _open.Add((id, title, body));

    public void CloseAll() => _open.Clear();

    /// <summary>The player clicks an open notification.</summary>
    public void Click(int id)
    {
        if (_open.Any(n => n.Id == id)) _clicked.Add(id);
    }

    public IReadOnlyList<int> TakeClicked()
    {
        if (_clicked.Count == 0) return Array.Empty<int>();
        var taken = _clicked.ToArray();
        _clicked.Clear();
        return taken;
    }
}
