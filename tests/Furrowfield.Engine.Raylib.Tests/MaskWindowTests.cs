/*
 * Runs a scene with two identically masked quads in a real window and reads the result back from a
 * screenshot. Both quads start with zeroed vertex colours and carry a PaintOnFrame behaviour, but
 * only one is set to paint within the 30 frames. WindowHost.Run draws and saves the PNG, then the
 * test projects each quad's centre through the camera to find its pixel.
 */
using System.Numerics;
using Furrowfield.Engine;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib.Tests;

[Collection(HostWindowCollection.Name)]
public class MaskWindowTests
{
    private const int W = 270, H = 480;

    /// <summary>Paints its mesh's vertex red full on one frame, through the colour-only update.</summary>
    private sealed class PaintOnFrame : Behaviour
    {
        public int Frame = 10;
        private int _count;

        protected override void Update()
        {
            // Counts from 1, so Frame = 10 paints in the tenth update only, after nine updates
            // without paint; int.MaxValue is not reached in a 30-frame run.
            if (++_count != Frame) return;
            var mesh = GetComponent<MeshFilter>()!.Mesh!;
            var paint = new Color[mesh.VertexCount];
            Array.Fill(paint, new Color(1f, 1f, 1f, 1f));
            mesh.UpdateColors(paint);
        }
    }

    [DisplayFact]
    public void APaintedMaskSurfaceTurnsFromItsColourToTheMaskColourOnScreen()
    {
        var scene = new Scene("mask test");
        var camGo = new GameObject("Camera", scene) { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var wool = new Color(0.95f, 0.92f, 0.83f);
        var skin = new Color(0.95f, 0.45f, 0.5f);
        Material Mask()
        {
            var m = new Material("Fleece", wool) { Lit = false, VertexColorMask = true };
            m.SetColor(Material.MaskColorProperty, skin);
            return m;
        }
        var painted = Primitives.Create(PrimitiveType.Quad, new Vector3(-1.2f, 0f, 0f), Mask());
        var fresh = Primitives.Create(PrimitiveType.Quad, new Vector3(1.2f, 0f, 0f), Mask());
        foreach (var q in new[] { painted, fresh })
        {
            // Zero in all four channels is the unpainted state, so the later change to white can
            // only come from PaintOnFrame.
            q.GetComponent<MeshFilter>()!.Mesh!.SetColor(new Color(0f, 0f, 0f, 0f));
            q.AddComponent<PaintOnFrame>().Frame = q == painted ? 10 : int.MaxValue;
        }
        var path = Path.Combine(Path.GetTempPath(), $"furrowfield-mask-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Equal(0, WindowHost.Run(scene, new WindowOptions { Width = W, Height = H, Frames = 30, ScreenshotPath = path, TargetFps = 0, Audio = false }));
            Screen.SetSize(W, H);
            var image = RL.LoadImage(path);
            try
            {
                (int r, int g, int b) At(GameObject o)
                {
                    var s = cam.WorldToScreenPoint(o.Transform.Position);
                    // Screen points count up from the bottom and image rows down from the top: y
                    // 240 in a 480-high image is row 239.
                    var c = RL.GetImageColor(image, (int)s.X, image.Height - 1 - (int)s.Y);
                    return (c.R, c.G, c.B);
                }
                static void Near((int r, int g, int b) a, Color e)
                {
                    var (r, g, b, _) = e.ToBytes();
                    // Twelve steps of 255 leave room for rounding, yet wool and skin are about 120
                    // apart in green, so no pixel can pass for both.
                    Assert.True(Math.Abs(a.r - r) <= 12 && Math.Abs(a.g - g) <= 12 && Math.Abs(a.b - b) <= 12, $"pixel {a} is not near {(r, g, b)}");
                }
                Near(At(painted), skin);
                Near(At(fresh), wool);
            }
            finally { RL.UnloadImage(image); }
        }
        finally { File.Delete(path); }
    }
}
