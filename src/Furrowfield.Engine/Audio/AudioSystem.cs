/*
 * Tracks each playing sound of a scene as a Voice and mirrors it to an optional device. Start adds
 * a voice, Frame ages it by unscaled time and passes on gain changes, and Stop, Clear or reaching
 * the clip's length ends it. Whether a source plays, and how far, is answered from this list and
 * never from the device. A Handle of 0 marks a voice that the device does not hold.
 */
namespace Furrowfield.Engine;

/// <summary>
/// The sounds playing in one scene. Playback runs on real time (the time scale does not slow it); each frame
/// the gains follow the sources' volumes and their mixer groups, and finished voices end. Without a device the
/// same bookkeeping runs silently.
/// </summary>
public sealed class AudioSystem : ISceneSystem
{
    private readonly List<Voice> _voices = new();

    /// <summary>The device new scenes use; the window host sets it when a sound card opened.</summary>
    public static IAudioDevice? DefaultDevice { get; set; }

    /// <summary>
    /// The default is read once here; changing it later does not reach systems that already exist.
    /// </summary>
    public AudioSystem() => Device = DefaultDevice;

    public IAudioDevice? Device { get; set; }

    public int Order => 200;

    public int PlayingCount => _voices.Count;

    internal Voice Start(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        var v = new Voice(source, clip, volumeScale, loop, oneShot);
        v.Gain = GainOf(v);
        if (Device != null)
        {
            // A failure is logged and leaves Handle at 0; the voice is still added below and runs
            // its time silently.
            try { v.Handle = Device.Play(clip, v.Gain, loop); }
            catch (Exception e) { Log.Exception(e, $"Playing '{clip.Name}' failed"); }
        }
        _voices.Add(v);
        return v;
    }

    internal void Stop(AudioSource source, bool oneShotsToo)
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!ReferenceEquals(v.Source, source) || (v.OneShot && !oneShotsToo)) continue;
            End(v);
            _voices.RemoveAt(i);
        }
    }

    internal bool IsPlaying(AudioSource source) => _voices.Any(v => ReferenceEquals(v.Source, source) && !v.OneShot);

    internal float TimeOf(AudioSource source) => _voices.FirstOrDefault(v => ReferenceEquals(v.Source, source) && !v.OneShot)?.Elapsed ?? 0f;

    public void Frame(Scene scene)
    {
        float dt = scene.Time.UnscaledDeltaTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Elapsed += dt;
            float len = v.Clip.Length;
            // A loop wraps its time: 2.3 s into a 2 s clip becomes 0.3. An empty clip goes to the
            // other branch and ends even when looped, as there is no length to wrap by.
            if (v.Loop && len > 0f) v.Elapsed %= len;
            else if (v.Elapsed >= len)
            {
                End(v);
                _voices.RemoveAt(i);
                continue;
            }
            float g = GainOf(v);
            // The device is called only when the gain differs from the last one recorded.
            if (g != v.Gain)
            {
                v.Gain = g;
                if (Device != null && v.Handle != 0)
                {
                    try { Device.SetGain(v.Handle, g); }
                    catch (Exception e) { Log.Exception(e, "Setting a sound's volume failed"); }
                }
            }
        }
    }

    public void Clear(Scene scene)
    {
        foreach (var v in _voices) End(v);
        _voices.Clear();
    }

    private void End(Voice v)
    {
        if (Device == null || v.Handle == 0) return;
        try { Device.Stop(v.Handle); }
        catch (Exception e) { Log.Exception(e, "Stopping a sound failed"); }
        // Cleared so that ending the same voice again does not reach the device.
        v.Handle = 0;
    }

    /// <summary>
    /// Source volume is held to 0..1, but the scale has only a lower limit and a group may amplify,
    /// so the result can pass 1: volume 0.5, scale 2 and a +20 dB group give 10.
    /// </summary>
    private static float GainOf(Voice v)
    {
        var s = v.Source;
        if (s.Mute) return 0f;
        float g = MathUtil.Clamp01(s.Volume) * MathF.Max(0f, v.VolumeScale);
        var group = s.OutputAudioMixerGroup;
        return group != null ? g * group.Gain : g;
    }

    internal sealed class Voice(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        public readonly AudioSource Source = source;
        public readonly AudioClip Clip = clip;
        public readonly float VolumeScale = volumeScale;
        public readonly bool Loop = loop, OneShot = oneShot;
        public float Elapsed, Gain;
        public int Handle;
    }
}
