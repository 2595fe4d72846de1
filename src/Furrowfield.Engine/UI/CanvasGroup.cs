namespace Furrowfield.Engine;

/// <summary>
/// Settings shared by a UI element and everything below it: an alpha that multiplies their colours,
/// whether they take pointer events, and whether they stop the pointer from reaching what is behind them.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>False: nothing in the group receives pointer events (its graphics may still block).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: the group's graphics are not hit, so the pointer reaches what is behind them.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True: groups above this one do not apply to it or below it.</summary>
    public bool IgnoreParentGroups { get; set; }
}
