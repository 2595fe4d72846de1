/*
 * Turns the player's ad history into gameplay factors, and plans the notifications. OnAdCompleted
 * drives the ad part: a rewarded ad first lowers RVState, then one refresh may raise the state and
 * applies its fish table and multipliers, and a second sums the saved buckets per offer and picks
 * each offer's factor from its intensity table. The state, its interstitial counter and the
 * buckets live in the save, so without a save the state reads as Default and both refreshes do
 * nothing. Two DVR switches gate only the applying, not the counting or the state changes. The
 * notification plan stands apart: it takes the latest ready time of each family from the world's
 * unlocked parcels.
 */
using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Adaptive monetisation: the ad-watching state climbs with interstitials seen since the last rewarded ad and sets
/// the value of rewarded bonuses; recent rewarded counts per offer set how often offers come back. Also the plan
/// of local notifications that call the player back.
/// </summary>
public partial class GameController
{
    /// <summary>
    /// The order and the numbers matter: states are saved as integers and moved by adding or
    /// subtracting 1. The member names also enter the tracked event's name, so renaming one changes
    /// what is reported.
    /// </summary>
    public enum RVStates
    {
        Default = 0,
        SoftRVPush = 1,
        HardRVPush = 2,
        ALotMoreIV = 3,
    }

    /// <summary>
    /// Counts the first draw as well: the loop that uses it starts at 1, so it redraws at most 19
    /// times.
    /// </summary>
    public const int MaxAfternoonRedraws = 20;

    // each faulty table is reported once per run
    private readonly HashSet<string> _intensityWarnings = new();

    /// <summary>
    /// The three tables have equal length and differ in how many entries are 0: one here, two for
    /// the soft push, three for the hard push, which matches the rare fish counts logged when they
    /// are applied.
    /// </summary>
    private static readonly int[] DefaultFishTable = { 2, 2, 2, 1, 1, 0 };
    private static readonly int[] SoftPushFishTable = { 2, 2, 1, 1, 0, 0 };
    private static readonly int[] HardPushFishTable = { 2, 1, 1, 0, 0, 0 };

    /// <summary>The saved ad-watching state (a saved value outside the known states reads as the nearest one).</summary>
    public RVStates RVState
    {
        // Without a save this gives Default. A saved -3 reads as Default and a saved 9 as
        // ALotMoreIV; the stored number itself is not corrected.
        get => (RVStates)Math.Clamp(Save?.RVState ?? 0, 0, (int)RVStates.ALotMoreIV);
        set
        {
            var envelope = Save;
            if (envelope == null) return;
            // Every assignment restarts the interstitial count, even one that keeps the same
            // state. A rewarded ad watched in Default relies on this, and after a climb the next
            // step needs a full new count.
            envelope.IVnoRV = 0;
            int state = Math.Clamp((int)value, 0, 4);
            envelope.RVState = state;
            SaveGame();
            // The first-time event is sent once for each state held in the save's list;
            // re-entering a listed state ends here, after the save.
            if (envelope.RVStatesTriggeres.Contains(state)) return;
            TessikNubble.Instance.TrackDesignEvent("Design:Adaptation:Value:First_" + ((RVStates)state).ToString(), 0f);
            envelope.RVStatesTriggeres.Add(state);
        }
    }

    public bool ShouldAskForNotification => false;

    /// <summary>Moves the state up when enough interstitials came since the last rewarded ad, then applies it.</summary>
    public void RefreshAdptativeMonetizationValue()
    {
        var envelope = Save;
        if (envelope == null) return;
        int n = envelope.IVnoRV;
        // Rewarded ads of every placement count here, summed over all the buckets. A player with
        // none gets a higher threshold in the two lower states.
        int r = envelope.Buckets.Sum(b => b.RVCount);
        // Example: in Default, 3 interstitials are enough when the buckets hold a rewarded ad, but
        // 7 are needed when they hold none. ALotMoreIV has no threshold, so the climb stops there.
        int? threshold = RVState switch
        {
            RVStates.Default => r == 0 ? 7 : 3,
            RVStates.SoftRVPush => r == 0 ? 5 : 3,
            RVStates.HardRVPush => 5,
            _ => null,
        };
        // One step at most per call, since the setter zeroes the count. This runs before the
        // switch is tested, so the state climbs even while its effects are turned off.
        if (threshold is { } t && n >= t) RVState = RVState + 1;
        ApplyAdaptativeMonetizationValue();
    }

