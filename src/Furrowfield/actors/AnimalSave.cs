namespace Furrowfield;

/// <summary>The saved state of one farm animal, found by the animal object's name. Device local time.</summary>
public class AnimalSave
{
    public string? Name;
    public DateTime LastCollectTime = DateTime.MinValue;

    public AnimalSave() { }

    public AnimalSave(string name, DateTime lastCollectTime)
    {
        Name = name;
        LastCollectTime = lastCollectTime;
    }
}
