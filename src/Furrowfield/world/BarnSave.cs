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
}
