using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The game's screen button. It takes raw pointer-up and pointer-down events, shows a clickable and a
/// non-clickable look, and raises <see cref="OnButtonClicked"/>; a click that reached a listener writes the save.
/// </summary>
public class CustomButton : Behaviour
{
    public delegate void ButtonclickedDelegate();

    public bool RefreshColors = true;
    public Text? LabelText;
    public Image[] imagesToDeActivate = Array.Empty<Image>();
    protected Image? _bgImage;
    public Image? ButtonImage;
    protected EventTrigger? _eventTrigger;
    protected bool _IsClickable = true;
    public Color ActiveColor = Color.White;
    public Color UnactiveColor = Color.White;
    public Color ButtonTextActiveColor = Color.Black;
    public Color ButtonTextInactiveColor = Color.Black;
    public Color ActiveBevelColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color UnactiveBevelColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The click listeners, run in the order they were added.</summary>
    public event ButtonclickedDelegate? OnButtonClicked;

    public bool IsClickable
    {
        get => _IsClickable;
        set
        {
            if (_IsClickable == value) return;
            _IsClickable = value;
            Refresh();
        }
    }

    public void Init(string label)
    {
        if (LabelText == null) throw new InvalidOperationException($"Button '{GameObject.Name}' has no label.");
        LabelText.Value = label;
    }

    /// <summary>Applies the look of the current clickability, then lets pointer events through only while clickable.</summary>
    public virtual void Refresh()
    {
        if (RefreshColors)
        {
            var textColor = _IsClickable ? ButtonTextActiveColor : ButtonTextInactiveColor;
            foreach (var image in imagesToDeActivate)
                if (image != null) image.Color = textColor;
            if (LabelText != null) LabelText.Color = textColor;
            if (_bgImage != null)
            {
                _bgImage.Color = _IsClickable ? ActiveColor : UnactiveColor;
                var bevel = GetComponent<Shadow>();
                if (bevel != null) bevel.EffectColor = _IsClickable ? ActiveBevelColor : UnactiveBevelColor;
            }
        }
        UpdateTrigger();
    }

    public void UpdateTrigger()
    {
        if (_eventTrigger != null) _eventTrigger.Enabled = _IsClickable;
    }

    /// <summary>The click: the listeners, then the save when there was one; the tap feedback in every case.</summary>
    public virtual void OnClick()
    {
        var listeners = OnButtonClicked;
        if (listeners != null)
        {
            // a failing listener is logged and the others still run
            foreach (ButtonclickedDelegate listener in listeners.GetInvocationList())
            {
                try { listener(); }
                catch (Exception e) { Log.Exception(e, $"Click listener of '{GameObject.Name}' failed"); }
            }
            UIUtility.SaveGame();
        }
        UIUtility.OnButtonClicked(ButtonImage != null ? ButtonImage.Transform : null, false);
    }

    public virtual void OnButtonDown() { }

    protected override void Awake()
    {
        _bgImage = ButtonImage != null ? ButtonImage : GetComponent<Image>();
        _eventTrigger = GetComponent<EventTrigger>() ?? GameObject.AddComponent<EventTrigger>();
        _eventTrigger.Triggers.Clear();
        _eventTrigger.AddListener(EventTriggerType.PointerUp, _ => OnClick());
        _eventTrigger.AddListener(EventTriggerType.PointerDown, _ => OnButtonDown());
    }
}
