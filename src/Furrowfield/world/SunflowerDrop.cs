namespace Furrowfield;

/// <summary>The 3D drop of sunflowers.</summary>
public class SunflowerDrop : Drop
{
}
