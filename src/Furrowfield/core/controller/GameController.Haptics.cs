namespace Furrowfield;

/// <summary>Haptics requests. Until they are built nothing vibrates.</summary>
public partial class GameController
{
    public void TriggerHaptics(HapticFeedbackType type) { }
}
