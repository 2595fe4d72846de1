/*
 * Tests packaged content rather than behaviour: camera framings, the camera rig template and the
 * player template. Framings are looked up by name or parsed from inline JSON, and templates are
 * instantiated from the shared library and then inspected through their components and child
 * paths. The constructor registers the template readers before a test asks for an instance.
 * Several expectations mirror the packaged data, so a change to that data may need a matching
 * change here.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class CharacterContentTests : IDisposable
{
    private readonly GameScope _scope = new();

    public CharacterContentTests()
    {
        FarmTemplates.RegisterReaders();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// A framing is covered by the theory below only if its name is listed here, so a newly
    /// packaged one has to be added by hand.
    /// </summary>
    public static TheoryData<string> Framings => new()
    {
        "GamePreset", "MiniGamePreset", "MiniGameCowPreset", "MiniGameTreePreset", "RainAnglePreset", "FishingPreset",
        "FinalSectionPreset", "BarnPreset", "CamSuperFarmerPreset",
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public void EveryFramingIsPackagedWithAllItsMovements(string name)
    {
        var preset = CameraPresets.Get(name);
        Assert.NotNull(preset);
        var p = preset!.Value;
        // A duration of 0 is valid and means the part moves at once; negative ones are rejected.
        Assert.All(new[] { p.HorrizontalRotation, p.VerticalRotation, p.CameraHeight, p.CameraDistance }, m => Assert.True(m.Duration >= 0f));
        Assert.True(p.CameraDistance.Value > 0f);
        Assert.NotNull(p.Offset);
    }

    [Fact]
    public void TheGameFramingLooksDownOnThePlayerFromBehind()
    {
        var p = CameraPresets.Get("GamePreset")!.Value;
        // The pitch is held to a range so the framing can be tuned without breaking the test,
        // whereas the yaw must stay exactly 0 to keep the view straight from behind.
        Assert.InRange(p.VerticalRotation.Value, 30f, 70f);
        Assert.Equal(0f, p.HorrizontalRotation.Value);
        var controller = new GameObject("GameController").AddComponent<GameController>();
        // Applying the framings fills the controller's preset properties; the distance is compared
        // with the looked-up preset to show that the right framing landed in the right property.
        CameraPresets.ApplyTo(controller);
        Assert.Equal(p.CameraDistance.Value, controller.GamePreset!.Value.CameraDistance.Value);
        Assert.NotNull(controller.FinalSectionPreset);
    }

    [Theory]
    [InlineData("""{"A": {"HorrizontalRotation": {"Value": 1}}}""", "framing 'A': VerticalRotation is missing")]
    [InlineData("""{"A": {"Tilt": {"Value": 1}}}""", "framing 'A': unknown movement 'Tilt'")]
    public void AFaultyFramingIsNamed(string text, string message)
    {
        // The second case lacks the required movements too, yet the message names 'Tilt', so
        // unknown names are reported ahead of missing ones. The path passed in becomes the prefix
        // of the message.
        var e = Assert.Throws<ContentException>(() => CameraPresets.Parse(text, "camera/presets.json"));
        Assert.Equal("camera/presets.json: " + message, e.Message);
    }

    [Fact]
    public void TheRigTemplateChainsItsTransformsDownToTheCamera()
    {
        var rig = TemplateLibrary.Default.Instantiate("CameraRig").GetComponent<CameraRig>()!;
        // The order offset, yaw, pitch, camera matters: pitch has to turn inside yaw, or tilting
        // the view would no longer follow the heading.
        Assert.Same(rig.Offset, rig.YRotation!.Parent);
        Assert.Same(rig.YRotation, rig.xRotation!.Parent);
        Assert.Same(rig.xRotation, rig.Camera!.Transform.Parent);
        Assert.False(rig.Camera.DrawsLayer(Layers.IndexOf("MiniMap")));
        Assert.True(rig.Camera.DrawsLayer(Layers.IndexOf("LockedParcel")));
        _scope.Scene.Tick(0.02f);
        rig.SetCameraPreset(CameraPresets.Get("GamePreset"), 0f, Ease.Linear, true);
        // A multiplier of 0 applies the preset without further ticks. The -20 is the packaged
        // GamePreset distance of 20 on the camera's negative Z, so retuning that framing changes
        // this number.
        Assert.Equal(-20f, rig.Camera.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void ThePlayerTemplateIsAFarmerWithItsToolsBikeAndEffects()
    {
        var go = TemplateLibrary.Default.Instantiate("Player");
        var player = go.GetComponent<PlayerController>()!;
        Assert.Equal(Parcel.PlayerTag, go.Tag);
        Assert.Equal(Parcel.PlayerLayer, go.Layer);
        Assert.NotNull(player.Rigidbody);
        Assert.True(player.Rigidbody!.IsKinematic);
        Assert.NotNull(player.Animator!.Controller);
        Assert.Equal(3, player.Tools.Length);
        // The order of the tools is part of the check: seed bag, watering can, scythe. The gold
        // set below is reached by named members instead, so there the order comes from the test.
        Assert.Equal(new[] { "SeedBag", "WateringCan", "Scythe" }, player.Tools.Select(t => t!.Objs[0]!.Name));
        Assert.Equal(new[] { "GoldSeedBag", "GoldWateringCan", "GoldScythe" },
            new[] { player.SuperFarmerMode!.SeedBag, player.SuperFarmerMode.WaterCan, player.SuperFarmerMode.Sycthe }.Select(o => o!.Name));
        Assert.NotNull(player.FX_Water);
        Assert.NotNull(player.FX_Seed);
        Assert.Single(player.FX_Slash);
        Assert.Equal(2, player.Wheels.Length);
        Assert.NotNull(player.CamSuperFarmerPreset);
        // a hat, a face and hands to hold the tools
        foreach (var part in new[] { "Visual/Body/Torso/Head/HatBrim", "Visual/Body/Torso/Head/Face", "Visual/Body/Torso/ArmR/HandR", "Visual/Body/LegL" })
            Assert.NotNull(go.Transform.Find(part));
        // every track of the farmer's clips finds its part of the model
        var clips = player.Animator.Controller!.Clips.Values.SelectMany(c => c.Tracks).Select(t => t.Path).Distinct();
        // Track paths are resolved from the visual root, not from the player object. Renaming or
        // moving a model part without updating the clips makes its path resolve to null and fails
        // here.
        Assert.All(clips, path => Assert.NotNull(player.VisualRoot!.Find(path)));
    }
}
