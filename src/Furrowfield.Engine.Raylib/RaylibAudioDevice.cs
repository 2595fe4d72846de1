/*
 * Turns the engine's mono float clips into raylib sounds and tracks what is playing. Play converts
 * a clip on first use, then gives each voice its own alias, and the id it returns is the handle
 * for SetGain and Stop. Loops go on only while Update is called regularly, because raylib plays a
 * sound once.
 */
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib;

/// <summary>Plays clips on the sound card through raylib: one sound per clip, an alias per voice; loops restart when they end.</summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Keyed by reference and filled once per clip, so samples changed after the first Play are not
    /// heard.
    /// </summary>
    private readonly Dictionary<AudioClip, Raylib_cs.Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (Raylib_cs.Sound alias, bool loop)> _voices = new();
    private int _next;

    public int Play(AudioClip clip, float gain, bool loop)
    {
        if (clip.Samples.Length == 0) return 0;
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var pcm = new short[clip.Samples.Length];
            // Clamping first keeps the cast from wrapping: 1.5 becomes 32767, 0.5 becomes 16383
            // and -1 becomes -32767.
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
            fixed (short* p = pcm)
            {
                var wave = new Raylib_cs.Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                sound = RL.LoadSoundFromWave(wave);
            }
            _sounds[clip] = sound;
        }
        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, gain);
        RL.PlaySound(alias);
        // Incremented before use, so ids start at 1 and 0 can mean that nothing was played.
        _voices[++_next] = (alias, loop);
        return _next;
    }

    public void SetGain(int voice, float gain)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.alias, gain);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        RL.StopSound(v.alias);
        RL.UnloadSoundAlias(v.alias);
    }

    /// <summary>Restarts looping voices that reached their end.</summary>
    public void Update()
    {
        foreach (var (alias, loop) in _voices.Values)
            if (loop && !RL.IsSoundPlaying(alias)) RL.PlaySound(alias);
    }

    public void Dispose()
    {
        // Stop removes from _voices, hence the copied keys. Aliases share their sound's sample
        // data, so they go before the sounds do.
        foreach (var id in _voices.Keys.ToList()) Stop(id);
        foreach (var s in _sounds.Values) RL.UnloadSound(s);
        _sounds.Clear();
    }
}
