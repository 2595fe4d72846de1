using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// A drop-down list on a canvas: a click on it opens one row per option below it, a click on a row chooses that
/// option. The caption shows the chosen option's text. A choice from a row goes to <see cref="ValueChanged"/>;
/// setting <see cref="Value"/> from code raises nothing.
/// </summary>
public sealed class Dropdown : Behaviour, IPointerClickHandler
{
    private int _value;

    /// <summary>The options' texts, in display order.</summary>
    public List<string> Options = new();

    /// <summary>The text that shows the chosen option; may be none.</summary>
    public Text? CaptionText;

    /// <summary>Height of one row of the open list, in canvas units.</summary>
    public float RowHeight = 60f;

    public Color RowColor = new(0.95f, 0.95f, 0.95f, 1f);
    public Color ChosenRowColor = new(0.75f, 0.85f, 1f, 1f);
    public Color RowTextColor = Color.Black;
    public float RowFontSize = 32f;

    public bool Interactable = true;

    [NotCopied] private RectTransform? _list;
    [NotCopied] private readonly List<Button> _rows = new();

    public event Action<int>? ValueChanged;

    /// <summary>The chosen option's index, -1 when none; kept within the options.</summary>
    public int Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, -1, Options.Count - 1);
            RefreshShownValue();
        }
    }

    /// <summary>The text of the chosen option as the caption shows it; empty when none is chosen.</summary>
    public string Caption => CaptionText != null ? CaptionText.Value : _value >= 0 && _value < Options.Count ? Options[_value] : "";

    public bool IsExpanded => _list is { IsAlive: true };

    /// <summary>The rows of the open list (empty while it is closed).</summary>
    public IReadOnlyList<Button> Rows => _rows;

    /// <summary>Replaces the options; the choice stays when it is still an option, else the first is chosen.</summary>
    public void SetOptions(IEnumerable<string> options)
    {
        Options = options.ToList();
        Hide();
        Value = _value < 0 && Options.Count > 0 ? 0 : _value;
    }

    /// <summary>Takes an option as the user's choice: closes the list and raises <see cref="ValueChanged"/> when it differs.</summary>
    public void Select(int index)
    {
        Hide();
        if (index < 0 || index >= Options.Count || index == _value) return;
        Value = index;
        try { ValueChanged?.Invoke(index); }
        catch (Exception e) { Log.Exception(e, $"Drop-down '{GameObject.Name}' listener failed"); }
    }

    /// <summary>Shows the caption of the chosen option.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Value = _value >= 0 && _value < Options.Count ? Options[_value] : "";
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list of options under the drop-down, in front of its siblings.</summary>
    public void Show()
    {
        Hide();
        _list = RectTransform.Create("List", Transform);
        _list.AnchorMin = new Vector2(0f, 0f);
        _list.AnchorMax = new Vector2(1f, 0f);
        _list.Pivot = new Vector2(0.5f, 1f);
        _list.AnchoredPosition = Vector2.Zero;
        _list.SizeDelta = new Vector2(0f, RowHeight * Options.Count);
        _list.GameObject.AddComponent<Image>().Color = RowColor;
        for (int i = 0; i < Options.Count; i++)
        {
            int index = i;
            var row = RectTransform.Create("Row" + i, _list.Transform);
            row.AnchorMin = new Vector2(0f, 1f);
            row.AnchorMax = new Vector2(1f, 1f);
            row.Pivot = new Vector2(0.5f, 1f);
            row.AnchoredPosition = new Vector2(0f, -RowHeight * i);
            row.SizeDelta = new Vector2(0f, RowHeight);
            row.GameObject.AddComponent<Image>().Color = i == _value ? ChosenRowColor : RowColor;
            var label = RectTransform.Create("Label", row.Transform);
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = Vector2.One;
            label.SizeDelta = new Vector2(-16f, 0f);
            var text = label.GameObject.AddComponent<Text>();
            text.Value = Options[i];
            text.FontSize = RowFontSize;
            text.Color = RowTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.RaycastTarget = false;
            var button = row.GameObject.AddComponent<Button>();
            button.OnClick.AddListener(() => Select(index));
            _rows.Add(button);
        }
    }

    public void Hide()
    {
        _rows.Clear();
        if (_list is { IsAlive: true }) Destroy(_list.GameObject);
        _list = null;
    }

    protected override void OnDisable() => Hide();
}
