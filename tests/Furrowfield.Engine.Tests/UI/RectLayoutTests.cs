/*
 * Checks how anchors, pivot, anchored position and size delta turn into a rectangle, and how the
 * canvas scale carries it to screen pixels. The tests build elements on a UiTestKit canvas and
 * compare screen rects, local positions and sizes with worked numbers. Place supplies the elements
 * for the table-driven test, where AssertRect and Near absorb the rounding of the expected values.
 * The remaining tests build their own elements, mostly on a 1080x1920 screen, where the scale is 1
 * and pixels equal canvas units.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Builds the element a table row names. An unknown name throws, so a mistyped row fails
    /// instead of checking the wrong element. Anchors and pivot left unset keep their defaults,
    /// which centre the rectangle on its parent.
    /// </summary>
    private static void Place(UiTestKit kit, string element, out RectTransform rt)
    {
        switch (element)
        {
            case "centre":
                rt = kit.Rect("centre");
                rt.SizeDelta = new Vector2(200, 100);
                break;
            case "top bar":
                rt = kit.Rect("top bar");
                rt.AnchorMin = new Vector2(0, 1);
                rt.AnchorMax = new Vector2(1, 1);
                // The pivot is the top edge, so -50 leaves a gap of 50 above the bar: at scale 1
                // on a 2340 tall screen it spans 2140 to 2290.
                rt.Pivot = new Vector2(0.5f, 1);
                rt.AnchoredPosition = new Vector2(0, -50);
                // The x anchors are spread from 0 to 1, so 0 here means the parent's full width;
                // the y anchors coincide, so 150 is the height itself.
                rt.SizeDelta = new Vector2(0, 150);
                break;
            case "bottom right":
                rt = kit.Rect("bottom right");
                rt.AnchorMin = rt.AnchorMax = new Vector2(1, 0);
                rt.Pivot = new Vector2(1, 0);
                // Pivot and anchor share the lower right corner, so these are margins: at scale 1
                // on a 1080 wide screen, x = 1080 - 20 - 120 = 940.
                rt.AnchoredPosition = new Vector2(-20, 30);
                rt.SizeDelta = new Vector2(120, 80);
                break;
            case "stretched with offsets":
                rt = kit.Rect("stretched");
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                // Each offset runs from its anchor to the matching corner, so an inset at the
                // upper right is negative. At scale 1 on 1080x2340 the size is 1080 - 10 - 30 =
                // 1040 by 2340 - 20 - 40 = 2280.
                rt.OffsetMin = new Vector2(10, 20);
                rt.OffsetMax = new Vector2(-30, -40);
                break;
            case "inside the bar":
                // The recursive call builds the parent, and only the child is handed back, so its
                // screen rect depends on two levels of anchoring.
                Place(kit, "top bar", out var bar);
                rt = kit.Rect("inside", bar.Transform);
                rt.AnchorMin = new Vector2(0, 0);
                rt.AnchorMax = new Vector2(0, 1);
                rt.Pivot = new Vector2(0, 0.5f);
                rt.AnchoredPosition = new Vector2(15, 0);
                // The height follows the bar: 150 - 20 = 130, centred by the pivot, which leaves
                // 10 free above and below.
                rt.SizeDelta = new Vector2(100, -20);
                break;
            default: throw new ArgumentException(element);
        }
    }

    // screen rects (x, y, w, h; pixels from the lower left) on a 1536x2048 tablet, then a 1080x2340 tall phone
    [Theory]
    [InlineData("centre", 0f, 625.778f, 952.889f, 284.444f, 142.222f, 440f, 1120f, 200f, 100f)]
    [InlineData("centre", 1f, 661.333f, 970.667f, 213.333f, 106.667f, 418.125f, 1109.0625f, 243.75f, 121.875f)]
    [InlineData("top bar", 0f, 0f, 1763.556f, 1536f, 213.333f, 0f, 2140f, 1080f, 150f)]
    [InlineData("top bar", 1f, 0f, 1834.667f, 1536f, 160f, 0f, 2096.25f, 1080f, 182.8125f)]
    [InlineData("bottom right", 0f, 1336.889f, 42.667f, 170.667f, 113.778f, 940f, 30f, 120f, 80f)]
    [InlineData("bottom right", 1f, 1386.667f, 32f, 128f, 85.333f, 909.375f, 36.5625f, 146.25f, 97.5f)]
    [InlineData("stretched with offsets", 0f, 14.222f, 28.444f, 1479.111f, 1962.667f, 10f, 20f, 1040f, 2280f)]
    [InlineData("stretched with offsets", 1f, 10.667f, 21.333f, 1493.333f, 1984f, 12.1875f, 24.375f, 1031.25f, 2266.875f)]
    [InlineData("inside the bar", 0f, 21.333f, 1777.778f, 142.222f, 184.889f, 15f, 2150f, 100f, 130f)]
    [InlineData("inside the bar", 1f, 16f, 1845.333f, 106.667f, 138.667f, 18.28125f, 2108.4375f, 121.875f, 158.4375f)]
    public void Rect_lands_where_anchors_pivot_and_offsets_put_it_and_follows_the_window(
        string element, float match,
        float x1, float y1, float w1, float h1,
        float x2, float y2, float w2, float h2)
    {
        var kit = new UiTestKit(1536, 2048, match);
        Place(kit, element, out var rt);
        AssertRect(new Rect(x1, y1, w1, h1), rt.ScreenRect);

        // The same element is measured again after the resize. Match 0 now scales by width, 1080 /
        // 1080 = 1, and match 1 by height, 2340 / 1920 = 1.21875.
        kit.Canvas.ScreenSizeOverride = new Vector2(1080, 2340);
        kit.Events.RefreshLayout();
        AssertRect(new Rect(x2, y2, w2, h2), rt.ScreenRect);
    }

    /// <summary>
    /// The scale is measured against 1080x1920, and the canvas size is the screen divided by it.
    /// The blend is geometric: for 1080x2340 at 0.5 the factors 1 and 1.21875 give sqrt(1.21875) =
    /// 1.10397, where a plain average would give 1.109.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, 0f, 1.422222f, 1080f, 1440f)]
    [InlineData(1536, 2048, 1f, 1.066667f, 1440f, 1920f)]
    [InlineData(1080, 2340, 0.5f, 1.103970f, 978.287f, 2119.623f)]
    [InlineData(540, 960, 0.5f, 0.5f, 1080f, 1920f)]
    public void Scaler_matches_width_height_or_a_blend(int w, int h, float match, float scale, float cw, float ch)
    {
        var kit = new UiTestKit(w, h, match);
        Assert.Equal(scale, kit.Canvas.ScaleFactor, 4);
        Assert.Equal(cw, kit.Canvas.Size.X, 2);
        Assert.Equal(ch, kit.Canvas.Size.Y, 2);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_a_resized_parent_keeps_it()
    {
        var kit = new UiTestKit(1080, 1920);
        var panel = kit.Rect("panel");
        panel.SizeDelta = new Vector2(400, 400);
        var child = kit.Rect("child", panel.Transform);
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1); // upper-left corner
        child.AnchoredPosition = new Vector2(50, -50);
        // The panel's upper-left corner is (-200, 200) from its centre; adding (50, -50) gives
        // this local position.
        Assert.Equal(new Vector3(-150, 150, 0), child.Transform.LocalPosition);

        // Writing the transform works backwards: (-100, 120) minus the corner (-200, 200) is (100,
        // -80). The z of 5 plays no part in the anchored position.
        child.Transform.LocalPosition = new Vector3(-100, 120, 5);
        Assert.Equal(new Vector2(100, -80), child.AnchoredPosition);

        child.Transform.Position = new Vector3(540, 960, 0); // the screen centre
        Assert.Equal(new Vector2(200, -200), child.AnchoredPosition);

        // A parent resize keeps the anchored position and moves the local one: the corner is now
        // (-400, 300), and adding (200, -200) gives (-200, 100).
        panel.SizeDelta = new Vector2(800, 600);
        Assert.Equal(new Vector2(200, -200), child.AnchoredPosition);
        Assert.Equal(new Vector3(-200, 100, 0), child.Transform.LocalPosition);
        Assert.Equal(new Vector2(340, 1060), child.ScreenCenter);
    }

    [Fact]
    public void A_copy_under_another_parent_keeps_its_anchored_position()
    {
        var kit = new UiTestKit(1080, 1920);
        // The template belongs to no scene and has no parent, so its anchored values must survive
        // without a rectangle to anchor to.
        var template = new GameObject("Cell", (Scene?)null);
        var trt = template.AddComponent<RectTransform>();
        trt.AnchorMin = trt.AnchorMax = new Vector2(0, 1);
        trt.Pivot = new Vector2(0, 1);
        trt.AnchoredPosition = new Vector2(10, -20);
        trt.SizeDelta = new Vector2(100, 50);
        var label = RectTransform.Create("Label", template.Transform);
        label.AnchorMin = label.AnchorMax = new Vector2(1, 0);
        label.AnchoredPosition = new Vector2(-5, 5);

        var column = kit.Rect("column");
        column.SizeDelta = new Vector2(300, 600);
        var copy = Behaviour.Instantiate(template, column.Transform);
        var crt = copy.GetComponent<RectTransform>()!;

        Assert.Equal(new Vector2(10, -20), crt.AnchoredPosition);
        // The column's left edge is 540 - 150 and its top 960 + 300. The cell hangs from that
        // corner by its own upper-left pivot, so its lower edge is a further 50 down.
        Assert.Equal(new Rect(540 - 150 + 10, 960 + 300 - 20 - 50, 100, 50), crt.ScreenRect);
        var clabel = copy.Transform.Find("Label")!.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(-5, 5), clabel.AnchoredPosition);
        // The label is anchored to the copied cell's lower right corner, (500, 1190), which shows
        // that children are laid out against the copy.
        Assert.Equal(new Vector2(400 + 100 - 5, 1190 + 5), clabel.ScreenCenter);
    }

    [Fact]
    public void Screen_points_convert_into_a_scaled_and_turned_rectangle()
    {
        var kit = new UiTestKit(1080, 1920);
        var rt = kit.Rect("dial");
        rt.SizeDelta = new Vector2(100, 50);
        rt.Pivot = new Vector2(0, 0);
        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // counter-clockwise

        // the pivot sits at the screen centre; local +x now points up the screen
        Assert.True(rt.ScreenPointToLocalPoint(new Vector2(540, 960 + 40), out var p));
        // 40 pixels up, divided by the scale of 2, is 20 along local x.
        Assert.Equal(20f, p.X, 3);
        Assert.Equal(0f, p.Y, 3);
        // On screen the rectangle reaches 200 up and 100 to the left of the pivot, as local +y
        // points left after the turn. Ten pixels left is therefore inside and ten pixels right is
        // outside.
        Assert.True(rt.ContainsScreenPoint(new Vector2(540 - 10, 960 + 100)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(540 + 10, 960 + 100)));
    }

    [Fact]
    public void Size_setters_keep_the_anchors()
    {
        var kit = new UiTestKit(1080, 1920);
        var rt = kit.Panel("panel");
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 300);
        Assert.Equal(new Vector2(1080, 300), rt.Size);
        // The panel is stretched over a 1920 tall canvas, so a height of 300 has to be stored as
        // 300 - 1920 = -1620.
        Assert.Equal(new Vector2(0, -1620), rt.SizeDelta);

        var popup = kit.Rect("popup");
        popup.SetSize(new Vector2(620, 840));
        // Rect is relative to the pivot, here the middle, so its corner lies at minus half the
        // size.
        Assert.Equal(new Rect(-310, -420, 620, 840), popup.Rect);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // The tolerance is needed because the tables round to three decimals; the message prints
        // both rects, since a bare boolean check would not show them.
        Assert.True(Near(expected.X, actual.X) && Near(expected.Y, actual.Y) && Near(expected.Width, actual.Width) && Near(expected.Height, actual.Height),
            $"expected {expected}, got {actual}");
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;
}
