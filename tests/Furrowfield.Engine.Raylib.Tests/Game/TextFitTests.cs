/*
 * Builds the game scene without a window, collects the labels whose text comes from a fixed key,
 * and lays each one out in every language that has a table, comparing the size with the label's
 * box. The same Text objects are reused for all languages by overwriting their value, so only the
 * wording changes between rounds. The class shares the window tests' collection, which keeps it
 * from running in parallel with them while it swaps the static data folder.
 */
using Furrowfield.Engine.Raylib.Tests.Ui;

namespace Furrowfield.Engine.Raylib.Tests.Game;

/// <summary>
/// Every fixed label and button label of the game's interface, laid out in every language with the packaged
/// fonts' advances, stays inside its box. Needs no window.
/// </summary>
[Collection(HostWindowCollection.Name)]
public class TextFitTests
{
    [Fact]
    public void EveryFixedLabelFitsItsBoxInEveryLanguage()
    {
        using var folder = new GameDataFolder("ff-text-fit");
        var scene = GameEntry.CreateScene(7);
        scene.Tick(0.02f);
        var ui = scene.FindFirstObjectByType<UIController>()!;
        // the question's two answers are button labels from the table too
        var question = ui.ShowMessage("", "", GameManagerBase.STRING_YES, GameManagerBase.STRING_NO, null, _ => { })!;
        // Inactive objects are included because closed pop-ups hold labels too.
        var labels = scene.FindObjectsByType<StaticLocalization>(includeInactive: true)
            .Select(s => (s.Key, Text: s.GetComponent<Text>()))
            .Where(l => l.Text != null && l.Key.Length > 0)
            .Select(l => (l.Key, Text: l.Text!))
            .ToList();
        // OfType drops a missing button text, which the count of 2 below then reports.
        var answers = new[] { question.AcceptButtonText, question.DeclineButtonText }.OfType<Text>().ToList();
        // texts set from a fixed key by code
        labels.AddRange(scene.FindObjectsByType<PopupRain>(true).Where(r => r.Message != null).Select(r => ("RainPopUpFreeMsg", r.Message!)));
        labels.AddRange(scene.FindObjectsByType<InteractionButton>(true).Where(b => b.OfflineText != null).Select(b => ("ComingSoon", b.OfflineText!)));
        labels.AddRange(scene.FindObjectsByType<BarnHUDBar>(true).Where(b => b.Amount != null).Select(b => ("FullCaps", b.Amount!)));
        foreach (var bubble in scene.FindObjectsByType<MerchandBubble>(true))
        {
            // An empty list of needs makes the bubble show its all-clear text, which is then
            // picked up as a label.
            bubble.PopulateStuffRoot(new Dictionary<string, int>());
            if (bubble.StuffRoot?.GetComponentInChildren<Text>(true) is { } allClear) labels.Add(("AllAnimalsAreOK", allClear));
        }
        // Without this, a search that found nothing would pass as having no overflow.
        Assert.True(labels.Count > 20, $"{labels.Count} fixed labels found");
        Assert.Equal(2, answers.Count);

        // With no system fallback the result does not depend on the fonts installed on the
        // machine.
        var measurer = new FaceMeasurer(FontChain.Packaged(FontChain.UiFaces, systemFallback: null));
        var overflows = new List<string>();
        foreach (var language in Enum.GetValues<SupportedLanguage>().Where(l => l != SupportedLanguage.Default))
        {
            using (var reader = LocalizationTables.Open(language))
                if (reader == null) continue; // a language whose table is not written yet
            var localizer = new Localizer(LocalizationTable.Build(language, LocalizationTables.Open));
            var texts = labels.Concat(new[] { ("Yes", answers[0]), ("No", answers[1]) });
            foreach (var (key, text) in texts)
            {
                // A text with a placeholder gets its final length only when it is filled in, so it
                // has no fixed size to check.
                if (key.Contains('{') || localizer.Localize(key).Contains('{')) continue;
                text.Value = localizer.Localize(key);
                var rect = text.RectTransform.Rect;
                if (rect.Width <= 0f || rect.Height <= 0f) continue; // a label sized by its content
                var layout = TextLayout.Build(text, measurer);
                // Half a unit is allowed for rounding: a box 200 wide accepts 200.5 but not 200.6.
                if (layout.Width > rect.Width + 0.5f || layout.Height > rect.Height + 0.5f)
                    overflows.Add($"{language} {key} \"{text.Value}\" ({text.GameObject.Name}): {layout.Width:F0}x{layout.Height:F0} in {rect.Width:F0}x{rect.Height:F0}");
            }
        }
        // All overflows are reported together, one per line, with the measured and available
        // sizes.
        Assert.True(overflows.Count == 0, string.Join("\n", overflows));
    }
}
