using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// A headless game over a small farm whose merchant (from its content template) stands at parcel (1, 1),
/// with the heads-up display, a game camera and the player, who uses what it reaches.
/// </summary>
public sealed class MerchantFarm : IDisposable
{
    // three unlocked wheat parcels put wheat at level 3: 10 + 2.5 x 2 = 15 a unit
    public static readonly string[] DefaultGrid = { "W* C1 T*", "B* m* g*", "g* W* W*" };
    public static readonly Vector3 Away = new(3f, 0f, 3f);

    public MerchantFarm(string[]? grid = null, Action<GameController>? setup = null)
    {
        Game = new GameWorld(new[] { TestLayouts.Build(grid ?? DefaultGrid) }, setup);
        var camera = new GameObject("GameCamera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(9f, 14f, -6f);
        camera.Transform.LookAt(new Vector3(9f, 0f, 9f));
        Game.Game.GameCamera = camera;
        var ground = new GameObject("Ground") { Layer = Layers.IndexOf("Ground") };
        ground.Transform.Position = new Vector3(9f, -0.5f, 9f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
    }

    public GameWorld Game { get; }
    public MerchandBubble Bubble => Game.Ui.Bubble!;
    public Scene Scene => Game.Scene;
    public GameController Controller => Game.Game;
    public PlayerController Player => Game.Player;
    public Merchand Merchant => Game.World.CurrentWorld!.Merchants[0];
    public CropData Crop(string name) => Game.Crop(name);
    public CropData Wheat => Crop("Wheat");
    public HugeNumber Balance => Controller.CurrencyAmount;

    /// <summary>Start-up, then the super-farmer intro that holds the player at the start.</summary>
    public MerchantFarm Start()
    {
        Game.Start();
        Seconds(3f);
        Assert.False(Player.IsFreeze);
        return this;
    }

    public void Give(string crop, int amount)
    {
        Controller.AddToInventory(Crop(crop), amount, false);
        Controller.UpdateCropsSave();
    }

    public int Stock(string crop) => Controller.Inventory.TryGetValue(Crop(crop), out int n) ? n : 0;

    /// <summary>In front of the merchant, within reach of its volume.</summary>
    public void StandAtMerchant() => Player.Transform.Position = Merchant.Transform.Position + new Vector3(0f, 0f, -1.5f);

    public void Leave() => Player.Transform.Position = Away;

    public void Frame() => Scene.Tick(GameWorld.Frame);

    public void Frames(int n) => Scene.Run(n, GameWorld.Frame);

    public void Seconds(float s) => Scene.RunFor(s, GameWorld.Frame);

    public List<CoinDrop> Coins => Scene.FindObjectsByType<CoinDrop>();

    /// <summary>Coin pictures flying to the coin counter now.</summary>
    public int CoinFlights => Scene.FindObjectsByType<FlySprite>().Count(f => f.Image != null && f.Image.Sprite == Game.Ui.CoinSprite);

    /// <summary>The gain texts popping now.</summary>
    public List<string> PoppingTexts => Scene.FindObjectsByType<PoppingTextGain>().Select(p => p.TextAmount?.Value ?? "").ToList();

    public void Dispose() => Game.Dispose();
}
