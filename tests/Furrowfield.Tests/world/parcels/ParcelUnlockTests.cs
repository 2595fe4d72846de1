/*
 * Follows a parcel from its last payment through the reveal, and checks what the unlock changes in
 * the events, the save file, the neighbours and the path finding. Most tests pay for the merchant
 * parcel at (4, 1) and then step to chosen times after the unlock frame with RunTo, which relies
 * on the time that PayForTheMerchant notes. The logical unlock, with its save, is complete in the
 * unlock frame; the animation only catches up over the following second or so. Tests that need
 * another world or a second start dispose the current farm and put a new one in the same field.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>A live unlock: its animation in order, events, saves, neighbours and path finding; quits at any step.</summary>
[Collection("Game")]
public class ParcelUnlockTests : IDisposable
{
    /// <summary>A locked merchant at (4, 1) for 100 coins, with (5, 1) behind it.</summary>
    private static readonly string[] Grid =
    {
        "B* W* C* T* m2 g1",
        "g* m* g* g* g3 g1",
    };

    /// <summary>
    /// Not readonly, because some tests swap in another farm; Dispose then cleans up whichever is
    /// current, so the replaced one must be disposed at the swap.
    /// </summary>
    private ParcelFarm _farm = new(Grid);
    private float _unlockedAt;

    public void Dispose() => _farm.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows a replaced farm. The last grid row is y = 0, which puts
    /// "m2" of the upper row at (4, 1); its digit is a power of ten, 10^2 = 100 coins.
    /// </summary>
    private Parcel Merchant => _farm.At(4, 1);

    private void PayForTheMerchant(double balance = 1000)
    {
        _farm.Start();
        _farm.SetBalance(new HugeNumber(balance));
        Assert.True(_farm.PayUntilUnlocked(Merchant));
        // PayUntilUnlocked returns straight after the frame that unlocks, so this is the time of
        // the unlock frame itself.
        _unlockedAt = _farm.Scene.Time.UnscaledTime;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> have passed since the unlock frame.</summary>
    private void RunTo(float seconds)
    {
        while (_farm.Scene.Time.UnscaledTime - _unlockedAt < seconds) _farm.Frames(1);
    }

    /// <summary>
    /// Reads the object's own flag and ignores its parents, so a part can count as shown beneath a
    /// hidden root.
    /// </summary>
    private static bool Shown(GameObject? o) => o != null && o.ActiveSelf;

    [Fact]
    public void TheRevealPlaysItsStepsInOrder()
    {
        PayForTheMerchant();
        var p = Merchant;
        var flowers = Enumerable.Range(0, 3).Select(k => p.AssetRooot!.Find("Flower" + k)!.GameObject).ToArray();
        // In the unlock frame the locked look is still up and the new one hidden, but the map has
        // already switched from marker to cell.
        Assert.True(p.IsInUnlockAnim);
        Assert.True(Shown(p.LockedSprite));
        Assert.False(Shown(p.VisualRoot));
        Assert.True(Shown(p.Bound));
        Assert.False(Shown(p.Merchant!.GameObject));
        Assert.All(flowers, f => Assert.False(f.ActiveSelf));
        Assert.True(Shown(p.MiniMapCell!.GameObject));
        Assert.False(Shown(p.MinimapPOI!.GameObject));

        // each step comes at its time after the unlock frame (tweens and delays count that frame already)
        RunTo(0.15f);
        Assert.True(Shown(p.LockedSprite));
        RunTo(0.21f);
        // Between the marker's exit and the visual's entry there is a short gap in which neither
        // is shown.
        Assert.False(Shown(p.LockedSprite));
        Assert.False(Shown(p.VisualRoot));
        RunTo(0.27f);
        Assert.True(Shown(p.VisualRoot));
        Assert.False(Shown(p.Bound));
        // Caught in mid-growth: the width is still scaling up while the height is already full.
        Assert.InRange(p.VisualRoot!.Transform.LocalScale.X, 0.4f, 0.9f);
        Assert.Equal(1f, p.VisualRoot.Transform.LocalScale.Y);

        RunTo(0.31f);
        Assert.All(flowers, f => Assert.False(f.ActiveSelf));
        // The probes are 0.05 s apart and each finds exactly one more flower, in child order.
        RunTo(0.355f);
        Assert.Equal(new[] { true, false, false }, flowers.Select(f => f.ActiveSelf));
        RunTo(0.405f);
        Assert.Equal(new[] { true, true, false }, flowers.Select(f => f.ActiveSelf));
        RunTo(0.455f);
        Assert.All(flowers, f => Assert.True(f.ActiveSelf));
        // This decoration was off before the unlock, so the reveal must not switch it on.
        Assert.False(p.AssetRooot!.Find("Flower3")!.GameObject.ActiveSelf);
        Assert.False(Shown(p.Merchant.GameObject));

        // the parcel's set-up 0.5 s in brings the merchant, which pops in 0.15 s later
        RunTo(0.53f);
        Assert.False(Shown(p.Merchant.GameObject));
        RunTo(0.61f);
        Assert.True(p.IsInUnlockAnim);
        RunTo(0.67f);
        Assert.True(Shown(p.Merchant.GameObject));
        // The animation flag drops by the time the merchant appears; the token comes later and is
        // not covered by it.
        Assert.False(p.IsInUnlockAnim);
        Assert.Equal(Vector3.One, p.VisualRoot.Transform.LocalScale);
        Assert.Null(p.GetComponentInChildren<ParcelDrop>(true));

        RunTo(1.25f);
        var token = p.GetComponentInChildren<ParcelDrop>(true);
        Assert.NotNull(token);
        Assert.True(token.Transform.Position.Y > p.Transform.Position.Y);
        var last = token.Transform.Position;
        // The position is noted before each frame, as it cannot be read once the token is gone;
        // the last one noted is where it landed. The 3 s limit ends the loop if the token never
        // disappears.
        while (token != null && _farm.Scene.Time.UnscaledTime - _unlockedAt < 3f)
        {
            last = token.Transform.Position;
            _farm.Frames(1);
        }
        // The variable still holds its reference; the engine's == reports a destroyed object as
        // null, which Assert.Null would not see.
        Assert.True(token == null);
        var landed = last - p.Transform.Position;
        Assert.Equal(0f, landed.Y, 1e-4f);
        // Horizontal distance from the parcel's centre, so the token lands 1 to 2 units away from
        // it.
        Assert.InRange(MathF.Sqrt(landed.X * landed.X + landed.Z * landed.Z), 1f, 2f);
    }

    [Fact]
    public void TheUnlockSendsItsEventsAndSavesTheUnlockedParcelWithoutItsWallet()
    {
        PayForTheMerchant();
        var names = _farm.Events.Select(e => e.Name).ToList();
        int playTime = names.IndexOf("UnlockPlayTime:4_1");
        // IndexOf gives -1 for a missing name, and -1 + 1 = 0 could match an event at the front,
        // so presence is checked first.
        Assert.True(playTime >= 0);
        Assert.Equal(playTime + 1, names.IndexOf("Unlock:Merchant:4_1"));
        Assert.DoesNotContain(names, n => n.StartsWith("UnlockBridge"));

        // No frame has run since the unlock, so the file must already hold the new state: the
        // parcel listed, its wallet gone and 1000 - 100 = 900 coins left.
        var saved = _farm.SavedGame().WorldSaves[0];
        Assert.Contains(saved.UnlockedParcels, i => i.x == 4 && i.y == 1);
        Assert.DoesNotContain(saved.ParcelWallets, w => w.x == 4 && w.y == 1);
        Assert.Equal(new HugeNumber(900), saved.Balance);
        Assert.Equal(1, _farm.Record.UnlockedParcels.Count(i => i.x == 4 && i.y == 1));

        // By 1 s the parcel's set-up inside the animation has run too, and it must not list the
        // parcel a second time.
        RunTo(1f);
        Assert.Equal(1, _farm.SavedGame().WorldSaves[0].UnlockedParcels.Count(i => i.x == 4 && i.y == 1));
    }

    [Fact]
    public void NeighboursShowAndThePathFindingGraphGrows()
    {
        _farm.Start();
        var behind = _farm.At(5, 1);
        Assert.False(behind.ShouldShowParcel);
        Assert.DoesNotContain(behind, _farm.Controller.UnlockableParcels);
        var section = _farm.Game.World.Sections[0];
        int nodes = section.UnlockedParcels.Count;
        _farm.SetBalance(new HugeNumber(1000));
        Assert.True(_farm.PayUntilUnlocked(Merchant));

        // The neighbour's state changes within the unlock frame; its marker needs one more frame
        // to follow.
        Assert.True(behind.ShouldShowParcel);
        Assert.Contains(behind, _farm.Controller.UnlockableParcels);
        Assert.DoesNotContain(Merchant, _farm.Controller.UnlockableParcels);
        _farm.Frames(1);
        Assert.True(behind.IsMarkerVisible);
        Assert.True(Shown(behind.LockedSprite));

        Assert.Equal(nodes + 1, section.UnlockedParcels.Count);
        // The new node is appended, so its id equals the count before the unlock and existing ids
        // keep their meaning.
        Assert.Equal(nodes, Merchant.PathFindingId);
        Assert.Contains(_farm.At(3, 1), Merchant.ConnectedParcels);
        // (4, 0) touches the merchant's parcel but is still locked, so it gets no connection.
        Assert.DoesNotContain(_farm.At(4, 0), Merchant.ConnectedParcels);
        Assert.NotNull(_farm.At(0, 0).FindPathTo(Merchant));
    }

    [Fact]
    public void AParcelDependingOnAnotherShowsOnceTheDependencyUnlocks()
    {
        _farm.Dispose();
        // The dependency has to be in the template before the game is built from it, hence a new
        // farm in place of the default one.
        _farm = new ParcelFarm(Grid, world => ParcelFarm.In(world, 5, 1).ParcelDependencies.Add(ParcelFarm.In(world, 4, 0)));
        _farm.Start();
        var dependent = _farm.At(5, 1);
        Assert.Contains(dependent, _farm.At(4, 0).ParcelDepedents);
        // Unlocks without payment. (5, 1) now has an unlocked neighbour, but that is not enough
        // while (4, 0) is locked.
        Merchant.Unlock(false);
        Assert.False(dependent.ShouldShowParcel);
        _farm.Frames(1);
        Assert.False(dependent.IsMarkerVisible);

        _farm.At(4, 0).Unlock(false);
        Assert.True(dependent.ShouldShowParcel);
        // (5, 0) has no dependency, so its unlocked neighbour (4, 0) is enough to show it.
        Assert.True(_farm.At(5, 0).ShouldShowParcel);
        _farm.Frames(1);
        Assert.True(dependent.IsMarkerVisible);
        Assert.True(Shown(dependent.MinimapPOI!.GameObject));
    }

    [Fact]
    public void AParcelWithoutAnUnlockedNeighbourStaysHidden()
    {
        _farm.Start();
        var far = _farm.At(5, 0);
        _farm.Frames(5);
        Assert.False(far.ShouldShowParcel);
        Assert.False(far.IsMarkerVisible);
        Assert.False(Shown(far.MinimapPOI!.GameObject));
        // The locked marker is hidden by a scale of zero, so its active flag alone would not tell.
        Assert.Equal(Vector3.Zero, far.LockedSprite!.Transform.LocalScale);
    }

    [Fact]
    public void ABridgeUnlockSendsItsAttributionEventWithItsGridIndex()
    {
        string[] grid = { ".. .. .. ^* ..", ".. .. .. =1 ..", "W* C* T* g* m*", "B* g* g* g* g*", "g* W* m* g* f*" };
        _farm.Dispose();
        _farm = new ParcelFarm(grid, sections: "A:0,F:3", final: "F");
        _farm.Start();
        var bridge = _farm.At(3, 3);
        Assert.True(bridge.IsBridge);
        _farm.SetBalance(new HugeNumber(100));
        Assert.True(_farm.PayUntilUnlocked(bridge));
        // The two events format the index differently: the attribution name joins it directly to
        // the word, the other one sets it off with a colon.
        Assert.Contains(_farm.Events, e => e.Kind == "attribution" && e.Name == "UnlockBridge3_3");
        Assert.Contains(_farm.Events, e => e.Name == "Unlock:Bridge:3_3");
        // A bridge keeps its ground off. Ground's own flag is read, so the result does not depend
        // on Visual still being hidden.
        Assert.False(Shown(bridge.GroundRoot!.GameObject));
    }

    /// <summary>
    /// Whenever the game quits, before or during the unlock, the save holds either the locked parcel with its
    /// wallet and the coins not yet paid, or the unlocked parcel without a wallet; the next start agrees.
    /// </summary>
    [Theory]
    [InlineData(-1.2f)]
    [InlineData(-0.02f)]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.22f)]
    [InlineData(0.3f)]
    [InlineData(0.4f)]
    [InlineData(0.52f)]
    [InlineData(0.6f)]
    [InlineData(0.66f)]
    [InlineData(0.9f)]
    [InlineData(1.2f)]
    [InlineData(2.5f)]
    public void AQuitAtAnyStepKeepsAConsistentSave(float at)
    {
        if (at < 0f)
        {
            _farm.Start();
            _farm.SetBalance(new HugeNumber(1000));
            _farm.StandOn(Merchant);
            // At 1 coin a frame the parcel takes 100 frames, so a negative value stops that long
            // before the unlock: -1.2 s leaves about 28 coins paid, -0.02 s nearly all of them.
            _farm.Seconds(100 * GameWorld.Frame + at);
            Assert.True(Merchant.IsLocked);
        }
        else
        {
            PayForTheMerchant();
            RunTo(at);
        }
        _farm.Scene.Quit();
        var record = _farm.SavedGame().WorldSaves[0];
        bool unlocked = record.UnlockedParcels.Any(i => i.x == 4 && i.y == 1);
        var wallet = record.GetWalletForParcel(new ParcelPosition(4, 1), false);
        Assert.Equal(at >= 0f, unlocked);
        if (unlocked)
        {
            Assert.Null(wallet);
            Assert.Equal(new HugeNumber(900), record.Balance);
        }
        else
        {
            Assert.NotNull(wallet);
            // No coin may be lost or counted twice: 28 in the wallet, for example, means 972 in
            // the balance.
            Assert.Equal(new HugeNumber(1000), record.Balance + wallet.Wallet);
        }

        var text = File.ReadAllText(_farm.SaveFilePath);
        _farm.Dispose();
        // The saved text goes into a fresh farm, whose constructor writes it as the save file
        // before Start loads it.
        _farm = new ParcelFarm(Grid, saveText: text);
        _farm.Start();
        var p = Merchant;
        Assert.Equal(!unlocked, p.IsLocked);
        // Read one frame after loading: an unlocked parcel stands there complete, merchant
        // included, wherever its animation was cut off.
        Assert.Equal(unlocked, Shown(p.VisualRoot));
        Assert.Equal(!unlocked, Shown(p.LockedSprite));
        if (unlocked) Assert.True(Shown(p.Merchant!.GameObject));
        Assert.Equal(unlocked ? new HugeNumber(0) : wallet!.Wallet, p.WalletAmount);
        Assert.Equal(unlocked ? 900 : 1000 - p.WalletAmount.ToLossyDouble(), _farm.Controller.CurrencyAmount.ToLossyDouble(), 1e-9);
        Assert.Equal(!unlocked, _farm.Controller.UnlockableParcels.Contains(p));
        Assert.Equal(unlocked, _farm.At(5, 1).ShouldShowParcel);
    }
}
