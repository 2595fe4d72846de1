/*
 * Checks the list of items that the event system collects for drawing: their order, their final
 * alpha and their matrix to screen pixels. Each test builds a small tree with the kit, collects
 * into the shared _items list and compares the result.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests.UI;

public class DrawListTests
{
    private readonly UiTestKit _kit = new(1080, 1920);
    private readonly List<UiDrawItem> _items = new();

    /// <summary>
    /// Collects afresh on each call, so a test can change the tree and ask again. The expected
    /// lists hold no leftovers, which means that CollectDrawList replaces the contents of _items.
    /// </summary>
    private List<string> Drawn()
    {
        _kit.Events.CollectDrawList(_items);
        return _items.Select(i => i.Graphic.Name).ToList();
    }

    [Fact]
    public void Graphics_draw_in_hierarchy_order_with_later_siblings_on_top()
    {
        var a = _kit.Image("a");
        _kit.Image("a1", a.Transform);
        var b = _kit.Image("b");
        var label = new GameObject("label", _kit.Scene, b.Transform).AddComponent<Text>();
        _kit.Image("hidden").GameObject.SetActive(false);
        Assert.Equal(["a", "a1", "b", "label"], Drawn());

        a.Transform.SetAsLastSibling();
        Assert.Equal(["b", "label", "a", "a1"], Drawn());
        label.Enabled = false;
        Assert.Equal(["b", "a", "a1"], Drawn());
    }

    [Fact]
    public void Group_alphas_multiply_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var outer = _kit.Image("outer");
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = _kit.Image("inner", outer.Transform);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var alone = _kit.Image("alone", inner.Transform);
        var g = alone.GameObject.AddComponent<CanvasGroup>();
        g.Alpha = 0.8f;
        g.IgnoreParentGroups = true;

        _kit.Events.CollectDrawList(_items);
        // outer gives 0.5 and inner 0.5 * 0.5 = 0.25. alone keeps its own 0.8, where multiplying
        // by its parents would give 0.2.
        Assert.Equal([0.5f, 0.25f, 0.8f], _items.Select(i => i.Alpha));
    }

    [Fact]
    public void The_draw_matrix_maps_the_rect_to_screen_pixels()
    {
        var image = _kit.Image("img", position: new Vector2(100, 50), size: new Vector2(40, 20));
        _kit.Canvas.ScreenSizeOverride = new Vector2(540, 960); // half size: scale 0.5
        _kit.Events.CollectDrawList(_items);
        var m = _items.Single().LocalToScreen;
        var corner = Vector3.Transform(new Vector3(image.RectTransform.Rect.Max, 0), m);
        // The screen centre is (270, 480). The corner lies (100 + 20, 50 + 10) canvas units from
        // it, which at scale 0.5 is (60, 30) pixels.
        Assert.Equal(new Vector3(270 + 60, 480 + 30, 0), corner);
    }
}
