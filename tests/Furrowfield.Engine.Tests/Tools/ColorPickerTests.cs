/*
 * Checks that Pick raises ValueChanged while setting Color from code does not, that picking the
 * same colour again raises nothing more, and that switching the game object off takes its picker
 * out of Active.
 */
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class ColorPickerTests
{
    [Fact]
    public void UserPicksRaiseTheEventAndCodeSetsDoNot()
    {
        var scene = new Scene();
        var picker = new GameObject("Picker", scene).AddComponent<ColorPicker>();
        var seen = new List<Color>();
        picker.ValueChanged += seen.Add;
        picker.Color = Color.Red;
        picker.Pick(Color.Blue);
        picker.Pick(Color.Blue);
        Assert.Equal(new[] { Color.Blue }, seen);
        Assert.Equal(new[] { picker }, ColorPicker.Active(scene));
        picker.GameObject.SetActive(false);
        Assert.Empty(ColorPicker.Active(scene));
    }
}
