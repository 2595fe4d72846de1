namespace Furrowfield;

/// <summary>The 3D drop of oranges.</summary>
public class OrangeDrop : Drop
{
}
