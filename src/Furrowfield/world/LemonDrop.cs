namespace Furrowfield;

/// <summary>The 3D drop of lemons.</summary>
public class LemonDrop : Drop
{
}
