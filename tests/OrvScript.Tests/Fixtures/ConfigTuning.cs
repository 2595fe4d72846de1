namespace OrvScript.Tests.Fixtures;

/// <summary>Static tuning values and a host event, as the configuration tests set and raise them.</summary>
public static class ConfigTuning
{
    public static float Speed;
    public static int Workers;
    public static string Title = "";
    public static bool Enabled;
    public static HugeAmount StartCoins;
    public static long TotalTime;
    public static List<long> Prices = new();
    public static ScriptEvent AfterApply = new();

    public static void Reset()
    {
        Speed = 1f;
        Workers = 2;
        Title = "";
        Enabled = false;
        StartCoins = default;
        TotalTime = 0;
        Prices = new List<long> { 10, 20, 30 };
        AfterApply = new ScriptEvent();
    }
}
