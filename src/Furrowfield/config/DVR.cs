namespace Furrowfield;

/// <summary>
/// Tuning values read once, at first use, from the publisher's remote variables, with their defaults. Reads never
/// wait. Configuration code may write the fields; only later reads see it.
/// </summary>
public static class DVR
{
    public static string COSTS_HARMONISATION = "";
    public static string GAINS_HARMONISATION = "";
    public static bool ENABLE_IDFA_PREPOPUP;
    public static bool ACTIVATE_ADAPTIVE_MONETIZATION_INTENSITY;
    public static bool ACTIVATE_ADAPTIVE_MONETIZATION_VALUE;
    public static bool ENABLE_IDFA;
    public static bool ENABLE_GDPR;
    public static double SECOND_IV_MULTIPLIER;
    public static double FIRST_IV_MULTIPLIER;
    public static double HARD_PUSH_GOLD_RV_MULTIPLIER;
    public static double SOFT_PUSH_GOLD_RV_MULTIPLIER;
    public static double PARCEL_COST_MULTIPLIER;
    public static double GAINS_MULTIPLIER;
    public static long SECONDS_BETWEEN_IVS;
    public static long SECONDS_BEFORE_FIRST_IV;

    // an explicit static constructor makes the reads happen at first use
    static DVR() => Read();

    /// <summary>Reads all fifteen values again, in table order (tests).</summary>
    internal static void Reset() => Read();

    private static void Read()
    {
        COSTS_HARMONISATION = DynamicVariable<string>.Get("S_COSTS_HARMONISATION", "100;100;100;100;100;100;100");
        GAINS_HARMONISATION = DynamicVariable<string>.Get("S_GAINS_HARMONISATION", "100;100;100;100;100;100;100");
        ENABLE_IDFA_PREPOPUP = DynamicVariable<bool>.Get("B_ENABLE_IDFA_PREPOPUP", false);
        ACTIVATE_ADAPTIVE_MONETIZATION_INTENSITY = DynamicVariable<bool>.Get("B_ACTIVATE_ADAPTIVE_MONETIZATION_INTENSITY", true);
        ACTIVATE_ADAPTIVE_MONETIZATION_VALUE = DynamicVariable<bool>.Get("B_ACTIVATE_ADAPTIVE_MONETIZATION_VALUE", false);
        ENABLE_IDFA = DynamicVariable<bool>.Get("B_ENABLE_IDFA", true);
        ENABLE_GDPR = DynamicVariable<bool>.Get("B_ENABLE_GDPR", true);
        SECOND_IV_MULTIPLIER = DynamicVariable<double>.Get("F_SECOND_IV_MULTIPLIER", 1.8);
        FIRST_IV_MULTIPLIER = DynamicVariable<double>.Get("F_FIRST_IV_MULTIPLIER", 1.3);
        HARD_PUSH_GOLD_RV_MULTIPLIER = DynamicVariable<double>.Get("F_HARD_PUSH_GOLD_RV_MULTIPLIER", 2.0);
        SOFT_PUSH_GOLD_RV_MULTIPLIER = DynamicVariable<double>.Get("F_SOFT_PUSH_GOLD_RV_MULTIPLIER", 1.5);
        PARCEL_COST_MULTIPLIER = DynamicVariable<double>.Get("F_PARCEL_COST_MULTIPLIER", 1.0);
        GAINS_MULTIPLIER = DynamicVariable<double>.Get("F_GAINS_MULTIPLIER", 1.0);
        SECONDS_BETWEEN_IVS = DynamicVariable<long>.Get("I_SECONDS_BETWEEN_IVS", 120L);
        SECONDS_BEFORE_FIRST_IV = DynamicVariable<long>.Get("I_SECONDS_BEFORE_FIRST_IV", 100L);
    }
}
