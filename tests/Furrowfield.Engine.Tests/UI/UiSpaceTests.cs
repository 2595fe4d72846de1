/*
 * Checks the conversions in UiSpace from world points to screen pixels and from screen points to
 * anchored positions. The first test uses a camera with simple numbers; the second places a real
 * child at the result to prove the round trip.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests.UI;

public class UiSpaceTests
{
    [Fact]
    public void World_points_project_to_pixels_from_the_lower_left_with_their_depth()
    {
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2, 0.5f, 0.1f, 100f);
        var screen = new Vector2(540, 1080);

        // System.Numerics multiplies row vectors, so the view comes before the projection. The z
        // of 10 is the distance from the camera, not a normalized depth.
        var centre = UiSpace.WorldToScreenPoint(view * projection, Vector3.Zero, screen);
        Assert.Equal(new Vector3(270, 540, 10), centre);

        // at distance 10 with a 90° view the top edge is 10 units up
        var top = UiSpace.WorldToScreenPoint(view * projection, new Vector3(0, 5, 0), screen);
        // Five of those ten units is half of the upper half: 540 + 270 = 810.
        Assert.Equal(810f, top.Y, 3);
    }

    [Fact]
    public void A_screen_point_becomes_the_anchored_position_that_puts_a_child_there()
    {
        var kit = new UiTestKit(1080, 1920);
        var root = kit.Panel("root");
        var anchor = new Vector2(0.5f, 1f); // top centre
        var pos = UiSpace.ScreenPointToAnchoredPosition(root, new Vector2(600, 1800), anchor);
        // The root's top centre is (540, 1920), and the point lies 60 to the right of it and 120
        // below.
        Assert.Equal(new Vector2(60, -120), pos);

        var sprite = kit.Rect("sprite", root.Transform);
        // The child needs the same parent and anchor as the conversion, or the offset would count
        // from another point.
        sprite.AnchorMin = sprite.AnchorMax = anchor;
        sprite.AnchoredPosition = pos;
        Assert.Equal(new Vector3(600, 1800, 0), sprite.Transform.Position);
    }
}
