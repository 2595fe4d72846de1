using System.Text;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A named list of items ("config" lines), included by "set" lines; the global set holds the lines before any panel.</summary>
public sealed class ConfigSet : ConfigItem
{
    // sets being applied now: a set that includes itself is skipped instead of recursing for ever
    [ThreadStatic] private static HashSet<ConfigSet>? _applying;

    public string? Name;
    public List<ConfigItem> Patches = new();

    public ConfigSet(string? name = null) => Name = name;

    public override void Apply()
    {
        var applying = _applying ??= new HashSet<ConfigSet>(ReferenceEqualityComparer.Instance);
        if (!applying.Add(this))
        {
            Log.Warning("CFG> Recursive config set " + Name);
            return;
        }
        try
        {
            foreach (var item in Patches) item.Apply();
        }
        finally { applying.Remove(this); }
    }

    public override string Dump(int tabs)
    {
        var sb = new StringBuilder(Indent(tabs)).Append("config ").Append(Name).Append(":\n");
        foreach (var item in Patches) sb.Append(item.Dump(tabs + 1));
        return sb.ToString();
    }
}
