namespace Furrowfield.Engine;

/// <summary>Plays a clip once or looped through a mixer group. Disabling or destroying it stops its sounds.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip { get; set; }
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Play the clip whenever the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    private AudioSystem? System => GameObject.Scene?.Service<AudioSystem>();

    /// <summary>The clip plays (one-shots not counted).</summary>
    public bool IsPlaying => IsActiveAndEnabled && System?.IsPlaying(this) == true;

    /// <summary>Seconds into the playing clip.</summary>
    public float Time => System?.TimeOf(this) ?? 0f;

    /// <summary>Starts the clip from its beginning (stopping it if it played).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip == null) return;
        var sys = System;
        if (sys == null) return;
        sys.Stop(this, oneShotsToo: false);
        sys.Start(this, Clip, 1f, Loop, oneShot: false);
    }

    /// <summary>Plays another clip over whatever plays, once.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || clip == null) return;
        System?.Start(this, clip, volumeScale, false, oneShot: true);
    }

    public void Stop() => System?.Stop(this, oneShotsToo: false);

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable() => System?.Stop(this, oneShotsToo: true);
}
