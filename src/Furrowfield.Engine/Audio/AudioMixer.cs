namespace Furrowfield.Engine;

/// <summary>
/// Groups of sounds with volumes in decibels, under one master group. Named parameters expose group volumes to
/// code (<see cref="SetFloat"/>), the way a sound manager mutes and restores music and effects.
/// </summary>
[SharedReference]
public sealed class AudioMixer
{
    public const float SilenceDb = -80f;
    public const float MaxVolumeDb = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup("Master", this, null);
        _groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Amplitude factor of a volume: 1 at 0 dB, 0 at -80 dB or lower, at most 10 (+20 dB).</summary>
    public static float DbToGain(float db)
    {
        if (float.IsNaN(db) || db <= SilenceDb) return 0f;
        return MathF.Pow(10f, MathF.Min(db, MaxVolumeDb) / 20f);
    }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(name, this, parent ?? Master);
        _groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.FirstOrDefault(g => g.Name == name);

    /// <summary>Makes a group's volume reachable under a parameter name.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        _exposed[parameter] = group;
    }

    /// <summary>Sets an exposed volume in decibels (kept within -80..+20); false for an unknown parameter.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!_exposed.TryGetValue(parameter, out var g)) return false;
        g.VolumeDb = db;
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        db = 0f;
        if (!_exposed.TryGetValue(parameter, out var g)) return false;
        db = g.VolumeDb;
        return true;
    }
}
