namespace Furrowfield;

/// <summary>The character who picks every tree. Not built yet.</summary>
public class TreePNJ : SpecialPNJ
{
}
