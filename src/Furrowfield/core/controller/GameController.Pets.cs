using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The placed pets. Until pets are built none is present.</summary>
public partial class GameController
{
    /// <summary>Whether the owned pets are shown; stored in the save record. Placing them comes with the pets.</summary>
    public bool SeePets
    {
        get => GameSave?.SeePets ?? true;
        set
        {
            var save = GameSave;
            if (save == null || save.SeePets == value) return;
            save.SeePets = value;
        }
    }

    public PetController? GetPet(string ID) => null;

    /// <summary>Chooses a pet.</summary>
    [ConsoleCommand]
    public void SetPet(string ID) { }

    public bool TryGetPet(string ID, out PetController? pet)
    {
        pet = GetPet(ID);
        return pet != null;
    }
}
