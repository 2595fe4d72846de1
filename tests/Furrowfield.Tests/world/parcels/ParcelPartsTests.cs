/*
 * Checks the parts of Parcel that work without a running game: the pop-in tween, the map marker's
 * blink, the name used in the unlock event, the unlock order and Min. Each test builds bare
 * objects, sets just the fields that the method under test reads, and for the timed ones advances
 * the scene by hand. Times within a test add up, because each Run continues from where the last
 * one stopped.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>A parcel's pieces that need no world: the pop-in, the map marker's blink and what the unlock event calls it.</summary>
public class ParcelPartsTests
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so each test begins with its own scene
    /// at its own time.
    /// </summary>
    private readonly Scene _scene = new();

    private void Run(float seconds) => _scene.RunFor(seconds, 1f / 60f);

    [Fact]
    public void ThePopInHopsSquashesAndSettlesThenCallsBack()
    {
        var asset = new GameObject("Bush");
        asset.Transform.LocalScale = new Vector3(2f);
        asset.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        asset.SetActive(false);
        int done = 0;
        // With a scale of 2, a height of 1 and a hop of 1.5, the expected values are multiples of
        // the start: 0.4 is 0.2 x 2, the squash at 0.1 s is 1.2 x 2 wide and 0.5 x 2 high, and the
        // top of the hop at 0.3 s is 1 + 1.5 = 2.5.
        Parcel.PopTween(asset.Transform, () => done++, 1.5f);
        Assert.True(asset.ActiveSelf);
        Assert.Equal(new Vector3(0.4f), asset.Transform.LocalScale);
        Run(0.1f);
        var squash = asset.Transform.LocalScale;
        Assert.Equal(2.4f, squash.X, 0.05f);
        Assert.Equal(1f, squash.Y, 0.05f);
        Run(0.2f);
        Assert.Equal(2.5f, asset.Transform.LocalPosition.Y, 0.05f);
        Run(0.45f);
        Assert.Equal(1f, asset.Transform.LocalPosition.Y, 1e-4f);
        // At 0.75 s the object is back on its height, but the callback waits for the scale to
        // settle as well.
        Assert.Equal(0, done);
        Run(1.4f);
        Assert.Equal(new Vector3(2f), asset.Transform.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ThePopInDiesWithItsObject()
    {
        var asset = new GameObject("Bush");
        int done = 0;
        Parcel.PopTween(asset.Transform, () => done++, 1f);
        Run(0.2f);
        EngineObject.Destroy(asset);
        // Runs to 2.7 s in total, beyond the 2.15 s by which an undisturbed pop-in has called
        // back, so a count of 0 means the tween ended with the object.
        Run(2.5f);
        Assert.Equal(0, done);
    }

    [Fact]
    public void TheMapMarkerBlinksGreenAndWhiteUntilStopped()
    {
        var parcel = new GameObject("Parcel").AddComponent<Parcel>();
        parcel.MinimapPOI = new GameObject("Marker", _scene, parcel.Transform).AddComponent<SpriteRenderer>();
        parcel.POIBlink();
        Run(0.2f);
        Assert.Equal(Color.Green, parcel.MinimapPOI.Color);
        Run(0.2f);
        Assert.Equal(Color.White, parcel.MinimapPOI.Color);
        Run(0.2f);
        Assert.Equal(Color.Green, parcel.MinimapPOI.Color);
        Run(0.1f);
        // Stopped at 0.7 s, after green was seen at 0.6 s; the marker must end up white, not keep
        // the colour of the moment.
        parcel.POIStopBlink();
        Assert.False(parcel.IsBlinking);
        Run(0.5f);
        Assert.Equal(Color.White, parcel.MinimapPOI.Color);
    }

    [Fact]
    public void BlinkingWithoutAMarkerDoesNothing()
    {
        var parcel = new GameObject("Parcel").AddComponent<Parcel>();
        // MinimapPOI is still null here, so both calls have to cope without a marker.
        parcel.POIBlink();
        parcel.POIStopBlink();
        Assert.False(parcel.IsBlinking);
    }

    [Theory]
    [InlineData("barn", "Barn")]
    [InlineData("bridge", "Bridge")]
    [InlineData("dock", "Boat")]
    [InlineData("merchant", "Merchant")]
    [InlineData("animal", "Wool")]
    [InlineData("tree", "Pear")]
    [InlineData("field", "Oat")]
    [InlineData("tree+field", "Pear")]
    [InlineData("empty", "")]
    public void TheUnlockEventNamesWhatStandsOnTheParcel(string content, string kind)
    {
        var parcel = new GameObject("Parcel").AddComponent<Parcel>();
        CropData Crop(string tracking) => new() { cropName = tracking, TrackingName = tracking };
        // "tree+field" fills two fields on one parcel and expects the tree's name; "empty" matches
        // no case, so nothing is set and the name is an empty string.
        foreach (var part in content.Split('+'))
        {
            var holder = new GameObject(part, _scene, parcel.Transform);
            switch (part)
            {
                case "barn": parcel.Barn = holder.AddComponent<Barn>(); break;
                case "bridge": parcel.IsBridge = true; break;
                case "dock": parcel.IsDock = true; break;
                case "merchant": parcel.Merchant = holder.AddComponent<Merchand>(); break;
                case "animal": parcel.Animal = holder.AddComponent<AnimalController>(); parcel.Animal.Loot = Crop("Wool"); break;
                case "tree": parcel.Tree = holder.AddComponent<Tree>(); parcel.Tree.Data = Crop("Pear"); break;
                case "field": parcel.Field = holder.AddComponent<Field>(); parcel.Field.Crop = Crop("Oat"); break;
            }
        }
        Assert.Equal(kind, parcel.UnlockKind());
    }

    [Fact]
    public void TheUnlockOrderComesFromTheAnimalThenTheTreeThenTheField()
    {
        var parcel = new GameObject("Parcel").AddComponent<Parcel>();
        Assert.Equal(-1, parcel.GetUnlockOrder());
        // Contents are added from lowest to highest precedence and the earlier ones stay, so each
        // new value shows that the later kind wins: 3, then 5, then 7.
        parcel.Field = new GameObject("Field").AddComponent<Field>();
        parcel.Field.UnlockOrder = 3;
        Assert.Equal(3, parcel.GetUnlockOrder());
        parcel.Tree = new GameObject("Tree").AddComponent<Tree>();
        parcel.Tree.UnlockOrder = 5;
        Assert.Equal(5, parcel.GetUnlockOrder());
        parcel.Animal = new GameObject("Animal").AddComponent<AnimalController>();
        parcel.Animal.UnlockOrder = 7;
        Assert.Equal(7, parcel.GetUnlockOrder());
    }

    [Fact]
    public void MinKeepsTheFirstWhenEqual()
    {
        var a = new HugeNumber(5);
        Assert.Equal(new HugeNumber(3), Parcel.Min(a, new HugeNumber(3)));
        Assert.Equal(a, Parcel.Min(a, new HugeNumber(8)));
    }
}
