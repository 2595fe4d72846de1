namespace Furrowfield;

/// <summary>The character who tends every animal. Not built yet.</summary>
public class CowboyPNJ : SpecialPNJ
{
}
