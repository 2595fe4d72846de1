using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A parcel's tile of the mini-map: an icon for what stands on the parcel over a coloured tile. Merchants blink
/// while the player carries something they buy, barns while they are full.
/// </summary>
public class MiniMapCell : Behaviour
{
    public const float BarnFullRatio = 0.99f;
    public static readonly Color BridgeColor = new(1f, 0.82f, 0.12f, 1f);
    public static readonly Color FieldColor = new(0.7f, 0.5f, 0.25f, 1f);
    public static readonly Color FishermanColor = new(0f, 0.7f, 1f, 1f);

    public SpriteRenderer? IconSprite;
    public SpriteRenderer? BGRenderer;
    public GameObject? BorderQuad;
    public Sprite? CoinSprite, BoatSprite, BarnSprite, FishermanSprite;
    public Parcel? Parcel;
    public GameObject? POI;
    public Color GroundColor = new(0.46f, 0.72f, 0.35f, 1f);
    public Color BlinkColor = new(1f, 0.95f, 0.4f, 1f);

    [NotCopied] private bool _joined;

    protected override void Start()
    {
        Join();
        GameObject.SetActive(Parcel != null && !Parcel.IsLocked);
    }

    /// <summary>Takes its look and joins the map once; the map also calls it for cells of sleeping sections.</summary>
    public void Join()
    {
        if (_joined) return;
        _joined = true;
        ChooseLook();
        MiniMapController.Instance?.AddCell(this);
    }

    /// <summary>The icon and tile by what stands on the parcel; the first matching kind wins.</summary>
    public void ChooseLook()
    {
        var p = Parcel;
        if (p == null) return;
        Sprite? icon = null;
        if (p.IsBridge) Tile(BridgeColor);
        else if (p.Dock != null)
        {
            icon = BoatSprite;
            if (BGRenderer != null) BGRenderer.Enabled = false;
            BorderQuad?.SetActive(false);
        }
        else if (p.Barn != null)
        {
            icon = BarnSprite;
            Tile(GroundColor);
        }
        else if (p.Field?.Crop != null)
        {
            icon = GameSprites.IconOf(p.Field.Crop);
            Tile(FieldColor);
        }
        else if (p.Animal?.Loot != null) icon = GameSprites.IconOf(p.Animal.Loot);
        else if (p.Tree?.Data != null) icon = GameSprites.IconOf(p.Tree.Data);
        else if (p.Fisheman != null)
        {
            icon = FishermanSprite;
            Tile(FishermanColor);
        }
        else if (p.Merchant != null)
        {
            icon = CoinSprite;
            Tile(GroundColor);
        }
        if (IconSprite != null)
        {
            IconSprite.Sprite = icon;
            IconSprite.GameObject.SetActive(icon != null);
        }
    }

    private void Tile(Color color)
    {
        if (BGRenderer != null) BGRenderer.Color = color;
    }

    /// <summary>Whether the cell blinks now: a merchant the player can sell to, or a barn above 99 % full.</summary>
    public bool ShouldBlink
    {
        get
        {
            var p = Parcel;
            if (p == null) return false;
            if (p.Barn != null) return BarnBlinks(p.Barn.GetActualFullnessRatio());
            if (p.Merchant != null && p.Fisheman == null) return p.Merchant.CanSellToThisMerchand();
            return false;
        }
    }

    public static bool BarnBlinks(float fullness) => fullness > BarnFullRatio;

    protected override void Update()
    {
        var p = Parcel;
        if (p == null || BGRenderer == null || p.IsLocked) return;
        if (p.Barn == null && (p.Merchant == null || p.Fisheman != null)) return;
        float k = (MathF.Sin(5f * Time.Elapsed) + 1f) / 2f;
        BGRenderer.Color = ShouldBlink ? Color.Lerp(GroundColor, BlinkColor, k) : GroundColor;
    }
}
