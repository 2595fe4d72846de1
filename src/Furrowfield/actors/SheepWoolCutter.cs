/*
 * Drives one shearing session. Init has to run first: it finds the Paintable, without which
 * strokes do nothing, takes over the camera rig and starts the timers. Update then casts a ray
 * from the held pointer and passes a hit to PaintStep, whose painted amount sets the particle
 * rates through SpawnWoolFXs and SetParticleEmissionValue. Progress copies the Paintable's
 * completion after each stroke. SheepMove runs beside this on its own delayed calls.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// On the shearing close-up's wool: turns the finger's strokes into paint on the <see cref="Paintable"/> beside
/// it, throws wool while fresh wool comes off, circles the camera and gives the sheep idle variations.
/// </summary>
public class SheepWoolCutter : Behaviour
{
    public const float BrushRadius = 0.0055f;
    public const float BrushIntensity = 0.15f;
    /// <summary>
    /// Least time between strokes; at 60 frames a second a held finger paints on about every second
    /// frame.
    /// </summary>
    public const float PaintInterval = 0.033f;
    public const float FillAboveCompletion = 0.8f;
    public const float OrbitSpeed = -20f;

    [NotCopied] private Paintable? _paintable;
    public Animator? SheepAnimator;
    public ParticleSystem[] Systems = Array.Empty<ParticleSystem>();
    public float[] maxRates = Array.Empty<float>();
    public float FXThreshold = 0.3f;
    [NotCopied] private float _camMove;
    [NotCopied] private DelayedCall? _sheepMoveTween;
    [NotCopied] public float Progress;
    /// <summary>
    /// The lowest float makes the elapsed difference huge, so the first touch paints at once.
    /// </summary>
    [NotCopied] private float _lastPaint = float.MinValue;
    [NotCopied] private float _delayHaptics = float.MinValue;
    [NotCopied] private FloatTween? _camTween;

    public Paintable? Paintable => _paintable;
    public float CamMove => _camMove;
    /// <summary>Paint strokes so far (for tests and the pace check).</summary>
    [NotCopied] public int Paints;

    public void Init()
    {
        _paintable = GetComponent<Paintable>();
        _paintable?.Init();
        Progress = 0f;
        var rig = CameraRig.Instance;
        if (rig != null)
        {
            rig.Target = Transform.Parent?.Parent?.Parent ?? Transform;
            rig.SetDistance(2.5f, 1.5f, Ease.InOutQuad, true);
            rig.SetHeight(0.64f, 1.5f, Ease.InOutQuad, true);
            // the orbit turns about the sheep itself, not about the farm view's offset
            rig.SetOffset(Vector3.Zero, 1.5f, Ease.InOutQuad, true);
            rig.SetFreeze(true);
        }
        _camMove = 0f;
        _camTween?.Kill();
        // Ramps the orbit's share from 0 to 1 over two seconds, so the turn starts gently; the old
        // tween is killed first so that two never write _camMove together.
        _camTween = Tween.Value(0f, 1f, 2f, v => _camMove = v).SetEase(Ease.Linear).SetLink(GameObject);
        _sheepMoveTween?.Kill();
        _sheepMoveTween = Invoke(SheepMove, Rng.Range(2f, 3f), realTime: true);
    }

    public void SheepMove()
    {
        // Returning here schedules nothing further, so the idle variations end until Init starts
        // them again.
        if (!IsAlive || !Enabled || !GameObject.ActiveInHierarchy) return;
        SheepAnimator?.Play(Rng.Value > 0.5f ? "Idle B" : "Idle C");
        _sheepMoveTween = Invoke(SheepMove, Rng.Range(3f, 10f), realTime: true);
    }

    protected override void Update()
    {
        if (Input.PointerHeld)
        {
            var cam = CameraRig.Instance?.Camera ?? Camera.Main;
            if (cam != null && Physics.Raycast(cam.ScreenPointToRay(Input.PointerPosition), out var hit, 100f, Layers.Mask("MiniGame")))
            {
                // A hit inside the interval leaves the particle rates alone, so wool keeps flying
                // between strokes; a miss or a release sets them to zero.
                if (Time.Elapsed - _lastPaint > PaintInterval && _paintable != null)
                {
                    _lastPaint = Time.Elapsed;
                    PaintStep(hit);
                }
            }
            else SpawnWoolFXs(0f, default);
        }
        else SpawnWoolFXs(0f, default);

        var rig = CameraRig.Instance;
        if (rig != null)
        {
            rig.MoveYRotation(_camMove * OrbitSpeed, 0f, true);
            // The sine maps to a pitch between 15 and 45, starting from 30 at time zero, with a
            // full cycle of about 12.6 seconds.
            float pitch = 15f + 30f * (MathF.Sin(0.5f * Time.Elapsed) + 1f) / 2f;
            rig.MoveXRotation(pitch, 90f, false);
        }
    }

    /// <summary>One stroke at a hit on the wool: paint, wool thrown, completion, and the brightening past the share.</summary>
    public void PaintStep(RaycastHit hit)
    {
        if (_paintable == null) return;
        Paints++;
        float r = _paintable.Paint(hit.Point, BrushRadius, Color.White, BrushIntensity);
        SpawnWoolFXs(r, hit);
        Progress = _paintable.Completion;
        // Progress was read before this fill, so the fill's effect on completion shows at the next
        // stroke.
        if (Progress > FillAboveCompletion) _paintable.Fill(Color.White, 0.01f);
    }

    public void SpawnWoolFXs(float r, RaycastHit hit)
    {
        if (r >= FXThreshold && Systems.Length > 0)
        {
            var first = Systems[0];
            if (first != null)
            {
                first.Transform.Position = hit.Point;
                if (hit.Normal != Vector3.Zero) first.Transform.Rotation = MathUtil.LookRotation(hit.Normal, Transform.Up);
            }
            SetParticleEmissionValue(r);
            if (Time.Elapsed - _delayHaptics > 0.1f)
            {
                GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
                _delayHaptics = Time.Elapsed;
            }
        }
        else SetParticleEmissionValue(0f);
    }

    public void SetParticleEmissionValue(float r)
    {
        for (int i = 0; i < Systems.Length; i++)
        {
            var s = Systems[i];
            if (s == null) continue;
            // A system without an entry in maxRates gets rate 0; a maximum of 50 with r at 0.4
            // gives 20.
            s.RateOverTime = (i < maxRates.Length ? maxRates[i] : 0f) * r;
            if (s.RateOverTime > 0f && !s.IsPlaying) s.Play();
        }
    }
}
