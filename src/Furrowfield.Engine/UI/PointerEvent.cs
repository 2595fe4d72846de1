namespace Furrowfield.Engine;

/// <summary>Listeners of a pointer event, called in the order they were added; a failing listener is logged and the others still run.</summary>
public sealed class PointerEvent
{
    private readonly List<Action<PointerEventData>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<PointerEventData> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<PointerEventData> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(PointerEventData data)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(data); }
            catch (Exception e) { Log.Exception(e, "UI listener failed"); }
        }
    }
}
