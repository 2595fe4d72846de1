using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The loaded world's coin balance, kept in step with the world record.</summary>
public partial class GameController
{
    public HugeNumber CurrencyAmount => _currencyAmount;

    public void AddMoney(HugeNumber amout)
    {
        _currencyAmount += amout;
        OnMoneyChange(_currencyAmount);
    }

    /// <summary>Takes <paramref name="amount"/>, or the whole balance when it is smaller; returns what was taken.</summary>
    public HugeNumber SpendMoney(HugeNumber amount)
    {
        var zero = new HugeNumber(0);
        if (_currencyAmount <= zero) return zero;
        HugeNumber taken;
        if (_currencyAmount >= amount)
        {
            _currencyAmount -= amount;
            taken = amount;
        }
        else
        {
            taken = _currencyAmount;
            _currencyAmount = zero;
        }
        OnMoneyChange(_currencyAmount);
        return taken;
    }

    public void OnMoneyChange(HugeNumber amount)
    {
        UIController.Instance?.RefreshCoin(amount);
        var record = CurrentWorldSave;
        if (record != null) record.Balance = _currencyAmount;
    }

    [ConsoleCommand]
    public void SetCurrency(int amount, uint exponent)
    {
        var value = new HugeNumber();
        value.Set(amount, exponent);
        _currencyAmount = value;
        OnMoneyChange(_currencyAmount);
    }
}
