/*
 * Keeps its values in static fields, so they carry over from one run to the next until Reset is
 * called.
 */
namespace Test;

/// <summary>Static tuning values that the configuration-shaped workload text sets.</summary>
public static class WorkloadTuning
{
    public static float speed;
    public static int workers;
    public static bool enabled;
    public static string title = "";
    public static WorkloadAmount startCoins;
    public static long total;

    /// <summary>
    /// Speed and workers are 0 until the first call, which makes them 1 and 2.
    /// </summary>
    public static void Reset()
    {
        speed = 1f;
        workers = 2;
        enabled = false;
        title = "";
        startCoins = default;
        total = 0;
    }
}
