/*
 * Runs a scene with a camera and a scaled canvas through WindowHost and checks the saved
 * screenshot by pixel. The blue camera background stands for the 3D view, a red corner panel shows
 * placement and scale, and a green panel under a zero-alpha group must leave no trace.
 */
using System.Numerics;
using Furrowfield.Engine;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib.Tests.Ui;

[Collection(WindowCollection.Name)]
public class HostCanvasTests
{
    [WindowFact]
    public void The_window_host_draws_the_canvas_over_the_3d_view_scaled_to_the_window()
    {
        var scene = new Scene("host canvas");
        var cam = new GameObject("Camera", scene) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0f, 0f, 1f);

        // laid out for 1080x1920; in a 270x480 window everything is a quarter
        var canvasGo = new GameObject("Canvas", scene);
        canvasGo.AddComponent<Canvas>();
        // Width and height both shrink by four (1080 to 270, 1920 to 480), so the scale is 0.25 on
        // either axis.
        canvasGo.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var corner = RectTransform.Create("Corner", canvasGo.Transform);
        // Anchors and pivot at zero pin the panel to the bottom left: 400x200 units become x 0 to
        // 100 and y 0 to 50 in pixels.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.Zero;
        corner.SizeDelta = new Vector2(400, 200);
        corner.GameObject.AddComponent<Image>().Color = Color.Red;
        var hidden = RectTransform.Create("Hidden", canvasGo.Transform);
        // Becomes 100x100 pixels around the window's centre, which the sample at (135, 240) hits;
        // green there would mean the group's alpha was ignored.
        hidden.SizeDelta = new Vector2(400, 400);
        hidden.GameObject.AddComponent<Image>().Color = Color.Green;
        hidden.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;

        var path = Path.Combine(Path.GetTempPath(), $"furrowfield-ui-{Guid.NewGuid():N}.png");
        try
        {
            int rc = WindowHost.Run(scene, new WindowOptions { Width = 270, Height = 480, Frames = 3, ScreenshotPath = path, TargetFps = 0, Audio = false });
            Assert.Equal(0, rc);
            var image = RL.LoadImage(path);
            try
            {
                (byte, byte, byte) At(int x, int y)
                {
                    // Turns y from the bottom into an image row from the top: y 25 of 480 is row
                    // 454.
                    var c = RL.GetImageColor(image, x, image.Height - 1 - y);
                    return (c.R, c.G, c.B);
                }
                Assert.Equal((255, 0, 0), At(50, 25));   // inside the corner panel, 100x50 pixels
                Assert.Equal((0, 0, 255), At(105, 25));  // just beside it: the camera's background
                Assert.Equal((0, 0, 255), At(135, 55));  // just above it
                Assert.Equal((0, 0, 255), At(135, 240)); // the panel faded out by its group
            }
            finally { RL.UnloadImage(image); }
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }
}
