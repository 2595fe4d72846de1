using System.Text.Json;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The scene's palette: bindings over the shared materials, the presets that recolour them when a world loads,
/// and the developer recolour panel that edits them and saves or loads them as files of the data folder.
/// </summary>
public class ColorPickerScript : Behaviour
{
    internal static ColorPickerScript? _instance;

    /// <summary>The recolour panel, shown by <see cref="OpenUAConsole"/>.</summary>
    public GameObject? UAColorPickerRoot;
    public ColorPicker? ColorPicker;
    public Transform? ColorIndexChosersRoot;
    public ColorIndexChoser? ColorIndexChoserTemplate;
    public Transform? LeftBarRoot;
    public BindingChoser? BindingChoserTemplate;
    /// <summary>Its caption names the preset file of the save and load buttons.</summary>
    public Dropdown? PresetsDropdown;
    public RectTransform? Handle;
    public Button? CloseButton, SaveButton, LoadButton;
    public ColorPickerBinding[] Bindings = Array.Empty<ColorPickerBinding>();

    [NotCopied] private string? _currentBinding;
    [NotCopied] private int _currentColorIndex;
    [NotCopied] public List<ColorIndexChoser> ColorIndexChosers = new();
    [NotCopied] public List<BindingChoser> BindingChosers = new();
    [NotCopied] private ColorPicker? _subscribed;

    /// <summary>The scene's palette; when none is stored, the active scene is searched for one.</summary>
    public static ColorPickerScript? Instance
    {
        get
        {
            if (_instance == null) _instance = Scene.Active.FindFirstObjectByType<ColorPickerScript>(true);
            return _instance;
        }
    }

    /// <summary>The palette of the active scene, found there (the stored one may belong to another scene).</summary>
    public static ColorPickerScript? OfActiveScene() => Scene.Active.FindFirstObjectByType<ColorPickerScript>(true);

    public string? CurrentBinding => _currentBinding;
    public int CurrentColorIndex => _currentColorIndex;

    protected override void Awake()
    {
        _instance = this;
        DevConsole.Register(this);
        _subscribed = ColorPicker;
        if (_subscribed != null) _subscribed.ValueChanged += UAChangeColor;
        CloseButton?.OnClick.AddListener(OnCloseClicked);
        SaveButton?.OnClick.AddListener(OnSaveClicked);
        LoadButton?.OnClick.AddListener(OnLoadClicked);
    }

