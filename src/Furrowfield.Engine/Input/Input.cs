using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// The active scene's pointer and keys, for game code. Positions are pixels from the bottom-left corner of the
/// window; the primary pointer is the left mouse button (the first touch).
/// </summary>
public static class Input
{
    private static InputState S => InputState.For(Scene.Active);

    /// <summary>The primary pointer went down this frame.</summary>
    public static bool PointerDown => S.GetButtonDown(0);

    /// <summary>The primary pointer is down (including the frame it went down).</summary>
    public static bool PointerHeld => S.GetButton(0);

    /// <summary>The primary pointer came up this frame.</summary>
    public static bool PointerUp => S.GetButtonUp(0);

    public static Vector2 PointerPosition => S.PointerPosition;
    public static Vector2 PointerDelta => S.PointerDelta;

    public static bool GetMouseButtonDown(int button) => S.GetButtonDown(button);
    public static bool GetMouseButton(int button) => S.GetButton(button);
    public static bool GetMouseButtonUp(int button) => S.GetButtonUp(button);

    /// <summary>The wheel this frame: +Y away from the user.</summary>
    public static Vector2 ScrollDelta => S.ScrollDelta;

    /// <summary>The back key (Escape on the desktop) was pressed this frame.</summary>
    public static bool BackPressed => S.GetKeyDown(KeyCode.Escape);

    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static IReadOnlyList<KeyCode> KeysPressed => S.KeysPressed;
}
