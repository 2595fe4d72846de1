namespace OrvScript.Tests.Fixtures;

/// <summary>A manager singleton reached as Shop.Instance.</summary>
public class Shop
{
    public static Shop Instance = new();

    public long Price = 1;
    public List<long> Prices = new() { 1, 2, 3 };
    public ShopSettings Settings { get; set; } = new();
}
