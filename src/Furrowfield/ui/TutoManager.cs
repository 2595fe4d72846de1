using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The tutorial. Until it is built no tutorial runs; the gesture hand only records its state.</summary>
public class TutoManager : Behaviour
{
    internal static TutoManager? _instance;

    public enum TutoState
    {
        None = 0,
        Infinity = 1,
        Horizontal = 2,
        Vertical = 3,
        TapTap = 4,
    }

    public Field? TargetField;
    public Tree? TargetTree;

    public static float MiniGameTutoCooldown = 5f;

    public TutoState CurrentTutoState = TutoState.None;
    /// <summary>The parcel the tutorial points at; null when there is none.</summary>
    public Parcel? TutoTargetParcel;

    public static TutoManager? Instance => _instance != null ? _instance : null;

    /// <summary>True while the tutorial has a target parcel.</summary>
    public bool IsInTutorial => TutoTargetParcel != null;

    protected override void Awake() => _instance = this;

    public void Init() { }

    public void ChoseNextTarget() { }

    public void ShowTutoHand(TutoState state) => CurrentTutoState = state;

    public void HideTutoHand() => CurrentTutoState = TutoState.None;

    public void ShowUIHand(Vector2 position, float delay) { }

    public void HideUIHand() { }
}
