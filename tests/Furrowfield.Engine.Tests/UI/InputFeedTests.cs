/*
 * Feeds raw pointer input into the scene's InputState and lets Scene.Tick carry it to the event
 * system, in place of calling the event system directly. Input is fed before the tick that should
 * see it, and the results are read after that tick.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests.UI;

public class InputFeedTests
{
    private readonly UiTestKit _kit = new(1080, 1920);
    private readonly Vector2 _centre = new(540, 960);

    [Fact]
    public void A_tap_fed_to_the_scene_input_clicks_the_button_in_that_frame()
    {
        int clicks = 0;
        var image = _kit.Image("button", size: new Vector2(200, 100));
        image.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var input = InputState.For(_kit.Scene);

        input.Tap(_centre);
        // Press and release both arrive within this one tick, and the click must still come
        // through.
        _kit.Scene.Tick(1f / 60f);
        Assert.Equal(1, clicks);

        _kit.Scene.Tick(1f / 60f);
        input.Tap(new Vector2(10, 10)); // beside the button
        _kit.Scene.Tick(1f / 60f);
        Assert.Equal(1, clicks);
        Assert.False(_kit.Events.IsPointerOverUI());
    }

    [Fact]
    public void A_press_held_over_frames_drags_a_scroll_view()
    {
        var view = _kit.Rect("view");
        view.SizeDelta = new Vector2(400, 400);
        // Gives the view a graphic that the pointer can hit; the press lands on it and the
        // ScrollRect on the same object takes the drag.
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = _kit.Rect("content", view.Transform);
        content.SizeDelta = new Vector2(400, 1000);
        scroll.Content = content;
        scroll.Horizontal = false;
        var input = InputState.For(_kit.Scene);

        input.PressButton(0, _centre);
        _kit.Scene.Tick(1f / 60f);
        for (int i = 1; i <= 4; i++)
        {
            input.MovePointer(_centre + new Vector2(0, 25 * i));
            _kit.Scene.Tick(1f / 60f);
            Assert.True(_kit.Events.IsPointerDown);
        }
        input.ReleaseButton(0, _centre + new Vector2(0, 100));
        _kit.Scene.Tick(1f / 60f);

        Assert.False(_kit.Events.IsPointerDown);
        // Four moves of 25 make 100, and the content follows by the full distance, with nothing
        // lost to the start of the drag.
        Assert.Equal(100f, content.AnchoredPosition.Y);
    }
}
