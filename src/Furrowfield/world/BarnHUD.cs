using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A barn's screen-space panel with one fill bar per crop, following the barn's panel point.</summary>
public class BarnHUD : Behaviour
{
    public BarnHUDBar? BarPrefab;
    public Transform? BarRoot;
    [NotCopied] private Dictionary<CropData, BarnHUDBar> _barDico = new();
    [NotCopied] private Barn? _connectedBarn;

    public Barn? ConnectedBarn => _connectedBarn;

    public IReadOnlyDictionary<CropData, BarnHUDBar> Bars => _barDico;

    public void Init(Barn barn)
    {
        _connectedBarn = barn;
        _barDico = new Dictionary<CropData, BarnHUDBar>();
    }

    /// <summary>One bar per crop of the barn's stock, created on first need.</summary>
    public void Refresh()
    {
        var barn = _connectedBarn;
        if (barn?.PurseDico == null) return;
        foreach (var crop in barn.PurseDico.Keys)
        {
            if (!_barDico.TryGetValue(crop, out var bar))
            {
                if (BarPrefab == null) continue;
                bar = Instantiate(BarPrefab, BarRoot ?? Transform);
                bar.GameObject.SetActive(true);
                bar.Init(crop, barn);
                _barDico[crop] = bar;
            }
            bar.Refresh();
        }
    }

    public void UpdatePos()
    {
        var point = _connectedBarn?.UIPoint ?? _connectedBarn?.Transform;
        if (point == null) return;
        var screen = UIController.WorldToScreen(point.Position);
        Transform.Position = new System.Numerics.Vector3(screen.X, screen.Y, 0f);
    }

    /// <summary>The icon of a crop's bar, where a worker's flying icons land.</summary>
    public RectTransform? GetIconPosForCrop(CropData crop) =>
        _barDico.TryGetValue(crop, out var bar) && bar.Picto != null ? bar.Picto.RectTransform : null;
}
