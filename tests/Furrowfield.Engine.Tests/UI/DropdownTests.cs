/*
 * Drives a Dropdown both as a player would, by clicking it and one of its rows, and from code
 * through Value and SetOptions. The two routes differ in one rule that the tests pin down: a
 * player's choice raises ValueChanged, while a value set by code is only kept in range and shown
 * in the caption.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests.UI;

public class DropdownTests
{
    private readonly UiTestKit _kit = new(1080, 1920);

    private Dropdown Make(params string[] options)
    {
        var image = _kit.Image("Presets", null, new Vector2(0, 300), new Vector2(400, 60));
        // The caption lies over the image, so it must not take the pointer if clicks are to land
        // on the dropdown itself.
        var caption = _kit.Rect("Caption", image.Transform).GameObject.AddComponent<Text>();
        caption.RaycastTarget = false;
        var dropdown = image.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.SetOptions(options);
        return dropdown;
    }

    [Fact]
    public void APlayerOpensTheListAndChoosesARowWhichRaisesTheChangeOnce()
    {
        var dropdown = Make("greenhollow", "saltmarsh");
        var seen = new List<int>();
        dropdown.ValueChanged += seen.Add;
        Assert.Equal("greenhollow", dropdown.Caption);

        Assert.True(_kit.Events.Click(dropdown));
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Rows.Count);
        // The rows came into being with the click, so they need a layout pass before one can be
        // clicked at its place on the screen.
        _kit.Canvas.UpdateLayout();
        Assert.True(_kit.Events.Click(dropdown.Rows[1]));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("saltmarsh", dropdown.Caption);

        // choosing the chosen option again, or one that is not there, raises nothing
        dropdown.Select(1);
        dropdown.Select(5);
        dropdown.Select(-1);
        Assert.Equal(new[] { 1 }, seen);
    }

    [Fact]
    public void CodeSetsTheValueWithinTheOptionsWithoutRaisingTheChange()
    {
        var dropdown = Make("a", "b", "c");
        int raised = 0;
        dropdown.ValueChanged += _ => raised++;
        dropdown.Value = 2;
        Assert.Equal("c", dropdown.Caption);
        // Index 9 is past the last of three options and is clamped to 2.
        dropdown.Value = 9;
        Assert.Equal(2, dropdown.Value);
        // With one option left, the old index 2 no longer exists and falls back to 0; with none,
        // the value becomes -1.
        dropdown.SetOptions(new[] { "x" });
        Assert.Equal(0, dropdown.Value);
        Assert.Equal("x", dropdown.Caption);
        dropdown.SetOptions(Array.Empty<string>());
        Assert.Equal(-1, dropdown.Value);
        Assert.Equal("", dropdown.Caption);
        Assert.Equal(0, raised);
    }
}
