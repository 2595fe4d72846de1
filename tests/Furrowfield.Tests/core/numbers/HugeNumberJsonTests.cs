/*
 * Checks how HugeNumber is written to and read from JSON as an object with m and e, alone and as a
 * field of a larger record. Good input must come back equal and in normal form, while a bad amount
 * must become zero with one warning and leave the rest of the record readable.
 */
using System.Text.Json;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

public class HugeNumberJsonTests
{
    private sealed class Wallet
    {
        public HugeNumber Coins;
        public int Count;
        public List<HugeNumber> Prices = new();
    }

    /// <summary>
    /// Wallet holds public fields, which System.Text.Json skips unless told to include them.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    [Fact]
    public void WritesMantissaAndExponent()
    {
        Assert.Equal("{\"m\":1.5,\"e\":3}", JsonSerializer.Serialize(new HugeNumber(1.5e9)));
        Assert.Equal("{\"m\":0,\"e\":0}", JsonSerializer.Serialize(default(HugeNumber)));
    }

    [Fact]
    public void RoundTripsInsideARecord()
    {
        var random = new Random(7);
        var wallet = new Wallet { Coins = HugeNumber.FromString("123.456789#12"), Count = 3 };
        for (int i = 0; i < 200; i++)
            wallet.Prices.Add(new HugeNumber((random.NextDouble() - 0.2) * 1000, (ulong)random.Next(0, 40)));

        var back = JsonSerializer.Deserialize<Wallet>(JsonSerializer.Serialize(wallet, Options), Options)!;
        Assert.Equal(wallet.Coins, back.Coins);
        Assert.Equal(3, back.Count);
        Assert.Equal(wallet.Prices, back.Prices);
    }

    /// <summary>
    /// The rows show that 2500 at exponent 1 is normalised to 2.5 at 2, that the order of m and e
    /// is free, that a missing e means 0, and that unknown members are skipped whole, even one with
    /// its own m and e.
    /// </summary>
    [Theory]
    [InlineData("{\"m\":2500,\"e\":1}", 2.5, 2)]
    [InlineData("{\"e\":2,\"m\":4}", 4, 2)]
    [InlineData("{\"m\":4}", 4, 0)]
    [InlineData("{\"m\":4,\"e\":1,\"Rounded\":{\"m\":1,\"e\":0},\"x\":[1,2]}", 4, 1)]
    public void ReadsTheObjectForm(string json, double m, ulong e)
    {
        var h = JsonSerializer.Deserialize<HugeNumber>(json);
        Assert.Equal(m, h.Mantis);
        Assert.Equal(e, h.Exponent);
    }

    [Theory]
    [InlineData("{\"Coins\":{\"m\":\"lots\",\"e\":1},\"Count\":3}")]
    [InlineData("{\"Coins\":{\"m\":1,\"e\":-1},\"Count\":3}")]
    [InlineData("{\"Coins\":{\"m\":1,\"e\":1.5},\"Count\":3}")]
    [InlineData("{\"Coins\":null,\"Count\":3}")]
    [InlineData("{\"Coins\":[1,2],\"Count\":3}")]
    [InlineData("{\"Coins\":\"5#1\",\"Count\":3}")]
    public void ABadAmountReadsAsZeroWithAWarningAndTheRestStillReads(string json)
    {
        using var cap = Log.Capture();
        var wallet = JsonSerializer.Deserialize<Wallet>(json, Options)!;
        Assert.Equal(default, wallet.Coins);
        // Count follows Coins in the text, so it reads as 3 only if the bad value, array included,
        // was consumed exactly to its end.
        Assert.Equal(3, wallet.Count);
        Assert.Single(cap.OfLevel(LogLevel.Warning));
    }
}
