using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The click feedback shared by every button: a haptic tick, the tap ripple and an optional squash.</summary>
public static class UIUtility
{
    public static void OnButtonClicked(Transform? buttonTransform, bool bump)
    {
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        UIController.Instance?.TriggerRiddle();
        if (!bump || buttonTransform == null) return;
        Tween.Complete(buttonTransform);
        Tween.PunchScale(buttonTransform, buttonTransform.LocalScale * -0.2f, 0.2f, 0, 0f).SetLink(buttonTransform.GameObject);
    }

    public static void OnPopupShow() => GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);

    /// <summary>Writes the save for an interface action, never before the start-up has loaded it.</summary>
    internal static void SaveGame()
    {
        if (GameManagerBase.IsGameInitialized) GameManagerBase.Instance?.SaveGame();
    }

    /// <summary>Where the primary pointer is now: the scene's input when the interface follows it, else the last pointer the interface saw.</summary>
    internal static Vector2 PointerPosition(Scene scene)
    {
        var ui = scene.TryService<UiEvents>();
        if (ui is { FollowsInput: false }) return ui.PointerPosition;
        if (scene.TryService<InputState>() is { } input) return input.PointerPosition;
        return ui?.PointerPosition ?? Vector2.Zero;
    }

    /// <summary>The localised text of a key; the key itself when the scene has no localisation.</summary>
    internal static string Localize(string key)
    {
        try { return LocalizationManager.Instance.Localize(key); }
        catch (InvalidOperationException) { return key; }
    }
}
