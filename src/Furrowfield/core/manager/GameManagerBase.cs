using OrvScript;
using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The game manager's non-generic base: start-up, rating and interstitial settings, the rating prompt,
/// the pause hook, the single instance and the initialised flag.
/// </summary>
public abstract class GameManagerBase : Behaviour
{
    internal const string DefaultYes = "Yes", DefaultNo = "No", DefaultLikeMsg = "Do you like {0}?";

    // Set from the string table when the localisation manager builds.
    public static string STRING_YES = DefaultYes;
    public static string STRING_NO = DefaultNo;
    public static string STRING_LIKEMSG = DefaultLikeMsg;

    private static readonly TimeSpan PatternTimeout = TimeSpan.FromMilliseconds(100);

    protected static GameManagerBase? _instance;

    public float RatingInitialMinutes = 15f;
    public float RatingMinRuningMinutes = 3f;
    public float RatingIntervalHours = 24f;
    public bool UseAndroidNativeReview = true;
    [ScriptHidden]
    public string? AndroidPlayStoreURL;
    public Color AndroidNotifsColor;
    [ScriptHidden]
    public string? ConfigUrl;
    [ScriptHidden]
    public string ConfigCacheFile = "config.txt";
    public bool ApplyConfigInEditor;
    public string ISRegexPattern = @"[\w]*";
    protected Regex? _ISRegex;
    public float SecondsBetweenInterstitials = 60f;
    public float SecondsBeforeFirstInterstitial = 30f;
    public float InterstitalTimingMultiplier = 1f;
    public int LevelsBetweenInterstitials = 100;
    public Color LoadingBGColor = new(0f, 1f, 0f, 1f);
    public Sprite? LoadingSplashImage;
    [ScriptHidden]
    public string SaveFile = "save.json";
    public string? AdditionalAdsTrackingHierarchy;
    protected bool _isInitialized;
    protected DateTime _startTime = Clock.UtcNow;

    /// <summary>The in-app review flow of the store; tests and other platforms replace it.</summary>
    [ScriptHidden]
    public InAppReview Review = new();

    /// <summary>The single manager; none once it is destroyed.</summary>
    public static GameManagerBase? Instance => _instance != null ? _instance : null;

    /// <summary>The manager exists and the start-up has run. Per-frame and resume work waits for it.</summary>
    public static bool IsGameInitialized => _instance != null && _instance._isInitialized;

    public static bool GDPRConsentGiven { get; private set; }

    public static bool IsGDPRRegion() => false;

    // ---- virtual interface, in slot order ----

    /// <summary>An extra panel name for reporting.</summary>
    public virtual string? ReportedABTestPanel => null;

    /// <summary>On resume, outside an ad, the session clock of the rating prompt starts again; then the panel is tracked.</summary>
    protected override void OnApplicationPause(bool pause)
    {
        if (pause) return;
        var ads = AdsManager.Instance;
        if (ads != null && !ads.IsInAd) _startTime = Clock.UtcNow;
        TrackPanel();
    }

    public virtual void OnPopUpRatingClose() { }
    public virtual void OnPopUpRatingOpen() { }
    public virtual void OnPopUpNotifsClosed() { }
    public virtual void OnPopUpNotifsOpen() { }
    public virtual bool IsPrestigeReady() => false;
    public abstract GenericSaveBase? GetSave();
    public abstract GameSpecificSave CreateNewGameSave();
    [ScriptHidden]
    public abstract void LoadSave();
    [ScriptHidden]
    public abstract void SaveGame();

    protected override void Awake() => _instance = this;

    public virtual bool IsPointerOverOtherObjects() => false;
    public virtual void OnAdCompleted(string adUnitID) { }

    // ---- rating prompt ----

