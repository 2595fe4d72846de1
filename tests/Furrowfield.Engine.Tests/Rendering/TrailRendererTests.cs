/*
 * Checks that a trail adds points by distance moved and drops them by age. The object moves 0.25
 * units per frame, and each Tick lets the trail record and forget.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class TrailRendererTests
{
    [Fact]
    public void RecordsPointsAsTheObjectMovesAndForgetsOldOnes()
    {
        var scene = new Scene();
        var trail = new GameObject("Bee", scene).AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.5f;
        for (int i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.25f, 0, 0);
            scene.Tick(0.1f);
        }
        // every second frame moved far enough; points older than 0.5 s are gone
        Assert.InRange(trail.PositionCount, 2, 3);
        Assert.All(Enumerable.Range(0, trail.PositionCount), i => Assert.InRange(trail.GetAge(i), 0f, 0.5f));
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        trail.Emitting = false;
        // Far beyond the minimum distance, so just Emitting keeps a point from being added.
        trail.Transform.Position = new Vector3(10, 0, 0);
        scene.Tick(0.1f);
        Assert.Equal(0, trail.PositionCount);
    }
}
