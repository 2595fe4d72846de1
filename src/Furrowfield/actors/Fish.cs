using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// One fish of the fishing scene: swims on smooth noise inside a box; once hooked it is drawn to the hook over a
/// second and shakes less as the line tightens; once caught it stops moving and the game carries it.
/// </summary>
public class Fish : Behaviour
{
    public float speed = 0.25f;
    public ParticleSystem? System;
    [NotCopied] public CropData? Data;
    /// <summary>The crop's name in the definitions; read when the fish is created.</summary>
    public string DataName = "";
    [NotCopied] private Bounds _bounds;
    [NotCopied] private float _seed;
    [NotCopied] private Transform? _hook;
    [NotCopied] private float _hookRatio;
    [NotCopied] public bool IsCaugth;
    [NotCopied] public Vector3 lastPos;
    /// <summary>Set each frame by the game; damps the hooked shaking.</summary>
    [NotCopied] public float LineTension;
    /// <summary>The fish's mouth, where the line ends once it is hooked.</summary>
    public Transform? HookHook;

    public Bounds SwimBounds => _bounds;
    public bool IsHooked => _hook != null;
    public float HookRatio => _hookRatio;

    protected override void Awake()
    {
        if (Data == null && !string.IsNullOrEmpty(DataName))
        {
            Data = GameController.GetCropDataByName(DataName);
            if (Data == null) Log.Warning($"Fish '{GameObject.Name}': no crop '{DataName}'.");
        }
    }

    public void Init(Bounds bounds)
    {
        _seed = Rng.Range(0f, 1000f);
        _bounds = bounds;
    }

    /// <summary>Takes the hook: the fish's effect plays and it is drawn to the hook over 1 s.</summary>
    public void Hook(Transform hook)
    {
        _hook = hook;
        if (System != null && !System.IsPlaying) System.Play();
        Tween.Value(0f, 1f, 1f, v => _hookRatio = v)
            .SetLink(GameObject)
            .OnComplete(() => GameController.Instance?.TriggerHaptics(HapticFeedbackType.ImpactMedium));
    }

    /// <summary>Where the line ends: from the hook to the fish's mouth as the fish is drawn in.</summary>
    public Vector3 GetHookVisualPos()
    {
        var hook = _hook != null && _hook.GameObject.IsAlive ? _hook.Position : Transform.Position;
        var mouth = HookHook != null ? HookHook.Position : Transform.Position;
        return Vector3.Lerp(hook, mouth, MathUtil.Clamp01(_hookRatio));
    }

    /// <summary>Three octaves of Perlin noise around 0.</summary>
    public static float fbm(float t, float seed)
    {
        float sum = 0f;
        for (int k = 0; k < 3; k++)
        {
            float f = MathF.Pow(2f, k);
            sum += MathF.Pow(0.5f, k) * (Rng.PerlinNoise(t * f, seed) - 0.5f);
        }
        return sum;
    }

    protected override void Update()
    {
        if (IsCaugth) return;
        float t = Time.Elapsed * speed;
        var c = _bounds.Center;
        var s = _bounds.Size;
        float x = c.X + fbm(t, _seed) * s.X;
        float y = c.Y + fbm(t * 0.25f, _seed + 10f) * s.Y;
        float z = c.Z + fbm(t, _seed + 25f) * s.Z;
        float before = Transform.Position.Y;
        bool hooked = _hook != null && _hook.GameObject.IsAlive;
        if (hooked)
        {
            var h = _hook!.Position;
            float r = MathUtil.Clamp01(_hookRatio);
            float l = LineTension;
            x += r * (h.X + fbm(5f * t, _seed) * 4f * (1f - l) - x);
            y += r * (h.Y + fbm(2f * t, _seed + 10f) * 0.8f * (1f - l) - y);
            z += r * (h.Z + fbm(5f * t, _seed + 25f) * 4f * (1f - l) - z);
        }
        var next = new Vector3(x, y, z);
        if (hooked && before > -1f) Transform.Rotation = MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        else if (next != lastPos) Transform.Rotation = MathUtil.LookRotation(next - lastPos);
        lastPos = next;
        Transform.Position = next;
    }
}