    public void ApplyAdaptativeMonetizationValue()
    {
        if (!DVR.ACTIVATE_ADAPTIVE_MONETIZATION_VALUE)
        {
            Log.Info("AMV not applied");
            return;
        }
        switch (RVState)
        {
            case RVStates.Default:
                // A copy is handed out so that a write to FishIndex cannot change the shared table
                // for later calls.
                MiniGameFishing.FishIndex = (int[])DefaultFishTable.Clone();
                BonusDropMultiplier = 1f;
                Log.Info("AMV change, Drop Bonus Multiplier set to 100%");
                break;
            case RVStates.SoftRVPush:
                MiniGameFishing.FishIndex = (int[])SoftPushFishTable.Clone();
                BonusDropMultiplier = (float)DVR.SOFT_PUSH_GOLD_RV_MULTIPLIER;
                Log.Info("AMV change, Now there are two rare fishes by fishing spot");
                Log.Info("AMV change, Drop Bonus Multiplier set to " + Percent(BonusDropMultiplier) + "%");
                break;
            case RVStates.HardRVPush:
                MiniGameFishing.FishIndex = (int[])HardPushFishTable.Clone();
                BonusDropMultiplier = (float)DVR.HARD_PUSH_GOLD_RV_MULTIPLIER;
                InterstitalTimingMultiplier = (float)DVR.FIRST_IV_MULTIPLIER;
                Log.Info("AMV change, Now there are three rare fishes by fishing spot");
                Log.Info("AMV change, Drop Bonus Multiplier set to " + Percent(BonusDropMultiplier) + "%");
                break;
            case RVStates.ALotMoreIV:
                // Same fish table and drop bonus as the hard push; only the interstitial timing
                // multiplier differs, by default 1.8 instead of 1.3.
                MiniGameFishing.FishIndex = (int[])HardPushFishTable.Clone();
                BonusDropMultiplier = (float)DVR.HARD_PUSH_GOLD_RV_MULTIPLIER;
                InterstitalTimingMultiplier = (float)DVR.SECOND_IV_MULTIPLIER;
                Log.Info("AMV change, Interstital cooldown reduce by " + Percent(InterstitalTimingMultiplier) + "%");
                break;
        }
    }

