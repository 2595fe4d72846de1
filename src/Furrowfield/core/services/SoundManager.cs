using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The sound switches: music and effect volumes in decibels on the audio mixer, and the switches of a new save.
/// Without a mixer the switches do nothing.
/// </summary>
public class SoundManager : Behaviour
{
    internal static SoundManager? _instance;

    public const float MutedVolume = -140f;

    public float MusicMasterVolume = 0f;
    public float SFXMasterVolume = 8.6f;
    public bool MusicActiveByDefault = true;
    public bool SoundActiveByDefault = true;

    public static SoundManager? Instance => _instance;

    protected override void Awake() => _instance = this;

    // the engine has no audio mixer yet: these act once it exists
    public void MuteSound() { }
    public void UnmuteSound() { }
    public void MuteMusic() { }
    public void UnmuteMusic() { }
    public void PlayGPESound() { }
}
