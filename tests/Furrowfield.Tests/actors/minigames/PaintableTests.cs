/*
 * Checks how Paintable colours the vertices of a mesh: the falloff of a stroke, the clamping of
 * channels, the gain it returns and the share it counts as complete. Each test puts a five-vertex
 * row, or an empty mesh, on an object through Make, paints it and reads back Colors, Completion
 * and PaintedMesh. The GameScope field supplies the scene that SmoothFill needs ticked and the log
 * that receives errors; xunit builds a new one for each test.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class PaintableTests : IDisposable
{
    private readonly GameScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>A row of vertices on x at 0, 0.5, 1, 1.5 and 2, placed and scaled by its object.</summary>
    private static Mesh RowMesh()
    {
        var m = new Mesh("row")
        {
            Vertices = new[] { new Vector3(0f, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(1f, 0, 0), new Vector3(1.5f, 0, 0), new Vector3(2f, 0, 0) },
        };
        // Both triangles lie on one line and have no area; the tests depend on the vertices alone.
        m.Triangles = new[] { 0, 1, 2, 2, 3, 4 };
        return m;
    }

    private Paintable Make(Mesh mesh, Vector3 position = default)
    {
        var go = new GameObject("Wool");
        go.Transform.Position = position;
        // The mesh must be in the filter before Init, which makes the copy to be painted from it.
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>();
        var p = go.AddComponent<Paintable>();
        p.Init();
        return p;
    }

    [Fact]
    public void AStrokeIsFullAtTheCentreNoneAtTheRadiusAndIsReadInLocalSpace()
    {
        var p = Make(RowMesh(), new Vector3(10f, 0f, 0f));
        Assert.Equal(0f, p.Completion);
        Assert.All(p.PaintedMesh!.Colors, c => Assert.Equal(new Color(0, 0, 0, 0), c));

        // The object stands at x = 10, so world x = 11 is local x = 1, vertex 2. Its neighbours
        // are exactly 0.5 away and gain nothing, and the returned 0.15 is that one vertex's gain,
        // not a mean over five.
        float gained = p.Paint(new Vector3(11f, 0f, 0f), 0.5f, Color.White, 0.15f);

        Assert.Equal(0.15f, p.Colors[2].R, 5);
        Assert.Equal(0f, p.Colors[1].R);   // exactly at the radius
        Assert.Equal(0f, p.Colors[3].R);
        Assert.Equal(0.15f, gained, 5);
        Assert.Equal(p.Colors, p.PaintedMesh.Colors);
        Assert.Equal(0f, p.Paint(new Vector3(100f, 0f, 0f), 0.5f, Color.White, 0.15f));
    }

    [Fact]
    public void FourStrokesAtAFifteenthPassHalfAndChannelsStayInTheUnitRange()
    {
        var p = Make(RowMesh());
        // Three strokes bring the centre to 0.45 and the fourth to 0.6. A vertex counts as done
        // above one half, so one of five gives a completion of 0.2.
        for (int i = 0; i < 3; i++) p.Paint(new Vector3(1f, 0f, 0f), 1f, Color.White, 0.15f);
        Assert.True(p.Colors[2].R < 0.5f);
        p.Paint(new Vector3(1f, 0f, 0f), 1f, Color.White, 0.15f);
        Assert.True(p.Colors[2].R > 0.5f);
        Assert.True(p.Colors[1].R < 0.5f, "the rim gains less");
        Assert.Equal(0.2f, p.Completion, 5);

        for (int i = 0; i < 20; i++) p.Paint(new Vector3(1f, 0f, 0f), 1f, Color.White, 0.15f);
        Assert.Equal(1f, p.Colors[2].R);
        // The three inner vertices are now full and the two ends lie exactly at the radius, so
        // nothing is left to gain.
        Assert.Equal(0f, p.Paint(new Vector3(1f, 0f, 0f), 1f, Color.White, 0.15f));
        for (int i = 0; i < 20; i++) p.RemovePaint(new Vector3(1f, 0f, 0f), 1f, Color.White, 0.15f);
        // The centre is already at 0, so this checks that removing more doesn't push a channel
        // negative.
        p.Remove(Color.White, 0.7f);
        Assert.All(p.Colors, c => Assert.True(c.R is >= 0f and <= 1f && c.A is >= 0f and <= 1f));
        Assert.Equal(0f, p.Colors[2].R);

        // Two fills of 0.3 take even an unpainted vertex to 0.6, past one half, so all five count.
        p.Fill(Color.White, 0.3f);
        p.Fill(Color.White, 0.3f);
        Assert.Equal(1f, p.Completion);
        p.Fill(Color.White, 5f);
        Assert.All(p.Colors, c => Assert.Equal(1f, c.R));
        p.Init();
        Assert.Equal(0f, p.Completion);
    }

    [Fact]
    public void TwoSurfacesOfOneMeshPaintTheirOwnCopies()
    {
        var shared = RowMesh();
        var a = Make(shared);
        var b = Make(shared);
        a.Paint(new Vector3(1f, 0f, 0f), 1f, Color.White, 1f);
        Assert.Equal(1f, a.Colors[2].R);
        Assert.Equal(0f, b.Colors[2].R);
        Assert.Equal(0f, b.PaintedMesh!.Colors[2].R);
        // The source mesh was given no colours at all, which shows that strokes go to each
        // surface's copy.
        Assert.Empty(shared.Colors);
        Assert.NotSame(a.PaintedMesh, b.PaintedMesh);
    }

    [Fact]
    public void AStrokeUpdatesOnlyTheColoursOfTheMesh()
    {
        var p = Make(RowMesh());
        var mesh = p.PaintedMesh!;
        // Read after Init so that the difference below is the work of the single stroke.
        int version = mesh.Version, colours = mesh.ColorVersion;
        p.Paint(new Vector3(1f, 0f, 0f), 1f, Color.White, 0.15f);
        Assert.Equal(version, mesh.Version);
        Assert.Equal(colours + 1, mesh.ColorVersion);
    }

    [Fact]
    public void AnEmptyMeshLogsAnErrorNamingTheObjectAndCountsAsNothingDone()
    {
        var p = Make(new Mesh("empty"));
        Assert.Contains(_s.Log.OfLevel(LogLevel.Error), e => e.Message.Contains("Wool"));
        // With no vertices a plain share would be 0 / 0; the result has to be 0, not NaN.
        Assert.Equal(0f, p.Completion);
        Assert.Equal(0f, p.Paint(Vector3.Zero, 1f, Color.White, 1f));
    }

    [Fact]
    public void SmoothFillGainsTheColourOverHalfASecondOfRealTime()
    {
        var p = Make(RowMesh());
        p.SmoothFill(Color.White);
        // Allows up to 60 frames, one second. Reaching 0.999 just ends the loop; the check below
        // still wants 1 to four decimals.
        for (int i = 0; i < 60 && p.Colors[0].R < 0.999f; i++) _s.Scene.Tick(1f / 60f);
        Assert.Equal(1f, p.Colors[0].R, 4);
        Assert.Equal(1f, p.Completion);
    }
}
