using Furrowfield.Engine;

namespace Furrowfield;

public static class LocalizationExtentions
{
    /// <summary>Sets the text from a key: formatted with the values when there are any, else localised.</summary>
    public static void SetLocText(this Text text, string key, params string[]? formatvalues)
    {
        var loc = LocalizationManager.Instance;
        text.Value = formatvalues is { Length: > 0 } ? loc.Format(key, formatvalues) : loc.Localize(key);
    }
}
