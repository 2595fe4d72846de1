namespace Furrowfield;

/// <summary>The 3D drop of weed.</summary>
public class WeedDrop : Drop
{
}
