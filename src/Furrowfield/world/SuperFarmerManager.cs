namespace Furrowfield;

/// <summary>Super-farmer mode. Until it is built no time is ever left.</summary>
public class SuperFarmerManager
{
    /// <summary>The super-farmer record of the save; a new one is stored when the save has none.</summary>
    public SuperFarmerSave? Save
    {
        get
        {
            var save = GameController.GameSave;
            if (save == null) return null;
            return save.SuperFarmerSave ??= new SuperFarmerSave();
        }
    }

    public float RemainingTimePerFrac => 0f;
}
