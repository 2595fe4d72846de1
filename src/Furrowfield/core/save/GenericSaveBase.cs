using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The generic part of the save envelope: sound switches, rating and install times, the A/B panel,
/// the ad-watching state and the half-day ad counters.
/// </summary>
public abstract class GenericSaveBase
{
    public const string DEFAULT_PANEL = "NotSet";

    private const string RewardedLetters = "XO";
    private const string InterstitialLetters = "ZUDTQCS";
    private const string StateLetters = "ABCD";
    private const int KeptBuckets = 4;

    public DateTime LastReviewTime = DateTime.MinValue;
    public DateTime LastPushAskTime = DateTime.MinValue;
    public DateTime InstallTime = Clock.UtcNow;
    public DateTime InstalledInternetTime = DateTime.MinValue;
    public string? LastReviewedVersion;
    public bool ShowAds = true;
    public string? ABTestPanel = DEFAULT_PANEL;
    public string? joinedABTestPanel = DEFAULT_PANEL;
    public bool SoundActive = true;
    public bool MusicActive = true;
    public int RVState;
    public List<int> RVStatesTriggeres = new() { 0 };
    public int IVnoRV;
    public List<Bucket> Buckets = new();
    public int RewardedAdSeen;
    public double dolEstLTV;

    public abstract GameSpecificSave GetSave();

    /// <summary>Today's UTC date at 00:00 before noon, else at 12:00 (kept without a zone).</summary>
    public DateTime CurrentBucketStartTime
    {
        get
        {
            var now = Clock.UtcNow;
            var start = now.Date.AddHours(now.Hour < 12 ? 0 : 12);
            return DateTime.SpecifyKind(start, DateTimeKind.Unspecified);
        }
    }

    /// <summary>The bucket of the current half day, started when first asked for.</summary>
    public Bucket CurrentBucket
    {
        get
        {
            var start = CurrentBucketStartTime;
            if (Buckets.Count == 0 || Buckets[^1].StartTime < start) AddToBucket(new Bucket(start));
            return Buckets[^1];
        }
    }

    /// <summary>Appends a bucket, dropping the oldest ones so that at most four are kept.</summary>
    public void AddToBucket(Bucket bucket)
    {
        while (Buckets.Count > KeptBuckets - 1) Buckets.RemoveAt(0);
        Buckets.Add(bucket);
    }

    public void AddRVPlacementToCurrentBucket(string placement)
    {
        var bucket = CurrentBucket;
        bucket.RVPlacement[placement] = bucket.RVPlacement.GetValueOrDefault(placement) + 1;
        bucket.IVNoRV = 0;
        IVnoRV = 0;
    }

    public void AddIVPlacementToCurrentBucket(string placement)
    {
        var bucket = CurrentBucket;
        bucket.IVPlacement[placement] = bucket.IVPlacement.GetValueOrDefault(placement) + 1;
        bucket.IVNoRV++;
        IVnoRV++;
    }

    /// <summary>Rewarded ads over the buckets at positions 0 to nbBucket, oldest first.</summary>
    public int RVCountForXBuckets(int nbBucket)
    {
        int last = Math.Min(nbBucket, Buckets.Count - 1);
        int sum = 0;
        for (int i = 0; i <= last; i++) sum += Buckets[i].RVCount;
        return sum;
    }

    /// <summary>Three letters for the settings screen: rewarded ads seen, interstitials since one, ad-watching state.</summary>
    public string RVStateCode
    {
        get
        {
            char rewarded = RewardedLetters[RVCountForXBuckets(KeptBuckets) > 0 ? 1 : 0];
            char interstitials = InterstitialLetters[Math.Clamp(IVnoRV, 0, InterstitialLetters.Length - 1)];
            char state = StateLetters[Math.Clamp(RVState, 0, StateLetters.Length - 1)];
            return new string(new[] { rewarded, interstitials, state });
        }
    }

    /// <summary>The ad counters of one half day.</summary>
    public class Bucket
    {
        public Dictionary<string, int> IVPlacement;
        public Dictionary<string, int> RVPlacement;
        public DateTime StartTime;
        public int IVNoRV;

        public Bucket(DateTime startTime)
        {
            StartTime = startTime;
            IVPlacement = new Dictionary<string, int>();
            RVPlacement = new Dictionary<string, int>();
        }

        public int IVCount => IVPlacement.Values.Sum();
        public int RVCount => RVPlacement.Values.Sum();
    }
}
