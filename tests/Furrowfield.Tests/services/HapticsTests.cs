/*
 * Checks which vibration request each feedback type leads to, and that no request is made for None
 * or while haptics are switched off. The requests are recorded in a static list, so each test
 * starts the game, clears the list and then triggers.
 */
namespace Furrowfield.Tests;

[Collection("Game")]
public class HapticsTests : IDisposable
{
    private readonly GameWorld _game = new(new[] { StripWorld.Build(1) });

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Timings and amplitudes belong together by index, and the amplitude 0 steps are the pauses
    /// between pulses. Success rises through 20, 50, 80 and Failure falls the other way. The last
    /// row casts 42, a value without a row of its own, to show that an unknown type gets a single
    /// pulse at the default amplitude.
    /// </summary>
    public static TheoryData<HapticFeedbackType, long[], int[]> Patterns => new()
    {
        { HapticFeedbackType.SelectionChange, new long[] { 13 }, new[] { 20 } },
        { HapticFeedbackType.ImpactLight, new long[] { 13 }, new[] { 30 } },
        { HapticFeedbackType.ImpactMedium, new long[] { 13 }, new[] { 50 } },
        { HapticFeedbackType.ImpactHeavy, new long[] { 13 }, new[] { 80 } },
        { HapticFeedbackType.Warning, new long[] { 13 }, new[] { 100 } },
        { HapticFeedbackType.Success, new long[] { 13, 4, 13, 4, 13 }, new[] { 20, 0, 50, 0, 80 } },
        { HapticFeedbackType.Failure, new long[] { 13, 4, 13, 4, 13 }, new[] { 80, 0, 50, 0, 20 } },
        { (HapticFeedbackType)42, new long[] { 13 }, new[] { AndroidTriggerHaptics.DefaultAmplitudeValue } },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void EachFeedbackTypePlaysItsPatternOnce(HapticFeedbackType type, long[] timings, int[] amplitudes)
    {
        _game.Start();
        // Cleared after the start, so that a request made while starting is not counted.
        AndroidTriggerHaptics.ClearRequests();
        _game.Game.TriggerHaptics(type);
        var played = Assert.Single(AndroidTriggerHaptics.Requests);
        Assert.Equal(timings, played.Timings);
        Assert.Equal(amplitudes, played.Amplitudes);
        // A repeat index of -1 tells Android to play the pattern once.
        Assert.Equal(-1, played.Repeat);
    }

    [Fact]
    public void NoneAndSwitchedOffHapticsPlayNothingAndTheDesktopHasNoVibrator()
    {
        _game.Start();
        AndroidTriggerHaptics.ClearRequests();
        _game.Game.TriggerHaptics(HapticFeedbackType.None);
        _game.Save.HapticsActive = false;
        // ImpactHeavy records a request in the test above, so an empty list here is due to the
        // switch.
        _game.Game.TriggerHaptics(HapticFeedbackType.ImpactHeavy);
        Assert.Empty(AndroidTriggerHaptics.Requests);
        Assert.False(AndroidTriggerHaptics.HasVibrator());
        Assert.False(AndroidTriggerHaptics.HasAmplituideControl());
        Assert.False(AndroidTriggerHaptics.isAndroid());
        Assert.Equal(0, AndroidTriggerHaptics.getSDKInt());
    }
}
