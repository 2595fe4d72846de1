/*
 * Checks the triangles that Image.BuildMesh produces for plain, sliced and filled images. Most
 * tests use a 200x100 image, whose local rect runs from (-100, -50) to (100, 50), build it into
 * the shared _mesh and compare area, extremes, triangle count or single vertices. Positions and
 * texture coordinates are checked together where it matters, since a mesh can have the right
 * outline and still distort the picture.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests.UI;

public class ImageGeometryTests
{
    private readonly UiTestKit _kit = new(1080, 1920);
    /// <summary>
    /// Can be reused because BuildMesh replaces what it held: the sliced test builds twice and
    /// expects only the second mesh.
    /// </summary>
    private readonly UiMesh _mesh = new();

    private Image Bar(Sprite? sprite = null)
    {
        var image = _kit.Image("bar", size: new Vector2(200, 100));
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// The pattern "is var s" always matches and serves to name the new sprite, so the result is
    /// the 30x30 sprite with its border set.
    /// </summary>
    private static Sprite Framed() => Sprite.Create("frame", 30, 30, (_, _) => Color.White) is var s ? Bordered(s) : s;

    private static Sprite Bordered(Sprite s)
    {
        // Ten of 30 pixels on each side put the slice lines at texture coordinates 1/3 and 2/3.
        s.Border = new Vector4(10, 10, 10, 10);
        return s;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, -100f, -50f, -50f, 50f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 50f, -50f, 100f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, -100f, -50f, 100f, 0f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, -100f, 0f, 100f, 50f)]
    public void A_straight_fill_shows_its_share_from_its_origin(FillMethod method, FillOrigin origin, float fill,
        float x0, float y0, float x1, float y1)
    {
        // For example, a quarter from the left keeps 50 of the 200 units: x from -100 to -50, with
        // an area of 5000.
        var image = Bar();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = fill;
        image.BuildMesh(_mesh);

        Assert.Equal(200 * 100 * fill, _mesh.Area(), 2);
        var xs = _mesh.Vertices.Select(v => v.Position.X).ToList();
        var ys = _mesh.Vertices.Select(v => v.Position.Y).ToList();
        Assert.Equal((x0, y0, x1, y1), (xs.Min(), ys.Min(), xs.Max(), ys.Max()));
        // texture coordinates follow the positions, so the picture is cut, not squeezed
        foreach (var v in _mesh.Vertices)
        {
            Assert.Equal((v.Position.X + 100) / 200, v.Uv.X, 4);
            Assert.Equal((v.Position.Y + 50) / 100, v.Uv.Y, 4);
        }
    }

    [Theory]
    [InlineData(0.125f, 1250f)]
    [InlineData(0.25f, 5000f)]
    [InlineData(0.5f, 10000f)]
    [InlineData(0.75f, 15000f)]
    [InlineData(1f, 20000f)]
    [InlineData(0f, 0f)]
    public void A_radial_fill_turns_from_the_top_clockwise(float fill, float area)
    {
        // The fill goes by angle, not by share of area. At 0.125 the edge has turned 45 degrees
        // and meets the top side at (50, 50), so the triangle with (0, 0) and (0, 50) covers 1250,
        // a sixteenth of the rect.
        var image = Bar();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillAmount = fill;
        image.BuildMesh(_mesh);
        Assert.Equal(area, _mesh.Area(), 1);
        // Up to a quarter turn everything must lie right of and above the centre; the small
        // tolerance allows for rounding in the trigonometry.
        if (fill is > 0f and <= 0.25f)
            Assert.All(_mesh.Vertices, v => Assert.True(v.Position.X >= -1e-3f && v.Position.Y >= -1e-3f, $"{v.Position} is outside the first quarter"));
    }

    [Fact]
    public void Fill_amount_is_clamped()
    {
        var image = Bar();
        image.FillAmount = 3f;
        Assert.Equal(1f, image.FillAmount);
        // NaN fails every comparison, so an ordinary clamp would let it through; it has to end up
        // as 0.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void Sliced_corners_keep_their_size_and_shrink_only_when_the_rect_is_too_small()
    {
        var image = Bar(Framed());
        image.Type = ImageType.Sliced;
        image.BuildMesh(_mesh);
        Assert.Equal(9 * 2, _mesh.TriangleCount);
        // The inner point of the lower left corner: 10 units in from (-100, -50), at 10/30 of the
        // texture.
        Assert.Contains(_mesh.Vertices, v => v.Position == new Vector2(-90, -40) && v.Uv == new Vector2(1 / 3f, 1 / 3f));
        Assert.Contains(_mesh.Vertices, v => v.Position == new Vector2(90, 40) && Vector2.Distance(v.Uv, new Vector2(2 / 3f, 2 / 3f)) < 1e-5f);

        // Two borders of 10 need 20 units but only 16 are there, so each shrinks to 8 and the four
        // corners fill the whole 16x16 = 256.
        image.RectTransform.SizeDelta = new Vector2(16, 16);
        image.BuildMesh(_mesh);
        Assert.Equal(4 * 2, _mesh.TriangleCount); // the middle row and column vanish
        Assert.Equal(256f, _mesh.Area(), 3);
    }

    [Fact]
    public void A_filled_bar_with_a_framed_sprite_is_cut_across_its_slices()
    {
        var image = Bar(Framed());
        image.Type = ImageType.Filled;
        image.FillAmount = 0.5f;
        image.BuildMesh(_mesh);
        Assert.Equal(10000f, _mesh.Area(), 2);
        // Half of the width ends at x = 0, inside the middle column, so that slice is cut while
        // those to its left stay as they were.
        Assert.Equal(0f, _mesh.Vertices.Max(v => v.Position.X), 3);
        // the left corners are whole
        Assert.Contains(_mesh.Vertices, v => v.Position == new Vector2(-90, -40));
    }

    [Fact]
    public void A_plain_image_without_sprite_is_one_quad_in_its_colour()
    {
        var image = Bar();
        image.Color = Color.Red;
        image.BuildMesh(_mesh);
        Assert.Equal(2, _mesh.TriangleCount);
        Assert.All(_mesh.Vertices, v => Assert.Equal(Color.Red, v.Color));
    }
}
