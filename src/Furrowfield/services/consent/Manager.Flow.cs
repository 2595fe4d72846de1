using System.Collections;
using System.Globalization;
using Furrowfield;
using Furrowfield.Engine;

namespace TessikGames.GDPR;

public sealed partial class Manager
{
    /// <summary>Adds or removes a handler on the first consent screen shown.</summary>
    public event Action OnShow
    {
        add => View.OnFirstViewShown += value;
        remove => View.OnFirstViewShown -= value;
    }

    /// <summary>Adds or removes a handler on the last consent screen dismissed.</summary>
    public event Action OnDismiss
    {
        add => View.OnAllViewDismissed += value;
        remove => View.OnAllViewDismissed -= value;
    }

    /// <summary>Starts the consent flow: settings when the terms are accepted, else the welcome screen where it is needed.</summary>
    public void Show()
    {
        var runner = new GameObject("GDPR Flow", Scene.Active).AddComponent<ConsentFlow>();
        runner.StartRoutine(runner.Run(ShowRoutine(runner)));
    }

    private IEnumerator ShowRoutine(ConsentFlow runner)
    {
        Log.Info("[Tessik Games GDPR] Showing GDPR");
        if (IsTermsAndConditionsAccepted)
        {
            GDPRSettingsView.Instance?.Enter(null);
            yield break;
        }
        if (!IsEnabledRemotely())
        {
            Log.Info("[Tessik Games GDPR] Skipping GDPR. Disabled through Splitrun");
            GDPRWelcomeView.SkipGdprWelcomeView();
            yield break;
        }
        privacyResponse = null;
        PrivacyResponse? answer = null;
        yield return runner.StartRoutine(PrivacyResponse.FetchPrivacyForCurrentRegion(r => answer = r));
        privacyResponse = answer ?? new PrivacyResponse();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Tessik Games GDPR] Region detection. Protected region? {0}", privacyResponse.Protected));
        if (IsGdprProtectedRegion)
        {
            Log.Info("[Tessik Games GDPR] GDPR shown");
            GDPRWelcomeView.Instance?.Enter(null);
        }
        else
        {
            Log.Info("[Tessik Games GDPR] Skipping GDPR");
            GDPRWelcomeView.SkipGdprWelcomeView();
        }
    }

    /// <summary>The remote flag "enable_gdpr" (its name upper-cased): a text parsed as a bool, else the typed bool; true by default.</summary>
    private static bool IsEnabledRemotely()
    {
        const string name = "ENABLE_GDPR";
        var text = DynamicVariable<string>.Get(name, null!);
        if (text == null) return DynamicVariable<bool>.Get(name, true);
        if (bool.TryParse(text.Trim(), out var flag)) return flag;
        Log.Warning("Could not obtain " + name + " value from Moravel: '" + text + "' is not a bool");
        return true;
    }
}
