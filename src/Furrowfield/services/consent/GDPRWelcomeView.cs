using Furrowfield.Engine;

namespace TessikGames.GDPR;

/// <summary>
/// The first consent screen: two required checks (age; terms and privacy policy), two optional grants (analytics,
/// tailored ads) and Continue, which can be pressed once both checks are set and stores each control's answer.
/// </summary>
public sealed class GDPRWelcomeView : View<GDPRWelcomeView>
{
    public ConsentToggle? AgeCheck;
    public ConsentToggle? TermsCheck;
    public ConsentToggle? AnalyticsToggle;
    public ConsentToggle? TailoredAdsToggle;
    public Button? ContinueButton;
    public Button? PrivacyLink;

    protected override void Awake()
    {
        if (AgeCheck != null) AgeCheck.Changed = _ => Refresh();
        if (TermsCheck != null) TermsCheck.Changed = _ => Refresh();
        ContinueButton?.OnClick.AddListener(OnContinue);
        PrivacyLink?.OnClick.AddListener(ConsentScreens.OpenPrivacyPolicy);
        Refresh();
    }

    protected override void OnEnter() => Refresh();

    private void Refresh()
    {
        if (ContinueButton == null) return;
        bool ready = (AgeCheck?.IsOn ?? false) && (TermsCheck?.IsOn ?? false);
        ContinueButton.Interactable = ready;
        // greyed until both checks are set
        if (ContinueButton.GetComponent<Image>() is { } image) image.Color = ready ? Furrowfield.HudStyle.Accept : Color.Gray;
    }

    public void OnContinue()
    {
        if (!(AgeCheck?.IsOn ?? false) || !(TermsCheck?.IsOn ?? false)) return;
        Manager.Store(Manager.AboveRequiredAgeKey, true);
        Manager.Store(Manager.TermsKey, true);
        Manager.Store(Manager.AnalyticsKey, AnalyticsToggle?.IsOn ?? false);
        Manager.Store(Manager.TailoredAdsKey, TailoredAdsToggle?.IsOn ?? false);
        Dismiss();
    }

    /// <summary>
    /// Skips the screen. Age and terms are stored so the flow ends (nothing reads them as a grant); analytics and
    /// tailored ads are granted only when the region answer says the player is not protected.
    /// </summary>
    public static void SkipGdprWelcomeView()
    {
        bool grants = !Manager.IsGdprProtectedRegion;
        Manager.Store(Manager.AboveRequiredAgeKey, true);
        Manager.Store(Manager.TermsKey, true);
        if (grants)
        {
            Manager.Store(Manager.AnalyticsKey, true);
            Manager.Store(Manager.TailoredAdsKey, true);
        }
        Instance?.Dismiss();
    }
}
