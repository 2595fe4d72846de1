namespace Furrowfield;

/// <summary>Reads the super-farmer record as stages of play: each stage of <see cref="_superFarmerDurations"/> counts as 1.</summary>
public class SuperFarmerManager
{
    /// <summary>Seconds per stage.</summary>
    public static int[] _superFarmerDurations = { 30, 90, 180, 300 };

    public SuperFarmerManager(int[] durations)
    {
        _superFarmerDurations = durations;
    }

    /// <summary>The game record's super-farmer record, created when the record has none.</summary>
    public SuperFarmerSave? Save
    {
        get
        {
            var record = GameController.GameSave;
            if (record == null) return null;
            return record.SuperFarmerSave ??= new SuperFarmerSave();
        }
    }

    /// <summary>The remaining time measured in stages: 0 when none is left, the number of stages at most.</summary>
    public float RemainingTime()
    {
        double s = Save?.RemainingSuperFarmerTime.TotalSeconds ?? 0;
        var stages = _superFarmerDurations;
        double sum = 0, result = 0;
        int i = 0;
        while (s >= sum)
        {
            if (i >= stages.Length) return stages.Length;
            result = (s - sum) / stages[i] + i;
            sum += stages[i];
            i++;
        }
        return (float)result;
    }

    public float RemainingTimePerFrac => _superFarmerDurations.Length == 0 ? 0f : RemainingTime() / _superFarmerDurations.Length;

    public bool CanBuySuperFarmer => RemainingTime() < _superFarmerDurations.Length - 1;
}
