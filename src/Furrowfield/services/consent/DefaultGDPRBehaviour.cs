using Furrowfield;
using Furrowfield.Engine;

namespace TessikGames.GDPR;

/// <summary>
/// The consent scene's component: goes on at once when the terms are accepted, else runs the consent flow and
/// goes on when its last screen is dismissed. Going on starts the SDK layer and loads the next scene.
/// </summary>
public sealed class DefaultGDPRBehaviour : Behaviour
{
    private bool _listening;

    // the first frame, so the next scene never loads while this one is still being built
    protected override void Start()
    {
        if (Manager.Instance.IsTermsAndConditionsAccepted)
        {
            LoadNextScene();
            return;
        }
        Manager.Instance.OnDismiss += OnDismissed;
        _listening = true;
        Manager.Instance.Show();
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        _listening = false;
        Manager.Instance.OnDismiss -= OnDismissed;
    }

    private void OnDismissed()
    {
        OnDisable();
        LoadNextScene();
    }

    public void LoadNextScene()
    {
        InitializationHelper.InitializeTessikNubble();
        var scene = Scene.Active;
        if (!scene.LoadNextScene()) Log.Warning("[Tessik Games GDPR] There is no next scene available in Build Settings");
    }
}
