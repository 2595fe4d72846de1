namespace Furrowfield;

/// <summary>The 3D drop of peaches.</summary>
public class PeachDrop : Drop
{
}
