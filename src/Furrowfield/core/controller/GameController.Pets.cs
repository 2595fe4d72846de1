using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The pets of the run: at most two walking pets and one flying pet beside the player, created from their
/// templates, removed, moved after a travel, and found by ID. Their bonuses depend on ownership, not on showing.
/// </summary>
public partial class GameController
{
    public static readonly string[] AllPetsID = { "Cat", "Dog", "Parrot" };

    public List<PetController> PetsPrefab = new();
    [NotCopied] public PetController? Pet1;
    [NotCopied] public PetController? Pet2;
    [NotCopied] public FlyingPet? FlyingPet;
    // a run-time hide (a mini-game, a travel) that never touches the saved choice
    [NotCopied] private int _petsHiddenForRun;

    /// <summary>Whether the owned pets are shown; stored in the save record.</summary>
    public bool SeePets
    {
        get => GameSave?.SeePets ?? true;
        set
        {
            var save = GameSave;
            if (save == null || save.SeePets == value) return;
            if (_petsHiddenForRun == 0)
            {
                if (value) PlaceSavedPets(save);
                else RemovePets();
            }
            save.SeePets = value;
        }
    }

    /// <summary>Pets are hidden for a while without changing the saved choice; <see cref="ShowPetsForRun"/> ends it.</summary>
    public void HidePetsForRun()
    {
        _petsHiddenForRun++;
        if (_petsHiddenForRun == 1) RemovePets();
    }

    /// <summary>Ends one run-time hide; the pets come back when none is left and the player shows them.</summary>
    public void ShowPetsForRun()
    {
        if (_petsHiddenForRun == 0) return;
        _petsHiddenForRun--;
        if (_petsHiddenForRun == 0 && GameSave is { SeePets: true } save) PlaceSavedPets(save);
    }

    public bool PetsHiddenForRun => _petsHiddenForRun > 0;

    /// <summary>Creates the saved pets (start-up and showing them again).</summary>
    private void PlaceSavedPets(FarmSave save)
    {
        SetPet1(GetPetPrefabByID(save.Pet1), false);
        SetPet2(GetPetPrefabByID(save.Pet2), false);
        if (save.UnlockedPets != null && save.UnlockedPets.Contains("Parrot")) SetFlyingPet("Parrot");
    }

    /// <summary>Start-up: the saved slots, when pets are shown.</summary>
    private void CreateSavedPets()
    {
        var save = GameSave;
        if (save == null || !save.SeePets || _petsHiddenForRun > 0) return;
        SetPet1(GetPetPrefabByID(save.Pet1), false);
        SetPet2(GetPetPrefabByID(save.Pet2), false);
        SetFlyingPet(save.FlyingPet ?? "");
    }

    // only the live pets go; the save's slots keep their IDs
    private void RemovePets()
    {
        SetPet1("none", false);
        SetPet2("none", false);
        SetFlyingPet("none");
    }

    public PetController? GetPetPrefabByID(string? ID) =>
        ID == null ? null : PetsPrefab.FirstOrDefault(p => p != null && p.ID == ID);

    public void SetPet1(string ID, bool force) => SetPet1(GetPetPrefabByID(ID), force);

    public void SetPet2(string ID, bool force) => SetPet2(GetPetPrefabByID(ID), force);

    public void SetPet1(PetController? pet, bool force) => Pet1 = PlacePet(Pet1, pet, force, -1, 0, s => s.Pet1 = pet!.ID);

    public void SetPet2(PetController? pet, bool force) => Pet2 = PlacePet(Pet2, pet, force, 1, 0, s => s.Pet2 = pet!.ID);

    public void SetFlyingPet(string ID) => SetFlyingPet(GetPetPrefabByID(ID) as FlyingPet);

    public void SetFlyingPet(FlyingPet? pet) => FlyingPet = (FlyingPet?)PlacePet(FlyingPet, pet, false, 0, 1, s => s.FlyingPet = pet!.ID);

    /// <summary>Replaces a slot's pet by a copy of <paramref name="template"/>, placed by the player's right and forward axes.</summary>
    private PetController? PlacePet(PetController? current, PetController? template, bool force, float right, float forward, Action<FarmSave> keep)
    {
        if (current != null && current.IsAlive) Destroy(current.GameObject);
        if (template == null) return null;
        var save = GameSave;
        if (save != null && !save.HasPet(template.ID) && !force)
        {
            Log.Info("<color=red>" + template.ID + "</color> is not unlocked");
            return null;
        }
        if (save != null) keep(save);
        var player = Player;
        var at = player != null
            ? player.Transform.Position + player.Transform.Right * right + player.Transform.Forward * forward
            : System.Numerics.Vector3.Zero;
        var pet = Instantiate(template.GameObject, at, System.Numerics.Quaternion.Identity).GetComponent<PetController>()!;
        if (player != null) pet.Init(player);
        return pet;
    }

    public PetController? GetPet(string ID)
    {
        if (Pet1 != null && Pet1.IsAlive && Pet1.ID == ID) return Pet1;
        if (Pet2 != null && Pet2.IsAlive && Pet2.ID == ID) return Pet2;
        if (FlyingPet != null && FlyingPet.IsAlive && FlyingPet.ID == ID) return FlyingPet;
        return null;
    }

    public bool TryGetPet(string ID, out PetController? pet)
    {
        pet = GetPet(ID);
        return pet != null;
    }

    public void UnlockPet(string ID)
    {
        var save = GameSave;
        if (save == null) return;
        save.UnlockedPets ??= new List<string>();
        if (!save.UnlockedPets.Contains(ID)) save.UnlockedPets.Add(ID);
    }

    /// <summary>Unlocks a pet and places it in its slot.</summary>
    [ConsoleCommand]
    public void SetPet(string ID)
    {
        UnlockPet(ID);
        switch (ID)
        {
            case "Cat": SetPet1(ID, false); break;
            case "Dog": SetPet2(ID, false); break;
            case "Parrot": SetFlyingPet(ID); break;
        }
    }

    /// <summary>After a travel: the pets beside the player again, roaming.</summary>
    public void TPPets()
    {
        var player = Player;
        if (player == null) return;
        var t = player.Transform;
        var left = t.Position + t.Forward - t.Right;
        var right = t.Position + t.Forward + t.Right;
        Place(Pet1, left);
        Place(Pet2, right);
        Place(FlyingPet, right);

        static void Place(PetController? pet, System.Numerics.Vector3 at)
        {
            if (pet == null || !pet.IsAlive) return;
            if (pet.Rigidbody != null) pet.Rigidbody.Position = at;
            else pet.Transform.Position = at;
            pet.SetState(PetController.State.Roaming);
        }
    }
}
