/*
 * Checks that the game's texts find glyphs, in two ways. The first test starts the game once per
 * device locale, opens the settings with a question over them, and counts the characters that fall
 * back to '?' while the window draws. The second compares the advances of the font atlas with
 * those measured from the faces alone, then follows one character that the fonts lack. Both rely
 * on the shared MissingGlyphs counter, which has to be reset just before the part being counted.
 */
using System.Globalization;
using System.Text;
using RL = Raylib_cs.Raylib;
using Furrowfield.Engine.Raylib.Tests.Ui;

namespace Furrowfield.Engine.Raylib.Tests.Game;

/// <summary>The settings and a question drawn by the window host in each script the game is written in.</summary>
[Collection(HostWindowCollection.Name)]
public class ScriptWindowTests
{
    private const int W = 540, H = 960;

    /// <summary>Each device locale's screenshot is kept as furrowfield-script-&lt;locale&gt;.png for a look.</summary>
    [WindowFact]
    public void EveryScriptIsDrawnWithGlyphsOfItsOwn()
    {
        var cases = new (string Locale, SupportedLanguage Language)[]
        {
            ("fr-FR", SupportedLanguage.French),
            ("vi-VN", SupportedLanguage.Vietnamese),
            ("ru-RU", SupportedLanguage.Russian),
            ("ja-JP", SupportedLanguage.Japanese),
            ("ko-KR", SupportedLanguage.Korean),
            ("zh-CN", SupportedLanguage.ChineseSimplified),
            ("zh-TW", SupportedLanguage.ChineseTraditional),
        };
        var missing = new List<string>();
        try
        {
            foreach (var (locale, language) in cases)
            {
                using var folder = new GameDataFolder("ff-script-window");
                // The locale has to be set before the scene is created, since the language checked
                // below is already chosen by then.
                DeviceInfo.Locale = new CultureInfo(locale);
                var scene = GameEntry.CreateScene(7);
                Assert.Equal(language, LocalizationManager.Instance.Language);
                var ui = scene.FindFirstObjectByType<UIController>()!;
                ui.OpenPopUpSettings();
                var text = string.Format(CultureInfo.InvariantCulture, GameManagerBase.STRING_LIKEMSG, Application.ProductName);
                Assert.NotNull(ui.ShowMessage(LocalizationManager.Instance.Localize("WelcomeBack"), text,
                    GameManagerBase.STRING_YES, GameManagerBase.STRING_NO, null, _ => { }));

                MissingGlyphs.Reset();
                var shot = Path.Combine(Path.GetTempPath(), $"furrowfield-script-{locale}.png");
                Assert.Equal(0, WindowHost.Run(scene, new WindowOptions { Width = W, Height = H, Frames = 4, ScreenshotPath = shot, Audio = false }));
                // Failures are gathered instead of asserted here, so one run names each locale
                // that lacks glyphs.
                if (MissingGlyphs.Drawn > 0) missing.Add($"{locale}: {MissingGlyphs.Drawn} characters drawn as '?'");
            }
        }
        finally { DeviceInfo.Locale = null; }
        Assert.Empty(missing);
    }

    [WindowFact]
    public void TextsAreLaidOutWithoutAWindowByTheAdvancesTheAtlasDrawsWith()
    {
        const string sample = "Récolte ệ ı Жатва 畑を耕す、收获。밭 ?!1 \u00A0!";
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // The atlas is a texture and needs a graphics context, so a small window is opened
        // directly, without a game.
        RL.InitWindow(64, 64, "advances");
        try
        {
            using var font = new UiFont();
            // All the characters are requested first and the font refreshed once, before any
            // advance is read from it.
            foreach (var r in sample.EnumerateRunes()) font.Want(r);
            font.Refresh();
            var measurer = new FaceMeasurer(font.Chain);
            foreach (var r in sample.EnumerateRunes())
                Assert.True(Math.Abs(font.Advance(r, 40f) - measurer.Advance(r, 40f)) < 0.01f,
                    $"'{r}': the atlas advances {font.Advance(r, 40f)}, the faces' metrics {measurer.Advance(r, 40f)}");

            // a character no face has is drawn as '?', counted each time and logged once
            var carrot = new Rune(0x1F955);
            Assert.False(font.Want(carrot));
            // Counting starts from zero here, so the two lookups of the carrot below must give
            // exactly 2.
            MissingGlyphs.Reset();
            using var cap = Log.Capture();
            Assert.Equal(font.GlyphIndex('?'), font.DrawnGlyphIndex(carrot.Value));
            Assert.Equal(font.GlyphIndex('?'), font.DrawnGlyphIndex(carrot.Value));
            // A character the fonts do have must keep its own glyph; otherwise a lookup that
            // answered '?' for everything would pass the two checks above.
            Assert.NotEqual(font.GlyphIndex('?'), font.DrawnGlyphIndex('畑'));
            Assert.Equal(2, MissingGlyphs.Drawn);
            Assert.Single(cap.OfLevel(LogLevel.Warning), e => e.Message.Contains("U+1F955", StringComparison.Ordinal));
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
