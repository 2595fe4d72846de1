namespace Furrowfield.Engine;

/// <summary>
/// A channel of a mixer with a volume in decibels: 0 dB plays as made, -80 dB or lower is silence, and gains
/// above 0 dB are allowed up to <see cref="AudioMixer.MaxVolumeDb"/>. A group's gain multiplies its parent's.
/// Copies of objects keep pointing at the same group.
/// </summary>
[SharedReference]
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal AudioMixerGroup(string name, AudioMixer mixer, AudioMixerGroup? parent)
    {
        Name = name;
        Mixer = mixer;
        Parent = parent;
    }

    public string Name { get; }
    public AudioMixer Mixer { get; }
    public AudioMixerGroup? Parent { get; }

    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = float.IsNaN(value) ? 0f : Math.Clamp(value, AudioMixer.SilenceDb, AudioMixer.MaxVolumeDb);
    }

    /// <summary>The amplitude factor of this group and its parents (0 when any is silent).</summary>
    public float Gain
    {
        get
        {
            float g = AudioMixer.DbToGain(_volumeDb);
            return Parent == null ? g : g * Parent.Gain;
        }
    }

    public override string ToString() => $"{Name} ({_volumeDb:0.#} dB)";
}
