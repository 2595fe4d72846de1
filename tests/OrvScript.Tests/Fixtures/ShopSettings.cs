/*
 * Pairs a nested record object with a struct field that starts zeroed.
 */
namespace OrvScript.Tests.Fixtures;

public record ShopSettings
{
    public ShopRates Rates { get; set; } = new();
    public ShopOffer Offer;
}
