namespace OrvScript.Tests.Unregistered;

/// <summary>A base class the registry never hears of.</summary>
public class HiddenBase
{
    public static long Calls;

    public static long Secret() => ++Calls;

    public long Leak() => ++Calls;

    public long BaseField = 7;
}
