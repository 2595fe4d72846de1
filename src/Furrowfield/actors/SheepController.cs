using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The sheep: wears its fleece exactly while its wool is ready.</summary>
public class SheepController : AnimalController
{
    /// <summary>The body whose mesh shows the fleece or the shorn sheep.</summary>
    public MeshFilter? Renderer;
    public Mesh? SheepWithFurr;
    public Mesh? SheepWithoutFurr;
    [NotCopied] private bool _hasWool = true;

    public bool HasWool => _hasWool;

    // the shorn coat: small enough to sit inside the body
    private static readonly Lazy<Mesh> ShornCoat = new(() => Mesh.Sphere(0.3f));

    protected override void Awake()
    {
        base.Awake();
        SheepWithoutFurr ??= ShornCoat.Value;
    }

    protected override void Update()
    {
        base.Update();
        bool ready = ReadyToCollect;
        if (_hasWool != ready) SwapMeshes(ready);
    }

    public void SwapMeshes(bool withFurr)
    {
        if (Renderer != null) Renderer.SharedMesh = withFurr ? SheepWithFurr : SheepWithoutFurr;
        _hasWool = withFurr;
    }
}
