/*
 * Checks that loaded parcels carry the colliders, visuals and map parts that play relies on, and
 * that a locked parcel hides its contents until it is bought. The first test inspects the packaged
 * islands as loaded, without starting a game, while the others run a GameWorld. ContactVolumes and
 * ContentOf gather what the checks compare: the colliders through which the player's query finds a
 * parcel, and the things standing on it. Together the tests follow a locked parcel from its single
 * payment volume, through payment by a player at its edge, to the state after the unlock.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The parts and volumes the world loader gives every parcel, and what a locked parcel keeps off until it is bought.</summary>
[Collection("Game")]
public class LoadedParcelPartsTests
{
    private static readonly CropRegistry Crops = CropRegistry.FromFiles(Content.Catalog("crops", ".json").Values);

    private static int Layer(string name) => Layers.IndexOf(name);

    /// <summary>
    /// A collider on one of these layers can be hit by the interaction query. The Bound layer is
    /// left out, so the solid barrier of a locked parcel does not count as a second contact.
    /// </summary>
    private static int InteractionMask => Layers.Mask("Interaction", "Animal", "LockedParcel");

    /// <summary>The parcel's own colliders that the player's interaction query resolves to the parcel.</summary>
    private static List<Collider> ContactVolumes(Parcel parcel) =>
        parcel.GetComponentsInChildren<Collider>(true)
            .Where(c => (InteractionMask & (1 << c.GameObject.Layer)) != 0 && ReferenceEquals(c.GetComponentInParent<IDetectable>(true), parcel))
            .ToList();

    /// <summary>
    /// Entries are null for what a parcel does not have, so callers filter them with OfType.
    /// </summary>
    private static IEnumerable<GameObject?> ContentOf(Parcel p) =>
        new GameObject?[] { p.Tree?.GameObject, p.Animal?.GameObject, p.Merchant?.GameObject, p.Barn?.GameObject };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EveryParcelOfAPackagedIslandHasItsPartsOnTheirLayers(int island)
    {
        var world = WorldLayoutLoader.LoadFromContent(Crops)[island];
        Assert.All(world.Parcels, p =>
        {
            var ground = p.GroundRoot!.GameObject;
            Assert.Equal(Layer("Ground"), ground.Layer);
            Assert.Contains(ground.GetComponents<Collider>(), c => !c.IsTrigger);
            Assert.Equal(!p.IsLocked, p.VisualRoot!.ActiveSelf);
            Assert.True(p.AssetRooot!.IsChildOf(p.VisualRoot.Transform));
            // Bridges and docks need a solid ground collider among their visuals, which are off
            // while the parcel is locked. Other parcels must have decorations instead.
            if (p.IsBridge || p.IsDock)
                Assert.Contains(p.VisualRoot.GetComponentsInChildren<Collider>(true), c => c.GameObject.Layer == Layer("Ground") && !c.IsTrigger);
            else Assert.NotEmpty(p.AssetRooot.GetTransformsWithTagRecursively(Parcel.DecorationTag));
            Assert.Equal(Layer("MiniMap"), p.MiniMapCell!.GameObject.Layer);
            Assert.Equal(!p.IsLocked, p.MiniMapCell.GameObject.ActiveSelf);
            Assert.All(ContentOf(p).OfType<GameObject>(), c => Assert.Equal(!p.IsLocked, c.ActiveSelf));

            var volumes = ContactVolumes(p);
            // Nothing is left to pay on an unlocked parcel, so it must offer no contact, and the
            // locked parts checked below do not concern it.
            if (!p.IsLocked)
            {
                Assert.Empty(volumes);
                return;
            }
            // one volume only: a second one in reach would be a second payment call each frame
            var volume = Assert.Single(volumes);
            Assert.True(volume.IsTrigger);
            Assert.Equal(Layer("LockedParcel"), volume.GameObject.Layer);
            // Being below Bound, the volume goes off together with it when the parcel is unlocked.
            Assert.True(volume.Transform.IsChildOf(p.Bound!.Transform));
            Assert.Contains(p.Bound.GetComponentsInChildren<Collider>(true), c => c.GameObject.Layer == Layer("Bound") && !c.IsTrigger);
            Assert.Equal(Layer("LockedParcel"), p.LockedSprite!.Layer);
            Assert.True(p.AmountToUnlockText!.Transform.IsChildOf(p.LockedSprite.Transform));
            Assert.True(p.Picto!.Transform.IsChildOf(p.LockedSprite.Transform));
            Assert.NotNull(p.CoinSprite);
            Assert.NotNull(p.LandSprite);
            Assert.Equal(Layer("MiniMap"), p.MinimapPOI!.GameObject.Layer);
            Assert.NotNull(p.ParcelDrop);
        });
        var borders = world.GetComponentInChildren<BorderCollider>(true)!;
        Assert.Equal(Layer("Bound"), borders.GameObject.Layer);
    }

    [Fact]
    public void ThePlayerAtTheEdgeOfItsParcelReachesTheLockedNeighbourOnceAndPaysIntoItUntilItUnlocks()
    {
        using var game = new GameWorld(WorldLayoutLoader.LoadFromContent(Crops), crops: Crops);
        // The save is written before the start, so the balance is there when the game loads. It
        // must cover the price for the loop below to end in an unlock.
        game.WriteSave(save => save.GetWorldSave(0, true)!.Balance = new HugeNumber(1000));
        game.Start();
        var player = game.Player;
        // The player is given the layer and tag that Parcel defines, and a body, so that the
        // parcel can recognise it.
        player.GameObject.Layer = Parcel.PlayerLayer;
        player.GameObject.Tag = Parcel.PlayerTag;
        var body = player.GameObject.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0f, 0.9f, 0f);
        body.Radius = 0.45f;
        body.Height = 1.8f;
        var world = game.World;
        var start = world.GetParcelAtIndex(1, -3)!;
        var locked = world.GetParcelAtIndex(2, -3)!;
        Assert.False(start.IsLocked);
        Assert.True(locked.IsLocked);
        // Gives the locked sign time to appear and reach its full scale before it is checked.
        game.Run(0.5f);
        Assert.True(locked.LockedSprite!.ActiveSelf);
        Assert.Equal(Vector3.One, locked.LockedSprite.Transform.LocalScale);
        Assert.Equal(locked.UnlockPriceWithInflation.ToString(1, true), locked.AmountToUnlockText!.Text);
        Assert.Same(locked.CoinSprite, locked.Picto!.Sprite);

        void Stand(Vector3 at)
        {
            player.Transform.Position = at;
            // Without this the queries that follow would still see the colliders at the former
            // place.
            Physics.SyncTransforms();
        }

        Stand(start.Transform.Position);
        Assert.False(locked.IsPlayerNear());
        // as far towards the locked side as walking allows
        var edge = start.Transform.Position + new Vector3(start.Padding[(int)Parcel.Neighbor.RIGHT], 0f, 0f);
        Stand(edge);
        Assert.True(locked.IsPlayerNear());
        // The hits are counted per collider and not made distinct, so a second volume of the same
        // parcel would fail the check.
        var reached = Physics.OverlapSphere(edge, 1.25f, InteractionMask).Select(c => c.GetComponentInParent<IDetectable>()).ToList();
        Assert.Same(locked, Assert.Single(reached));

        player.UnFreeze();
        // Payment takes many frames. The player is put back at the edge in each one, and the limit
        // of 600 keeps a parcel that never unlocks from hanging the test.
        for (int i = 0; i < 600 && locked.IsLocked; i++)
        {
            Stand(edge);
            game.Scene.Tick(GameWorld.Frame);
        }
        Assert.False(locked.IsLocked);
        // Exactly the price is gone, so the last instalment did not take too much.
        Assert.Equal(new HugeNumber(1000) - locked.UnlockPriceWithInflation, game.Game.CurrencyAmount);
    }

    [Fact]
    public void AnyUnlockedParcelHasGroundBelowForTheRayThatLooksForIt()
    {
        using var game = new GameWorld(WorldLayoutLoader.LoadFromContent(Crops), crops: Crops);
        game.Start();
        // Copied before the unlocking begins, so parcels that become active through it do not join
        // the loop.
        var awake = game.World.Parcels.Where(p => p.GameObject.ActiveInHierarchy).ToList();
        foreach (var p in awake) p.Unlock(true);
        // Makes sure a dock is among the parcels, since its ground is built differently from that
        // of a field.
        Assert.Contains(awake, p => p.IsDock);
        Physics.SyncTransforms();
        Assert.All(awake, p => Assert.True(Physics.Raycast(p.Transform.Position + new Vector3(0f, 10f, 0f), -Vector3.UnitY, 1000f, Layers.Mask("Ground"))));
    }

    /// <summary>A farm whose tree, animal, merchant and barn all stand on locked parcels.</summary>
    private static readonly string[] LockedContent =
    {
        "Y1 V1 m1 B1",
        "g* W* C* T*",
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhatStandsOnALockedParcelIsOffUntilTheUnlockAndShowsAfterIt(bool fromSave)
    {
        using var game = new GameWorld(new[] { TestLayouts.Build(LockedContent) });
        // The top row of the layout, where everything that stands on a parcel is locked.
        var indices = new[] { (0, 1), (1, 1), (2, 1), (3, 1) };
        game.WriteSave(save =>
        {
            // With fromSave the parcels are entered as unlocked before the start. Otherwise the
            // save stays as it is and they are bought below.
            if (!fromSave) return;
            foreach (var (x, y) in indices) save.GetWorldSave(0, true)!.UnlockedParcels.Add(new ParcelPosition(x, y));
        });
        game.Start();
        var parcels = indices.Select(i => game.World.GetParcelAtIndex(i.Item1, i.Item2)!).ToList();
        // Single also checks that each parcel holds exactly one of the four kinds.
        var content = parcels.Select(p => ContentOf(p).OfType<GameObject>().Single()).ToList();
        if (!fromSave)
        {
            game.Run(0.5f);
            Assert.All(content, c => Assert.False(c.ActiveInHierarchy));
            Assert.All(parcels, p => Assert.False(p.VisualRoot!.ActiveInHierarchy));
            Assert.All(parcels, p => Assert.True(p.Bound!.ActiveInHierarchy));
            foreach (var p in parcels)
            {
                // Fills the wallet to the full price, so that the check runs the live unlock
                // without a player paying.
                p.WalletAmount = p.UnlockPriceWithInflation;
                p.CheckUnlock(false);
            }
            // The unlock is not instant: after 0.3 s the content must still be off, and 1.5 s
            // later the final state below must be reached.
            game.Run(0.3f);
            Assert.All(content, c => Assert.False(c.ActiveInHierarchy));
            game.Run(1.5f);
        }
        // From a save no time has passed at this point, so the start alone must have produced the
        // same final state.
        Assert.All(content, c => Assert.True(c.ActiveInHierarchy, c.Name));
        Assert.All(parcels, p =>
        {
            Assert.False(p.IsLocked);
            Assert.True(p.VisualRoot!.ActiveInHierarchy);
            Assert.Equal(Vector3.One, p.VisualRoot.Transform.LocalScale);
            Assert.False(p.Bound!.ActiveInHierarchy);
            Assert.False(p.LockedSprite!.ActiveInHierarchy);
            Assert.False(p.MinimapPOI!.GameObject.ActiveInHierarchy);
            Assert.True(p.MiniMapCell!.GameObject.ActiveInHierarchy);
            // The volume may still exist after the unlock, but it must be inactive so that the
            // query does not find it.
            Assert.DoesNotContain(ContactVolumes(p), c => c.GameObject.ActiveInHierarchy);
            Assert.All(p.AssetRooot!.GetTransformsWithTagRecursively(Parcel.DecorationTag), d => Assert.True(d.GameObject.ActiveInHierarchy));
        });
    }
}
