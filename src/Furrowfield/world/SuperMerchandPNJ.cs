namespace Furrowfield;

/// <summary>The character who buys the whole inventory. Not built yet.</summary>
public class SuperMerchandPNJ : SpecialPNJ
{
}
