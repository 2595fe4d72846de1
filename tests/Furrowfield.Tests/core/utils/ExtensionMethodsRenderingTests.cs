/*
 * Exercises helpers that need scene objects: copying shared materials, measuring renderers along
 * an axis, calling methods by name from animation events, and muting through an audio mixer. Each
 * test creates its own scene first, because the game objects and primitives that follow are made
 * without naming one.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

public class ExtensionMethodsRenderingTests
{
    [Fact]
    public void SharedMaterialsAreCopiedOncePerMaterial()
    {
        _ = new Scene("Materials");
        var red = new Material("Red", Color.Red);
        var blue = new Material("Blue", Color.Blue);
        var root = new GameObject("Root");
        var a = Primitives.Create(PrimitiveType.Cube, "A", root.Transform, red).GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube, "B", root.Transform, red).GetComponent<MeshRenderer>()!;
        var c = Primitives.Create(PrimitiveType.Cube, "C", root.Transform, blue).GetComponent<MeshRenderer>()!;
        // Uses the red material but has no parent, so it shows whether copying stays within the
        // root's hierarchy.
        var other = Primitives.Create(PrimitiveType.Cube, "Other", null, red).GetComponent<MeshRenderer>()!;

        var groups = root.ResolveSharedMaterials();
        Assert.Equal(2, groups.Count);
        Assert.Equal(new HashSet<Renderer> { a, b }, groups[red]);

        var copies = root.InstantiateSharedMaterials();
        Assert.Equal(2, copies.Count);
        // The two red cubes must share one copy; a copy per renderer would break the shared colour
        // change tested below.
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.NotSame(red, a.SharedMaterial);
        Assert.NotSame(blue, c.SharedMaterial);
        a.SharedMaterial!.Color = Color.Green;
        Assert.Equal(Color.Green, b.SharedMaterial!.Color);
        Assert.Same(red, other.SharedMaterial);
        // The source material keeps its colour, which proves that the renderers under the root no
        // longer use it.
        Assert.Equal(Color.Red, red.Color);
    }

    [Fact]
    public void AxisSizeSpansTheChildRenderers()
    {
        _ = new Scene("Sizes");
        var root = new GameObject("Root");
        Primitives.Create(PrimitiveType.Cube, new Vector3(-2f, 0f, 0f)).Transform.SetParent(root.Transform, true);
        var wide = Primitives.Create(PrimitiveType.Cube, new Vector3(3f, 1f, 0f));
        wide.Transform.LocalScale = new Vector3(2f, 4f, 1f);
        wide.Transform.SetParent(root.Transform, true);
        // Along X the cubes span -2.5 to -1.5 and 2 to 4, so the total is 4 - (-2.5) = 6.5, gap
        // included. Along Y the tall cube alone covers -1 to 3.
        Assert.Equal(6.5f, root.Transform.GetAxisSize(ExtensionMethods.Axis.X), 4);
        Assert.Equal(4f, root.Transform.GetAxisSize(ExtensionMethods.Axis.Y), 4);
        Assert.Equal(1f, root.Transform.GetAxisSize(ExtensionMethods.Axis.Z), 4);
        // Without renderers there are no bounds to join, and the size is 0.
        Assert.Equal(0f, new GameObject("Empty").Transform.GetAxisSize(ExtensionMethods.Axis.X));
    }

    private sealed class Target : Behaviour
    {
        public int Calls;
        /// <summary>
        /// Private and called from nowhere in the code, so the count only rises if the bridge finds
        /// it by name.
        /// </summary>
        private void Harvest() => Calls++;
    }

    [Fact]
    public void AnimationEventsCallMethodsByName()
    {
        _ = new Scene("Events");
        using var log = Log.Capture();
        var go = new GameObject("Animated");
        var target = go.AddComponent<Target>();
        var bridge = go.AddComponent<AnimatorCallingMethods>();
        bridge.Target = target;
        // The string parameter names the method to run on the target; the function name is only
        // the bridge's own entry point.
        bridge.CallFunction(new AnimationEvent { FunctionName = "CallFunction", StringParameter = "Harvest" });
        Assert.Equal(1, target.Calls);
        // An unknown name ends in a logged error, not an exception.
        bridge.CallFunction("Missing");
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Missing()"));
    }

    [Fact]
    public void SoundSwitchesSetTheMixerVolumes()
    {
        _ = new Scene("Sound");
        var mixer = new AudioMixer();
        mixer.ExposeVolume("SFXVolume", mixer.AddGroup("SFX"));
        mixer.ExposeVolume("MusicVolume", mixer.AddGroup("Music"));
        var sound = new GameObject("Sound").AddComponent<SoundManager>();
        // Called before a mixer is assigned, which must not throw.
        sound.MuteSound();
        sound.mixer = mixer;
        sound.MuteSound();
        sound.MuteMusic();
        Assert.True(mixer.GetFloat("SFXVolume", out var sfx) && sfx <= AudioMixer.SilenceDb);
        Assert.True(mixer.GetFloat("MusicVolume", out var music) && music <= AudioMixer.SilenceDb);
        sound.UnmuteSound();
        sound.UnmuteMusic();
        mixer.GetFloat("SFXVolume", out sfx);
        mixer.GetFloat("MusicVolume", out music);
        // Unmuting brings back a level per channel: 8.6 dB for effects and 0 dB for music.
        Assert.Equal(8.6f, sfx, 4);
        Assert.Equal(0f, music);
    }
}
