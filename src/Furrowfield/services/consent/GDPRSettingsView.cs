/*
 * Lets the player change the two optional grants. Awake wires the controls, OnEnter loads the
 * stored answers, and each press is stored at once, so Close has nothing to save.
 */
using Furrowfield.Engine;

namespace TessikGames.GDPR;

/// <summary>The consent settings: the two grants, each stored as it changes, the privacy-policy link and Close.</summary>
public sealed class GDPRSettingsView : View<GDPRSettingsView>
{
    public ConsentToggle? AnalyticsToggle;
    public ConsentToggle? TailoredAdsToggle;
    public Button? CloseButton;
    public Button? PrivacyLink;

    protected override void Awake()
    {
        if (AnalyticsToggle != null) AnalyticsToggle.Changed = on => Manager.Store(Manager.AnalyticsKey, on);
        if (TailoredAdsToggle != null) TailoredAdsToggle.Changed = on => Manager.Store(Manager.TailoredAdsKey, on);
        CloseButton?.OnClick.AddListener(Dismiss);
        PrivacyLink?.OnClick.AddListener(ConsentScreens.OpenPrivacyPolicy);
    }

    /// <summary>
    /// Reads the grants on entry, since the welcome screen also stores them. Setting IsOn does not
    /// call Changed, so nothing is written back.
    /// </summary>
    protected override void OnEnter()
    {
        if (AnalyticsToggle != null) AnalyticsToggle.IsOn = Manager.Instance.IsAnalyticsGranted;
        if (TailoredAdsToggle != null) TailoredAdsToggle.IsOn = Manager.Instance.IsTailoredAdsGranted;
    }
}
