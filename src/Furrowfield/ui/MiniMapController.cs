using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The mini-map. Until it is built opening and closing only set its active flag.</summary>
public class MiniMapController : Behaviour
{
    internal static MiniMapController? _instance;

    public bool FocusOnSection;

    public static MiniMapController? Instance => _instance != null ? _instance : null;

    /// <summary>True while the map is open.</summary>
    public bool IsActive { get; private set; }

    protected override void Awake() => _instance = this;

    public void Init() => IsActive = false;

    public void SetVisible(bool visible, string trackingOrigin) => IsActive = visible;

    public void CloseInstant() => IsActive = false;

    public void OnClick_Close() => IsActive = false;

    public void ClearMap() { }

    public bool IsPointerOverMiniMap() => false;
}
