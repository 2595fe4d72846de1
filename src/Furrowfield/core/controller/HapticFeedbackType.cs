namespace Furrowfield;

/// <summary>The kind of a haptic request.</summary>
public enum HapticFeedbackType
{
    SelectionChange = 0,
    ImpactLight = 1,
    ImpactMedium = 2,
    ImpactHeavy = 3,
    Success = 4,
    Warning = 5,
    Failure = 6,
    None = 7,
}
