using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The sound switches: music and effect volumes in decibels on the audio mixer ("MusicVolume", "SFXVolume"),
/// and the switches of a new save. Without a mixer the switches do nothing.
/// </summary>
public class SoundManager : Behaviour
{
    internal static SoundManager? _instance;

    public const float MutedVolume = -140f;
    public const string SFXVolumeParameter = "SFXVolume";
    public const string MusicVolumeParameter = "MusicVolume";

    public AudioMixer? mixer;
    public AudioSource? GPEAudioSource;
    public float MusicMasterVolume = 0f;
    public float SFXMasterVolume = 8.6f;
    public bool MusicActiveByDefault = true;
    public bool SoundActiveByDefault = true;

    public static SoundManager? Instance => _instance != null ? _instance : null;

    protected override void Awake() => _instance = this;

    public void MuteSound() => mixer?.SetFloat(SFXVolumeParameter, MutedVolume);
    public void UnmuteSound() => mixer?.SetFloat(SFXVolumeParameter, SFXMasterVolume);
    public void MuteMusic() => mixer?.SetFloat(MusicVolumeParameter, MutedVolume);
    public void UnmuteMusic() => mixer?.SetFloat(MusicVolumeParameter, MusicMasterVolume);

    public void PlayGPESound() => GPEAudioSource?.Play();
}
