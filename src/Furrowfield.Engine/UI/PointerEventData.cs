using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>What a pointer handler is told: where the pointer is and what it is doing.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen position in pixels from the lower-left corner.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous pointer update.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement (y: up is positive).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The front-most graphic under the pointer now, if any.</summary>
    public UiHit? CurrentHit { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The deepest hovered object.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whether the press can still end in a click.</summary>
    public bool EligibleForClick { get; internal set; }

    internal PointerEventData Snapshot() => (PointerEventData)MemberwiseClone();
}
