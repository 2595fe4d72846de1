/*
 * Turns a feedback type into one device vibration, either a single 13 ms pulse whose amplitude
 * depends on the type or a three-pulse waveform for success and failure.
 */
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Haptic requests, through the device vibrator.</summary>
public partial class GameController
{
    /// <summary>
    /// Entry i pairs with entry i of the amplitude array in use, so all three arrays need equal
    /// lengths; amplitude 0 makes the 4 ms entries pauses.
    /// </summary>
    private static readonly long[] WaveTimings = { 13, 4, 13, 4, 13 };
    private static readonly int[] SuccessAmplitudes = { 20, 0, 50, 0, 80 };
    private static readonly int[] FailureAmplitudes = { 80, 0, 50, 0, 20 };

    /// <summary>The single entry for haptic feedback; nothing while haptics are switched off.</summary>
    [ConsoleCommand]
    public void TriggerHaptics(HapticFeedbackType haptics)
    {
        // The pattern also fails on a null GameSave, so nothing vibrates without a save.
        if (GameSave is not { HapticsActive: true }) return;
        switch (haptics)
        {
            case HapticFeedbackType.SelectionChange: AndroidTriggerHaptics.CreateOneShot(13, 20); break;
            case HapticFeedbackType.ImpactLight: AndroidTriggerHaptics.CreateOneShot(13, 30); break;
            case HapticFeedbackType.ImpactMedium: AndroidTriggerHaptics.CreateOneShot(13, 50); break;
            case HapticFeedbackType.ImpactHeavy: AndroidTriggerHaptics.CreateOneShot(13, 80); break;
            case HapticFeedbackType.Warning: AndroidTriggerHaptics.CreateOneShot(13, 100); break;
            // Amplitudes rise for success and fall for failure; -1 plays the waveform once,
            // without repeating.
            case HapticFeedbackType.Success: AndroidTriggerHaptics.CreateWaveform(WaveTimings, SuccessAmplitudes, -1); break;
            case HapticFeedbackType.Failure: AndroidTriggerHaptics.CreateWaveform(WaveTimings, FailureAmplitudes, -1); break;
            // Needs its own case, because default would vibrate.
            case HapticFeedbackType.None: break;
            default: AndroidTriggerHaptics.CreateOneShot(13, AndroidTriggerHaptics.defaultAmplitude); break;
        }
    }
}
