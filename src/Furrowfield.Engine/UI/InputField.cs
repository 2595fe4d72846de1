using System.Globalization;

namespace Furrowfield.Engine;

/// <summary>
/// A one-line numeric text box on a canvas. A press on it takes the keyboard focus (a press anywhere else lets
/// it go); while focused, the digits, "-", "." and backspace from the frame's key presses edit the text at the
/// caret, which sits at the end. Every edit goes to <see cref="ValueChanged"/>; setting <see cref="Value"/> from
/// code raises nothing.
/// </summary>
public sealed class InputField : Behaviour, IPointerDownHandler
{
    private string _value = "";

    /// <summary>The text that shows the value; may be none.</summary>
    public Text? TextComponent;

    /// <summary>The caret's graphic, shown while focused; may be none.</summary>
    public Graphic? Caret;

    /// <summary>The longest text accepted, 0 for no limit.</summary>
    public int CharacterLimit = 12;

    public bool Interactable = true;

    [NotCopied] private bool _focused;
    [NotCopied] private int _pressFrame = -1;

    public event Action<string>? ValueChanged;

    public string Value
    {
        get => _value;
        set
        {
            _value = value ?? "";
            Refresh();
        }
    }

    public bool IsFocused => _focused;

    /// <summary>Where the caret stands, in characters from the start.</summary>
    public int CaretPosition => _value.Length;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        _pressFrame = Time.FrameCount;
        Focus();
    }

    public void Focus()
    {
        _focused = true;
        Refresh();
    }

    public void Unfocus()
    {
        _focused = false;
        Refresh();
    }

    protected override void Update()
    {
        if (!_focused) return;
        if (Input.PointerDown && _pressFrame != Time.FrameCount)
        {
            Unfocus();
            return;
        }
        foreach (var key in Input.KeysPressed) Type(key);
    }

    /// <summary>Applies one key to the text: a digit, "-", "." or backspace; other keys do nothing.</summary>
    public void Type(KeyCode key)
    {
        string next;
        if (key == KeyCode.Backspace)
        {
            if (_value.Length == 0) return;
            next = _value[..^1];
        }
        else
        {
            char? c = key switch
            {
                >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => (char)('0' + (key - KeyCode.Alpha0)),
                KeyCode.Minus => '-',
                KeyCode.Period => '.',
                _ => null,
            };
            if (c == null || (CharacterLimit > 0 && _value.Length >= CharacterLimit)) return;
            next = _value + c.Value;
        }
        _value = next;
        Refresh();
        try { ValueChanged?.Invoke(next); }
        catch (Exception e) { Log.Exception(e, $"Input field '{GameObject.Name}' listener failed"); }
    }

    /// <summary>The text as a number in invariant culture, when it reads as one.</summary>
    public bool TryGetFloat(out float value) =>
        float.TryParse(_value, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Value = _value;
        if (Caret != null) Caret.Enabled = _focused;
    }

    protected override void OnDisable() => _focused = false;
}
