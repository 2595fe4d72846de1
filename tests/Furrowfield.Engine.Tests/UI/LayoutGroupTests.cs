/*
 * Checks where vertical and horizontal layout groups place their children on the screen and what
 * size they ask for. Box gives every group the same size, padding and spacing and adds the
 * children; after a layout pass the tests compare screen rects, whose y is the bottom edge.
 * Expected numbers follow from the 300x400 box centred on a 1080x1920 screen.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests.UI;

public class LayoutGroupTests
{
    private readonly UiTestKit _kit = new(1080, 1920);

    private (RectTransform Box, List<RectTransform> Children) Box(LayoutGroup group, params Vector2[] sizes)
    {
        var box = group.RectTransform;
        box.SizeDelta = new Vector2(300, 400);
        // Left, right, top, bottom: 300 - 10 - 20 leaves 270 across and 400 - 30 - 40 leaves 330
        // down.
        group.Padding = new Padding(10, 20, 30, 40);
        group.Spacing = 5;
        var list = new List<RectTransform>();
        foreach (var (size, i) in sizes.Select((s, i) => (s, i)))
        {
            var c = _kit.Rect("c" + i, box.Transform);
            c.SizeDelta = size;
            list.Add(c);
        }
        return (box, list);
    }

    // the box is 300x400 centred on the screen: left edge x=390, top edge y=1160; inside the padding 270x330
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 400f, 1130f)]
    [InlineData(TextAnchor.UpperCenter, 435f, 1130f)]
    [InlineData(TextAnchor.LowerRight, 470f, 1130f - (330f - 160f))]
    public void A_vertical_group_stacks_children_down_with_spacing_and_padding(TextAnchor alignment, float left, float top)
    {
        // Three children of 50 with two gaps of 5 are 160 high. UpperCenter gives left = 400 +
        // (270 - 200) / 2 = 435; LowerRight gives left = 400 + 270 - 200 = 470 and lowers the
        // stack by the 170 left over.
        var group = _kit.Rect("box").GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildAlignment = alignment;
        var (_, children) = Box(group, new Vector2(200, 50), new Vector2(200, 50), new Vector2(200, 50));
        _kit.Canvas.UpdateLayout();

        for (int i = 0; i < 3; i++)
            Assert.Equal(new Rect(left, top - 50 - 55 * i, 200, 50), children[i].ScreenRect);
        // The preferred size is content plus padding, whatever the size of the box: 200 + 30
        // across.
        Assert.Equal(new Vector2(230, 160 + 70), group.PreferredSize);
    }

    [Fact]
    public void A_horizontal_group_lines_children_up_and_skips_inactive_ones()
    {
        var group = _kit.Rect("box").GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = TextAnchor.MiddleLeft;
        var (_, children) = Box(group, new Vector2(40, 100), new Vector2(60, 100), new Vector2(80, 200));
        children[1].GameObject.SetActive(false);
        // An ordinary frame also lays out the canvas, so no call to UpdateLayout is needed here.
        _kit.Scene.Tick(1f / 60f);

        // inside the padding the box runs from y = 800 to 1130, centred on 965
        Assert.Equal(new Rect(400, 915, 40, 100), children[0].ScreenRect);
        // The inactive child takes neither width nor spacing: 400 + 40 + 5 = 445.
        Assert.Equal(new Rect(445, 865, 80, 200), children[2].ScreenRect);
        // Widths add up along the row, while the height is that of the tallest child, each plus
        // padding.
        Assert.Equal(new Vector2(40 + 5 + 80 + 30, 200 + 70), group.PreferredSize);
    }
}
