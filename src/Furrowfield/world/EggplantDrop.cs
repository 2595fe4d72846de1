namespace Furrowfield;

/// <summary>The 3D drop of eggplants.</summary>
public class EggplantDrop : Drop
{
}
