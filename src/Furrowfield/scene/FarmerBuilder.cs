/*
 * Assembles the whole farmer in code and returns its PlayerController with the references filled
 * in. Build makes the physics root first, then the body under the visual node, then the tools and
 * effects, and last the two farmer modes that point at them. The order matters: Arm yields the
 * hand that the tools hang from, and the effects must exist before the modes refer to them. The
 * private helpers each make one limb, tool or particle system. The static materials are shared
 * between farmers, apart from a copy made for the hips.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The farmer: the player on an object tagged as the leader with its detection collider and a kinematic body,
/// and under its visual root the animated model (body, torso, head, arms and legs as the farmer's animations
/// name them) with the tools in the right hand, their effects and the two tool sets.
/// </summary>
public static class FarmerBuilder
{
    /// <summary>
    /// Used as FarmerColor of the super mode, where the normal mode takes the colour of the
    /// Overalls material.
    /// </summary>
    public static readonly Color SuperColour = LookShapes.Hex("#E0A526");

    /// <summary>
    /// Static, so one instance serves each farmer built; changing its colour would recolour the
    /// legs of them all.
    /// </summary>
    private static readonly Material Overalls = LookShapes.Material("Overalls", "#3A6EA5");
    private static readonly Material Shirt = LookShapes.Material("Shirt", "#D94F3D");
    private static readonly Material Skin = LookShapes.Material("Skin", "#F1C27D");
    private static readonly Material Straw = LookShapes.Material("Straw", "#E8C872");
    private static readonly Material Boots = LookShapes.Material("Boots", "#5A3A22");
    private static readonly Material Handle = LookShapes.Material("Handle", "#8B5A2B");
    private static readonly Material Steel = LookShapes.Material("Steel", "#C9CED6");
    private static readonly Material GoldTool = LookShapes.Material("GoldTool", "#F2C230");
    private static readonly Material Sack = LookShapes.Material("Sack", "#CDA062");
    private static readonly Material Can = LookShapes.Material("Can", "#6FA8C8");

    public static PlayerController Build(Transform parent)
    {
        var go = LookShapes.Node("Player", parent);
        go.Tag = Parcel.PlayerTag;
        go.Layer = LookShapes.Layer("Detection");
        var collider = go.AddComponent<CapsuleCollider>();
        // Half of the 1.8 height, so the capsule stands on the object's origin and reaches from 0
        // to 1.8.
        collider.Center = new Vector3(0f, 0.9f, 0f);
        collider.Radius = 0.45f;
        collider.Height = 1.8f;
        var body = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity: physics forces do not move the farmer, while the collider
        // can still take part in detection.
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;

        var visual = LookShapes.Node("Visual", go.Transform);
        var animator = visual.AddComponent<Animator>();
        animator.Controller = VisualContent.Controller("animators/farmer.json");

        // the rig the animations move
        var hips = LookShapes.Node("Body", visual.Transform, new Vector3(0f, 0.85f, 0f)).Transform;
        // A copy of the material belongs to this farmer alone. The hips' renderer is later given
        // to the controller, so a recolour made on its material leaves the shared Overalls
        // untouched.
        var overalls = LookShapes.Box("Hips", hips, new Material(Overalls), new Vector3(0f, 0.05f, 0f), new Vector3(0.62f, 0.34f, 0.42f));
        var torso = LookShapes.Node("Torso", hips, new Vector3(0f, 0.2f, 0f)).Transform;
        LookShapes.Box("Chest", torso, Shirt, new Vector3(0f, 0.25f, 0f), new Vector3(0.66f, 0.5f, 0.44f));
        // Takes the hips' own material instance, so bib and hips change colour together; the legs
        // use the shared Overalls and do not follow.
        LookShapes.Box("Bib", torso, overalls.GetComponent<MeshRenderer>()!.SharedMaterial!, new Vector3(0f, 0.18f, 0.2f), new Vector3(0.4f, 0.34f, 0.06f));
        var head = LookShapes.Node("Head", torso, new Vector3(0f, 0.55f, 0f)).Transform;
        LookShapes.Shape(PrimitiveType.Sphere, "Face", head, Skin, new Vector3(0f, 0.2f, 0f), new Vector3(0.48f));
        LookShapes.Shape(PrimitiveType.Sphere, "Nose", head, Skin, new Vector3(0f, 0.18f, 0.24f), new Vector3(0.11f));
        LookShapes.Shape(PrimitiveType.Cylinder, "Brim", head, Straw, new Vector3(0f, 0.42f, 0f), new Vector3(0.85f, 0.03f, 0.85f));
        LookShapes.Shape(PrimitiveType.Cylinder, "HatTop", head, Straw, new Vector3(0f, 0.52f, 0f), new Vector3(0.42f, 0.12f, 0.42f));
        var armL = Arm("ArmL", torso, -0.42f, out _);
        // Only the right hand is kept, as the tools attach to it.
        var armR = Arm("ArmR", torso, 0.42f, out var handR);
        _ = armL;
        _ = armR;
        // Each leg node is the hip joint: the box is 0.6 tall and centred 0.3 below, so its top
        // meets the pivot. The sole ends at 0.85 - 0.1 - 0.66 - 0.08 = 0.01, just above the
        // ground.
        foreach (var (name, x) in new[] { ("LegL", -0.16f), ("LegR", 0.16f) })
        {
            var leg = LookShapes.Node(name, hips, new Vector3(x, -0.1f, 0f)).Transform;
            LookShapes.Box("Leg", leg, Overalls, new Vector3(0f, -0.3f, 0f), new Vector3(0.22f, 0.6f, 0.26f));
            LookShapes.Box("Boot", leg, Boots, new Vector3(0f, -0.66f, 0.05f), new Vector3(0.26f, 0.16f, 0.36f));
        }

        var player = go.AddComponent<PlayerController>();
        player.VisualRoot = visual.Transform;
        player.Animator = animator;
        player.Renderer = overalls.GetComponent<MeshRenderer>();
        player.Rigidbody = body;

        // the tools in the right hand: normal and super models of each, shown by the tool in hand
        var seedBag = SeedBag(handR, "SeedBag", Sack, 1f);
        var seeds = Seeds(handR);
        // Parent of both cans and both water effects. The cans are switched off individually below
        // while this node stays active, so an effect does not depend on which can is shown.
        var canRoot = LookShapes.Node("WateringCan", handR).Transform;
        var can = WateringCan(canRoot, "Can", Can, 1f);
        var scythe = Scythe(handR, "Scythe", Steel, 1f);
        var superBag = SeedBag(handR, "SuperSeedBag", GoldTool, 1.5f);
        var superCan = WateringCan(canRoot, "SuperCan", GoldTool, 1.5f);
        // Needs the visual root as well as the hand, because its blade hangs from the former.
        var superScythe = SuperScythe(visual.Transform, handR);
        player.WateringCanRoot = canRoot;
        // Lists the normal models only; the super ones are reached through SuperFarmerMode. The
        // seed tool has two objects, the bag and the thrown seeds.
        player.Tools = new[]
        {
            new ToolObjects { Objs = new GameObject?[] { seedBag, seeds.GameObject } },
            new ToolObjects { Objs = new GameObject?[] { can } },
            new ToolObjects { Objs = new GameObject?[] { scythe } },
        };
        // All six models start hidden. The seeds object is not among them and stays active, but
        // its particle system does not play on awake.
        foreach (var tool in new[] { seedBag, can, scythe, superBag, superCan, superScythe }) tool.SetActive(false);

        var waterFx = Effect(canRoot, "WaterFX", new Vector3(0f, -0.1f, 0.55f), LookShapes.Hex("#7FC8F8C0"), 40f);
        // The null-forgiving mark relies on Seeds adding this component.
        var seedFx = seeds.GetComponent<SmoothFXActivation>()!;
        player.FX_Water = waterFx;
        player.FX_Seed = seedFx;
        var superWater = Effect(canRoot, "SuperWaterFX", new Vector3(0f, -0.1f, 0.8f), LookShapes.Hex("#9AD8FFD0"), 90f);
        var slash = LookShapes.Node("Slash", visual.Transform, new Vector3(0f, 0.5f, 1f));
        slash.SetActive(false);
        var slashPs = Particles(slash, LookShapes.Hex("#FFF6C8C0"), 0f, new MinMaxFloat(0.2f, 0.35f), new MinMaxFloat(4f, 6f), 0.18f);
        slash.AddComponent<SlashRotation>().Sys = slashPs;
        player.FX_Slash = new GameObject?[] { slash };
        // Points back at the controller, so it can be added only after the player component
        // exists.
        seeds.GameObject.AddComponent<FXTrigger>().Controller = player;

        player.NormalFarmerMode = new FarmerMode
        {
            FarmerColor = Overalls.Color,
            Sycthe = scythe,
            SeedBag = seedBag,
            WaterCan = can,
            WaterFX = waterFx,
            SeedFX = seedFx,
            SlashingSpeed = 1f,
        };
        // Shares the seed effect with the normal mode but has its own can, bag, scythe and water
        // effect. It also sets the two bounds, which the normal mode leaves at their defaults.
        player.SuperFarmerMode = new FarmerMode
        {
            FarmerColor = SuperColour,
            Sycthe = superScythe,
            SeedBag = superBag,
            WaterCan = superCan,
            WaterFX = superWater,
            SeedFX = seedFx,
            BoundWater = new Vector3(1.6f, 1f, 1.5f),
            BoundSeed = new Vector3(1.7f, 1.7f, 1.7f),
            SlashingSpeed = 1.6f,
        };
        var burst = LookShapes.Node("SuperBurst", visual.Transform, new Vector3(0f, 1f, 0f));
        var burstPs = Particles(burst, LookShapes.Hex("#FFD34DE0"), 0f, new MinMaxFloat(0.5f, 0.9f), new MinMaxFloat(3f, 5f), 0.25f);
        // The system has a rate of 0 and so does not loop; this burst supplies its 30 particles
        // each time it plays.
        burstPs.Bursts.Add(new ParticleBurst { Time = 0f, Count = 30, Cycles = 1 });
        player.FX_SuperFarmer = burstPs;
        player.CamSuperFarmerPreset = GameTuning.SuperFarmerIntroPreset;
        return player;
    }

    /// <summary>An arm hanging from the shoulder, with its hand at the end.</summary>
    private static Transform Arm(string name, Transform torso, float x, out Transform hand)
    {
        // The node sits at the shoulder and the sleeve hangs below it, so rotating the node swings
        // the whole arm and hand.
        var arm = LookShapes.Node(name, torso, new Vector3(x, 0.45f, 0f)).Transform;
        LookShapes.Box("Sleeve", arm, Shirt, new Vector3(0f, -0.2f, 0f), new Vector3(0.18f, 0.42f, 0.2f));
        // The last letter of the arm's name gives the side: "ArmR" makes "HandR". Names passed in
        // must therefore end in that letter.
        hand = LookShapes.Node("Hand" + name[^1], arm, new Vector3(0f, -0.5f, 0f)).Transform;
        LookShapes.Shape(PrimitiveType.Sphere, "Fist", hand, Skin, Vector3.Zero, new Vector3(0.17f));
        return arm;
    }

    private static GameObject SeedBag(Transform hand, string name, Material material, float scale)
    {
        var bag = LookShapes.Node(name, hand);
        // Scaling the root also scales the sack's offset: at 1.5 it hangs 0.3 below the hand
        // instead of 0.2.
        bag.Transform.LocalScale = new Vector3(scale);
        LookShapes.Shape(PrimitiveType.Sphere, "Sack", bag.Transform, material, new Vector3(0f, -0.2f, 0.05f), new Vector3(0.34f, 0.38f, 0.3f));
        return bag;
    }

    /// <summary>The seeds thrown by the seeding clip (the second seed-tool object).</summary>
    private static Transform Seeds(Transform hand)
    {
        var seeds = LookShapes.Node("Seeds", hand, new Vector3(0f, -0.1f, 0.2f));
        var ps = Particles(seeds, LookShapes.Hex("#F3E2A0"), 0f, new MinMaxFloat(0.4f, 0.7f), new MinMaxFloat(2f, 3.5f), 0.08f);
        // With a rate of 0 the seeds come from this burst alone, 12 per play.
        ps.Bursts.Add(new ParticleBurst { Time = 0f, Count = 12, Cycles = 1 });
        ps.GravityModifier = 1f;
        var fx = seeds.AddComponent<SmoothFXActivation>();
        fx.Systems = new ParticleSystem?[] { ps };
        // Set for the seeds only; the water effects made by Effect leave it at its default.
        fx.ControlledByAnim = true;
        return seeds.Transform;
    }

    private static GameObject WateringCan(Transform root, string name, Material material, float scale)
    {
        var can = LookShapes.Node(name, root);
        can.Transform.LocalScale = new Vector3(scale);
        LookShapes.Shape(PrimitiveType.Cylinder, "Body", can.Transform, material, new Vector3(0f, -0.18f, 0.08f), new Vector3(0.3f, 0.18f, 0.3f));
        var spout = LookShapes.Shape(PrimitiveType.Cylinder, "Spout", can.Transform, material, new Vector3(0f, -0.1f, 0.32f), new Vector3(0.06f, 0.16f, 0.06f));
        spout.Transform.LocalRotation = MathUtil.Euler(60f, 0f, 0f);
        can.AddComponent<WateringCan>();
        return can;
    }

    /// <summary>A scythe held in the hand; the root is the blade, so its bounds are the reach of the super scythe.</summary>
    private static GameObject Scythe(Transform hand, string name, Material material, float scale)
    {
        // Scale widens the blade and shifts it sideways and forward, but its height and thickness
        // stay fixed. At scale 1 it spans x from -0.8 to 0.1.
        var blade = LookShapes.Box(name, hand, material, new Vector3(-0.35f * scale, -0.9f, 0.25f * scale), new Vector3(0.9f * scale, 0.06f, 0.25f * scale));
        var pole = LookShapes.Shape(PrimitiveType.Cylinder, "Pole", hand, Handle, new Vector3(0f, -0.45f, 0.12f), new Vector3(0.07f, 0.5f, 0.07f));
        // Built in the hand's space and then moved under the blade with its world pose kept, so
        // the blade's flat scale does not squash it. As a child it is shown and hidden with the
        // blade.
        pole.Transform.SetParent(blade.Transform, true);
        return blade;
    }

    /// <summary>
    /// The super scythe: a wide golden blade sweeping just above the ground in front of the farmer, its pole up to
    /// the hand. The blade is the root, so its bounds are the reach of the harvest.
    /// </summary>
    private static GameObject SuperScythe(Transform visual, Transform hand)
    {
        // Parented to the visual root, so arm animation does not lift it. It covers x from -1.2 to
        // 1.8 and z from 0.65 to 2.25 in front of the farmer; changing these sizes changes the
        // harvest's reach.
        var blade = LookShapes.Box("SuperScythe", visual, GoldTool, new Vector3(0.3f, 0.3f, 1.45f), new Vector3(3f, 0.08f, 1.6f));
        var pole = LookShapes.Shape(PrimitiveType.Cylinder, "Pole", hand, Handle, new Vector3(0f, -0.4f, 0.2f), new Vector3(0.08f, 0.5f, 0.08f));
        // From here the pole belongs to the blade and no longer follows the hand.
        pole.Transform.SetParent(blade.Transform, true);
        return blade;
    }

    private static SmoothFXActivation Effect(Transform parent, string name, Vector3 position, Color color, float rate)
    {
        var go = LookShapes.Node(name, parent, position);
        go.Transform.LocalRotation = MathUtil.Euler(60f, 0f, 0f);
        var ps = Particles(go, color, rate, new MinMaxFloat(0.3f, 0.5f), new MinMaxFloat(2f, 3f), 0.1f);
        ps.GravityModifier = 1f;
        var fx = go.AddComponent<SmoothFXActivation>();
        fx.Systems = new ParticleSystem?[] { ps };
        return fx;
    }

    private static ParticleSystem Particles(GameObject go, Color color, float rate, MinMaxFloat lifetime, MinMaxFloat speed, float size)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        // The rate decides the kind of system: 40 or 90 gives a continuous stream, 0 a single run
        // that depends on bursts added by the caller.
        ps.Looping = rate > 0f;
        ps.RateOverTime = rate;
        ps.StartLifetime = lifetime;
        ps.StartSpeed = speed;
        // Sizes vary up to half as much again: 0.1 gives 0.1 to 0.15.
        ps.StartSize = new MinMaxFloat(size, size * 1.5f);
        ps.StartColor = color;
        // Same hue with zero alpha, so particles fade out instead of vanishing at the end of their
        // life.
        ps.EndColor = color.WithAlpha(0f);
        // Emitted particles stay where they were released while the farmer walks or turns.
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.ShapeRadius = 0.1f;
        return ps;
    }
}
