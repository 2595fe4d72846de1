namespace Furrowfield.Engine;

/// <summary>What the host's sound output does; without one every sound is silent and nothing fails.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip at an amplitude factor (may exceed 1); returns a voice handle, 0 when it could not play.</summary>
    int Play(AudioClip clip, float gain, bool loop);

    void SetGain(int voice, float gain);

    void Stop(int voice);
}
