using Furrowfield.Engine;

namespace OrvScript;

/// <summary>How scripts reach scene objects: by name or "/" path, and their components by type name.</summary>
internal static class ScriptScene
{
    public static GameObject? Find(string nameOrPath) =>
        string.IsNullOrEmpty(nameOrPath) ? null : GameObject.Find(nameOrPath);

    /// <summary>The object's component whose type has that short name and that scripts may reach.</summary>
    public static Component? FindComponent(GameObject gameObject, string typeName)
    {
        foreach (var c in gameObject.Components)
            if (c.IsAlive && c.GetType().Name == typeName && ScriptTypeRegistry.IsTypeAllowed(c.GetType()))
                return c;
        return null;
    }
}
