namespace Furrowfield.Engine;

/// <summary>
/// Something drawn in the world with a material. Disabled renderers, and renderers on inactive objects,
/// are not drawn. The material is shared unless <see cref="Material"/> made a copy for this renderer; a
/// property block overrides single values for this renderer without a copy.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? _material;
    [NotCopied] private bool _ownsMaterial;
    private MaterialPropertyBlock? _block;
    [NotCopied] private int _blockVersion;
    [NotCopied] internal RenderWorld? World;
    [NotCopied] internal int WorldIndex = -1;
    private bool _castShadows = true, _receiveShadows = true;
    [NotCopied] private int _shadowVersion;

    /// <summary>Whether this renderer casts a shadow from the scene's light (meshes only; flat ground opts out).</summary>
    public bool CastShadows
    {
        get => _castShadows;
        set
        {
            if (_castShadows == value) return;
            _castShadows = value;
            _shadowVersion++;
        }
    }

    /// <summary>Whether shadows fall on this renderer.</summary>
    public bool ReceiveShadows
    {
        get => _receiveShadows;
        set
        {
            if (_receiveShadows == value) return;
            _receiveShadows = value;
            _shadowVersion++;
        }
    }

    /// <summary>The material as assigned, shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the first read copies the shared one (or makes a white one).</summary>
    public Material Material
    {
        get
        {
            if (_material == null) { _material = new Material(); _ownsMaterial = true; }
            else if (!_ownsMaterial)
            {
                _material = new Material(_material) { Name = _material.Name + " (Instance)" };
                _ownsMaterial = true;
            }
            return _material;
        }
        set => SharedMaterial = value;
    }

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>Keeps a copy of the block's values (null or an empty block removes the overrides).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null || block.IsEmpty) _block = null;
        else (_block ??= new MaterialPropertyBlock()).CopyFrom(block);
        _blockVersion++;
    }

    /// <summary>Fills <paramref name="dest"/> with this renderer's overrides (empty when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        if (_block == null) dest.Clear();
        else dest.CopyFrom(_block);
    }

    /// <summary>A colour as drawn: the property block's value, else the material's (white without a material).</summary>
    public Color GetDrawnColor(string name = Material.ColorProperty)
    {
        if (_block != null && _block.TryGetColor(name, out var c)) return c;
        if (_material != null) return _material.HasColor(name) || name != Material.ColorProperty ? _material.GetColor(name) : Color.White;
        return name == Material.ColorProperty ? Color.White : Color.Clear;
    }

    /// <summary>A float as drawn: the property block's value, else the material's.</summary>
    public float GetDrawnFloat(string name)
    {
        if (_block != null && _block.TryGetFloat(name, out var f)) return f;
        return _material?.GetFloat(name) ?? 0f;
    }

    /// <summary>The box around what is drawn, in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether an enabled camera that draws this renderer's layer has its bounds in view now.</summary>
    public bool IsVisible => IsActiveAndEnabled && World != null && World.IsSeen(this);

    /// <summary>Changes when anything that a cached draw of this renderer depends on changes.</summary>
    internal virtual int ContentVersion =>
        HashCode.Combine(Transform.Version, _material, _material?.Version ?? 0, _blockVersion, GameObject.Layer, _shadowVersion);

    protected override void OnEnable()
    {
        World = GameObject.Scene?.Service<RenderWorld>();
        World?.Add(this);
    }

    protected override void OnDisable()
    {
        World?.Remove(this);
    }
}
