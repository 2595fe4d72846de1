/*
 * Checks mixer volumes, source playback and generated clips without sound hardware. FakeDevice
 * stands in for the output: an AudioSource that plays ends up as a voice in its dictionary, so
 * tests read gains and running voices from there. Sources are timed by scene ticks, so a test has
 * to advance the scene before it can expect a clip to end or a mixer change to arrive.
 */
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class AudioTests
{
    private sealed class FakeDevice : IAudioDevice
    {
        public readonly Dictionary<int, (string clip, float gain, bool loop)> Voices = new();
        private int _next;

        public int Play(AudioClip clip, float gain, bool loop)
        {
            // Numbers start at 1 and are not reused, so a stopped voice can't be mistaken for a
            // later one.
            Voices[++_next] = (clip.Name, gain, loop);
            return _next;
        }

        /// <summary>
        /// Reading the entry first makes this throw for a voice that was already stopped, so a late
        /// gain change fails the test.
        /// </summary>
        public void SetGain(int voice, float gain) => Voices[voice] = Voices[voice] with { gain = gain };
        public void Stop(int voice) => Voices.Remove(voice);
    }

    /// <summary>
    /// Gain is 10^(dB / 20): -6.0206 dB gives 0.5 and 8.6 dB gives 2.69153. Values are held to
    /// -80..20 dB, with the bottom treated as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-140f, 0f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(8.6f, 2.69153f)]
    [InlineData(40f, 10f)] // clamped at +20 dB
    public void DecibelsBecomeGains(float db, float gain)
    {
        var mixer = new AudioMixer();
        var sfx = mixer.AddGroup("SFX");
        mixer.ExposeVolume("SFXVolume", sfx);
        Assert.True(mixer.SetFloat("SFXVolume", db));
        Assert.Equal(gain, sfx.Gain, 3);
        Assert.True(mixer.GetFloat("SFXVolume", out var back));
        // Reading back gives the limited value, so -140 comes back as -80 and 40 as 20.
        Assert.Equal(Math.Clamp(db, -80f, 20f), back, 3);
        Assert.False(mixer.SetFloat("Nope", 0f));
    }

    [Fact]
    public void SourcesPlayOnceOrLoopedOnRealTimeAndFollowTheMixer()
    {
        var scene = new Scene();
        var device = new FakeDevice();
        scene.Service<AudioSystem>().Device = device;
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume("MusicVolume", music);

        var go = new GameObject("Sound", scene);
        var once = go.AddComponent<AudioSource>();
        once.Clip = AudioClip.Tone("beep", 880f, 0.5f);
        var loop = go.AddComponent<AudioSource>();
        loop.Clip = AudioClip.Noise("wind", 0.25f);
        loop.Loop = true;
        loop.OutputAudioMixerGroup = music;

        once.Play();
        loop.Play();
        Assert.Equal(2, device.Voices.Count);
        scene.Time.TimeScale = 0f; // sound ignores the game clock
        // 0.6 s outlasts the 0.5 s beep, whose voice must be gone, and passes the end of the 0.25
        // s wind clip twice, which keeps going because it loops.
        scene.RunFor(0.6f, 0.05f);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.Single(device.Voices);

        mixer.SetFloat("MusicVolume", -80f);
        scene.Tick(0.05f);
        // The formula alone would give 0.0001 at -80 dB. The exact comparison requires a true 0.
        Assert.Equal(0f, device.Voices.Values.Single().gain);
        go.SetActive(false);
        // Deactivating the object frees its voices immediately, with no tick in between.
        Assert.Empty(device.Voices);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void WithoutADeviceEverythingIsSilentAndStillTimed()
    {
        var scene = new Scene();
        scene.Service<AudioSystem>().Device = null;
        var src = new GameObject("S", scene).AddComponent<AudioSource>();
        // A sequence joins its parts end to end, so 0.1 s + 0.1 s gives 0.2 s, and the 0.25 s run
        // below outlasts both it and the one-shot.
        src.Clip = AudioClip.Sequence("two", AudioClip.Tone("a", 440f, 0.1f), AudioClip.Tone("b", 660f, 0.1f, Waveform.Square));
        src.Play();
        src.PlayOneShot(AudioClip.Noise("n", 0.05f));
        Assert.True(src.IsPlaying);
        Assert.Equal(0.2f, src.Clip.Length, 3);
        scene.RunFor(0.25f, 0.05f);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, scene.Service<AudioSystem>().PlayingCount);
    }

    [Fact]
    public void MadeClipsStayWithinRange()
    {
        foreach (var clip in new[] { AudioClip.Tone("t", 440f, 0.2f, Waveform.Saw, 1f, 880f), AudioClip.Noise("n", 0.2f, 1f, 0.5f) })
        {
            Assert.Equal((int)(0.2f * AudioClip.DefaultSampleRate), clip.Samples.Length);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            // A silent clip would pass the range check, so at least one sample must be clearly
            // audible.
            Assert.Contains(clip.Samples, s => MathF.Abs(s) > 0.1f);
        }
    }

    [Fact]
    public void CopiedSourcesStillPlayThroughTheMixersGroup()
    {
        var scene = new Scene();
        var mixer = new AudioMixer();
        var sfx = mixer.AddGroup("SFX");
        var proto = new GameObject("Coin", (Scene?)null);
        var src = proto.AddComponent<AudioSource>();
        src.OutputAudioMixerGroup = sfx;
        src.Clip = AudioClip.Tone("ding", 1200f, 0.2f);
        var copy = Behaviour.Instantiate(proto).GetComponent<AudioSource>()!;
        Assert.Same(sfx, copy.OutputAudioMixerGroup);
        Assert.Same(src.Clip, copy.Clip);
        // Neither Play nor a tick comes before this check, so instantiating the copy is what
        // starts it.
        Assert.True(copy.IsPlaying); // plays when enabled
    }
}