    /// <summary>Counts the rewarded ads of the last half-days per offer and applies them.</summary>
    public void RefreshAdptativeMonetizationIntensity()
    {
        var envelope = Save;
        if (envelope == null) return;
        // A placement missing from a bucket adds 0, so a name that does not match the recorded key
        // gives no error, only a lower count.
        int Count(params string[] placements) =>
            envelope.Buckets.Sum(b => placements.Sum(p => b.RVPlacement.GetValueOrDefault(p)));
        int fish = Count("InterBut_Fishing");
        // Unicorn ads count twice on purpose of the tables: here within the animal total, and
        // again alone for the unicorn factor.
        int animal = Count("Pig", "Unicorn");
        int unicorn = Count("Unicorn");
        int drop = Count("BI_Clover(Clone)", "BI_Horseshoe(Clone)", "BI_Ingot(Clone)", "BI_Diamond(Clone)");
        int golden = Count("Bl_Watercan(Clone)", "Bl_Scynthe(Clone)");
        Log.Info("During the last 48h, the player watched:");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} Fishing Ads", fish));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} Animal Ads", animal));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} Unicorn Ads", unicorn));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} Drop Bonus Ads", drop));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} Golden Tools Bonus Ads", golden));
        ApplyAdptativeMonetizationIntensity(fish, animal, unicorn, drop, golden);
    }

    public void ApplyAdptativeMonetizationIntensity(int fishCount, int animalBonusCount, int unicornBonusCount, int dropBonusCount, int goldenToolCount)
    {
        if (!DVR.ACTIVATE_ADAPTIVE_MONETIZATION_INTENSITY)
        {
            Log.Info("AMV not applied");
            return;
        }
        // Each factor field goes in by reference, so a table without values leaves the field
        // untouched. The nameof text identifies the table in warnings and in the set that keeps
        // them from repeating.
        Intensity(FishRVIntensityData, nameof(FishRVIntensityData), fishCount, ref FishingCooldownFrequency, "AMI change, Fish Cooldown set to ");
        Intensity(AnimalDropRVIntensityData, nameof(AnimalDropRVIntensityData), animalBonusCount, ref AnimalSpawnCooldownFrequency,
            "AMI change, Special Animal Cooldown set to ");
        Intensity(UnicornRVIntensityData, nameof(UnicornRVIntensityData), unicornBonusCount, ref UnicornMultiplier, "AMI change,  Unicorn chances set to ");
        Intensity(DropBonusRVIntensityData, nameof(DropBonusRVIntensityData), dropBonusCount, ref DropBonusMultiplier, "AMI change, Drop Tool Bonus set to ");
        Intensity(GoldenToolRVIntensityData, nameof(GoldenToolRVIntensityData), goldenToolCount, ref GoldenToolMultiplier,
            "AMI change, Golden Tool Bonus set to ");
    }

    // a short table serves its last value; an empty or missing one leaves the factor as it is
    private void Intensity(RVIntensityData? table, string name, int count, ref float factor, string line)
    {
        var values = table?.Values;
        if (values == null || values.Count == 0)
        {
            // Add returns false for a key already present, which silences repeats. Empty and short
            // have separate keys, so one table can be reported once for each.
            if (_intensityWarnings.Add(name + ":empty"))
                Log.Warning($"{name} has no values: its factor stays at {factor.ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        int band = ReturnIntensityIndex(count);
        // Example: a table of two values with a count of 5 gives band 2, which is beyond the end,
        // so index 1 is used.
        if (band >= values.Count)
        {
            if (_intensityWarnings.Add(name + ":short"))
                Log.Warning($"{name} has {values.Count} values: a higher band uses its last one");
            band = values.Count - 1;
        }
        factor = values[band];
        Log.Info(line + Percent(factor) + "%");
    }

    /// <summary>The count band: 0 up to 2, 1 for 3 or 4, 2 from 5.</summary>
    public static int ReturnIntensityIndex(int count) => count <= 2 ? 0 : count <= 4 ? 1 : 2;

    /// <summary>
    /// A factor of 1.5 gives "150"; halves round away from zero, so 0.125 gives "13".
    /// </summary>
    private static string Percent(float value) => ((int)Math.Round(100.0 * value, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture);

    /// <summary>After every completed ad: a rewarded one lowers the state (a hard push falls back to the default), then both refreshes.</summary>
    public override void OnAdCompleted(string adUnitID)
    {
        base.OnAdCompleted(adUnitID);
        // ALotMoreIV drops to HardRVPush, while HardRVPush skips the soft push and lands on
        // Default. Max keeps Default from going below 0.
        if (adUnitID == "rewarded")
            RVState = RVState == RVStates.HardRVPush ? RVStates.Default : (RVStates)Math.Max(0, (int)RVState - 1);
        // Must follow the lowering above: the setter has zeroed the count by then, so a rewarded
        // ad cannot also raise the state in the same call, and the values applied are those of the
        // lowered state.
        RefreshAdptativeMonetizationValue();
        RefreshAdptativeMonetizationIntensity();
    }

    // ---- ready times ----

    public DateTime? GetAnimalsETA() => Latest(UnlockedParcels().Select(p => p.Animal?.GetETA()));

    public DateTime? GetBarnsETA()
    {
        var world = WorldController.Instance;
        if (world == null) return null;
        // A section with no barn, or whose barn has no parcel or a locked one, yields null, which
        // Latest skips.
        return Latest(world.Sections.Select(s => s.SectionBarn is { Parcel: { IsLocked: false } } barn ? barn.GetETA() : null));
    }

    public DateTime? GetTreesETA() => Latest(UnlockedParcels().Select(p => p.Tree?.GetETA()));

    /// <summary>
    /// Lazy: the world is looked up when the caller enumerates, and a missing world gives an empty
    /// sequence, hence a null ready time.
    /// </summary>
    private static IEnumerable<Parcel> UnlockedParcels()
    {
        var world = WorldController.Instance;
        if (world == null) yield break;
        foreach (var section in world.Sections)
            foreach (var parcel in section.UnlockedParcels)
                if (parcel != null && !parcel.IsLocked) yield return parcel;
    }

    /// <summary>
    /// The latest time is the moment when everything in the sequence is ready. Nulls are skipped;
    /// null comes back only when no entry has a time.
    /// </summary>
    private static DateTime? Latest(IEnumerable<DateTime?> times)
    {
        DateTime? latest = null;
        foreach (var t in times)
            if (t is { } time && (latest == null || time > latest)) latest = time;
        return latest;
    }

    /// <summary>Logs the animals' ready time.</summary>
    [ConsoleCommand]
    public void ComputeStuffETA() =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Animals ready ETA : {0}", GetAnimalsETA()));

    // ---- notification texts ----

    public string GetRandomTreeLocNotif() => UIUtility.Localize("NotifTree" + Rng.RangeInclusive(1, 3).ToString(CultureInfo.InvariantCulture));

    public string GetRandomAnimalLocNotif() => UIUtility.Localize("NotifAnimal" + Rng.RangeInclusive(1, 4).ToString(CultureInfo.InvariantCulture));

    public string GetRandomBarnLocNotif() => UIUtility.Localize("NotifBarn" + Rng.RangeInclusive(1, 6).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Draws the family first and the text second, so a text's chance depends on how many its
    /// family has: 3 for trees, 4 for animals, 6 for barns.
    /// </summary>
    public string GetRandomLocNotif() => Rng.Range(0, 3) switch
    {
        0 => GetRandomTreeLocNotif(),
        1 => GetRandomAnimalLocNotif(),
        _ => GetRandomBarnLocNotif(),
    };

    // ---- the plan ----

    /// <summary>
    /// The notification plan: when all animals, barns or trees are ready (each with its own family's text), the next
    /// free chest, and a morning and an afternoon call for each of the next five days (the fifth day's repeat daily).
    /// </summary>
    public void Instance_OnRefreshPushNotification()
    {
        var now = Clock.Now;
        // Ready times in the past or within the next minute get no notification. One that passes
        // is announced five minutes late: ready at 10:10, called at 10:15.
        var soon = now.AddMinutes(1);
        if (GetAnimalsETA() is { } animals && animals > soon)
            NotificationManager.ScheduleNotification(GetRandomAnimalLocNotif(), animals.AddMinutes(5), false);
        if (GetBarnsETA() is { } barns && barns > soon)
            NotificationManager.ScheduleNotification(GetRandomBarnLocNotif(), barns.AddMinutes(5), false);
        if (GetTreesETA() is { } trees && trees > soon)
            NotificationManager.ScheduleNotification(GetRandomTreeLocNotif(), trees.AddMinutes(5), false);
        if (!IsFreeChestClaimable && GameSave is { } save)
            NotificationManager.ScheduleNotification(UIUtility.Localize("NotifFC1"),
                save.LastFreeChestClaim.AddHours(HoursBetweenFreeChestClaims), false);
        // Days count from today's midnight and start at 1, so the first morning call falls
        // tomorrow.
        var midnight = now.Date;
        for (int day = 1; day <= 5; day++)
        {
            var date = midnight.AddDays(day);
            bool repeat = day == 5;
            var morning = GetRandomLocNotif();
            var afternoon = GetRandomLocNotif();
            // Compares the localized texts, not their keys. The bound guarantees an end when the
            // draws keep giving the same text; the two calls may then be equal.
            for (int draw = 1; afternoon == morning && draw < MaxAfternoonRedraws; draw++) afternoon = GetRandomLocNotif();
            // Fractional hours from midnight: 9.5 is 9:30, so mornings fall between 9:30 and 13:00
            // and afternoons between 15:00 and 20:30.
            NotificationManager.ScheduleNotification(morning, date.AddHours(Rng.Range(9.5f, 13f)), repeat);
            NotificationManager.ScheduleNotification(afternoon, date.AddHours(Rng.Range(15f, 20.5f)), repeat);
        }
    }
}
