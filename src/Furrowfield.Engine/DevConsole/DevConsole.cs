/*
 * Forwards each call to the ConsoleRegistry service of the scene active at that moment, so
 * Register and Unregister meet in the same registry only under the same scene.
 */
namespace Furrowfield.Engine;

/// <summary>The active scene's developer console, for game code.</summary>
public static class DevConsole
{
    public static ConsoleRegistry Registry => Scene.Active.Service<ConsoleRegistry>();

    public static void Register(object target) => Registry.Register(target);
    public static void Register(string name, Delegate method, string help = "") => Registry.Register(name, method, help);
    public static void Unregister(object target) => Registry.Unregister(target);
    public static bool Execute(string line) => Registry.Execute(line);
}
