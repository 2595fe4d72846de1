namespace Furrowfield;

/// <summary>Tuning values read once, at first use, from the publisher's remote variables, with their defaults.</summary>
public static class DVR
{
    public static string COSTS_HARMONISATION = DynamicVariable<string>.Get("S_COSTS_HARMONISATION", "100;100;100;100;100;100;100");
    public static string GAINS_HARMONISATION = DynamicVariable<string>.Get("S_GAINS_HARMONISATION", "100;100;100;100;100;100;100");
    public static bool ENABLE_IDFA_PREPOPUP = DynamicVariable<bool>.Get("B_ENABLE_IDFA_PREPOPUP", false);
    public static bool ACTIVATE_ADAPTIVE_MONETIZATION_INTENSITY = DynamicVariable<bool>.Get("B_ACTIVATE_ADAPTIVE_MONETIZATION_INTENSITY", true);
    public static bool ACTIVATE_ADAPTIVE_MONETIZATION_VALUE = DynamicVariable<bool>.Get("B_ACTIVATE_ADAPTIVE_MONETIZATION_VALUE", false);
    public static bool ENABLE_IDFA = DynamicVariable<bool>.Get("B_ENABLE_IDFA", true);
    public static bool ENABLE_GDPR = DynamicVariable<bool>.Get("B_ENABLE_GDPR", true);
    public static double SECOND_IV_MULTIPLIER = DynamicVariable<double>.Get("F_SECOND_IV_MULTIPLIER", 1.8);
    public static double FIRST_IV_MULTIPLIER = DynamicVariable<double>.Get("F_FIRST_IV_MULTIPLIER", 1.3);
    public static double HARD_PUSH_GOLD_RV_MULTIPLIER = DynamicVariable<double>.Get("F_HARD_PUSH_GOLD_RV_MULTIPLIER", 2.0);
    public static double SOFT_PUSH_GOLD_RV_MULTIPLIER = DynamicVariable<double>.Get("F_SOFT_PUSH_GOLD_RV_MULTIPLIER", 1.5);
    public static double PARCEL_COST_MULTIPLIER = DynamicVariable<double>.Get("F_PARCEL_COST_MULTIPLIER", 1.0);
    public static double GAINS_MULTIPLIER = DynamicVariable<double>.Get("F_GAINS_MULTIPLIER", 1.0);
    public static long SECONDS_BETWEEN_IVS = DynamicVariable<long>.Get("I_SECONDS_BETWEEN_IVS", 120L);
    public static long SECONDS_BEFORE_FIRST_IV = DynamicVariable<long>.Get("I_SECONDS_BEFORE_FIRST_IV", 100L);

    // an explicit static constructor makes the reads happen at first use, in the order above
    static DVR() { }
}
