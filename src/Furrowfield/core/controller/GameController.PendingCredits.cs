namespace Furrowfield;

/// <summary>
/// The ledger of pending credits: value taken from a source (a sale's coins in flight) and not yet credited.
/// Saving, quitting and changing world pay the ledger first, so nothing taken is lost.
/// </summary>
public partial class GameController
{
    private readonly List<PendingCredit> _pendingCredits = new();

    public IReadOnlyList<PendingCredit> PendingCredits => _pendingCredits;

    /// <summary>Records coins on their way to the loaded world's balance.</summary>
    public PendingCredit AddPendingCredit(HugeNumber amount)
    {
        var credit = new PendingCredit(amount, WorldController.Instance?.CurrentWorldIndex ?? 0);
        _pendingCredits.Add(credit);
        return credit;
    }

    /// <summary>Pays a pending credit into its world's balance; a credit already paid is not paid again.</summary>
    public void Credit(PendingCredit credit)
    {
        if (credit.IsPaid) return;
        credit.IsPaid = true;
        _pendingCredits.Remove(credit);
        var world = WorldController.Instance;
        if (world == null || world.CurrentWorldIndex == credit.WorldIndex)
        {
            AddMoney(credit.Amount);
            return;
        }
        var record = GameSave?.GetWorldSave(credit.WorldIndex, false);
        if (record != null) record.Balance += credit.Amount;
    }

    /// <summary>Pays every pending credit now, produce in the air included.</summary>
    public void SettlePendingCredits()
    {
        SettlePendingProduce();
        while (_pendingCredits.Count > 0) Credit(_pendingCredits[0]);
    }
}
