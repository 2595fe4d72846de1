/*
 * Replaces the visible parts of each parcel in a world template with bare game objects, so that
 * tests can read which are active, how they are scaled and which sprite they show. ParcelFarm
 * calls Dress before it builds the game from the template. The two sprites are shared, so a test
 * can tell coin from land by reference.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>Gives the parcels of a world template stand-ins of the objects a parcel shows: look, marker, border, map marker, decorations.</summary>
public static class ParcelLooks
{
    public static readonly Sprite Coin = Sprite.Create("Coin", 2, 2, (_, _) => Color.White);
    public static readonly Sprite Land = Sprite.Create("Land", 2, 2, (_, _) => Color.Green);

    public static World Dress(World world)
    {
        // One token, created outside a scene, serves every parcel as the drop to show after its
        // unlock.
        var token = new GameObject("ParcelToken", (Scene?)null).AddComponent<ParcelDrop>();
        foreach (var p in world.Parcels)
        {
            var go = p.GameObject;
            // the loader's own parts make way, so their volumes do not reach the parcel besides the stand-in detection
            foreach (var part in new[] { p.VisualRoot, p.GroundRoot?.GameObject, p.LockedSprite, p.Bound, p.MinimapPOI?.GameObject, p.MiniMapCell?.GameObject })
                EngineObject.DestroyImmediate(part);
            p.VisualRoot = Child(go, "Visual");
            // Ground hangs under Visual, so hiding Visual hides it too, while its own active flag
            // stays separate.
            p.GroundRoot = Child(p.VisualRoot, "Ground").Transform;
            var assets = Child(go, "Assets");
            p.AssetRooot = assets.Transform;
            for (int k = 0; k < 3; k++) Child(assets, "Flower" + k).Tag = Parcel.DecorationTag;
            // A fourth decoration starts switched off; the reveal must leave it that way while it
            // brings back the other three.
            Child(assets, "Flower3").Tag = Parcel.DecorationTag;
            assets.Transform.Find("Flower3")!.GameObject.SetActive(false);
            var marker = Child(go, "Marker");
            p.LockedSprite = marker;
            p.AmountToUnlockText = Child(marker, "Amount").AddComponent<WorldText>();
            p.Picto = Child(marker, "Picto").AddComponent<SpriteRenderer>();
            p.CoinSprite = Coin;
            p.LandSprite = Land;
            p.Bound = Child(go, "Bound");
            p.MinimapPOI = Child(go, "MapMarker").AddComponent<SpriteRenderer>();
            var cell = Child(go, "MapCell");
            cell.SetActive(false);
            p.MiniMapCell = cell.AddComponent<MiniMapCell>();
            p.ParcelDrop = token;
        }
        return world;
    }

    private static GameObject Child(GameObject parent, string name) => new(name, null, parent.Transform);
}
