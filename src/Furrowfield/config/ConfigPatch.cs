using Furrowfield.Engine;
using OrvScript;

namespace Furrowfield;

/// <summary>One code line: an assignment compiled and run in the global script context at each application.</summary>
public sealed class ConfigPatch : ConfigItem
{
    public string PatchCode;

    public ConfigPatch(string patch) => PatchCode = patch;

    /// <summary>Runs the line with its aliases and big numbers rewritten; a failure is logged and contained.</summary>
    public override void Apply()
    {
        try
        {
            var code = ReflectionPatcher.SubstitutesAliases(PatchCode, true);
            new Script(code, Script.CompileOptions.Assignment).Run();
        }
        catch (Exception e)
        {
            Log.Error("CFG> Failed patching " + PatchCode + "\n" + e.Message);
        }
    }

    public override string Dump(int tabs) => Indent(tabs) + PatchCode + "\n";
}
