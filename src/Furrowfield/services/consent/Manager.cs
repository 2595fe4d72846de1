using Furrowfield.Engine;

namespace TessikGames.GDPR;

/// <summary>
/// The consent flow and its stored answers (integer stored settings, 1 = yes). Static for the run: a region
/// answer found in the first scene is still known in the game scene.
/// </summary>
public sealed partial class Manager
{
    public const string AboveRequiredAgeKey = "tessikgames.gdpr.above_required_age";
    public const string TermsKey = "tessikgames.gdpr.terms_and_conditions";
    public const string AnalyticsKey = "tessikgames.gdpr.analytics_tracking";
    public const string TailoredAdsKey = "tessikgames.gdpr.tailored_ads";
    public const string IdfaAskedKey = "tessikgames.idfa.ios_ads_tracking_asked";

    private static readonly Manager instance = new();

    public static PrivacyResponse? privacyResponse;

    public static Manager Instance => instance;

    /// <summary>True while no region answer exists or the answer is protected.</summary>
    public static bool IsGdprProtectedRegion => privacyResponse == null || privacyResponse.Protected;

    public bool IsAboveRequiredAge => Answer(AboveRequiredAgeKey);
    public bool IsTermsAndConditionsAccepted => Answer(TermsKey);
    public bool IsAnalyticsGranted => Answer(AnalyticsKey);
    public bool IsTailoredAdsGranted => Answer(TailoredAdsKey);
    public bool IsIOSIDFAFlowDone => Answer(IdfaAskedKey);
    public bool IsiOS14_5OrHigher => false;
    public bool AllowAppstoRequesttoTrackSetting => false;

    private static bool Answer(string key) => Application.Settings.GetInt(key, 0) == 1;

    internal static void Store(string key, bool yes) => Application.Settings.SetInt(key, yes ? 1 : 0);

    internal static void ResetState()
    {
        privacyResponse = null;
        View.ResetState();
        Localization.ResetState();
        ViewRoot.ResetState();
    }
}