    /// <summary>Opens the rating prompt when its time has come (or at once with <paramref name="force"/>).</summary>
    public bool TryShowingRating(bool force)
    {
        var save = GetSave();
        if (save == null) return false;
        var now = Clock.UtcNow;
        if (!force)
        {
            if (save.LastReviewedVersion == Application.Version) return false;
            if (!((now - save.InstallTime).TotalMinutes > RatingInitialMinutes)) return false;
            if (!((now - _startTime).TotalMinutes > RatingMinRuningMinutes)) return false;
            if (!((now - save.LastReviewTime).TotalHours > RatingIntervalHours)) return false;
            if (!Application.IsInternetReachable) return false;
        }
        save.LastReviewTime = now;
        OnPopUpRatingOpen();
        var message = string.Format(CultureInfo.InvariantCulture, STRING_LIKEMSG, Application.Name);
        UIController.Instance?.ShowRatingMessage("", message, STRING_YES, STRING_NO, null, OnRatingAnswer);
        Instance?.SaveGame();
        return true;
    }

    private void OnRatingAnswer(bool accept)
    {
        var save = GetSave();
        if (accept)
        {
            if (UseAndroidNativeReview) StartRoutine(AndroidNativeReview());
            else OpenStorePage();
            if (save != null) save.LastReviewedVersion = Application.Version;
            SaveGame();
        }
        TessikNubble.Instance.TrackDesignEvent(accept ? "Rating:Accepted" : "Rating:Declined", 0f);
        OnPopUpRatingClose();
    }

    private IEnumerator AndroidNativeReview()
    {
        Log.Info("Try to Show Android Native Review");
        var request = Review.RequestReviewFlow();
        Log.Info("Android Native Review : Request Flow Operation");
        yield return request;
        Log.Info("Android Native Review Request Flow Operation Error Code : " + request.Error);
        if (request.Error != ReviewErrorCode.NoError)
        {
            OpenStorePage();
            yield break;
        }
        Log.Info("Android Native Review : Try to Launch Android Native Review");
        var launch = Review.LaunchReviewFlow(request);
        yield return launch;
        Log.Info("Android Native Review Launch Flow Operation Error Code : " + launch.Error);
    }

    private void OpenStorePage()
    {
        if (!string.IsNullOrEmpty(AndroidPlayStoreURL)) UrlOpener.Open(AndroidPlayStoreURL);
    }

    // ---- interstitial placements, panel, consent ----

    /// <summary>Whether the interstitial placement pattern matches the placement name.</summary>
    public bool ShouldISBeDisplayed(string placement)
    {
        _ISRegex ??= BuildPlacementPattern();
        if (_ISRegex == null) return false;
        try { return _ISRegex.IsMatch(placement ?? ""); }
        catch (RegexMatchTimeoutException)
        {
            Log.Error($"The interstitial placement pattern took too long on '{placement}'");
            return false;
        }
    }

    /// <summary>The compiled <see cref="ISRegexPattern"/>, or null (and an error) when it does not compile.</summary>
    protected Regex? BuildPlacementPattern()
    {
        try { return new Regex(ISRegexPattern ?? "", RegexOptions.CultureInvariant, PatternTimeout); }
        catch (ArgumentException e)
        {
            Log.Error($"The interstitial placement pattern '{ISRegexPattern}' does not compile: {e.Message}");
            return null;
        }
    }

    /// <summary>Marks the chosen panel as joined (in memory, written with the next save).</summary>
    public void TrackPanel()
    {
        var save = GetSave();
        if (save == null || save.ABTestPanel == GenericSaveBase.DEFAULT_PANEL) return;
        if (!string.Equals(save.ABTestPanel, save.joinedABTestPanel, StringComparison.Ordinal))
            save.joinedABTestPanel = save.ABTestPanel;
    }

    public void GiveConsent() { }

    /// <summary>Sends a GET to <paramref name="url"/> with probability <paramref name="ratio"/>; the answer is ignored.</summary>
    [ScriptHidden]
    public void HitURL(string url, float ratio)
    {
        if (!(ratio > Rng.Value)) return;
        StartRoutine(Hit(url));
    }

    private static IEnumerator Hit(string url)
    {
        var request = WebRequest.Get(url, 30f);
        yield return request;
    }

    [ConsoleCommand]
    public bool TryAskPushNotifications(bool force) => false;
}