    protected override void OnDestroy()
    {
        DevConsole.Unregister(this);
        if (_subscribed != null) _subscribed.ValueChanged -= UAChangeColor;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // ---- presets ----

    /// <summary>Applies a preset text in order; a text that does not read applies nothing.</summary>
    public void Apply(string? preset)
    {
        if (preset == null) return;
        var entries = JSONUtils.FromJson<List<ColorPickerSave>>(preset);
        if (entries != null) Apply(entries);
    }

    private void Apply(List<ColorPickerSave> entries)
    {
        foreach (var entry in entries)
            if (entry != null) SetColorByName(entry.Name, entry.ColorIndex, entry.GetColor());
    }

    /// <summary>Writes every slot of every binding, in order, to a file of the data folder.</summary>
    public void Save(string path)
    {
        var list = new List<ColorPickerSave>();
        foreach (var binding in Bindings)
            for (int i = 0; i < binding.Colors.Length; i++)
                list.Add(new ColorPickerSave(binding.Name, i, GetColorByName(binding.Name, i)));
        JSONUtils.SaveJson(list, path);
    }

    /// <summary>Applies a preset file; nothing when it does not exist or does not read.</summary>
    public void Load(string path)
    {
        List<ColorPickerSave>? entries;
        try { entries = JSONUtils.LoadJson<List<ColorPickerSave>>(path); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning("Failed parsing json : " + e.Message);
            return;
        }
        if (entries != null) Apply(entries);
    }

    // ---- colours ----

    public ColorPickerBinding? GetBindingByName(string? name)
    {
        foreach (var binding in Bindings)
            if (binding != null && binding.Name == name) return binding;
        return null;
    }

    public int GetBindingIndexByName(string? name)
    {
        for (int i = 0; i < Bindings.Length; i++)
            if (Bindings[i] != null && Bindings[i].Name == name) return i;
        return -1;
    }

    /// <summary>The slot's current colour; white for a binding or slot that does not exist.</summary>
    public Color GetColorByName(string? name, int colorIndex)
    {
        var binding = GetBindingByName(name);
        if (binding?.Mat == null || colorIndex < 0 || colorIndex >= binding.Colors.Length) return Color.White;
        return binding.Mat.GetColor(binding.Colors[colorIndex]);
    }

    /// <summary>Sets the slot's colour; nothing for a binding or slot that does not exist.</summary>
    public void SetColorByName(string? name, int colorIndex, Color color)
    {
        var binding = GetBindingByName(name);
        if (binding?.Mat == null || colorIndex < 0 || colorIndex >= binding.Colors.Length) return;
        binding.Mat.SetColor(binding.Colors[colorIndex], color);
    }

    /// <summary>The material of a binding, for the parts that draw with it.</summary>
    public Material? MaterialOf(string name) => GetBindingByName(name)?.Mat;

    // ---- the recolour panel ----

    /// <summary>Opens the recolour panel with one button per binding.</summary>
    [ConsoleCommand]
    public void OpenUAConsole()
    {
        if (LeftBarRoot != null)
            foreach (var child in LeftBarRoot.Children.ToArray()) Destroy(child.GameObject);
        BindingChosers.Clear();
        if (LeftBarRoot != null && BindingChoserTemplate != null)
            foreach (var binding in Bindings)
            {
                var choser = Instantiate(BindingChoserTemplate, LeftBarRoot);
                choser.GameObject.SetActive(true);
                choser.Init(binding);
                BindingChosers.Add(choser);
            }
        if (Handle != null) Handle.AnchoredPosition = System.Numerics.Vector2.Zero;
        if (ColorPicker != null) ColorPicker.Title = LocalizationManager.Instance.Localize("ColorPanelPicker");
        UAColorPickerRoot?.SetActive(true);
    }

    /// <summary>Chooses a binding: one button per slot, and the picker shows slot 0.</summary>
    public void SetCurrentColorBinding(string name)
    {
        _currentBinding = name;
        _currentColorIndex = 0;
        if (ColorIndexChosersRoot != null)
            foreach (var child in ColorIndexChosersRoot.Children.ToArray()) Destroy(child.GameObject);
        ColorIndexChosers.Clear();
        var binding = GetBindingByName(name);
        if (binding != null && ColorIndexChosersRoot != null && ColorIndexChoserTemplate != null)
            for (int i = 0; i < binding.Colors.Length; i++)
            {
                var choser = Instantiate(ColorIndexChoserTemplate, ColorIndexChosersRoot);
                choser.GameObject.SetActive(true);
                choser.Init(name, i);
                ColorIndexChosers.Add(choser);
            }
        if (ColorPicker != null) ColorPicker.Color = GetColorByName(name, 0);
    }

    public void SetCurrentColorIndex(int index)
    {
        _currentColorIndex = index;
        if (ColorPicker != null) ColorPicker.Color = GetColorByName(_currentBinding, index);
    }

    /// <summary>A change in the picker recolours the chosen slot and its buttons.</summary>
    public void UAChangeColor(Color color)
    {
        if (_currentBinding == null) return;
        SetColorByName(_currentBinding, _currentColorIndex, color);
        if (_currentColorIndex >= 0 && _currentColorIndex < ColorIndexChosers.Count)
            ColorIndexChosers[_currentColorIndex].RefreshColor(color);
        if (_currentColorIndex != 0) return;
        int b = GetBindingIndexByName(_currentBinding);
        if (b >= 0 && b < BindingChosers.Count) BindingChosers[b].RefreshColor(color);
    }

    public void OnCloseClicked() => UAColorPickerRoot?.SetActive(false);

    public void OnSaveClicked()
    {
        var file = PresetFileName();
        if (file != null) Save(file);
    }

    public void OnLoadClicked()
    {
        var file = PresetFileName();
        if (file != null) Load(file);
    }

    /// <summary>The drop-down's caption + ".json"; none, with a warning, when the caption is not a plain name.</summary>
    public string? PresetFileName()
    {
        var caption = PresetsDropdown?.Caption ?? "";
        if (IsPlainName(caption)) return caption + ".json";
        Log.Warning($"Colour preset name '{caption}' refused: use letters, digits, '-' and '_' only");
        return null;
    }

    private static bool IsPlainName(string name)
    {
        if (name.Length == 0) return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }
}
