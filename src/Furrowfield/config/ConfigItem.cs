namespace Furrowfield;

/// <summary>Something a configuration set or panel holds: applied in text order, dumped for the developer.</summary>
public abstract class ConfigItem
{
    public abstract void Apply();

    public abstract string Dump(int tabs);

    /// <summary>Two blanks a level.</summary>
    protected static string Indent(int tabs) => new(' ', Math.Max(0, tabs) * 2);
}
