namespace Furrowfield;

/// <summary>The saved state of one barn: worker levels (-1 = not hired), stock per crop slot, barn level.</summary>
public class BarnSave
{
    public string? ID;
    public int[] WorkersUpgradesIndexes = { -1, -1, -1 };
    public int[] Crops = { 0, 0, 0 };
    public int BarnUpgrade;

    public BarnSave() { }

    public BarnSave(string id) => ID = id;

    /// <summary>
    /// Brings a record read from a file back into shape: three worker levels from -1 to the last worker level,
    /// three stocks of 0 or more and a barn level from 0 to the last one. Returns what was repaired.
    /// </summary>
    public List<string> Repair(int workersNbUpgrades, int barnNbUpgrades)
    {
        var warnings = new List<string>();
        WorkersUpgradesIndexes = Fit(WorkersUpgradesIndexes, -1, nameof(WorkersUpgradesIndexes), warnings);
        Crops = Fit(Crops, 0, nameof(Crops), warnings);
        for (int i = 0; i < Barn.NB_WORKERS; i++)
        {
            int level = Math.Clamp(WorkersUpgradesIndexes[i], -1, Math.Max(-1, workersNbUpgrades - 1));
            if (level != WorkersUpgradesIndexes[i])
                warnings.Add($"worker {i} level {WorkersUpgradesIndexes[i]} brought to {level}");
            WorkersUpgradesIndexes[i] = level;
            if (Crops[i] < 0)
            {
                warnings.Add($"stock {Crops[i]} of slot {i} brought to 0");
                Crops[i] = 0;
            }
        }
        int barn = Math.Clamp(BarnUpgrade, 0, Math.Max(0, barnNbUpgrades - 1));
        if (barn != BarnUpgrade) warnings.Add($"barn level {BarnUpgrade} brought to {barn}");
        BarnUpgrade = barn;
        return warnings;
    }

    private static int[] Fit(int[]? values, int fill, string name, List<string> warnings)
    {
        if (values is { Length: Barn.NB_WORKERS }) return values;
        warnings.Add($"{name} has {values?.Length ?? 0} entries instead of {Barn.NB_WORKERS}");
        var fitted = new int[Barn.NB_WORKERS];
        for (int i = 0; i < fitted.Length; i++) fitted[i] = values != null && i < values.Length ? values[i] : fill;
        return fitted;
    }
}
