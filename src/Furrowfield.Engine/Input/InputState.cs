using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// One scene's pointer, wheel and keys. The host (or a test) feeds it between frames, before the frame's
/// <see cref="Scene.Tick"/>; what it feeds counts as happening in that next frame. Pointer positions are
/// pixels from the bottom-left corner of the window. The primary pointer is the left mouse button (button 0),
/// the first touch on a touch screen.
/// </summary>
public sealed class InputState
{
    private const int Buttons = 3;

    private Scene? _scene;
    private Vector2 _position, _framePosition, _previousPosition;
    private int _positionFrame;
    private readonly bool[] _held = new bool[Buttons];
    private readonly int[] _downFrame = new int[Buttons], _upFrame = new int[Buttons];
    private readonly Dictionary<KeyCode, (bool held, int down, int up)> _keys = new();
    private readonly List<KeyCode> _pressed = new();
    private int _pressedFrame;
    private Vector2 _scroll;
    private int _scrollFrame;

    /// <summary>The input of a scene.</summary>
    public static InputState For(Scene scene)
    {
        var s = scene.Service<InputState>();
        s._scene = scene;
        return s;
    }

    private int Now => _scene?.Time.FrameCount ?? 0;
    private int Next => Now + 1;

    // ---- reading (this frame) ----

    public Vector2 PointerPosition => _position;

    /// <summary>How far the pointer moved since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta => _positionFrame == Now ? _framePosition - _previousPosition : Vector2.Zero;

    public bool GetButtonDown(int button) => (uint)button < Buttons && _downFrame[button] == Now && Now > 0;
    public bool GetButtonUp(int button) => (uint)button < Buttons && _upFrame[button] == Now && Now > 0;

    /// <summary>Held now, or pressed this frame (a click within one frame still counts as held for it).</summary>
    public bool GetButton(int button) => (uint)button < Buttons && (_held[button] || GetButtonDown(button));

    public Vector2 ScrollDelta => _scrollFrame == Now ? _scroll : Vector2.Zero;

    public bool GetKeyDown(KeyCode key) => _keys.TryGetValue(key, out var k) && k.down == Now && Now > 0;
    public bool GetKeyUp(KeyCode key) => _keys.TryGetValue(key, out var k) && k.up == Now && Now > 0;
    public bool GetKey(KeyCode key) => _keys.TryGetValue(key, out var k) && (k.held || (k.down == Now && Now > 0));

    /// <summary>Keys pressed this frame, in the order they were pressed.</summary>
    public IReadOnlyList<KeyCode> KeysPressed => _pressedFrame == Now ? _pressed : Array.Empty<KeyCode>();

    // ---- feeding (for the next frame) ----

    public void MovePointer(Vector2 position)
    {
        if (_positionFrame != Next)
        {
            _previousPosition = _position;
            _positionFrame = Next;
        }
        _position = position;
        _framePosition = position;
    }

    public void PressButton(int button, Vector2 position)
    {
        MovePointer(position);
        if ((uint)button >= Buttons) return;
        _held[button] = true;
        _downFrame[button] = Next;
    }

    public void ReleaseButton(int button, Vector2 position)
    {
        MovePointer(position);
        if ((uint)button >= Buttons) return;
        _held[button] = false;
        _upFrame[button] = Next;
    }

    /// <summary>Press and release of the primary pointer in the same coming frame (a tap).</summary>
    public void Tap(Vector2 position)
    {
        PressButton(0, position);
        ReleaseButton(0, position);
    }

    public void Scroll(Vector2 delta)
    {
        if (_scrollFrame != Next) { _scroll = Vector2.Zero; _scrollFrame = Next; }
        _scroll += delta;
    }

    public void PressKey(KeyCode key)
    {
        _keys.TryGetValue(key, out var k);
        _keys[key] = (true, Next, k.up);
        if (_pressedFrame != Next) { _pressed.Clear(); _pressedFrame = Next; }
        _pressed.Add(key);
    }

    public void ReleaseKey(KeyCode key)
    {
        _keys.TryGetValue(key, out var k);
        _keys[key] = (false, k.down, Next);
    }

    /// <summary>Lets go of every button and key (the window lost the focus).</summary>
    public void ReleaseAll()
    {
        for (int b = 0; b < Buttons; b++)
            if (_held[b]) ReleaseButton(b, _position);
        foreach (var key in _keys.Where(p => p.Value.held).Select(p => p.Key).ToList()) ReleaseKey(key);
    }
}
