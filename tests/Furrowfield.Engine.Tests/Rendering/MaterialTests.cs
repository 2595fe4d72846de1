/*
 * Checks who shares a material or mesh and who owns a copy. Reading SharedMaterial or SharedMesh
 * leaves the sharing as it is, while reading Material or Mesh gives the component its own
 * instance, so the order of reads matters in these tests. Property blocks are the third way to
 * change a look: they lie over the material of one renderer. The last test covers the checks and
 * the version counter of Mesh.
 */
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class MaterialTests
{
    [Fact]
    public void SharedMaterialChangesEveryUserAndInstanceOnlyItsOwner()
    {
        var scene = new Scene();
        var shared = new Material("Ground", Color.Green);
        var a = Primitives.Create(PrimitiveType.Cube, "A", null, shared).GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube, "B", null, shared).GetComponent<MeshRenderer>()!;

        // The name "_Color" and the Color property reach the same value, as the last assertion of
        // this test shows.
        shared.SetColor("_Color", Color.Red);
        Assert.Equal(Color.Red, a.GetDrawnColor());
        Assert.Equal(Color.Red, b.GetDrawnColor());

        a.Material.Color = Color.Blue; // a gets its own copy
        Assert.NotSame(shared, a.SharedMaterial);
        // Later reads must return the same instance; with a new copy each time, a colour set
        // through Material would be lost.
        Assert.Same(a.Material, a.Material);
        Assert.Equal(Color.Blue, a.GetDrawnColor());
        Assert.Equal(Color.Red, b.GetDrawnColor());
        Assert.Equal(Color.Red, shared.Color);
    }

    [Fact]
    public void PropertyBlockOverridesOneRendererAndIsCopiedWhenSet()
    {
        var scene = new Scene();
        var mat = new Material("Soil", Color.White);
        mat.SetFloat("_Glow", 0.5f);
        var r = Primitives.Create(PrimitiveType.Cube, "A", null, mat).GetComponent<MeshRenderer>()!;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Black);
        r.SetPropertyBlock(block);
        block.SetColor("_Color", Color.Red); // not applied until set again

        Assert.Equal(Color.Black, r.GetDrawnColor());
        // The block holds no "_Glow", so the value comes from the material underneath.
        Assert.Equal(0.5f, r.GetDrawnFloat("_Glow"));
        Assert.Same(mat, r.SharedMaterial);
        Assert.Equal(Color.White, mat.Color);

        var read = new MaterialPropertyBlock();
        // Fills the block passed in with the renderer's current overrides.
        r.GetPropertyBlock(read);
        Assert.Equal(Color.Black, read.GetColor("_Color"));
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock);
        Assert.Equal(Color.White, r.GetDrawnColor());
    }

    [Fact]
    public void CopiesOfAnObjectShareItsMaterialAndMeshButNotInstances()
    {
        var scene = new Scene();
        var mat = new Material("M");
        var proto = Primitives.Create(PrimitiveType.Cube, "P", null, mat);
        var copy = Behaviour.Instantiate(proto);
        var r = copy.GetComponent<MeshRenderer>()!;
        Assert.Same(mat, r.SharedMaterial);
        Assert.Same(proto.GetComponent<MeshFilter>()!.SharedMesh, copy.GetComponent<MeshFilter>()!.SharedMesh);

        // Reading Mesh splits the copy from the prototype, so the colours written next leave the
        // prototype's mesh without any.
        var own = copy.GetComponent<MeshFilter>()!.Mesh!;
        own.SetColor(Color.Red);
        Assert.Empty(proto.GetComponent<MeshFilter>()!.SharedMesh!.Colors);

        var second = Behaviour.Instantiate(copy);
        // SharedMesh has to be read before Mesh. Owning an instance does not carry over to a copy:
        // the second object starts out sharing it and gets its own on the first read of Mesh.
        Assert.Same(own, second.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.NotSame(own, second.GetComponent<MeshFilter>()!.Mesh);
    }

    [Fact]
    public void MeshRejectsTrianglesOutsideItsVerticesAndTracksChanges()
    {
        var mesh = new Mesh { Vertices = new[] { System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitY } };
        // Three vertices allow indices 0 to 2, so 3 is refused; the next line is refused because
        // its length is not a multiple of three.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1, 3 });
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1 });
        int v = mesh.Version;
        mesh.Triangles = new[] { 0, 1, 2 };
        Assert.True(mesh.Version > v);
        // The box runs from (0, 0, 0) to (1, 1, 0), so its centre is half of that.
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0.5f, 0f), mesh.Bounds.Center);
    }
}
