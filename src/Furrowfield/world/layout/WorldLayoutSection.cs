namespace Furrowfield;

/// <summary>One section of a world layout: its name and the grid column where it starts.</summary>
public sealed class WorldLayoutSection
{
    public string Name = "";
    public int StartColumn;
}
