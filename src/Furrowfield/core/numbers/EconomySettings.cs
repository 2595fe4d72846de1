namespace Furrowfield;

[Serializable]
public sealed class EconomySettings
{
    public float basePrice;
    public float multiplier;
    public float baseOffset;
    public int nbUpgrades;

    /// <summary>baseOffset x section + basePrice x multiplier^min(nbUpgrades, level), each term in single precision.</summary>
    public HugeNumber GetPrice(int level, int section)
    {
        float offsetPart = baseOffset * section;
        float pricePart = basePrice * MathF.Pow(multiplier, Math.Min(nbUpgrades, level));
        return new HugeNumber(offsetPart) + new HugeNumber(pricePart);
    }
}
