/*
 * Checks the beehive at parcel (3, 1) of the orchard, both its honey and sign while it is not
 * ready and the flight of its bees. Each test calls Start first, with a save entry if the hive
 * must not be ready, then ticks frames and reads the hive's objects.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class BeehiveTests : IDisposable
{
    private readonly OrchardWorld _w = new();

    public void Dispose() => _w.Dispose();

    private Beehive Hive => (Beehive)_w.ParcelAt(3, 1).Animal!;

    [Fact]
    public void AHiveThatIsNotReadyShowsNoHoneyAndNoSign()
    {
        // collected a moment ago: a new hive would be ready at once
        _w.Start(save => save.GetWorldSave(0, true)!.Animals.Add(new AnimalSave("Animal_3_1", _w.Clock.Now)));
        // Honey and sign are switched on by hand, so the tick has to switch them off for the test
        // to pass.
        foreach (var honey in Hive.Honeys) honey.SetActive(true);
        Hive.SignIsVisible = true;
        _w.Scene.Tick(OrchardWorld.Frame);
        Assert.False(Hive.ReadyToCollect);
        Assert.All(Hive.Honeys, h => Assert.False(h.ActiveSelf));
        Assert.False(Hive.SignIsVisible);
    }

    [Fact]
    public void BeesFlyAroundTheHiveWithinTheirRadiiFacingAlongTheirPath()
    {
        _w.Start();
        var bees = Hive.GetComponentsInChildren<BeeController>().ToList();
        Assert.Equal(3, bees.Count);
        var seen = new HashSet<Vector3>();
        // 80 frames of 1/16 second make five seconds of flight.
        for (int f = 0; f < 80; f++)
        {
            var before = bees.Select(b => b.Transform.LocalPosition).ToList();
            _w.Scene.Tick(OrchardWorld.Frame);
            for (int k = 0; k < bees.Count; k++)
            {
                var bee = bees[k];
                var p = bee.Transform.LocalPosition;
                // four octaves of noise in [-0.5, 0.5] sum to less than 1 in size
                Assert.InRange(MathF.Abs(p.X), 0f, bee.HorizontalRadius);
                Assert.InRange(MathF.Abs(p.Z), 0f, bee.HorizontalRadius);
                Assert.InRange(MathF.Abs(p.Y - bee.PathHeigh), 0f, bee.VerticalRadius);
                seen.Add(p);
                // Runs from the new position back to the old, so Forward is expected to point
                // against the movement. The hive's matrix turns it into world space first, and
                // steps shorter than 0.0001 are skipped as they give no reliable direction.
                var step = before[k] - p;
                if (f > 0 && step.LengthSquared() > 1e-8f)
                    Assert.True(Vector3.Dot(bee.Transform.Forward, Vector3.Normalize(Vector3.TransformNormal(step, Hive.Transform.LocalToWorldMatrix))) > 0.99f);
            }
        }
        // Three bees over 80 frames give 240 positions, while bees that stood still would give
        // only three.
        Assert.True(seen.Count > 100);
    }
}
