using System.Numerics;
using Furrowfield.Engine;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Furrowfield.Engine.Raylib.Tests.Ui;

[Collection(WindowCollection.Name)]
public class CanvasWindowTests
{
    private const int W = 320, H = 480;

    private static RectTransform Element(string name, Transform parent, Vector2 topCentre, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = topCentre;
        rt.SizeDelta = size;
        return rt;
    }

    [WindowFact]
    public void A_panel_with_an_image_a_filled_bar_and_a_text_is_drawn_where_the_layout_puts_them()
    {
        var scene = new Scene("ui window");
        var canvas = new GameObject("Canvas", scene).AddComponent<Canvas>();
        canvas.ScreenSizeOverride = new Vector2(W, H);

        // a blue panel over x 10..310, y 20..460 (y up from the bottom of the window)
        var panel = RectTransform.Create("Panel", canvas.Transform);
        panel.SizeDelta = new Vector2(300, 440);
        panel.GameObject.AddComponent<Image>().Color = Color.Blue;

        // a picture made in code, red on its left half and green on its right: x 60..260, y 340..440
        var picture = Element("Picture", panel.Transform, new Vector2(0, -20), new Vector2(200, 100));
        picture.GameObject.AddComponent<Image>().Sprite = Sprite.Create("halves", 8, 8, (x, _) => x < 4 ? Color.Red : Color.Green);

        // a yellow bar filled to a quarter from the left: x 60..110 of 60..260, y 260..300
        var bar = Element("Bar", panel.Transform, new Vector2(0, -160), new Vector2(200, 40)).GameObject.AddComponent<Image>();
        bar.Color = Color.Yellow;
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;

        // a text of four squares, the first two red through a colour tag: x 20..300, y 140..220
        var text = Element("Label", panel.Transform, new Vector2(0, -240), new Vector2(280, 80)).GameObject.AddComponent<Text>();
        text.Value = "<color=#FF0000>\u25A0\u25A0</color>\u25A0\u25A0";
        text.Color = Color.White;
        text.FontSize = 60;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = false;

        // a white strip at half alpha through its group: x 60..260, y 40..100
        var faded = Element("Faded", panel.Transform, new Vector2(0, -360), new Vector2(200, 60));
        faded.GameObject.AddComponent<Image>().Color = Color.White;
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        // a picture from a PNG file, found by name in a sprite folder: x 270..300, y 400..430
        var folder = Directory.CreateTempSubdirectory("ui-sprites").FullName;
        PngFile.Write(Path.Combine(folder, "badge.png"), 4, 4, (_, _) => (255, 0, 255, 255));
        var sprites = new SpriteRegistry();
        Assert.Equal(1, sprites.LoadFolder(folder));
        var badge = Element("Badge", panel.Transform, new Vector2(125, -30), new Vector2(30, 30));
        badge.GameObject.AddComponent<Image>().Sprite = sprites.Get("badge");

        // a clear veil over everything, as a fade at rest: nothing to draw
        var veil = RectTransform.Create("Veil", canvas.Transform);
        veil.SizeDelta = new Vector2(W, H);
        veil.GameObject.AddComponent<Image>().Color = Color.Black.WithAlpha(0f);

        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(W, H, "ui window test");
        try
        {
            Raylib_cs.Image shot = default;
            string? font;
            using (var renderer = new CanvasRenderer())
            {
                font = renderer.FontPath;
                for (int frame = 0; frame < 2; frame++)
                {
                    RL.BeginDrawing();
                    RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                    renderer.Draw(scene);
                    Rlgl.DrawRenderBatchActive();
                    if (frame == 1) shot = RL.LoadImageFromScreen();
                    RL.EndDrawing();
                }
                Assert.Equal(6, renderer.DrawnCount); // not the veil
            }
            try
            {
                Assert.Equal((W, H), (shot.Width, shot.Height));
                (byte R, byte G, byte B) At(int x, int y)
                {
                    var c = RL.GetImageColor(shot, x, H - 1 - y);
                    return (c.R, c.G, c.B);
                }
                int Count(int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B), bool> test)
                {
                    int n = 0;
                    for (int y = y0; y < y1; y++)
                        for (int x = x0; x < x1; x++)
                            if (test(At(x, y))) n++;
                    return n;
                }

                Assert.Equal((0, 0, 0), At(5, 5));            // outside the panel
                Assert.Equal((0, 0, 255), At(30, 320));       // the panel
                Assert.Equal((255, 0, 0), At(100, 390));      // the picture's left half
                Assert.Equal((0, 255, 0), At(220, 390));      // its right half
                Assert.Equal((255, 0, 255), At(285, 415));    // the picture from the file
                Assert.Equal((255, 235, 4), At(80, 280));     // the filled part of the bar
                Assert.Equal((0, 0, 255), At(200, 280));      // the empty part shows the panel
                var half = At(160, 70);                       // white at half alpha over blue
                Assert.InRange(half.R, 120, 136);
                Assert.InRange(half.G, 120, 136);
                Assert.Equal(255, half.B);

                static bool Red((byte R, byte G, byte B) c) => c.R > 200 && c.G < 60 && c.B < 60;
                static bool White((byte R, byte G, byte B) c) => c.R > 200 && c.G > 200 && c.B > 200;
                Assert.NotNull(font);
                int redLeft = Count(20, 110, 140, 220, Red), whiteLeft = Count(20, 110, 140, 220, White);
                int redRight = Count(120, 220, 140, 220, Red), whiteRight = Count(120, 220, 140, 220, White);
                Assert.True(redLeft > 1500 && whiteLeft == 0, $"left: {redLeft} red, {whiteLeft} white");
                Assert.True(whiteRight > 1500 && redRight == 0, $"right: {redRight} red, {whiteRight} white");
                Assert.Equal(0, Count(20, 300, 222, 240, c => Red(c) || White(c))); // nothing above the text's rectangle
            }
            finally { RL.UnloadImage(shot); }
        }
        finally
        {
            RL.CloseWindow();
            Directory.Delete(folder, true);
        }
    }
}
