namespace Furrowfield.Engine;

/// <summary>A tween that moves one value from where it is (read when the tween starts) to an end value.</summary>
public abstract class ValueTween<T> : Tween where T : struct
{
    internal Func<T>? Getter;
    internal Action<T> Setter;
    internal T FromValue, ToValue;
    internal bool HasFrom, Relative;

    internal ValueTween(Func<T>? getter, Action<T> setter, T to, float duration)
    {
        Getter = getter;
        Setter = setter ?? throw new ArgumentNullException(nameof(setter));
        ToValue = to;
        DurationSeconds = MathF.Max(0f, duration);
    }

    /// <summary>The value at the start (known once the tween has started).</summary>
    public T StartValue => FromValue;

    /// <summary>The value at the end (for a relative tween, known once it has started).</summary>
    public T EndValue => ToValue;

    /// <summary>Makes the end value an offset from the start value.</summary>
    public ValueTween<T> SetRelative(bool relative = true)
    {
        if (!HasStarted) Relative = relative;
        return this;
    }

    /// <summary>Starts from <paramref name="from"/> instead of the value found at the start.</summary>
    public ValueTween<T> SetFrom(T from)
    {
        FromValue = from;
        HasFrom = true;
        return this;
    }

    internal abstract T Lerp(T a, T b, float t);

    internal abstract T Add(T a, T b);

    internal override void CaptureStart()
    {
        if (!HasFrom && Getter != null) FromValue = Getter();
        if (Relative) ToValue = Add(FromValue, ToValue);
    }

    internal override void Render(float position, bool fireCallbacks)
    {
        float p = Eased(position);
        Setter(p == 1f ? ToValue : p == 0f ? FromValue : Lerp(FromValue, ToValue, p));
    }
}
