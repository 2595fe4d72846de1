/*
 * Plays the built game scene and checks that the decorations of its parcels bend, recover and are
 * wrapped correctly. The constructor loads the tables before building the scene, and each test
 * then steps a PlaySession so that set-up, unlocks and physics run as in play. Movers are found
 * through the parcels' asset roots, and their lean is read from the visual root, as the farmer is
 * moved near or far or as all parcels are unlocked.
 */
using System.Numerics;
using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

/// <summary>Bendable decorations of the first island in the game scene.</summary>
[Collection("Game")]
public class MoverSceneTests : IDisposable
{
    private readonly GameScope _scope = new();

    public MoverSceneTests()
    {
        GameEntry.LoadTables();
        GameEntry.Build(_scope.Scene);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Each read makes a new session, so a test keeps one in a local and steps that.
    /// </summary>
    private PlaySession Session => new(_scope.Scene, _scope.Clock);

    private static IEnumerable<CropMover> Movers(Parcel parcel) =>
        parcel.AssetRooot!.GetComponentsInChildren<CropMover>(true);

    private static float Tilt(CropMover mover) => MathUtil.Angle(Quaternion.Identity, mover.VisualRoot!.Rotation);

    [Fact]
    public void TheFarmerWalkingThroughABushTiltsItAndItSpringsBackAfter()
    {
        var session = Session;
        session.Play(1f, withFarmer: false);
        var world = WorldController.Instance!;
        var mover = world.Parcels.Where(p => !p.IsLocked).SelectMany(Movers).First(m => m.GameObject.Name.StartsWith("Bush"));
        var player = GameController.Instance!.Player!;
        var centre = mover.Transform.Position;
        float most = 0f;
        // About 60 steps of 0.05 carry the player across the bush, 0.2 beside its centre. The
        // largest lean is kept because the bush may already be recovering when the walk ends.
        for (float x = -1.5f; x <= 1.5f; x += 0.05f)
        {
            player.Rigidbody!.Position = centre + new Vector3(x, 0f, 0.2f);
            session.Step(withFarmer: false);
            most = MathF.Max(most, Tilt(mover));
        }
        Assert.True(most > 5f, $"the bush leaned {most} degrees at most");
        // Takes the player out of the trigger, so the second that follows shows the spring back.
        player.Rigidbody!.Position = world.CurrentWorld!.PlayerStartPos;
        session.Play(1f, withFarmer: false);
        Assert.Equal(0f, Tilt(mover), 0.01f);
    }

    [Fact]
    public void DecorationsBesideFieldsStandUprightWhileNoCharacterIsNear()
    {
        var session = Session;
        session.Play(0.5f, withFarmer: false);
        var world = WorldController.Instance!;
        // Moved away before the unlock, so that the player is not beside any decoration when it is
        // wrapped.
        GameController.Instance!.Player!.Rigidbody!.Position = new Vector3(-60f, 0f, -60f);
        world.UnlockAll();
        session.Play(4f, withFarmer: false);
        var movers = world.Parcels.Where(p => p.Field != null).SelectMany(Movers).ToList();
        Assert.NotEmpty(movers);
        foreach (var mover in movers)
        {
            Assert.Equal(0f, mover._oldIntensity);
            Assert.Equal(0f, Tilt(mover), 1e-3f);
        }
    }

    [Fact]
    public void ALiveUnlockWrapsEachDecorationOnce()
    {
        var session = Session;
        session.Play(0.5f, withFarmer: false);
        var world = WorldController.Instance!;
        // Copied into a list before the unlock. A lazy query would be evaluated afterwards and
        // find no locked parcels.
        var locked = world.Parcels.Where(p => p.IsLocked).ToList();
        // parcels with four or more decorations pop some of them in after the unlock's set-up at 0.5 s
        Assert.Contains(locked, p => p.AssetRooot!.GetTransformsWithTagRecursively(Parcel.DecorationTag).Count() >= 4);
        world.UnlockAll();
        session.Play(3f, withFarmer: false);
        int wrapped = 0;
        foreach (var parcel in locked)
            foreach (var decoration in parcel.AssetRooot!.GetTransformsWithTagRecursively(Parcel.DecorationTag))
            {
                // A decoration without a StuffMover must stay directly under the asset root, with
                // no parents put in between.
                if (decoration.GameObject.GetComponent<StuffMover>() == null)
                {
                    Assert.Same(parcel.AssetRooot, decoration.Parent);
                    continue;
                }
                var rotated = decoration.Parent!;
                var root = rotated.Parent!;
                Assert.Equal(decoration.GameObject.Name + "_rotated_root", rotated.GameObject.Name);
                Assert.Equal(decoration.GameObject.Name + "_root", root.GameObject.Name);
                Assert.Same(parcel.AssetRooot, root.Parent);
                // A second wrap would nest another mover below this root and be counted here.
                Assert.Single(root.GameObject.GetComponentsInChildren<CropMover>(true));
                wrapped++;
            }
        // Keeps the test from passing when the loop skipped every decoration.
        Assert.True(wrapped > 10, $"{wrapped} decorations wrapped");
    }
}
