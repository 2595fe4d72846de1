using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// Emits particles at a rate over time and in bursts during cycles of <see cref="Duration"/> seconds (looping or
/// once), up to <see cref="MaxParticles"/> alive at a time; each lives, moves and is drawn as a small camera-facing
/// square. It plays when enabled (with <see cref="PlayOnAwake"/>) or on <see cref="Play"/>; <see cref="Stop"/>
/// ends the emission and lets the live particles finish. Steps after the late frame calls.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    [NotCopied] private Particle[] _particles = Array.Empty<Particle>();
    [NotCopied] private int _count;
    [NotCopied] private float _time;
    [NotCopied] private double _rateCarry;
    [NotCopied] private bool _playing, _emitting, _burstsFromStart;
    [NotCopied] private RandomSource? _random;

    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Step with real time (ignoring the time scale).</summary>
    public bool UseUnscaledTime { get; set; }

    public MinMaxFloat StartLifetime { get; set; } = 5f;
    public MinMaxFloat StartSpeed { get; set; } = 5f;
    public MinMaxFloat StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour and size at the end of a particle's life, as factors of its start values (faded in between).</summary>
    public Color EndColor { get; set; } = Color.White;
    public float EndSize { get; set; } = 1f;

    /// <summary>Multiplies the world's gravity (9.81 downward).</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public int MaxParticles { get; set; } = 1000;

    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Spread of the cone in degrees from its axis.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    /// <summary>The picture of each particle; the window host draws a soft disc without one.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Seed of the emission randomness; 0 picks one per system.</summary>
    public int RandomSeed { get; set; }

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public bool IsStopped => !_playing && _count == 0;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsRunning => _playing || _count > 0;

    /// <summary>The live particles (positions in the simulation space).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    private RandomSource Random => _random ??= new RandomSource(RandomSeed != 0 ? RandomSeed : InstanceId * 7919);

    public void Play(bool withChildren = true)
    {
        if (!_playing || !_emitting)
        {
            _playing = true;
            _emitting = true;
            _time = 0f;
            _rateCarry = 0;
            _burstsFromStart = true;
        }
        if (withChildren) ForChildren(c => c.Play(false));
    }

    /// <summary>Ends the emission; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
        if (withChildren) ForChildren(c => c.Stop(false, clear));
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(c => c.Clear(false));
    }

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < MaxParticles; i++) Spawn();
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true))
            if (!ReferenceEquals(ps, this)) action(ps);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake) Play(false);
    }

    protected override void OnDisable()
    {
        Stop(false, clear: true);
        base.OnDisable();
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f || !float.IsFinite(dt)) return;
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (_emitting)
        {
            float duration = MathF.Max(1e-3f, Duration);
            float from = _time, to = _time + dt;
            if (EmissionEnabled && RateOverTime > 0f)
            {
                float active = Looping ? dt : MathF.Max(0f, MathF.Min(to, duration) - from);
                _rateCarry += (double)RateOverTime * active;
                int n = (int)(_rateCarry + 1e-4);
                _rateCarry = Math.Max(0, _rateCarry - n);
                Emit(n);
            }
            // bursts, cycle by cycle (a long step may cross a cycle's end)
            while (true)
            {
                float end = MathF.Min(to, duration);
                if (EmissionEnabled) EmitBursts(from, end, _burstsFromStart);
                _burstsFromStart = false;
                if (to < duration) { _time = to; break; }
                if (!Looping)
                {
                    _time = duration;
                    _emitting = false;
                    break;
                }
                to -= duration;
                from = 0f;
                _burstsFromStart = true;
                if (to <= 0f) { _time = 0f; break; }
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private void EmitBursts(float from, float to, bool includeFrom)
    {
        foreach (var b in Bursts)
        {
            int cycles = Math.Max(1, b.Cycles);
            for (int k = 0; k < cycles; k++)
            {
                float t = b.Time + k * MathF.Max(1e-4f, b.Interval);
                if ((t > from || (includeFrom && t >= from)) && t <= to) Emit(b.Count);
            }
        }
    }

    private void Spawn()
    {
        if (_count >= _particles.Length)
            Array.Resize(ref _particles, Math.Max(16, Math.Min(Math.Max(1, MaxParticles), _particles.Length * 2)));
        if (_count >= _particles.Length) return;
        var rnd = Random;
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                pos = rnd.InsideUnitSphere() * ShapeRadius;
                dir = pos.LengthSquared() > 1e-10f ? Vector3.Normalize(pos) : rnd.OnUnitSphere();
                break;
            case ParticleShape.Cone:
                var d = rnd.InsideUnitCircle();
                pos = new Vector3(d.X, d.Y, 0f) * ShapeRadius;
                float spread = MathF.Tan(MathUtil.Clamp(ShapeAngle, 0f, 89f) * MathUtil.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(d.X * spread, d.Y * spread, 1f));
                break;
            case ParticleShape.Box:
                pos = new Vector3(rnd.Range(-0.5f, 0.5f), rnd.Range(-0.5f, 0.5f), rnd.Range(-0.5f, 0.5f)) * ShapeBoxSize;
                dir = Vector3.UnitZ;
                break;
            default:
                pos = Vector3.Zero;
                dir = Vector3.UnitZ;
                break;
        }
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = dir * StartSpeed.Pick(rnd),
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(rnd)),
            StartSize = StartSize.Pick(rnd),
            StartColor = StartColor,
        };
    }

    /// <summary>A particle's world position.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    public float SizeOf(in Particle p) => p.StartSize * MathUtil.LerpUnclamped(1f, EndSize, p.NormalizedAge);

    public Color ColorOf(in Particle p) => p.StartColor * Color.Lerp(Color.White, EndColor, p.NormalizedAge);

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            float size = 0f;
            for (int i = 0; i < _count; i++)
            {
                b.Encapsulate(WorldPosition(_particles[i]));
                size = MathF.Max(size, _particles[i].StartSize);
            }
            b.Expand(size);
            return b;
        }
    }
}
