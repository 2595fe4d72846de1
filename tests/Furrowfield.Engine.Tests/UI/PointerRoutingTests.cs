/*
 * Checks which object receives the pointer and which events it gets, with overlapping images,
 * canvas groups, several canvases, scroll views and failing handlers. Buttons and event triggers
 * all write into one _log, so a test can compare the exact order of events across objects. Pointer
 * actions go straight to the kit's event system, as single steps (MoveTo, Press, Release) or as
 * whole gestures (Click, Drag). Objects made later lie in front of earlier ones, and many tests
 * rely on this by stacking them at the screen centre.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests.UI;

public class PointerRoutingTests
{
    private readonly UiTestKit _kit = new(1080, 1920);
    /// <summary>
    /// Entries pile up over a test unless it clears them, so later expectations often repeat
    /// earlier entries.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// Without a position or size the button is 200x100 at the default place, so that several of
    /// them overlap and compete for the same click.
    /// </summary>
    private Button MakeButton(string name, Transform? parent = null, Vector2? position = null, Vector2? size = null)
    {
        var image = _kit.Image(name, parent, position, size ?? new Vector2(200, 100));
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => _log.Add("click " + name));
        return button;
    }

    /// <summary>
    /// The object takes only the listed event types; other types can go on to a parent, so the
    /// choice of types affects routing and not just logging.
    /// </summary>
    private EventTrigger Trigger(GameObject go, params EventTriggerType[] types)
    {
        var t = go.AddComponent<EventTrigger>();
        foreach (var type in types) t.AddListener(type, _ => _log.Add($"{type} {go.Name}"));
        return t;
    }

    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void A_popup_in_front_takes_the_click_from_the_button_behind_it()
    {
        var button = MakeButton("play");
        var popup = _kit.Panel("popup");
        popup.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        var ok = MakeButton("ok", popup.Transform, new Vector2(0, -300));

        // Clicking a button means clicking at its place on the screen, so the call returns false
        // when something in front takes the pointer, here the half-transparent pop-up image.
        Assert.False(_kit.Events.Click(button));
        Assert.Empty(_log);

        Assert.True(_kit.Events.Click(ok));
        Assert.Equal(["click ok"], _log);

        // the button brought in front of the pop-up takes clicks again
        button.Transform.SetAsLastSibling();
        Assert.True(_kit.Events.Click(button));
        Assert.Equal(["click ok", "click play"], _log);
    }

    [Theory]
    [InlineData(true, false)]   // blocks: the button behind gets nothing
    [InlineData(false, true)]   // lets the pointer through: the button behind is clicked
    public void A_group_that_is_not_interactable_gives_its_children_nothing_and_blocks_when_asked(bool blocks, bool behindClicked)
    {
        MakeButton("behind");
        var popup = _kit.Rect("popup");
        popup.SizeDelta = new Vector2(600, 600);
        popup.GameObject.AddComponent<Image>();
        var group = popup.GameObject.AddComponent<CanvasGroup>();
        // The two flags are independent: Interactable decides whether the children react,
        // BlocksRaycasts whether the group stops the pointer at all.
        group.Interactable = false;
        group.BlocksRaycasts = blocks;
        var inside = MakeButton("inside", popup.Transform);
        Trigger(inside.GameObject, EventTriggerType.PointerDown, EventTriggerType.PointerEnter);

        _kit.Events.Click(Centre);

        Assert.Equal(behindClicked ? ["click behind"] : Array.Empty<string>(), _log);
        Assert.False(inside.IsInteractable());
        // True only if the front hit is something other than the button behind. The first operand
        // also guards .Value, as Raycast is asked only when there is a hit.
        Assert.Equal(blocks, _kit.Events.IsPointerOverUI(Centre) && _kit.Events.Raycast(Centre)!.Value.GameObject != _kit.Scene.Find("behind"));

        // made interactable again, the inside button works
        group.Interactable = true;
        _log.Clear();
        // Moves the pointer off first, so that the click has to enter the inside button again and
        // PointerEnter is logged.
        _kit.Events.MoveTo(new Vector2(0, 0));
        _kit.Events.Click(Centre);
        // Being interactable does not help a group that lets the pointer through: the click still
        // goes to the button behind.
        if (blocks) Assert.Equal(["PointerEnter inside", "PointerDown inside", "click inside"], _log);
        else Assert.Equal(["click behind"], _log);
    }

    [Fact]
    public void Raycasts_come_front_first_and_skip_what_does_not_stop_the_pointer()
    {
        var back = _kit.Image("back", size: new Vector2(500, 500));
        var label = _kit.Image("label", back.Transform);
        label.RaycastTarget = false;
        var front = _kit.Image("front");
        var hidden = _kit.Image("hidden");
        hidden.GameObject.SetActive(false);
        var off = _kit.Image("off");
        off.Enabled = false;

        var hits = new List<UiHit>();
        _kit.Events.RaycastAll(Centre, hits);
        Assert.Equal(["front", "back"], hits.Select(h => h.GameObject.Name));
        // Order counts the hits from the front, starting at 0; skipped graphics leave no gaps.
        Assert.Equal([0, 1], hits.Select(h => h.Order));

        Assert.False(_kit.Events.IsPointerOverUI(new Vector2(10, 10)));
        // 200 to the right is still within the 250 that back reaches from the centre.
        Assert.True(_kit.Events.IsPointerOverUI(Centre + new Vector2(200, 0)));
    }

    [Fact]
    public void A_canvas_sorted_higher_is_in_front_and_a_disabled_canvas_takes_nothing()
    {
        MakeButton("low");
        var go = new GameObject("Overlay", _kit.Scene);
        var overlay = go.AddComponent<Canvas>();
        // The same screen size as the kit's canvas, so that Centre means the same point on both.
        overlay.ScreenSizeOverride = new Vector2(1080, 1920);
        overlay.SortingOrder = 10;
        MakeButton("high", go.Transform);

        _kit.Events.Click(Centre);
        Assert.Equal(["click high"], _log);

        // Below the kit's canvas now, so the next click goes to low.
        overlay.SortingOrder = -1;
        _kit.Events.Click(Centre);
        overlay.SortingOrder = 10;
        _kit.Canvas.Enabled = false;
        overlay.Enabled = false;
        // With both canvases disabled this click adds nothing to the log.
        _kit.Events.Click(Centre);
        Assert.Equal(["click high", "click low"], _log);
        Assert.False(_kit.Events.IsPointerOverUI(Centre));
    }

    [Fact]
    public void Events_arrive_in_order_and_a_click_needs_the_release_on_the_pressed_object()
    {
        var a = _kit.Image("a", position: new Vector2(-300, 0));
        var b = _kit.Image("b", position: new Vector2(300, 0));
        Trigger(a.GameObject, EventTriggerType.PointerEnter, EventTriggerType.PointerExit, EventTriggerType.PointerDown,
            EventTriggerType.PointerUp, EventTriggerType.PointerClick);
        Trigger(b.GameObject, EventTriggerType.PointerEnter, EventTriggerType.PointerUp, EventTriggerType.PointerClick);
        var pa = Centre + new Vector2(-300, 0);
        var pb = Centre + new Vector2(300, 0);

        _kit.Events.MoveTo(pa);
        _kit.Events.Press(pa);
        _kit.Events.Release(pa);
        Assert.Equal(["PointerEnter a", "PointerDown a", "PointerUp a", "PointerClick a"], _log);

        // pressed on a and released on b: a hears the release, nobody is clicked (no drag handler here)
        _log.Clear();
        _kit.Events.Press(pa);
        _kit.Events.MoveTo(pb);
        _kit.Events.Release(pb);
        // No PointerEnter for a, as the pointer was still over it from before. b is entered during
        // the press but hears no PointerUp, because the release belongs to the pressed object.
        Assert.Equal(["PointerDown a", "PointerExit a", "PointerEnter b", "PointerUp a"], _log);
    }

    [Fact]
    public void Events_go_up_to_the_nearest_object_that_takes_them()
    {
        var button = MakeButton("button");
        var icon = _kit.Image("icon", button.Transform, size: new Vector2(50, 50));
        var trigger = Trigger(icon.GameObject, EventTriggerType.PointerDown);

        // the icon takes the press but not the click, which goes on to the button
        _kit.Events.Click(Centre);
        Assert.Equal(["PointerDown icon"], _log);

        // the press target is the icon (it takes down), so the button's click needs the icon not to
        trigger.Enabled = false;
        _kit.Events.Click(Centre);
        // The first entry is left from the click before; this click added only the button's.
        Assert.Equal(["PointerDown icon", "click button"], _log);
    }

    [Fact]
    public void A_drag_inside_a_scroll_view_goes_to_the_view_and_cancels_the_click()
    {
        var view = _kit.Rect("view");
        view.SizeDelta = new Vector2(400, 400);
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = _kit.Rect("content", view.Transform);
        content.SizeDelta = new Vector2(400, 1000);
        // With pivot and anchors at the top edge, AnchoredPosition starts at zero and its y is the
        // distance scrolled.
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        scroll.Content = content;
        scroll.Horizontal = false;
        var cell = MakeButton("cell", content.Transform, new Vector2(0, -100), new Vector2(300, 100));
        Trigger(cell.GameObject, EventTriggerType.PointerUp);
        var start = cell.GetComponent<RectTransform>()!.ScreenCenter;

        // Begins on the cell, which has no drag handler, so the drag goes up to the ScrollRect.
        _kit.Events.Drag(start, start + new Vector2(0, 150));

        Assert.Equal(["PointerUp cell"], _log); // released when the drag began, never clicked
        Assert.Equal(new Vector2(0, 150), content.AnchoredPosition);

        // The centre is read again because the cell moved up with the content.
        _kit.Events.Click(cell.GetComponent<RectTransform>()!.ScreenCenter);
        Assert.Equal(["PointerUp cell", "PointerUp cell", "click cell"], _log);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var button = MakeButton("button");
        // Added between two logging listeners, so the log shows that one ran before the exception
        // and one after it.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => _log.Add("after"));
        using var capture = Log.Capture();

        _kit.Events.Click(button);

        Assert.Equal(["click button", "after"], _log);
        Assert.Contains(capture.Entries, e => e.Exception is InvalidOperationException);
    }

    [Fact]
    public void A_missed_release_ends_the_press_when_the_pointer_is_no_longer_held()
    {
        var button = MakeButton("button");
        Trigger(button.GameObject, EventTriggerType.PointerUp);
        _kit.Events.Press(Centre);
        Assert.True(_kit.Events.IsPointerDown);
        Assert.Equal(button.GameObject, _kit.Events.PressedObject);

        // No release is reported, yet the pointer is not held either. The open press is then ended
        // as if released here, and as the pointer is still over the button, that counts as a
        // click.
        _kit.Events.Process(Centre, down: false, held: false, up: false);

        Assert.False(_kit.Events.IsPointerDown);
        Assert.Equal(["PointerUp button", "click button"], _log);
    }

    [Fact]
    public void A_button_that_is_not_interactable_swallows_the_click()
    {
        var behind = MakeButton("behind");
        var front = MakeButton("front");
        front.Interactable = false;
        // The front button does not react but still stops the pointer, so the click does not fall
        // through to the one behind.
        _kit.Events.Click(Centre);
        Assert.Empty(_log);
        front.Interactable = true;
        _kit.Events.Click(Centre);
        Assert.Equal(["click front"], _log);
        _ = behind;
    }
}
