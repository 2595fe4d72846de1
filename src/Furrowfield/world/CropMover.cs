using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Tilts a wrapped decoration away from the characters inside its trigger (towards them near its edge) and
/// springs it back when they leave. A plant that is growing keeps still.
/// </summary>
public class CropMover : Behaviour
{
    /// <summary>Largest change of the tilt angle, degrees per second.</summary>
    public const float AngleSpeed = 80f;
    /// <summary>Largest turn of the visual, degrees per second.</summary>
    public const float RotationSpeed = 50f;
    /// <summary>Squared distance at which a character leaves the decoration upright.</summary>
    public const float NeutralDistanceSq = 0.9f;
    public const float SpringBackTime = 0.6f;

    public Transform? VisualRoot;
    [NotCopied] public Grower? _grower;
    public float mult = 100f;
    [NotCopied] public float _oldIntensity;

    protected override void Start()
    {
        _grower = VisualRoot?.GetComponentInChildren<Grower>(true);
    }

    private bool Growing => _grower != null && _grower.IsGrowing;

    /// <summary>The tilt angle for a character at squared horizontal distance <paramref name="distanceSq"/>.</summary>
    public float TargetAngle(float distanceSq) => (NeutralDistanceSq - distanceSq) * mult;

    protected override void OnTriggerStay(Collider other)
    {
        if (Growing || VisualRoot == null || !IsCharacter(other)) return;
        var d = other.Transform.Position - Transform.Position;
        d.Y = 0f;
        float target = TargetAngle(d.LengthSquared());
        float step = AngleSpeed * Time.DeltaTime;
        float angle = MathF.Abs(target - _oldIntensity) <= step ? target
            : _oldIntensity < target ? _oldIntensity + step : _oldIntensity - step;
        var axis = new Vector3(-d.Z, 0f, d.X);
        var wanted = axis.LengthSquared() > 1e-12f
            ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathF.PI / 180f)
            : Quaternion.Identity;
        VisualRoot.Rotation = ExtensionMethods.RemoveJitters(VisualRoot.Rotation, wanted, RotationSpeed);
        _oldIntensity = angle;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Growing || VisualRoot == null || !IsCharacter(other)) return;
        _oldIntensity = 0f;
        Tween.Kill(VisualRoot);
        Tween.LocalRotate(VisualRoot, Quaternion.Identity, SpringBackTime).SetEase(Ease.OutBack).SetLink(this);
    }

    /// <summary>Only characters bend decorations: the player, the farmhands and the animals.</summary>
    public static bool IsCharacter(Collider other) =>
        other.GetComponentInParent<EntityController>(true) != null || other.GetComponentInParent<AnimalController>(true) != null;
}
