using System.Text;

namespace Furrowfield;

/// <summary>An A/B panel: each player gets one, drawn by its odds and kept in the save.</summary>
public sealed class ConfigPanel
{
    public string Name;
    public float Odds = 100f;
    public List<ConfigItem> Patches = new();

    public ConfigPanel(string name) => Name = name;

    public void Apply()
    {
        foreach (var item in Patches) item.Apply();
    }

    public string Dump(int tabs)
    {
        var sb = new StringBuilder(new string(' ', tabs * 2)).Append("panel ").Append(Name).Append(":\n");
        foreach (var item in Patches) sb.Append(item.Dump(tabs + 1));
        return sb.ToString();
    }
}
