using System.Xml.Linq;
using Furrowfield.Engine.Raylib.Tests.Ui;
using TessikGames.GDPR;

namespace Furrowfield.Engine.Raylib.Tests.Game;

/// <summary>
/// Every text of the consent screens, laid out in every language with the packaged fonts' advances, stays
/// inside its box. Needs no window.
/// </summary>
[Collection(HostWindowCollection.Name)]
public class ConsentTextFitTests
{
    /// <summary>A consent table as the screens show it: English with the language's texts over it; null when
    /// the language ships none.</summary>
    private static Dictionary<string, string>? Texts(SupportedLanguage language)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var paths = language == SupportedLanguage.English
            ? [Localization.ContentPath]
            : new[] { Localization.ContentPath, Localization.ContentPathOf(language) };
        foreach (var path in paths)
        {
            var file = Content.PathOf(path);
            if (file == null || !File.Exists(file)) return null;
            foreach (var e in XDocument.Load(file).Descendants("string"))
                texts[(string)e.Attribute("name")!] = e.Value.Replace("<game_name>", Application.ProductName, StringComparison.Ordinal)
                    .Replace("\\n", "\n", StringComparison.Ordinal);
        }
        return texts;
    }

    [Fact]
    public void EveryConsentTextFitsItsBoxInEveryLanguage()
    {
        var scene = new Scene("ConsentFit", activate: false);
        var root = ConsentScreens.Build(scene);
        var labels = root.GetComponentsInChildren<LocalizationComponent>(includeInactive: true)
            .Select(l => (l.Key, Text: l.GetComponent<Text>()!))
            .ToList();
        Assert.Equal(13, labels.Count); // both screens: titles, body, toggles, links and buttons

        var measurer = new FaceMeasurer(FontChain.Packaged(FontChain.UiFaces, systemFallback: null));
        var overflows = new List<string>();
        int languages = 0;
        foreach (var language in Enum.GetValues<SupportedLanguage>().Where(l => l != SupportedLanguage.Default))
        {
            var texts = Texts(language);
            if (texts == null) continue;
            languages++;
            foreach (var (key, text) in labels)
            {
                text.Value = texts[key];
                var rect = text.RectTransform.Rect;
                var layout = TextLayout.Build(text, measurer);
                if (layout.Width > rect.Width + 0.5f || layout.Height > rect.Height + 0.5f)
                    overflows.Add($"{language} {key} \"{text.Value}\" ({text.GameObject.Transform.Parent?.GameObject.Name}): " +
                                  $"{layout.Width:F0}x{layout.Height:F0} in {rect.Width:F0}x{rect.Height:F0}");
            }
        }
        Assert.True(languages > 1, "no consent table besides English");
        Assert.True(overflows.Count == 0, string.Join("\n", overflows));
    }
}
