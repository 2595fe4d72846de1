using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A button of the recolour panel that chooses a binding; its background shows the binding's colour 0.</summary>
public class BindingChoser : Behaviour
{
    public Image? BG;
    public Text? Text;
    [NotCopied] private ColorPickerBinding? _binding;

    public ColorPickerBinding? Binding => _binding;

    /// <summary>The panel's palette, else the scene's.</summary>
    private ColorPickerScript? Palette => GetComponentInParent<ColorPickerScript>(true) ?? ColorPickerScript.Instance;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void Init(ColorPickerBinding binding)
    {
        _binding = binding;
        if (Text != null) Text.Value = binding.Name;
        if (BG != null) BG.Color = Palette?.GetColorByName(binding.Name, 0) ?? Color.White;
    }

    public void RefreshColor(Color col)
    {
        if (BG != null) BG.Color = col;
    }

    public void OnClick()
    {
        if (_binding != null) Palette?.SetCurrentColorBinding(_binding.Name);
    }
}
