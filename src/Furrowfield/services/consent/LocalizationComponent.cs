using Furrowfield.Engine;

namespace TessikGames.GDPR;

/// <summary>Keeps a text of the consent screens on a key of the module's table.</summary>
public sealed class LocalizationComponent : Behaviour
{
    public string Key = "";
    public string DefaultText = "";

    protected override void Awake() => Refresh();

    public void SetLocalizationKey(string key)
    {
        Key = key ?? "";
        Refresh();
    }

    private void Refresh()
    {
        var text = GetComponent<Text>();
        if (text != null && Key.Length > 0) text.Value = Localization.GetLocalizedValueForKey(Key, DefaultText);
    }
}
