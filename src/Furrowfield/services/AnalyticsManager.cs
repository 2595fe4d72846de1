/*
 * Passes both kinds of event unchanged to TessikNubble.Instance, without queueing or filtering
 * them here.
 */
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Forwards design and attribution events to the publisher's SDK facade.</summary>
public class AnalyticsManager : Behaviour
{
    internal static AnalyticsManager? _instance;

    public static AnalyticsManager? Instance => _instance != null ? _instance : null;

    /// <summary>
    /// Instance is null until this has run; a later Awake replaces the earlier manager.
    /// </summary>
    protected override void Awake() => _instance = this;

    public void TrackDesignEvent(string eventName, float eventValue) => TessikNubble.Instance.TrackDesignEvent(eventName, eventValue);

    public void TrackAttributionEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null) =>
        TessikNubble.Instance.TrackAttributionEvent(eventName, parameters);
}
