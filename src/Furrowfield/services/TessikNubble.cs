using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The publisher's SDK facade. No SDK is connected: events are logged and the latest are kept in memory.
/// </summary>
public class TessikNubble : Behaviour
{
    internal static TessikNubble? _instance;

    public const int KeptEvents = 1000;

    private readonly List<TrackedEvent> _events = new();

    /// <summary>The facade; when the scene holds none, one is created.</summary>
    public static TessikNubble Instance
    {
        get
        {
            if (_instance != null) return _instance;
            Log.Warning("No TessikNubble in the scene; creating one.");
            return new GameObject("TessikNubble").AddComponent<TessikNubble>();
        }
    }

    /// <summary>The latest events, oldest first.</summary>
    public IReadOnlyList<TrackedEvent> Events => _events;

    protected override void Awake() => _instance = this;

    public void TrackDesignEvent(string eventName, float value) => Record(new TrackedEvent("design", eventName, value));

    public void TrackAttributionEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null) =>
        Record(new TrackedEvent("attribution", eventName, 0f, parameters));

    private void Record(TrackedEvent e)
    {
        if (_events.Count >= KeptEvents) _events.RemoveAt(0);
        _events.Add(e);
        Log.Info($"Analytics> {e.Kind} {e.Name} {e.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }
}
