using Furrowfield.Engine;
using OrvScript;

namespace Furrowfield;

/// <summary>
/// A script block: anonymous blocks run when applied; named ones are registered while the configuration is
/// applied, for run lines to run.
/// </summary>
public sealed class ConfigScript : ConfigItem
{
    private static readonly Dictionary<string, ConfigScript> _namedScripts = new(StringComparer.Ordinal);

    private readonly Script _script;
    private readonly string? _scriptName;

    public ConfigScript(string scriptCode, string? scriptName)
    {
        _scriptName = scriptName;
        _script = new Script(scriptCode, Script.CompileOptions.LastMinute);
    }

    public string? Name => _scriptName;

    public override void Apply()
    {
        if (string.IsNullOrEmpty(_scriptName)) Run();
        else _namedScripts[_scriptName] = this;
    }

    /// <summary>Runs the block in the global context (compiling it at its first run); failures are logged.</summary>
    public void Run()
    {
        try { _script.Run(); }
        catch (Exception e) { Log.Exception(e); }
    }

    public static void RunNamedScript(string name)
    {
        if (_namedScripts.TryGetValue(name, out var script)) script.Run();
        else Log.Error("CFG> Missing script " + name);
    }

    public static void ClearNamedScripts() => _namedScripts.Clear();

    public override string Dump(int tabs) =>
        Indent(tabs) + (string.IsNullOrWhiteSpace(_scriptName) ? "<Script>" : "<Script " + _scriptName + ">") + "\n";
}
