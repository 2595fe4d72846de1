namespace Furrowfield;

/// <summary>A run line: runs a named script block registered earlier in the same application.</summary>
public sealed class ConfigScriptRun : ConfigItem
{
    private readonly string _scriptName;

    public ConfigScriptRun(string scriptName) => _scriptName = scriptName;

    public override void Apply() => ConfigScript.RunNamedScript(_scriptName);

    public override string Dump(int tabs) => Indent(tabs) + "run " + _scriptName + "\n";
}
