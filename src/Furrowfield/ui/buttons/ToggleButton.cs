using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>An on/off switch: a coloured frame and a knob that slides right (on) or left (off). It stores nothing.</summary>
public class ToggleButton : Behaviour
{
    private const float SwitchTime = 0.25f;

    public Color Active = Color.Green;
    public Color Desactive = Color.Gray;
    public Image? Frame;
    public RectTransform? Checkmark;
    public bool State;
    public float maxPosCheckmark;

    protected override void Start()
    {
        if (Checkmark != null) maxPosCheckmark = MathF.Abs(Checkmark.AnchoredPosition.X);
        SetState(State, true);
    }

    /// <summary>Animates to <paramref name="state"/>, or shows it at once when <paramref name="instant"/>.</summary>
    public void SetState(bool state, bool instant)
    {
        if (instant)
        {
            State = state;
            if (Frame != null) Frame.Color = State ? Active : Desactive;
            if (Checkmark != null)
                Checkmark.AnchoredPosition = new System.Numerics.Vector2(State ? maxPosCheckmark : -maxPosCheckmark, 0f);
            return;
        }
        State = !state;
        Toggle();
    }

    /// <summary>Flips the state and animates the frame colour and the knob to it.</summary>
    public void Toggle()
    {
        if (Frame != null) Tween.Kill(Frame);
        if (Checkmark != null) Tween.Kill(Checkmark);
        State = !State;
        Frame?.TweenColor(State ? Active : Desactive, SwitchTime);
        Checkmark?.TweenAnchorPosX(State ? maxPosCheckmark : -maxPosCheckmark, SwitchTime).SetLink(Checkmark.GameObject);
    }
}
