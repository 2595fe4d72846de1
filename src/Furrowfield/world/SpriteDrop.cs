using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A flat drop facing the camera, shared by all crops and kept in the game controller's pool.</summary>
public class SpriteDrop : Drop
{
    public const string TemplateName = "SpriteDrop";

    public SpriteRenderer? Sprite;
    /// <summary>The plus badge of bonus drops.</summary>
    public GameObject? BonusPlus;
    public CameraFacing? CameraFacing;

    /// <summary>Shows the crop's icon, the badge when it is a bonus drop, and turns to the camera.</summary>
    public override void Init(CropData type, bool bonusDrop)
    {
        if (Sprite != null)
            Sprite.Sprite = GameSprites.IconOf(type);
        BonusPlus?.SetActive(bonusDrop);
        CameraFacing?.Reset();
        base.Init(type, bonusDrop);
    }

    /// <summary>Goes back to the pool instead of being destroyed.</summary>
    public override void Destroy()
    {
        var pool = GameController.Instance?.SpriteDropsPool;
        if (pool != null) pool.Drop(this);
        else Destroy(GameObject);
    }
}
