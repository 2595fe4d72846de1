/*
 * Checks what the game controller schedules when it refreshes its notifications. Each test creates
 * the LocalizationManager, starts the orchard world, sets ready times or the last chest claim, and
 * then calls Plan(), which clears NotificationManager and triggers one refresh. The results are
 * told apart by time: entries before tomorrow's midnight come from trees or the chest, and later
 * ones are the daily calls. Times are compared with the world's fake clock, so they come out
 * exact.
 */
using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The plan of notifications the game controller makes on every resume and at quit.</summary>
[Collection("Game")]
public class NotificationPlanTests : IDisposable
{
    private readonly OrchardWorld _w = new();

    public void Dispose() => _w.Dispose();

    private GameController Game => _w.Controller;
    private FakeClock Clock => _w.Clock;

    private static readonly string[] Families = { "NotifTree", "NotifAnimal", "NotifBarn" };

    /// <summary>The localisation key a planned text came from (its intent), with the packaged table.</summary>
    private static string KeyOf(ScheduledNotification n) => n.Data;

    private LocalizationManager Localisation(Func<SupportedLanguage, TextReader?>? tables = null)
    {
        var manager = new GameObject("Loc").AddComponent<LocalizationManager>();
        if (tables != null) manager.Build(CultureInfo.InvariantCulture, tables);
        return manager;
    }

    /// <summary>
    /// Clears the manager before the refresh, so the list holds the outcome of that one refresh.
    /// ToList copies it, so a later call does not change a plan already returned.
    /// </summary>
    private List<ScheduledNotification> Plan()
    {
        NotificationManager.CleanOldNotifications();
        Game.Instance_OnRefreshPushNotification();
        return NotificationManager.Scheduled.ToList();
    }

    /// <summary>
    /// Gives both crops the same drop time and empties both trees, so neither tree can bring in an
    /// earlier ready time of its own.
    /// </summary>
    private void EmptyTreesDueIn(float seconds)
    {
        foreach (var name in new[] { "Apple", "Orange" })
            _w.Game.World.CurrentWorld!.GetCropDataValue(_w.Game.Crop(name), false)!.DropGenericTime = seconds;
        _w.TreeAt(1, 1).DropAllFruits();
        _w.TreeAt(2, 1).DropAllFruits();
    }

    [Fact]
    public void AReadyTimeTwoMinutesAheadIsAnnouncedFiveMinutesAfterItWithItsOwnFamilysText()
    {
        Localisation();
        _w.Start();
        EmptyTreesDueIn(30);
        Assert.DoesNotContain(Plan(), n => n.Time < Clock.Now.Date.AddDays(1));

        // 120 s ahead is 2 minutes, plus the 5 minutes of delay, which makes the 7 expected below.
        // The chest is claimable after a fresh start and adds no entry for today, so Single finds
        // the trees' one.
        EmptyTreesDueIn(120);
        var ready = Assert.Single(Plan(), n => n.Time < Clock.Now.Date.AddDays(1));
        Assert.Equal(Clock.Now.AddMinutes(7), ready.Time);
        Assert.StartsWith("NotifTree", KeyOf(ready), StringComparison.Ordinal);
        Assert.False(ready.RepeatEveryDay);
    }

    [Fact]
    public void TheFreeChestIsAnnouncedOnlyWhileItIsNotClaimable()
    {
        Localisation();
        _w.Start();
        Assert.True(Game.IsFreeChestClaimable);
        Assert.DoesNotContain(Plan(), n => n.Data == "NotifFC1");

        // The wait is four hours, so a claim one hour ago leaves three.
        _w.Game.Save.LastFreeChestClaim = Clock.Now.AddHours(-1);
        var chest = Assert.Single(Plan(), n => n.Data == "NotifFC1");
        Assert.Equal(Clock.Now.AddHours(3), chest.Time);
        Assert.Equal(("A free chest", "Your free chest is ready to open!"), (chest.Title, chest.Body));

        // claimable only after the fourth hour, not at it
        _w.Game.Save.LastFreeChestClaim = Clock.Now.AddHours(-4);
        Assert.False(Game.IsFreeChestClaimable);
        Clock.Advance(0.001);
        Assert.True(Game.IsFreeChestClaimable);
    }

    [Fact]
    public void TenDailyCallsFallInTheirWindowsWithDifferentTextsAndTheFifthDayRepeats()
    {
        Localisation();
        _w.Start();
        for (int run = 0; run < 5; run++)
        {
            var daily = Plan().Where(n => n.Time >= Clock.Now.Date.AddDays(1)).OrderBy(n => n.Time).ToList();
            Assert.Equal(10, daily.Count);
            for (int day = 1; day <= 5; day++)
            {
                var midnight = Clock.Now.Date.AddDays(day);
                // Sorted by time, day d takes places 2(d - 1) and 2(d - 1) + 1, so day 3 is at 4
                // and 5. This holds because the windows do not overlap: a morning ends by 13:00,
                // before the afternoon opens at 15:00.
                var morning = daily[2 * (day - 1)];
                var afternoon = daily[2 * (day - 1) + 1];
                Assert.InRange(morning.Time, midnight.AddHours(9.5), midnight.AddHours(13));
                Assert.InRange(afternoon.Time, midnight.AddHours(15), midnight.AddHours(20.5));
                Assert.NotEqual(KeyOf(morning), KeyOf(afternoon));
                Assert.Equal(day == 5, morning.RepeatEveryDay);
                Assert.Equal(day == 5, afternoon.RepeatEveryDay);
                Assert.Contains(Families, f => KeyOf(morning).StartsWith(f, StringComparison.Ordinal));
            }
        }
    }

    [Fact]
    public void ThirteenEqualTextsStillEndThePlan()
    {
        // These are 3 + 4 + 6 = 13 keys, the texts of the three families. With one text for them
        // all, a choice that insists on a different text would find none, yet the plan must still
        // finish with its ten calls.
        var keys = Enumerable.Range(1, 3).Select(i => "NotifTree" + i)
            .Concat(Enumerable.Range(1, 4).Select(i => "NotifAnimal" + i))
            .Concat(Enumerable.Range(1, 6).Select(i => "NotifBarn" + i));
        var xml = "<resources>" + string.Concat(keys.Select(k => $"<string name=\"{k}\">Same|Same text</string>")) + "</resources>";
        // Only English gets a table here, and the part after the bar in each entry becomes the
        // notification's body.
        Localisation(lang => lang == SupportedLanguage.English ? new StringReader(xml) : null);
        _w.Start();
        var daily = Plan().Where(n => n.Time >= Clock.Now.Date.AddDays(1)).ToList();
        Assert.Equal(10, daily.Count);
        Assert.All(daily, n => Assert.Equal("Same text", n.Body));
    }
}
