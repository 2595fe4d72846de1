using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A button's attention animation: its object swells and shrinks on real time while enabled.</summary>
public class AttentionPulse : Behaviour
{
    public float Amplitude = 0.06f;
    public float Period = 0.9f;
    [NotCopied] private float _time;

    protected override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        float s = 1f + Amplitude * MathF.Sin(_time * MathF.Tau / Period);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable()
    {
        _time = 0f;
        Transform.LocalScale = Vector3.One;
    }
}
