using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Makes the first farmhand of the barn on its object cheap for the tutorial: 60 coins.</summary>
public class BarnTutoPatcher : Behaviour
{
    public const double FirstWorkerPrice = 60;

    [NotCopied] private Barn? _barn;

    protected override void Awake()
    {
        _barn = GetComponent<Barn>();
        if (_barn == null) return;
        if (_barn.Worker1Prices.Count == 0) _barn.Worker1Prices.Add(new HugeNumber(FirstWorkerPrice));
        else _barn.Worker1Prices[0] = new HugeNumber(FirstWorkerPrice);
    }
}
