using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The drops of the game: the pooled sprite drops, the bonus-item templates and the super-farmer manager.</summary>
public partial class GameController
{
    /// <summary>Bonus items a harvest may throw, most frequent first; the packaged ones when none are set.</summary>
    public static readonly string[] DefaultRareDrops = { "BonusGift", "BonusMoneyBag", "BonusChest" };

    public const int SpriteDropsPoolSize = 50;

    public SpriteDrop? SrpiteDropPrefab;
    public Drop[] RareDrops = Array.Empty<Drop>();
    public Drop[] SuperFarmerDrops = Array.Empty<Drop>();
    [NotCopied] public Pool<SpriteDrop>? SpriteDropsPool;
    [NotCopied] public SuperFarmerManager? SuperFarmerManager;

    /// <summary>Creates the sprite-drop pool and the super-farmer manager (start-up).</summary>
    public void InitDrops()
    {
        if (RareDrops.Length == 0)
            RareDrops = DefaultRareDrops.Select(n => FarmTemplates.Prototype<Drop>(n)).Where(d => d != null).ToArray()!;
        SrpiteDropPrefab ??= FarmTemplates.Prototype<SpriteDrop>(SpriteDrop.TemplateName);
        var prefab = SrpiteDropPrefab;
        if (prefab != null)
            SpriteDropsPool = new Pool<SpriteDrop>(() =>
                {
                    var drop = Instantiate(prefab, Transform);
                    drop.GameObject.SetActive(false);
                    return drop;
                },
                drop =>
                {
                    drop.GameObject.SetActive(true);
                    drop.Transform.LocalScale = Vector3.One;
                },
                drop => drop.GameObject.SetActive(false),
                SpriteDropsPoolSize, "SpriteDrop");
        SuperFarmerManager = new SuperFarmerManager(SuperFarmerDurations);
    }
}
