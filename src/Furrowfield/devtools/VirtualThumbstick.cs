using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The creative camera's on-screen stick and its eight hold-buttons. While the knob is held it follows the pointer
/// up to <see cref="_radius"/> pixels from its rest point; each value axis saturates on its own.
/// </summary>
public class VirtualThumbstick : Behaviour
{
    /// <summary>How far, in screen pixels, the knob travels from its rest point.</summary>
    public float _radius = 120f;
    public Stick? _stick;

    [NotCopied] public Vector2 _startPos;
    [NotCopied] private Vector2 _value;
    [NotCopied] private bool _down;
    [NotCopied] private Vector2 _restAnchor;

    public bool LeftYawButtonIsDown, RightYawButtonIsDown, UpPitchButtonIsDown, DownPitchButtonIsDown;
    public bool ForwardButtonIsDown, BackwardButtonIsDown, MoveUpButtonIsDown, MoveDownButtonIsDown;

    public Vector2 Value => _value;
    public bool IsDown => _down;

    protected override void Start()
    {
        _value = Vector2.Zero;
        if (_stick == null) return;
        var knob = _stick.GetComponent<RectTransform>();
        if (knob != null)
        {
            _restAnchor = knob.AnchoredPosition;
            _startPos = knob.ScreenCenter;
        }
        _stick.onStickDown += _ => _down = true;
        _stick.onStickUp += _ => Release();
    }

    private void Release()
    {
        _down = false;
        _value = Vector2.Zero;
        var knob = _stick != null ? _stick.GetComponent<RectTransform>() : null;
        if (knob != null) knob.AnchoredPosition = _restAnchor;
    }

    protected override void Update()
    {
        if (!_down)
        {
            _value = Vector2.Zero;
            return;
        }
        Follow(UIUtility.PointerPosition(Scene.Active));
    }

    /// <summary>Takes the held pointer at <paramref name="pointer"/> (screen pixels): places the knob and sets the value.</summary>
    public void Follow(Vector2 pointer)
    {
        var d = pointer - _startPos;
        float r = _radius;
        var knobScreen = d.Length() < r ? pointer : _startPos + MathUtil.SafeNormalize(d) * r;
        var knob = _stick != null ? _stick.GetComponent<RectTransform>() : null;
        if (knob?.ParentRect is { } parent)
            knob.AnchoredPosition = UiSpace.ScreenPointToAnchoredPosition(parent, knobScreen, (knob.AnchorMin + knob.AnchorMax) * 0.5f);
        _value = new Vector2(2f * MathUtil.InverseLerp(-r, r, d.X) - 1f, 2f * MathUtil.InverseLerp(-r, r, d.Y) - 1f);
    }

    public void LeftYawButtonDown(bool down) => LeftYawButtonIsDown = down;
    public void RightYawButtonDown(bool down) => RightYawButtonIsDown = down;
    public void UpPitchButtonDown(bool down) => UpPitchButtonIsDown = down;
    public void DownPitchButtonDown(bool down) => DownPitchButtonIsDown = down;
    public void ForwardButtonDown(bool down) => ForwardButtonIsDown = down;
    public void BackwardButtonDown(bool down) => BackwardButtonIsDown = down;
    public void MoveUpButtonDown(bool down) => MoveUpButtonIsDown = down;
    public void MoveDownButtonDown(bool down) => MoveDownButtonIsDown = down;
}
