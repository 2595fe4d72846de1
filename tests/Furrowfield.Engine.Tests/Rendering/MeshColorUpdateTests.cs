/*
 * Checks that recolouring a mesh is kept apart from changing its shape. Mesh has two counters,
 * Version and ColorVersion, and UpdateColors moves just the second when the colour array already
 * has the right length. Otherwise it has to put in a new array and Version changes too. The last
 * test covers the copy constructor of Material.
 */
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class MeshColorUpdateTests
{
    [Fact]
    public void ColourUpdateMovesOnlyTheColourVersionWhenTheArrayFits()
    {
        var mesh = Mesh.Create(PrimitiveType.Cube);
        // Gives the mesh a full-length colour array, without which the update below would replace
        // the array and change Version.
        mesh.SetColor(Color.Black);
        var colors = mesh.Colors;
        int version = mesh.Version, colorVersion = mesh.ColorVersion;
        var paint = new Color[mesh.VertexCount];
        Array.Fill(paint, Color.Red);

        mesh.UpdateColors(paint);

        Assert.Equal(version, mesh.Version);
        Assert.Equal(colorVersion + 1, mesh.ColorVersion);
        Assert.Same(colors, mesh.Colors);
        Assert.All(mesh.Colors, c => Assert.Equal(Color.Red, c));
        // The values were copied in, so the caller may go on using its own array.
        paint[0] = Color.Blue;
        Assert.Equal(Color.Red, mesh.Colors[0]);
    }

    [Fact]
    public void ColourUpdateOfAMeshWithoutColoursReplacesTheArrayAndWrongLengthsThrow()
    {
        var mesh = Mesh.Create(PrimitiveType.Cube);
        Assert.Empty(mesh.Colors);
        int version = mesh.Version;
        mesh.UpdateColors(new Color[mesh.VertexCount]);
        Assert.NotEqual(version, mesh.Version);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        Assert.Throws<ArgumentException>(() => mesh.UpdateColors(new Color[mesh.VertexCount + 1]));
    }

    [Fact]
    public void MaterialCopyKeepsTheMaskOption()
    {
        var m = new Material("wool") { VertexColorMask = true };
        m.SetColor(Material.MaskColorProperty, Color.Red);
        var copy = new Material(m);
        Assert.True(copy.VertexColorMask);
        Assert.Equal(Color.Red, copy.GetColor(Material.MaskColorProperty));
    }
}
