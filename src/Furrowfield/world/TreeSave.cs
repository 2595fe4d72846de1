namespace Furrowfield;

/// <summary>The saved state of one fruit tree, found by the tree object's name. Times are device local time.</summary>
public class TreeSave
{
    public string? Name;
    public DateTime LastCheckinTime = DateTime.MinValue;
    public float LastCheckinRatio;

    public TreeSave() { }

    public TreeSave(string name, float ratio, DateTime time)
    {
        Name = name;
        LastCheckinRatio = ratio;
        LastCheckinTime = time;
    }
}
