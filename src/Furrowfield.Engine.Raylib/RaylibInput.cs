using System.Numerics;
using RL = Raylib_cs.Raylib;
using K = Raylib_cs.KeyboardKey;

namespace Furrowfield.Engine.Raylib;

/// <summary>Reads the window's mouse and keys once per frame and hands them to the scene's input (the UI follows it) and the console.</summary>
internal sealed class RaylibInput
{
    private static readonly (K raylib, KeyCode key)[] Keys = BuildKeys();
    private readonly bool[] _held = new bool[3];
    private Vector2 _lastPosition = new(float.NaN);

    /// <summary>Keys pressed this frame (window events, so a press and release within one frame is kept).</summary>
    public List<KeyCode> Pressed { get; } = new();

    public List<KeyCode> Released { get; } = new();

    /// <summary>Characters typed this frame.</summary>
    public List<int> Chars { get; } = new();

    public Vector2 MousePixels { get; private set; }
    public Vector2 Wheel { get; private set; }
    public bool[] ButtonsDown { get; } = new bool[3];
    public bool[] ButtonsPressed { get; } = new bool[3];
    public bool[] ButtonsReleased { get; } = new bool[3];

    /// <summary>Polls the window (after the previous frame's events were pumped).</summary>
    public void Poll()
    {
        Pressed.Clear();
        Released.Clear();
        Chars.Clear();
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var code = Map((K)k);
            if (code != KeyCode.None) Pressed.Add(code);
        }
        foreach (var (rk, code) in Keys)
            if (RL.IsKeyReleased(rk)) Released.Add(code);
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) Chars.Add(c);
        MousePixels = RL.GetMousePosition();
        Wheel = RL.GetMouseWheelMoveV();
        for (int b = 0; b < 3; b++)
        {
            var mb = (Raylib_cs.MouseButton)b;
            ButtonsPressed[b] = RL.IsMouseButtonPressed(mb);
            ButtonsReleased[b] = RL.IsMouseButtonReleased(mb);
            ButtonsDown[b] = RL.IsMouseButtonDown(mb);
        }
    }

    /// <summary>Gives this frame's input to the game (positions from the bottom-left corner).</summary>
    public void Feed(Scene scene, int screenHeight, bool pointerToGame, bool keysToGame)
    {
        var state = InputState.For(scene);
        var pos = new Vector2(MousePixels.X, screenHeight - MousePixels.Y);
        if (pos != _lastPosition) state.MovePointer(pos);
        _lastPosition = pos;
        for (int b = 0; b < 3; b++)
        {
            bool press = pointerToGame && ButtonsPressed[b];
            // a release always reaches the game, so nothing stays held when the console takes the mouse
            bool release = ButtonsReleased[b] || (!pointerToGame && _held[b]);
            if (press) { state.PressButton(b, pos); _held[b] = true; }
            if (release && _held[b]) { state.ReleaseButton(b, pos); _held[b] = false; }
        }
        if (pointerToGame && Wheel != Vector2.Zero) state.Scroll(Wheel);
        foreach (var k in Released) state.ReleaseKey(k);
        if (keysToGame)
            foreach (var k in Pressed) state.PressKey(k);
    }

    /// <summary>Lets go of everything (the window lost the focus).</summary>
    public void ReleaseAll(Scene scene)
    {
        InputState.For(scene).ReleaseAll();
        Array.Clear(_held);
    }

    private static KeyCode Map(K k)
    {
        foreach (var (rk, code) in Keys)
            if (rk == k) return code;
        return KeyCode.None;
    }

    private static (K, KeyCode)[] BuildKeys()
    {
        var list = new List<(K, KeyCode)>();
        for (int i = 0; i < 26; i++) list.Add((K.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((K.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((K.F1 + i, KeyCode.F1 + i));
        list.AddRange([
            (K.Escape, KeyCode.Escape), (K.Enter, KeyCode.Return), (K.KpEnter, KeyCode.Return), (K.Space, KeyCode.Space),
            (K.Tab, KeyCode.Tab), (K.Backspace, KeyCode.Backspace), (K.Delete, KeyCode.Delete), (K.Insert, KeyCode.Insert),
            (K.Home, KeyCode.Home), (K.End, KeyCode.End), (K.PageUp, KeyCode.PageUp), (K.PageDown, KeyCode.PageDown),
            (K.Up, KeyCode.UpArrow), (K.Down, KeyCode.DownArrow), (K.Left, KeyCode.LeftArrow), (K.Right, KeyCode.RightArrow),
            (K.LeftShift, KeyCode.LeftShift), (K.RightShift, KeyCode.RightShift), (K.LeftControl, KeyCode.LeftControl),
            (K.RightControl, KeyCode.RightControl), (K.LeftAlt, KeyCode.LeftAlt), (K.RightAlt, KeyCode.RightAlt),
            (K.Minus, KeyCode.Minus), (K.Equal, KeyCode.Equals), (K.Comma, KeyCode.Comma), (K.Period, KeyCode.Period),
            (K.Slash, KeyCode.Slash), (K.Semicolon, KeyCode.Semicolon), (K.Apostrophe, KeyCode.Quote),
            (K.LeftBracket, KeyCode.LeftBracket), (K.RightBracket, KeyCode.RightBracket), (K.Backslash, KeyCode.Backslash),
            (K.Grave, KeyCode.BackQuote),
        ]);
        return list.ToArray();
    }
}
