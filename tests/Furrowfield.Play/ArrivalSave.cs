namespace Furrowfield.Play;

/// <summary>A save of a player who has just flown to an island: the tutorial done, the earlier islands' records kept, nothing bought there.</summary>
public static class ArrivalSave
{
    /// <summary>The first island's balance in the save.</summary>
    public static readonly HugeNumber FirstIslandBalance = new(1234);

    public static void Write(string dataPath, int island)
    {
        Furrowfield.Engine.Application.DataPath = dataPath;
        var envelope = new GenericGameSave<FarmSave>();
        envelope.GameSave.TutoFinished = true;
        envelope.GameSave.WorldSaves.Add(new WorldSave { Balance = FirstIslandBalance });
        for (int i = 1; i <= island; i++) envelope.GameSave.WorldSaves.Add(new WorldSave());
        JSONUtils.SaveJson(envelope, "save.json");
    }
}
