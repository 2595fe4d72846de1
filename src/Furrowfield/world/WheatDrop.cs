namespace Furrowfield;

/// <summary>The 3D drop of wheat.</summary>
public class WheatDrop : Drop
{
}
