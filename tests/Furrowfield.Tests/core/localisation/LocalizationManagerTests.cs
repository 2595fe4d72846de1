/*
 * Exercises LocalizationManager as a component in a scene, together with the packaged tables and
 * the text components that use it. Adding the component builds the tables for the current device,
 * and a later Build call with a chosen culture and table opener replaces them. Build also
 * refreshes the static texts in GameManagerBase, so the tests check those next to the lookups.
 * Instance and those texts are static state that outlives a single test.
 */
using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// xUnit runs tests of one collection one after another, which keeps tests that replace the static
/// Instance and texts from overlapping.
/// </summary>
[Collection("LocalizationManager")]
public class LocalizationManagerTests
{
    [Fact]
    public void BuildsThePackagedTablesAtCreation()
    {
        _ = new Scene("Loc");
        // The capture has to open before AddComponent, because the tables are built and the
        // language is logged during that call.
        using var cap = Log.Capture();
        var manager = new GameObject("Localization").AddComponent<LocalizationManager>();

        Assert.Same(manager, LocalizationManager.Instance);
        Assert.DoesNotContain(cap.OfLevel(LogLevel.Warning), e => e.Message.Contains("loc_english"));
        Assert.Contains(cap.Messages, m => m.StartsWith("Localization, ISO Language is ", StringComparison.Ordinal));
        Assert.Equal("FULL", manager.Localize("fullcaps"));
        Assert.Equal("Farmhand 2", manager.Format("WorkerX", "2"));
        Assert.Equal("46% full", manager.Format("X%Full", "46"));
        // Only the two largest units are shown, so the 10 minutes of 1 day 5:10 are dropped.
        Assert.Equal("1 day 5 hours", manager.LocalizeTime(new TimeSpan(1, 5, 10, 0), false, false));
        Assert.Equal("2m 5s", manager.LocalizeTime(new TimeSpan(0, 2, 5), true, false));
    }

    [Fact]
    public void TheDeviceLanguageOverridesEnglishAndEnglishFillsTheGaps()
    {
        _ = new Scene("Loc");
        var manager = new GameObject("Localization").AddComponent<LocalizationManager>();
        var french = """
            <resources><string name="Upgrade">Améliorer</string><string name="Yes">Oui</string>
            <string name="LikeMsg">Vous aimez {0} ?</string></resources>
            """;
        // French comes from the short inline table and English from the package. "BarnCapacity" is
        // absent from the French text and so must show the English one.
        manager.Build(new CultureInfo("fr-FR"),
            language => language switch
            {
                SupportedLanguage.French => new StringReader(french),
                _ => LocalizationTables.Open(language),
            });

        Assert.Equal(SupportedLanguage.French, manager.Language);
        Assert.Equal("Améliorer", manager.Localize("Upgrade"));
        Assert.Equal("Barn capacity", manager.Localize("BarnCapacity"));
        // The rating and exit questions' texts follow the table; a key the table lacks keeps English.
        Assert.Equal(("Oui", "No", "Vous aimez {0}\u00A0?"),
            (GameManagerBase.STRING_YES, GameManagerBase.STRING_NO, GameManagerBase.STRING_LIKEMSG));

        // The invariant culture falls back to English. This second Build must also overwrite the
        // static texts, or "Oui" would remain from the French one.
        manager.Build(CultureInfo.InvariantCulture, LocalizationTables.Open);
        Assert.Equal(SupportedLanguage.English, manager.Language);
        Assert.Equal("Upgrade", manager.Localize("Upgrade"));
        Assert.Equal(("Yes", "No", "Do you like {0}?"),
            (GameManagerBase.STRING_YES, GameManagerBase.STRING_NO, GameManagerBase.STRING_LIKEMSG));

        // English is empty and French has no reader, so no table holds the three keys. The static
        // texts must still be readable English and not bare key names.
        manager.Build(new CultureInfo("fr-FR"), language => language == SupportedLanguage.English
            ? new StringReader("<resources/>") : null);
        Assert.Equal(("Yes", "No", "Do you like {0}?"),
            (GameManagerBase.STRING_YES, GameManagerBase.STRING_NO, GameManagerBase.STRING_LIKEMSG));
    }

    [Fact]
    public void PackagedTablesAreFoundByLanguageOnly()
    {
        using (var english = LocalizationTables.Open(SupportedLanguage.English)) Assert.NotNull(english);
        Assert.Null(LocalizationTables.Open(SupportedLanguage.Default));
        // A number outside the enum gives null like Default does, and no exception.
        Assert.Null(LocalizationTables.Open((SupportedLanguage)99));
        Assert.Equal("loc_spanish_mx.xml", LocalizationTables.FileName(SupportedLanguage.Spanish_MX));
        Assert.Equal("loc_chinesetraditional.xml", LocalizationTables.FileName(SupportedLanguage.ChineseTraditional));
    }

    [Fact]
    public void InterfaceTextsAreSetFromKeys()
    {
        var scene = new Scene("Loc");
        new GameObject("Localization").AddComponent<LocalizationManager>();
        var label = new GameObject("Label");
        var text = label.AddComponent<Text>();
        var fixedText = label.AddComponent<StaticLocalization>();
        fixedText.Key = "BarnCapacity";
        // The key is set after AddComponent and reaches the label only when the scene ticks.
        scene.Tick(0.01f);
        Assert.Equal("Barn capacity", text.Value);

        text.SetLocText("WorkerX", "3");
        Assert.Equal("Farmhand 3", text.Value);
        text.SetLocText("fullcaps");
        Assert.Equal("FULL", text.Value);
    }
}
