using Furrowfield.Engine;

namespace TessikGames.GDPR;

/// <summary>The consent module's root object, made on first need from the screen template "Tessik Games GDPR".</summary>
public static class ViewRoot
{
    public const string TemplateName = "Tessik Games GDPR";

    private static GameObject? _root;

    /// <summary>The screen template: builds the root with its screens into a scene.</summary>
    public static Func<Scene, GameObject>? Template { get; set; } = ConsentScreens.Build;

    public static GameObject? Current => _root != null && _root.IsAlive ? _root : null;

    public static GameObject? Get()
    {
        if (Current is { } root) return root;
        var template = Template;
        if (template == null)
        {
            Log.Error($"[Tessik Games GDPR] Could not show GDPR. Prefab {TemplateName} is missing");
            return null;
        }
        View.RaiseFirstViewShown();
        _root = template(Scene.Active);
        return _root;
    }

    internal static void DestroyRoot()
    {
        var root = Current;
        _root = null;
        if (root != null) EngineObject.Destroy(root);
    }

    internal static void ResetState()
    {
        _root = null;
        Template = ConsentScreens.Build;
    }
}
