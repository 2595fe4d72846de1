using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The placed pets. Until pets are built none is present.</summary>
public partial class GameController
{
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
