using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The floating badge with a crop icon above a field, tree, animal, merchant or any followed object. It fades
/// in when shown, follows its point on screen after each frame's movement and fades out before it goes.
/// </summary>
public class FieldSign : Behaviour
{
    public const string TemplateName = "FieldSign";
    public const float FadeDuration = 0.3f;

    public Image? RingFill;
    public Image? Icon;
    public Image? BG;
    public CanvasGroup? Group;
    public RectTransform? Root;
    public float FieldYOffset = 65f;
    public float TreeYOffset = 130f;
    public float AnimalOffset;
    [NotCopied] public Vector3 _worldPos = new(float.NegativeInfinity);
    [NotCopied] public float _yOffset;
    [NotCopied] public Tree? _tree;
    [NotCopied] public Transform? _toFollow;
    public Color GreenStuffColor = Color.Green;
    public Color BlueStuffColor = Color.Blue;

    [NotCopied] private bool _fading;
    [NotCopied] private float? _rootHeight;

    public bool IsFading => _fading;

    public void Init(Field field)
    {
        if (field.FieldCells.Count == 0)
        {
            Log.Warning($"Field '{field.GameObject.Name}' has no cells to show a sign over");
            Destroy(GameObject);
            return;
        }
        Apparition(IconOf(field.Crop), field.GetSignPosition(), FieldYOffset, GreenStuffColor);
    }

    public void Init(Tree tree, Transform root)
    {
        _tree = tree;
        Apparition(IconOf(tree.Data), root.Position, TreeYOffset, GreenStuffColor);
    }

    public void Init(AnimalController animal)
    {
        _toFollow = animal.Transform;
        Apparition(IconOf(animal.Loot), animal.Transform.Position, AnimalOffset, GreenStuffColor);
    }

    public void Init(Transform tofollow, Sprite? sprite)
    {
        _toFollow = tofollow;
        Apparition(sprite, tofollow.Position, AnimalOffset, GreenStuffColor);
    }

    public void Init(Merchand merchand)
    {
        _toFollow = merchand.Transform;
        Apparition(UIController.Instance?.CoinSprite, merchand.Transform.Position, AnimalOffset, BlueStuffColor);
    }

    /// <summary>Places the sign at once, then fades it in and slides its visual up from the ground line.</summary>
    public void Apparition(Sprite? icon, Vector3 worldPos, float yOffset, Color bgColor)
    {
        _worldPos = worldPos;
        _yOffset = yOffset;
        LateUpdate();
        if (RingFill != null) RingFill.FillAmount = 0f;
        if (Icon != null)
        {
            Icon.ShowsPicture = true;
            Icon.Sprite = icon;
        }
        if (Group != null)
        {
            Group.Alpha = 0f;
            Group.TweenAlpha(1f, FadeDuration).SetLink(GameObject);
        }
        if (BG != null) BG.Color = bgColor;
        if (Root != null)
        {
            _rootHeight ??= Root.AnchoredPosition.Y;
            Root.AnchoredPosition = new Vector2(Root.AnchoredPosition.X, 0f);
            Root.TweenAnchorPosY(_rootHeight.Value, FadeDuration).SetLink(GameObject);
        }
    }

    /// <summary>Follows the point on screen; the visual is off while the point is behind the camera.</summary>
    protected override void LateUpdate()
    {
        Vector3 point = _toFollow != null ? _toFollow.Position : _worldPos;
        var camera = GameController.Instance?.GameCamera ?? Camera.Main;
        bool inFront = false;
        Vector3 screen = default;
        if (camera != null && float.IsFinite(point.X) && float.IsFinite(point.Y) && float.IsFinite(point.Z))
        {
            screen = camera.WorldToScreenPoint(point + Vector3.UnitY * _yOffset);
            inFront = screen.Z > 0f;
        }
        Root?.GameObject.SetActive(inFront);
        if (inFront) Transform.Position = new Vector3(screen.X, screen.Y, 0f);
        if (_tree != null && RingFill != null) RingFill.FillAmount = _tree.FruitsRatio;
    }

    /// <summary>Fades out in 0.3 s, then the sign goes; a sign already fading is left to finish.</summary>
    public void Destroy()
    {
        if (_fading) return;
        _fading = true;
        if (Group == null)
        {
            Destroy(GameObject);
            return;
        }
        Tween.Kill(Group);
        Group.TweenAlpha(0f, FadeDuration).SetLink(GameObject).OnComplete(() =>
        {
            if (IsAlive) Destroy(GameObject);
        });
    }

    private static Sprite? IconOf(CropData? crop) => crop != null ? GameSprites.IconOf(crop) : null;
}
