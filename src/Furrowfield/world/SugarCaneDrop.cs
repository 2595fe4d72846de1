namespace Furrowfield;

/// <summary>The 3D drop of sugar cane.</summary>
public class SugarCaneDrop : Drop
{
}
