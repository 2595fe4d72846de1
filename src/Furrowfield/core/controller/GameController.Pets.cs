namespace Furrowfield;

/// <summary>The placed pets. Until pets are built none is present.</summary>
public partial class GameController
{
    public PetController? GetPet(string ID) => null;

    public bool TryGetPet(string ID, out PetController? pet)
    {
        pet = GetPet(ID);
        return pet != null;
    }
}
