/*
 * Checks that an image marked with ShowsPicture draws nothing while it has no sprite, logs that
 * only once, and draws again when a sprite is set.
 */
using System.Numerics;

namespace Furrowfield.Engine.Tests.UI;

public class ImagePictureTests
{
    [Fact]
    public void AnImageMeantToShowAPictureDrawsNothingWithoutOneAndSaysSoOnce()
    {
        var kit = new UiTestKit();
        using var capture = Log.Capture();
        var image = kit.Image("Icon", size: new Vector2(50f, 50f));
        var mesh = new UiMesh();

        image.BuildMesh(mesh);
        Assert.True(mesh.TriangleCount > 0, "a plain panel draws its colour");

        image.ShowsPicture = true;
        image.BuildMesh(mesh);
        // The second build is there to show that the message is not repeated.
        image.BuildMesh(mesh);
        // The mesh held triangles from the first build, so zero also shows that they were cleared.
        Assert.Equal(0, mesh.TriangleCount);
        Assert.Single(capture.Messages, m => m.Contains("Icon") && m.Contains("no picture"));

        image.Sprite = Sprite.Create("dot", 2, 2, (_, _) => Color.White);
        image.BuildMesh(mesh);
        Assert.True(mesh.TriangleCount > 0);
    }
}
