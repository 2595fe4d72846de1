/*
 * Checks the two stepping sequences and the economy price formula against values worked out by
 * hand. Each sequence is moved with Next or SetLevel and read through CurrentValue, so both ways
 * of reaching a level must agree.
 */
namespace Furrowfield.Tests;

public class HugeSequenceTests
{
    [Fact]
    public void GeometricSequenceStepsAndRounds()
    {
        // The values follow 10·2^n + 5n + 1: 11, 26 and 51 for levels 0 to 2.
        var seq = new HugeSequence(10, 2, 5, 1);
        Assert.Equal(0, seq.level);
        Assert.Equal(new HugeNumber(11), seq.CurrentValue);
        seq.Next();
        Assert.Equal(new HugeNumber(26), seq.CurrentValue);
        seq.Next();
        Assert.Equal(new HugeNumber(51), seq.CurrentValue);

        seq.SetLevel(1);
        Assert.Equal(1, seq.level);
        Assert.Equal(new HugeNumber(26), seq.CurrentValue);
        seq.SetLevel(10);
        Assert.Equal(new HugeNumber(10300), seq.CurrentValue); // 10291 shown to one decimal of k

        var halves = new HugeSequence(2.5, 1, 0, 0);
        // A half is not rounded up here: 2.5 reads as 2.
        Assert.Equal(new HugeNumber(2), halves.CurrentValue);
        var large = new HugeSequence(1234.56, 1, 0, 0);
        Assert.Equal(new HugeNumber(1200), large.CurrentValue);
    }

    [Fact]
    public void PolynomialSequence()
    {
        var seq = new HugeSequencePolynomial(1, 2, 3.5);
        // The formula n² + 2n + 3.5 gives 3.5 at level 0, yet CurrentValue reads 4. Later levels
        // and GetSum still build on the unrounded 3.5.
        Assert.Equal(new HugeNumber(4), seq.CurrentValue);
        seq.Next();
        Assert.Equal(new HugeNumber(6.5), seq.CurrentValue);
        seq.SetLevel(3);
        Assert.Equal(new HugeNumber(18.5), seq.CurrentValue);
        seq.SetLevel(1);
        Assert.Equal(1, seq.level);
        Assert.Equal(new HugeNumber(6.5), seq.CurrentValue);
        seq.SetLevel(0);
        Assert.Equal(new HugeNumber(4), seq.CurrentValue);

        Assert.Equal(new HugeNumber(27.5), seq.GetValue(4));
        Assert.Equal(new HugeNumber(3.5 + 6.5 + 11.5), seq.GetSum(2));
        Assert.Equal(default, seq.GetSum(-1));
        seq.SetLevel(2);
        Assert.Equal(seq.GetSum(2), seq.GetSum());
        Assert.Equal(new HugeNumber(100000.0 * 100000 + 200000 + 3.5), seq.GetValue(100000));
    }

    [Fact]
    public void EconomyPrice()
    {
        var economy = new EconomySettings { basePrice = 10, multiplier = 2, baseOffset = 5, nbUpgrades = 3 };
        // The first term is baseOffset times the second argument, the other is basePrice doubled:
        // 5·2 + 10·2³ = 90.
        Assert.Equal(new HugeNumber(10 + 80), economy.GetPrice(5, 2));
        Assert.Equal(new HugeNumber(15 + 40), economy.GetPrice(2, 3));
        Assert.Equal(new HugeNumber(10), economy.GetPrice(0, 0));
    }
}
