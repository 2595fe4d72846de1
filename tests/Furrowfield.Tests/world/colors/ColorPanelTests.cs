/*
 * Drives the colour panel as a developer would: the console command opens it, clicks choose a
 * binding and then one of its slots, and the picker's colour goes to the material behind that
 * slot. The constructor builds the HUD, puts the panel into it, hands the palette two materials
 * and runs one frame; the tests then begin with Open. The materials are the shared state, so a
 * test can compare what a button shows with what a material holds. Dispose also checks the error
 * log after the test body.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The developer recolour panel from its template, over a palette of two bindings.</summary>
[Collection("Game")]
public class ColorPanelTests : IDisposable
{
    private static readonly Color Moss = Color.FromBytes(10, 120, 30), Foam = Color.FromBytes(220, 240, 250);

    private readonly GameScope _scope = new();
    private readonly ColorPickerScript _palette;
    private readonly Material _ground = new("Ground", Moss), _sea = new("Sea", Foam);

    public ColorPanelTests()
    {
        // Gives Sea's second slot a known colour, which the slot test expects the picker to show
        // when button 1 is clicked.
        _sea.SetColor("_EmissionColor", Color.Black);
        GameEntry.LoadTables();
        _scope.Add<LocalizationManager>();
        var ui = HudBuilder.Build(_scope.Scene);
        var panel = FarmTemplates.Instantiate("ColorPickerPanel", ui.Transform)!;
        _palette = panel.GetComponent<ColorPickerScript>()!;
        // The array order fixes the button order: BindingChosers[0] is Ground and [1] is Sea. The
        // property order does the same for slots, so index 0 is _Color and index 1 is
        // _EmissionColor.
        _palette.Bindings = new[]
        {
            new ColorPickerBinding("Ground", _ground, "_Color", "_EmissionColor", "_RimColor"),
            new ColorPickerBinding("Sea", _sea, "_Color", "_EmissionColor"),
        };
        Tick();
    }

    public void Dispose()
    {
        // Errors fail whichever test logged them, while warnings pass, because the refused-caption
        // test expects two.
        Assert.Empty(_scope.Log.OfLevel(LogLevel.Error));
        _scope.Dispose();
    }

    private void Tick() => _scope.Scene.Tick(1f / 60f);

    private ColorPicker Picker => _palette.ColorPicker!;

    private void Open()
    {
        Assert.True(DevConsole.Execute("OpenUAConsole"));
        Tick();
    }

    [Fact]
    public void TheConsoleCommandOpensOneButtonPerBindingEvenWhenOpenedTwice()
    {
        Assert.False(_palette.UAColorPickerRoot!.ActiveSelf);
        Open();
        Open();
        Assert.True(_palette.UAColorPickerRoot.ActiveSelf);
        Assert.Equal("Island colours", _palette.Handle!.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(LocalizationManager.Instance.Localize("ColorPanelPicker"), Picker.Title);
        // Two children after two openings show that the second replaced the first set of buttons;
        // adding to it would give four.
        Assert.Equal(2, _palette.LeftBarRoot!.ChildCount);
        Assert.Equal(new[] { "Ground", "Sea" }, _palette.BindingChosers.Select(c => c.Text!.Value));
        Assert.Equal(new[] { Moss, Foam }, _palette.BindingChosers.Select(c => c.BG!.Color));
        Assert.Contains(Picker, ColorPicker.Active(_scope.Scene));

        // the buttons made by the second opening are the ones repainted
        Assert.True(Hud.Click(_palette.BindingChosers[0]));
        Picker.Pick(Color.Red);
        Assert.Equal(Color.Red, _palette.BindingChosers[0].BG!.Color);
        Assert.Equal(Color.Red, _ground.Color);

        Assert.True(Hud.Click(_palette.CloseButton!));
        Assert.False(_palette.UAColorPickerRoot.ActiveSelf);
        Assert.Empty(ColorPicker.Active(_scope.Scene));
        Assert.Equal(Color.Red, _ground.Color);
    }

    [Fact]
    public void PickingRepaintsTheSlotButtonAndForSlotZeroTheBindingButton()
    {
        Open();
        // before a binding is chosen the picker changes nothing
        Picker.Pick(Color.Blue);
        Assert.Equal(Moss, _ground.Color);
        Assert.Equal(Foam, _sea.Color);

        // Sea has two properties, so choosing it makes slot buttons 0 and 1. The picker already
        // shows Foam, slot 0's colour, before a slot button is clicked.
        Assert.True(Hud.Click(_palette.BindingChosers[1]));
        Tick();
        Assert.Equal("Sea", _palette.CurrentBinding);
        Assert.Equal(new[] { "0", "1" }, _palette.ColorIndexChosers.Select(c => c.Text!.Value));
        Assert.Equal(Foam, Picker.Color);

        Assert.True(Hud.Click(_palette.ColorIndexChosers[1]));
        Assert.Equal(Color.Black, Picker.Color);
        Picker.Pick(Color.Yellow);
        Assert.Equal(Color.Yellow, _sea.GetColor("_EmissionColor"));
        Assert.Equal(Color.Yellow, _palette.ColorIndexChosers[1].BG!.Color);
        Assert.Equal(Foam, _palette.ColorIndexChosers[0].BG!.Color);
        // A binding's button mirrors slot 0, so a pick in slot 1 leaves it at Foam.
        Assert.Equal(Foam, _palette.BindingChosers[1].BG!.Color);

        Assert.True(Hud.Click(_palette.ColorIndexChosers[0]));
        Picker.Pick(Color.Cyan);
        Assert.Equal(Color.Cyan, _sea.Color);
        Assert.Equal(Color.Cyan, _palette.ColorIndexChosers[0].BG!.Color);
        Assert.Equal(Color.Cyan, _palette.BindingChosers[1].BG!.Color);
        Assert.Equal(Moss, _palette.BindingChosers[0].BG!.Color);
    }

    [Fact]
    public void TheButtonsSaveAndLoadTheFileTheDropDownNames()
    {
        Open();
        var presets = _palette.PresetsDropdown!;
        // The option "custom" must exist, as IndexOf would otherwise give -1. The file name is
        // that option plus .json.
        presets.Value = presets.Options.IndexOf("custom");
        Assert.True(Hud.Click(_palette.SaveButton!));
        Assert.True(File.Exists(_scope.FileOf("custom.json")));
        // Changes the material after the save, so that only reading the file can bring Moss back.
        _palette.SetColorByName("Ground", 0, Color.Red);
        Assert.True(Hud.Click(_palette.LoadButton!));
        Assert.Equal(Moss, _ground.Color);
    }

    [Theory]
    [InlineData("../custom")]
    [InlineData("sub/custom")]
    [InlineData("c:\\custom")]
    [InlineData("custom.json")]
    [InlineData("")]
    public void ACaptionThatIsNotAPlainNameIsRefused(string caption)
    {
        Open();
        // Writes the caption directly, since these names need not be options, and calls both
        // handlers without a click. The save and the load are both expected to refuse, which makes
        // the two warnings counted below.
        _palette.PresetsDropdown!.CaptionText!.Value = caption;
        _palette.OnSaveClicked();
        _palette.OnLoadClicked();
        Assert.Empty(Directory.EnumerateFileSystemEntries(_scope.DataPath, "*.json", SearchOption.AllDirectories));
        Assert.Equal(2, _scope.Log.OfLevel(LogLevel.Warning).Count(e => e.Message.Contains("refused")));
    }
}
