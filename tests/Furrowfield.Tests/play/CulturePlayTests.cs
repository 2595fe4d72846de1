/*
 * Plays the same two minutes under the invariant, Turkish and German cultures and demands
 * identical save text and parcel counts. PlayUnder sets the culture, builds a fresh scene, plays,
 * quits and returns the save; FirstDifference cuts out the part to show when two saves differ.
 */
using System.Globalization;
using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

/// <summary>
/// The device culture chooses the texts only: two minutes of play from a new save under a culture with a dotless
/// i or a decimal comma end with the save the same play writes under the invariant culture.
/// </summary>
[Collection("Game")]
public class CulturePlayTests
{
    private const float TwoMinutes = 120f;

    [Fact]
    public void TwoMinutesUnderTurkishAndGermanEndWithTheSaveOfTheInvariantCulture()
    {
        string reference = PlayUnder(CultureInfo.InvariantCulture, out var referenceUnlocks);
        // Without a purchase the saves could match merely because little had happened.
        Assert.True(referenceUnlocks > 0, "the farmer bought no parcel in two minutes");
        foreach (var name in new[] { "tr-TR", "de-DE" })
        {
            string save = PlayUnder(new CultureInfo(name), out var unlocks);
            Assert.Equal(referenceUnlocks, unlocks);
            Assert.True(reference == save, $"under {name} the save differs:\n{FirstDifference(reference, save)}");
        }
    }

    private static string PlayUnder(CultureInfo culture, out int unlocks)
    {
        // Culture is process and thread state, so all four values are kept and put back in the
        // finally block, even when an assertion throws.
        var (current, ui, defaultCurrent, defaultUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture,
            CultureInfo.DefaultThreadCurrentCulture, CultureInfo.DefaultThreadCurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = culture;
        // The defaults cover other threads that have no culture set of their own.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.DefaultThreadCurrentUICulture = culture;
        try
        {
            using var scope = new GameScope();
            GameEntry.LoadTables();
            GameEntry.Build(scope.Scene);
            var session = new PlaySession(scope.Scene, scope.Clock);
            session.Play(TwoMinutes);
            session.Quit();
            Assert.Empty(scope.Log.OfLevel(LogLevel.Error));
            unlocks = session.Unlocks.Count;
            // The text is read before the scope is disposed, and the scope is disposed before the
            // cultures are restored.
            return File.ReadAllText(scope.FileOf("save.json"));
        }
        finally
        {
            CultureInfo.CurrentCulture = current;
            CultureInfo.CurrentUICulture = ui;
            CultureInfo.DefaultThreadCurrentCulture = defaultCurrent;
            CultureInfo.DefaultThreadCurrentUICulture = defaultUi;
        }
    }

    private static string FirstDifference(string a, string b)
    {
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        // Shows up to 80 characters on each side of the first difference. A difference at 200
        // gives 120 to 280; one at 30 starts at 0. When one text is the beginning of the other,
        // the index stops at the shorter length and the clamps keep both slices in range.
        int from = Math.Max(0, i - 80);
        return $"invariant: …{a[from..Math.Min(a.Length, i + 80)]}\nother:     …{b[from..Math.Min(b.Length, i + 80)]}";
    }
}
