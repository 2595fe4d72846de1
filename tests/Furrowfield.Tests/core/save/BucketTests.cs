/*
 * Checks how a save groups ad placements into twelve-hour buckets and derives counts and a state
 * code from them. Tests move a fake clock and then touch the save, because a new bucket appears
 * only when the current one is asked for or added to. The save reads time from the active scene,
 * so NewSave sets up the scene before the save.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

public class BucketTests
{
    private static DateTime Utc(int day, int hour, int minute = 0) => new(2026, 4, day, hour, minute, 0, DateTimeKind.Utc);

    /// <summary>
    /// The device runs five hours ahead of UTC, so a bucket edge taken from local time would show
    /// up as a wrong StartTime.
    /// </summary>
    private static (GenericGameSave<FarmSave> save, FakeClock clock) NewSave(DateTime utc)
    {
        var clock = new FakeClock(utc, TimeSpan.FromHours(5));
        _ = new Scene("Buckets") { Clock = clock };
        return (new GenericGameSave<FarmSave>(), clock);
    }

    [Fact]
    public void BucketsRollOverAtMidnightAndNoonUtcKeepingFour()
    {
        var (save, clock) = NewSave(Utc(1, 0, 10));
        Assert.Equal(new DateTime(2026, 4, 1, 0, 0, 0), save.CurrentBucket.StartTime);
        Assert.Equal(DateTimeKind.Unspecified, save.CurrentBucket.StartTime.Kind);

        clock.UtcNow = Utc(1, 11, 59);
        Assert.Single(save.Buckets);
        clock.UtcNow = Utc(1, 12);
        // Reading CurrentBucket is what creates the bucket, so each half day needs its own read.
        _ = save.CurrentBucket;
        clock.UtcNow = Utc(2, 3);
        _ = save.CurrentBucket;
        clock.UtcNow = Utc(2, 23, 59);
        _ = save.CurrentBucket;
        Assert.Equal(4, save.Buckets.Count);

        clock.UtcNow = Utc(3, 0, 5);
        Assert.Equal(new DateTime(2026, 4, 3, 0, 0, 0), save.CurrentBucket.StartTime);
        Assert.Equal(4, save.Buckets.Count);
        // The fifth bucket pushes out the oldest, leaving 1 April noon in front.
        Assert.Equal(new DateTime(2026, 4, 1, 12, 0, 0), save.Buckets[0].StartTime);
    }

    [Fact]
    public void AGapOfDaysStartsOneNewBucket()
    {
        var (save, clock) = NewSave(Utc(1, 9));
        save.AddRVPlacementToCurrentBucket("Fishing");
        clock.UtcNow = Utc(9, 18);
        save.AddIVPlacementToCurrentBucket("Rain");
        Assert.Equal(2, save.Buckets.Count);
        Assert.Equal(new DateTime(2026, 4, 9, 12, 0, 0), save.Buckets[1].StartTime);
        // Asking for more buckets than exist is fine, and the empty days between are not filled in
        // or counted.
        Assert.Equal(1, save.RVCountForXBuckets(4));
    }

    [Fact]
    public void PlacementCountsAndInterstitialsSinceTheLastRewardedAd()
    {
        var (save, clock) = NewSave(Utc(1, 9));
        save.AddIVPlacementToCurrentBucket("Rain");
        save.AddIVPlacementToCurrentBucket("Rain");
        save.AddIVPlacementToCurrentBucket("Shop");
        Assert.Equal(3, save.IVnoRV);
        Assert.Equal(3, save.CurrentBucket.IVNoRV);
        Assert.Equal(3, save.CurrentBucket.IVCount);

        save.AddRVPlacementToCurrentBucket("Tree");
        Assert.Equal(0, save.IVnoRV);
        Assert.Equal(0, save.CurrentBucket.IVNoRV);
        Assert.Equal(1, save.CurrentBucket.RVCount);

        clock.UtcNow = Utc(1, 13);
        save.AddIVPlacementToCurrentBucket("Rain");
        save.AddRVPlacementToCurrentBucket("Tree");
        save.AddRVPlacementToCurrentBucket("Tree");
        Assert.Equal(2, save.Buckets[1].RVPlacement["Tree"]);
        // With 0 only the older bucket's single Tree counts; with 4 both do, 1 + 2 = 3.
        Assert.Equal(1, save.RVCountForXBuckets(0));
        Assert.Equal(3, save.RVCountForXBuckets(4));
    }

    [Fact]
    public void ABucketReadFromAFileKeepsItsStartAndCounts()
    {
        // Called only to set the clock to 09:00, inside the half day of the stored bucket, so
        // CurrentBucket returns that one.
        NewSave(Utc(1, 9));
        var read = JSONUtils.FromJson<GenericGameSave<FarmSave>>(
            "{\"Buckets\":[{\"IVPlacement\":{\"Rain\":2},\"StartTime\":\"2026-04-01T00:00:00\",\"IVNoRV\":2}]}")!;
        var bucket = Assert.Single(read.Buckets);
        Assert.Equal(new DateTime(2026, 4, 1, 0, 0, 0), bucket.StartTime);
        Assert.Equal(2, bucket.IVCount);
        Assert.Empty(bucket.RVPlacement);
        Assert.Same(bucket, read.CurrentBucket);
    }

    [Theory]
    [InlineData(0, 0, 0, "XZA")]
    [InlineData(0, 4, 0, "XQA")]
    [InlineData(0, 6, 0, "XSA")]
    [InlineData(0, 40, 1, "XSB")]
    [InlineData(1, 1, 2, "OUC")]
    [InlineData(3, 2, 3, "ODD")]
    [InlineData(0, -3, 9, "XZD")]
    public void RVStateCodeLetters(int rewardedAds, int ivNoRv, int rvState, string expected)
    {
        var (save, _) = NewSave(Utc(1, 9));
        for (int i = 0; i < rewardedAds; i++) save.AddRVPlacementToCurrentBucket("Tree");
        // Set after the loop, since each rewarded ad resets this counter to 0. A negative count
        // reads like 0 (Z), 6 and 40 share S, and a state of 9 gets the same D as 3.
        save.IVnoRV = ivNoRv;
        save.RVState = rvState;
        Assert.Equal(expected, save.RVStateCode);
    }
}
