namespace OrvScript.Tests.Fixtures;

/// <summary>Static tuning values as a configuration sets them.</summary>
public static class Tuning
{
    public static float Speed = 1f;
    public static int Workers = 2;
    public static HugeAmount StartCoins;
    public static bool Enabled;
}
