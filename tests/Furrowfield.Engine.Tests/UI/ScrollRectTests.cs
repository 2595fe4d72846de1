/*
 * Checks that a ScrollRect moves its content by drag, wheel and normalized position, and keeps it
 * within the view. The constructor builds the shared fixture, and xUnit makes a new instance for
 * each test case, so content moved by one does not affect another. Tests act through the kit's
 * events or the scroll properties, then read the content's anchored position. That y runs from 0
 * at the top to 1000 - 400 = 600 at the bottom.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests.UI;

public class ScrollRectTests
{
    private readonly UiTestKit _kit = new(1080, 1920);
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    /// <summary>
    /// The screen centre is also the centre of the view, so presses here land on it.
    /// </summary>
    private readonly Vector2 _centre = new(540, 960);

    public ScrollRectTests()
    {
        // a 400x400 view over a column 1000 tall, pinned by its top edge
        var view = _kit.Rect("view");
        view.SizeDelta = new Vector2(400, 400);
        view.GameObject.AddComponent<Image>();
        _scroll = view.GameObject.AddComponent<ScrollRect>();
        _content = _kit.Rect("content", view.Transform);
        // Anchor and pivot both sit on the top edge, so y = 0 lines up the two tops and a positive
        // y moves the content up.
        _content.AnchorMin = _content.AnchorMax = new Vector2(0.5f, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeDelta = new Vector2(400, 1000);
        _scroll.Content = _content;
    }

    [Theory]
    [InlineData(250f, 250f)]     // inside the range
    [InlineData(5000f, 600f)]    // past the bottom end: the last 400 units show
    [InlineData(-5000f, 0f)]     // past the top end: back at the top
    public void Dragging_moves_the_content_and_clamps_it_at_both_ends(float dragUp, float expectedY)
    {
        _kit.Events.Drag(_centre, _centre + new Vector2(0, dragUp), steps: 4);
        Assert.Equal(new Vector2(0, expectedY), _content.AnchoredPosition);
        Assert.False(_scroll.IsDragging);
    }

    [Fact]
    public void Clamping_holds_while_the_finger_is_still_past_the_end()
    {
        _kit.Events.Press(_centre);
        _kit.Events.MoveTo(_centre + new Vector2(0, 900));
        Assert.True(_scroll.IsDragging);
        Assert.Equal(600f, _content.AnchoredPosition.Y);
        // The offset counts from the press point, not from the clamped place: 100 above the press
        // gives 100. Stepping back 800 from the clamped 600 would have ended at 0.
        _kit.Events.MoveTo(_centre + new Vector2(0, 100));
        Assert.Equal(100f, _content.AnchoredPosition.Y);
        _kit.Events.Release(_centre + new Vector2(0, 100));
    }

    [Fact]
    public void A_vertical_view_does_not_move_sideways()
    {
        _scroll.Horizontal = false;
        _kit.Events.Drag(_centre, _centre + new Vector2(300, 100));
        Assert.Equal(new Vector2(0, 100), _content.AnchoredPosition);
    }

    [Fact]
    public void Normalized_position_runs_from_the_bottom_end_to_the_top_end()
    {
        // The value is 1 - y / 600, so it falls as the content moves up: 0 gives 600 and 0.5 gives
        // 300.
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 4);
        _scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(600f, _content.AnchoredPosition.Y, 3);
        _scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, _content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_and_stops_at_the_ends()
    {
        _scroll.ScrollSensitivity = 100f;
        _kit.Events.Scroll(_centre, new Vector2(0, -2)); // wheel down: content moves up
        Assert.Equal(200f, _content.AnchoredPosition.Y);
        // Ten steps back at 100 each would give 200 - 1000 = -800, so the clamp stops the content
        // at 0.
        _kit.Events.Scroll(_centre, new Vector2(0, 10));
        Assert.Equal(0f, _content.AnchoredPosition.Y);
    }

    [Fact]
    public void Content_smaller_than_the_view_stays_at_its_pivot_side()
    {
        // At 150 tall the content leaves no range to scroll in the 400 view, so drags in either
        // direction end at 0.
        _content.SizeDelta = new Vector2(400, 150);
        _kit.Events.Drag(_centre, _centre + new Vector2(0, 300));
        Assert.Equal(0f, _content.AnchoredPosition.Y);
        _kit.Events.Drag(_centre, _centre + new Vector2(0, -300));
        Assert.Equal(0f, _content.AnchoredPosition.Y);
    }

    [Fact]
    public void Content_that_shrinks_is_pulled_back_in_at_the_end_of_the_frame()
    {
        _content.AnchoredPosition = new Vector2(0, 600);
        _content.SizeDelta = new Vector2(400, 700);
        // The range is now 700 - 400 = 300, which makes 600 too far. No event arrives here, so the
        // correction has to come from the scene's own tick.
        _kit.Scene.Tick(1f / 60f);
        Assert.Equal(300f, _content.AnchoredPosition.Y);
    }
}
