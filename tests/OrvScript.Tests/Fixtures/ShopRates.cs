/*
 * A record class, compared by value, whose rate starts at 1.
 */
namespace OrvScript.Tests.Fixtures;

public record ShopRates
{
    public double Rate { get; set; } = 1;
}
