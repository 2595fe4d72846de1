namespace Furrowfield;

/// <summary>One inventory line of a world: a crop name and its count.</summary>
public class CropSave
{
    public string? Name;
    public int Amount;

    public CropSave(string? name, int amount)
    {
        Name = name;
        Amount = amount;
    }
}
