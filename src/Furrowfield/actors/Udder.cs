using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>One udder of the milking close-up: a pendulum that swings after a bounce and dies down.</summary>
public class Udder : Behaviour
{
    public const string ExtrusionProperty = "_ExtrusionZ";
    /// <summary>Teat length of the visual at an extrusion of 0, in model units; the extrusion adds to it.</summary>
    public const float TeatBaseLength = 0.006f;

    public Transform? XRot;
    public Transform? YRot;
    public MeshRenderer? UdderVisual;
    [NotCopied] public float _udderPendulumIntensity;
    [NotCopied] public float _bounceTime;
    public float _bounceSpeed = 5f;
    [NotCopied] public float _desynchStart;
    [NotCopied] public bool _isSwinging;
    [NotCopied] private Vector3 _visualScale;
    [NotCopied] private Vector3 _visualPosition;
    [NotCopied] private bool _scaleTaken;

    public bool IsSwinging => _isSwinging;

    /// <summary>The visual's own material, whose "_ExtrusionZ" is the teat's stretch.</summary>
    public Material? VisualMaterial => UdderVisual?.Material;

    public void Bounce(float intensity)
    {
        _desynchStart = Rng.Range(-0.25f, 0.25f);
        _udderPendulumIntensity = intensity;
        _bounceTime = 0f;
        _isSwinging = true;
    }

    public void Stop()
    {
        _udderPendulumIntensity = 0f;
        _isSwinging = false;
    }

    public void DesynchPendulum() => _desynchStart = Rng.Range(-0.25f, 0.25f);

    protected override void Update()
    {
        if (!_isSwinging) return;
        float dt = Time.DeltaTime;
        _udderPendulumIntensity = MathF.Max(0f, _udderPendulumIntensity - 5f * dt);
        _bounceTime += dt;
        if (_udderPendulumIntensity <= 0.01f) _isSwinging = false;
    }

    protected override void LateUpdate()
    {
        // the teat's length shows the extrusion value
        if (UdderVisual == null) return;
        var t = UdderVisual.Transform;
        if (!_scaleTaken)
        {
            _visualScale = t.LocalScale;
            _visualPosition = t.LocalPosition;
            _scaleTaken = true;
        }
        float e = UdderVisual.SharedMaterial?.GetFloat(ExtrusionProperty) ?? 0f;
        float k = MathF.Max(0.2f, (TeatBaseLength + e) / TeatBaseLength);
        t.LocalScale = new Vector3(_visualScale.X, _visualScale.Y * k, _visualScale.Z);
        // the teat hangs from its top: its centre moves with its length
        t.LocalPosition = _visualPosition * k;
    }

    public void Swing()
    {
        if (!_isSwinging) return;
        if (XRot != null) XRot.LocalRotation = MathUtil.Euler(_udderPendulumIntensity * MathF.Sin(_bounceTime * _bounceSpeed + _desynchStart), 0f, 0f);
        if (YRot != null) YRot.LocalRotation = MathUtil.Euler(0f, 0f, (_bounceTime + _desynchStart) * 360f);
    }
}
