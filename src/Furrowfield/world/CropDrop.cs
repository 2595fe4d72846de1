namespace Furrowfield;

/// <summary>The 3D drop of a produce that has no drop class of its own.</summary>
public class CropDrop : Drop
{
}
