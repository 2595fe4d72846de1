namespace OrvScript.Tests;

/// <summary>Registers the fixture types with the script registry once per test run.</summary>
public static class FixtureTypes
{
    private static readonly Lazy<bool> Done = new(() =>
    {
        ScriptTypeRegistry.RegisterAssembly(typeof(Test.TestObject).Assembly, t => t.Namespace == "Test");
        ScriptTypeRegistry.RegisterAssembly(typeof(FixtureTypes).Assembly,
            t => t.Namespace?.StartsWith("OrvScript.Tests.Fixtures", StringComparison.Ordinal) == true);
        return true;
    });

    public static void Register() => _ = Done.Value;
}
