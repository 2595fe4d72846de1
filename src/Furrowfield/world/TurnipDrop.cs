namespace Furrowfield;

/// <summary>The 3D drop of turnips.</summary>
public class TurnipDrop : Drop
{
}
