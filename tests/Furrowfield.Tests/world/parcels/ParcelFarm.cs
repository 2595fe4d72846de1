using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// A headless game over one small dressed world, with a player body on the player's physics layer and a
/// stand-in detection that uses the parcel under the player every frame.
/// </summary>
public sealed class ParcelFarm : IDisposable
{
    /// <summary>
    /// The farm block (barn, fields, merchant, start parcel at (0, 0)) with locked parcels to its right:
    /// (4, 0) at 1000, (4, 1) at 100, (5, 0) at 10, (5, 1) at 10.
    /// </summary>
    public static readonly string[] DefaultGrid =
    {
        "B* W* C* T* g2 g1",
        "g* m* g* g* g3 g1",
    };

    public ParcelFarm(string[]? grid = null, Action<World>? author = null, Action<FarmSave>? save = null, int[]? origin = null,
        string? saveText = null, string sections = "A:0", string? final = null)
    {
        var world = ParcelLooks.Dress(TestLayouts.Build(grid ?? DefaultGrid, sections, origin, final));
        author?.Invoke(world);
        Game = new GameWorld(new[] { world });
        if (save != null) Game.WriteSave(save);
        if (saveText != null) File.WriteAllText(Game.Scope.FileOf("save.json"), saveText);
        var player = Game.Player.GameObject;
        player.Layer = Parcel.PlayerLayer;
        player.Tag = Parcel.PlayerTag;
        player.AddComponent<SphereCollider>().Radius = 0.4f;
        Contact = player.AddComponent<ParcelContact>();
    }

    public GameWorld Game { get; }
    public ParcelContact Contact { get; }
    public Scene Scene => Game.Scene;
    public GameController Controller => Game.Game;
    public WorldSave Record => Game.Record;

    /// <summary>Start-up, then one frame for the markers to show.</summary>
    public ParcelFarm Start()
    {
        Game.Start();
        Frames(1);
        return this;
    }

    /// <summary>The parcel of a world template at a grid index.</summary>
    public static Parcel In(World world, int x, int y) => world.Parcels.Single(p => p.Index.x == x && p.Index.y == y);

    public Parcel At(int x, int y) => Game.World.GetParcelAtIndex(x, y) ?? throw new InvalidOperationException($"no parcel at ({x}, {y})");

    public void Frames(int n) => Scene.Run(n, GameWorld.Frame);

    public void Seconds(float s) => Scene.RunFor(s, GameWorld.Frame);

    public void StandOn(Parcel parcel) => PutPlayer(parcel.Transform.Position);

    /// <summary>Back to the start parcel.</summary>
    public void Leave() => PutPlayer(new Vector3(3f, 0f, 3f));

    public void PutPlayer(Vector3 at)
    {
        Game.Player.Transform.Position = at;
        Physics.SyncTransforms();
    }

    /// <summary>A negative balance is set as a save would hold it.</summary>
    public void SetBalance(HugeNumber amount)
    {
        Controller.SpendMoney(Controller.CurrencyAmount);
        if (amount > new HugeNumber(0)) Controller.AddMoney(amount);
        if (amount < new HugeNumber(0))
        {
            Record.Balance = amount;
            Controller.RefreshInventoryAndBalance();
        }
    }

    /// <summary>The game record as the save file holds it now.</summary>
    public FarmSave SavedGame() =>
        JSONUtils.LoadJson<GenericGameSave<FarmSave>>(GameManagerBase.Instance!.SaveFile)!.GameSave;

    public string SaveFilePath => JSONUtils.PathOf(GameManagerBase.Instance!.SaveFile);

    /// <summary>Pays into the parcel frame by frame until it unlocks; false when it did not within the limit.</summary>
    public bool PayUntilUnlocked(Parcel parcel, int maxFrames = 10000)
    {
        StandOn(parcel);
        for (int i = 0; i < maxFrames && parcel.IsLocked; i++) Frames(1);
        return !parcel.IsLocked;
    }

    public IEnumerable<TrackedEvent> Events => TessikNubble.TrackedEvents;

    public void Dispose() => Game.Dispose();
}
