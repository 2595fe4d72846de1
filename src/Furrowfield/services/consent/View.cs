using Furrowfield.Engine;

namespace TessikGames.GDPR;

/// <summary>
/// A screen of the consent module. Entering shows it over a background blocker; when the last one on screen is
/// dismissed, <see cref="OnAllViewDismissed"/> is raised and the module's root goes.
/// </summary>
public abstract class View : Behaviour
{
    private static readonly List<View> _onScreen = new();

    public static event Action? OnFirstViewShown;
    public static event Action? OnAllViewDismissed;

    /// <summary>The screens on screen, in the order they entered.</summary>
    public static IReadOnlyList<View> OnScreen => _onScreen;

    public GameObject? BackgroundBlocker;
    [NotCopied] public View? Parent;

    public bool IsVisible => IsAlive && GameObject.ActiveSelf;

    public void Enter(View? parent)
    {
        ShowBackgroundBlocker(true);
        Parent = parent;
        if (!_onScreen.Contains(this)) _onScreen.Add(this);
        GameObject.SetActive(true);
        OnEnter();
    }

    public void Dismiss()
    {
        ShowBackgroundBlocker(false);
        _onScreen.Remove(this);
        if (IsAlive) GameObject.SetActive(false);
        OnDismiss();
        _onScreen.RemoveAll(v => !v.IsAlive);
        if (_onScreen.Count > 0) return;
        OnAllViewDismissed?.Invoke();
        ViewRoot.DestroyRoot();
    }

    protected virtual void ShowBackgroundBlocker(bool show) => BackgroundBlocker?.SetActive(show);

    protected virtual void OnEnter() { }

    protected virtual void OnDismiss() { }

    internal static void RaiseFirstViewShown() => OnFirstViewShown?.Invoke();

    internal static void ResetState()
    {
        _onScreen.Clear();
        OnFirstViewShown = null;
        OnAllViewDismissed = null;
    }
}

/// <summary>A consent screen reached by its class.</summary>
public abstract class View<T> : View where T : View<T>
{
    /// <summary>The screen of class T inside the module's root, creating the root first when needed.</summary>
    public static T? Instance => ViewRoot.Get()?.GetComponentInChildren<T>(includeInactive: true);
}
