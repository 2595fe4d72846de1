namespace Furrowfield;

/// <summary>The 3D drop of tomatoes.</summary>
public class TomatoDrop : Drop
{
}
