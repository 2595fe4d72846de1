/*
 * Binds the creative camera's shared settings object to the panel's controls. Init picks that
 * object, starts the four sensitivity controls from it and then fills the easing dropdown, whose
 * handler writes the choice back. Init must run before InitEaseDropDown can do anything, because
 * the latter returns while no settings object is held.
 */
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The creative camera's settings tab: the four live sensitivities, the travelling's easing and the reset.</summary>
public class CreativeCameraSettings : Behaviour
{
    [NotCopied] public CameraSettings? _camSettings;
    public CameraParameter ForwardBackwardSensitivity = new() { Title = "CREATIVE_FORWARD_SENSITIVITY" };
    public CameraParameter UpDownSensitivity = new() { Title = "CREATIVE_UPDOWN_SENSITIVITY" };
    public CameraParameter YawSensitivity = new() { Title = "CREATIVE_YAW_SENSITIVITY" };
    public CameraParameter PitchSensitivity = new() { Title = "CREATIVE_PITCH_SENSITIVITY" };
    public Dropdown? EasingDropDown;

    [NotCopied] private bool _dropDownBound;

    /// <summary>The easings offered, in the tween library's order with in-out-quad first.</summary>
    public static IReadOnlyList<Ease> EaseList { get; } =
        new[] { Ease.InOutQuad }.Concat(Enum.GetValues<Ease>().Where(e => e != Ease.InOutQuad)).ToArray();

    public void Init()
    {
        // The manager's settings win; without them a repeated call keeps the object already held,
        // and a new one is made last.
        _camSettings = CreativeCameraManager.Instance?.CameraSettings ?? _camSettings ?? new CameraSettings();
        ForwardBackwardSensitivity.Start(_camSettings.ForwardBackwardSensitivity);
        UpDownSensitivity.Start(_camSettings.UpDownSensitivity);
        YawSensitivity.Start(_camSettings.YawSensitivity);
        PitchSensitivity.Start(_camSettings.PitchSensitivity);
        InitEaseDropDown();
    }

    public void InitEaseDropDown()
    {
        if (_camSettings == null) return;
        // Each call puts the easing back to in-out-quad, which is option 0 of EaseList, so the
        // data and the dropdown agree.
        _camSettings.Ease = Ease.InOutQuad;
        if (EasingDropDown == null) return;
        EasingDropDown.SetOptions(EaseList.Select(e => e.ToString()));
        EasingDropDown.Value = 0;
        // Options are refilled on each call but the handler is added once; it reads the field, so
        // it follows a settings object replaced later.
        if (_dropDownBound) return;
        _dropDownBound = true;
        EasingDropDown.ValueChanged += index =>
        {
            // The option's text is parsed instead of casting the index, because EaseList moves one
            // easing to the front and positions differ from enum values.
            if (_camSettings != null && EasingDropDown != null && index >= 0 && index < EasingDropDown.Options.Count
                && Enum.TryParse<Ease>(EasingDropDown.Options[index], out var ease))
                _camSettings.Ease = ease;
        };
    }

    public void OnResetCameraButtonClicked() => CreativeCameraManager.Instance?.ResetCreativeCamera();
}
