/*
 * Builds the owl and the helper characters in code, with no prefab behind them. BuildOwl and
 * BuildCharacter follow the same path: a root object, a Model child filled through Shape, an
 * animator from Controller on that child, then the behaviour on the root with its fields filled
 * in. The owl comes back as a detached template, while a character is built straight under the
 * parent it is given. Materials are made anew on each build and shared between the parts of one
 * figure.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The owl and the four helper characters, put together from simple shapes.</summary>
public static class CharacterModels
{
    /// <summary>
    /// Layer names that Layers.IndexOf turns into indices; they must match the names the layer
    /// table knows.
    /// </summary>
    public const string DetectionLayer = "Detection";
    public const string InteractionLayer = "Interaction";

    /// <summary>A detached owl template: body, head, eyes, beak and wings, its animator and its dust puff.</summary>
    public static OwlGuide BuildOwl()
    {
        var root = new GameObject("OwlGuide", (Scene?)null);
        // The root stays inactive until the parts, the animator and DustFX are in place, so
        // OwlGuide does not start running half built. Switching it on is therefore the last step.
        root.SetActive(false);
        var model = new GameObject("Model", null, root.Transform);
        // Body, head and both wings share this one material, so a change to it recolours all four.
        var brown = new Material("OwlBody", Color.ParseHtml("#8A5A33"));
        var cream = new Material("OwlBelly", Color.ParseHtml("#EAD7B0"));
        var dark = new Material("OwlEye", Color.ParseHtml("#1E1A16"));
        var beak = new Material("OwlBeak", Color.ParseHtml("#E8A020"));
        Shape(PrimitiveType.Sphere, "Body", model.Transform, brown, new Vector3(0f, 0.55f, 0f), new Vector3(0.8f, 0.9f, 0.7f));
        Shape(PrimitiveType.Sphere, "Belly", model.Transform, cream, new Vector3(0f, 0.5f, 0.2f), new Vector3(0.55f, 0.65f, 0.4f));
        Shape(PrimitiveType.Sphere, "Head", model.Transform, brown, new Vector3(0f, 1.15f, 0f), new Vector3(0.7f, 0.6f, 0.6f));
        Shape(PrimitiveType.Sphere, "EyeL", model.Transform, cream, new Vector3(-0.15f, 1.2f, 0.25f), new Vector3(0.22f));
        Shape(PrimitiveType.Sphere, "EyeR", model.Transform, cream, new Vector3(0.15f, 1.2f, 0.25f), new Vector3(0.22f));
        // The pupils sit further forward than the eyes. With a sphere one unit wide, the eye ends
        // at 0.25 + 0.11 = 0.36 and the pupil at 0.34 + 0.05 = 0.39, so the pupil shows 0.03 in
        // front instead of vanishing inside.
        Shape(PrimitiveType.Sphere, "PupilL", model.Transform, dark, new Vector3(-0.15f, 1.2f, 0.34f), new Vector3(0.1f));
        Shape(PrimitiveType.Sphere, "PupilR", model.Transform, dark, new Vector3(0.15f, 1.2f, 0.34f), new Vector3(0.1f));
        Shape(PrimitiveType.Cone, "Beak", model.Transform, beak, new Vector3(0f, 1.08f, 0.33f), new Vector3(0.08f, 0.12f, 0.08f));
        Shape(PrimitiveType.Sphere, "WingL", model.Transform, brown, new Vector3(-0.42f, 0.6f, 0f), new Vector3(0.18f, 0.6f, 0.5f));
        Shape(PrimitiveType.Sphere, "WingR", model.Transform, brown, new Vector3(0.42f, 0.6f, 0f), new Vector3(0.18f, 0.6f, 0.5f));

        var animator = model.AddComponent<Animator>();
        animator.Controller = Controller("Owl", OwlGuide.FlyState, OwlGuide.PerchState);

        var dust = new GameObject("DustFX", null, root.Transform).AddComponent<ParticleSystem>();
        // With no start on awake, no loop and a rate of 0, the single burst is the whole effect:
        // each play throws 12 particles at time 0. At speed 2 for 0.6 s, a particle travels about
        // 1.2 units.
        dust.PlayOnAwake = false;
        dust.Looping = false;
        dust.Duration = 0.5f;
        dust.RateOverTime = 0f;
        dust.Bursts.Add(new ParticleBurst(0f, 12));
        dust.StartLifetime = 0.6f;
        dust.StartSpeed = 2f;
        dust.StartSize = 0.35f;

        var owl = root.AddComponent<OwlGuide>();
        owl.DustFX = dust;
        root.SetActive(true);
        return owl;
    }

    /// <summary>The kinds a world layout can stand on a parcel, by their layout name.</summary>
    public static readonly string[] Kinds = { "Barn", "Tree", "Cowboy", "SuperMerchant" };

    /// <summary>
    /// A helper character under <paramref name="parent"/>: a body with the kind's colours and hat, its animator,
    /// a "Detection" volume on the root (the offer) and an "Interaction" volume (the contact).
    /// </summary>
    public static SpecialPNJ BuildCharacter(string kind, Transform parent)
    {
        var root = new GameObject(kind + "PNJ", null, parent);
        root.Layer = Layers.IndexOf(DetectionLayer);
        var model = new GameObject("Model", null, root.Transform);
        // Looks up everything that differs between kinds except the component, and throws on an
        // unknown name. The placement is a string of its own, not derived from the kind:
        // "SuperMerchant" goes with "SuperMerchandPNJ". A new kind needs an entry here, in Kinds
        // and in the component switch below.
        var (shirt, hat, placement, picto, caption) = kind switch
        {
            "Barn" => ("#B5452E", "#6B4A2A", "BarnPNJ", ScreenPainter.Barn, "ICollectAllYourBarns"),
            "Tree" => ("#3F8F3A", "#D9B64A", "TreePNJ", ScreenPainter.Orchard, "IPickAllYourFruits"),
            "Cowboy" => ("#3C6FB0", "#8A5A33", "CowboyPNJ", ScreenPainter.Animals, "ITendAllYourAnimals"),
            "SuperMerchant" => ("#7B3FA0", "#E8C65A", "SuperMerchandPNJ", HudPainter.Coin, "IBuyAllYourInventory"),
            _ => throw new ArgumentException($"no character kind '{kind}'", nameof(kind)),
        };
        var skin = new Material(kind + "Skin", Color.ParseHtml("#F0C8A0"));
        var shirtMat = new Material(kind + "Shirt", Color.ParseHtml(shirt));
        var hatMat = new Material(kind + "Hat", Color.ParseHtml(hat));
        var legs = new Material(kind + "Legs", Color.ParseHtml("#3A3A48"));
        // With a cube one unit high, a leg centred at 0.35 and scaled to 0.7 stands from 0 to 0.7.
        // The body begins at 1.05 - 0.375 = 0.675, so the two overlap slightly and leave no gap.
        Shape(PrimitiveType.Cube, "LegL", model.Transform, legs, new Vector3(-0.15f, 0.35f, 0f), new Vector3(0.22f, 0.7f, 0.25f));
        Shape(PrimitiveType.Cube, "LegR", model.Transform, legs, new Vector3(0.15f, 0.35f, 0f), new Vector3(0.22f, 0.7f, 0.25f));
        Shape(PrimitiveType.Cube, "Body", model.Transform, shirtMat, new Vector3(0f, 1.05f, 0f), new Vector3(0.6f, 0.75f, 0.35f));
        Shape(PrimitiveType.Sphere, "Head", model.Transform, skin, new Vector3(0f, 1.7f, 0f), new Vector3(0.45f));
        Shape(PrimitiveType.Cylinder, "HatBrim", model.Transform, hatMat, new Vector3(0f, 1.92f, 0f), new Vector3(0.75f, 0.04f, 0.75f));
        Shape(PrimitiveType.Cylinder, "HatTop", model.Transform, hatMat, new Vector3(0f, 2.05f, 0f), new Vector3(0.4f, 0.18f, 0.4f));
        var animator = model.AddComponent<Animator>();
        animator.Controller = Controller(kind + "PNJ", SpecialPNJ.IdleState, SpecialPNJ.HappyState);

        // At 1.2 this volume is wider than the contact's 1, around the same centre, so a player
        // walking up enters the offer before the contact. Both are triggers and do not block the
        // way.
        var detection = root.AddComponent<SphereCollider>();
        detection.Radius = 1.2f;
        detection.Center = new Vector3(0f, 1f, 0f);
        detection.IsTrigger = true;
        // An object has one layer, so the contact volume needs a child of its own to be on a
        // different layer from the root.
        var contact = new GameObject("Interaction", null, root.Transform) { Layer = Layers.IndexOf(InteractionLayer) };
        var touch = contact.AddComponent<SphereCollider>();
        touch.Radius = 1f;
        touch.Center = new Vector3(0f, 1f, 0f);
        touch.IsTrigger = true;

        // The default arm can only mean "SuperMerchant", because the first switch has already
        // thrown for unknown names. A kind added there but not here would silently become a
        // merchant.
        SpecialPNJ pnj = kind switch
        {
            "Barn" => root.AddComponent<BarnPNJ>(),
            "Tree" => root.AddComponent<TreePNJ>(),
            "Cowboy" => root.AddComponent<CowboyPNJ>(),
            _ => root.AddComponent<SuperMerchandPNJ>(),
        };
        // These fields are filled after the component is added, so code that runs during
        // AddComponent cannot count on them.
        pnj.Animator = animator;
        pnj.RVPlacement = placement;
        pnj.RVPicto = GameSprites.Get(picto);
        pnj.MinimapPicto = GameSprites.Get(picto);
        pnj.DefaultCaption = caption;
        return pnj;
    }

    /// <summary>An animator controller with empty states of these names, the first one playing at start.</summary>
    public static AnimatorController Controller(string name, params string[] states)
    {
        // At least one name is required, as an empty list fails on states[0]. The order matters
        // too: the owl starts in FlyState and a character in IdleState because those are passed
        // first.
        var layer = new AnimatorLayer { DefaultState = states[0] };
        foreach (var s in states) layer.States.Add(new AnimatorState { Name = s });
        var controller = new AnimatorController { Name = name };
        controller.Layers.Add(layer);
        return controller;
    }

    /// <summary>
    /// Adds one visible part and no collider, so the figures are touched only through volumes added
    /// separately. Position and scale are local to the parent; keeping the parts side by side under
    /// Model stops the uneven scale of one from stretching another.
    /// </summary>
    public static GameObject Shape(PrimitiveType type, string name, Transform parent, Material material, Vector3 at, Vector3 scale)
    {
        var go = new GameObject(name, null, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = VisualContent.Primitive(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
