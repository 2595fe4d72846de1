namespace Furrowfield;

/// <summary>The character who collects every barn. Not built yet.</summary>
public class BarnPNJ : SpecialPNJ
{
}
