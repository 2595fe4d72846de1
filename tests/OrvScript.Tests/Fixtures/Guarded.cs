using System.Reflection;

namespace OrvScript.Tests.Fixtures;

/// <summary>Members a script must not reach next to ones it may.</summary>
public static class Guarded
{
    public static int Open = 1;

    [ScriptHidden] public static int Secret = 2;

    [ScriptHidden] public static void Wipe() => Open = 0;

    public static Assembly Leak() => typeof(Guarded).Assembly;

    public static string Describe(Type t) => t.Name;
}
