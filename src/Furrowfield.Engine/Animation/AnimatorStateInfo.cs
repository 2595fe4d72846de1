namespace Furrowfield.Engine;

/// <summary>What a layer plays: the state, how far it is (1 per pass, growing past 1) and how long a pass lasts.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>The state's name, or "" when nothing plays.</summary>
    public string Name { get; }

    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }

    public float Speed { get; }
    public bool Loop { get; }

    public bool IsName(string name) => Name == name;

    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}
