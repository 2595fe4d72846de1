using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A button of the recolour panel that chooses a colour slot of the current binding.</summary>
public class ColorIndexChoser : Behaviour
{
    public Image? BG;
    public Text? Text;
    [NotCopied] private int _index;
    [NotCopied] private string? _bindingName;

    public int Index => _index;

    /// <summary>The panel's palette, else the scene's.</summary>
    private ColorPickerScript? Palette => GetComponentInParent<ColorPickerScript>(true) ?? ColorPickerScript.Instance;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void Init(string binding, int index)
    {
        _bindingName = binding;
        _index = index;
        if (Text != null) Text.Value = index.ToString(CultureInfo.InvariantCulture);
        if (BG != null) BG.Color = Palette?.GetColorByName(binding, index) ?? Color.White;
    }

    public void RefreshColor(Color col)
    {
        if (BG != null) BG.Color = col;
    }

    public void OnClick() => Palette?.SetCurrentColorIndex(_index);

    public void Reset() { }
}
