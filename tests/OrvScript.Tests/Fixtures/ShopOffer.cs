/*
 * A record struct with settable properties; assignment copies the whole value.
 */
namespace OrvScript.Tests.Fixtures;

public record struct ShopOffer(int Count, double Discount);
