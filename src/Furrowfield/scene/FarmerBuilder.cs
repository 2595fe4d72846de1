using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The farmer: the player component on an object tagged as the leader, with its detection collider and a
/// kinematic body (triggers need one), and a model under its visual root that turns with the motion.
/// </summary>
public static class FarmerBuilder
{
    public static PlayerController Build(Transform parent)
    {
        var go = LookShapes.Node("Player", parent);
        go.Tag = Parcel.PlayerTag;
        go.Layer = LookShapes.Layer("Detection");
        var collider = go.AddComponent<CapsuleCollider>();
        collider.Center = new Vector3(0f, 0.9f, 0f);
        collider.Radius = 0.45f;
        collider.Height = 1.8f;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        var model = LookShapes.Node("Model", go.Transform).Transform;
        var overalls = LookShapes.Material("Overalls", "#3A6EA5");
        var shirt = LookShapes.Material("Shirt", "#D94F3D");
        var skin = LookShapes.Material("Skin", "#F1C27D");
        var straw = LookShapes.Material("Straw", "#E8C872");
        var boots = LookShapes.Material("Boots", "#5A3A22");
        LookShapes.Shape(PrimitiveType.Capsule, "Body", model, overalls, new Vector3(0f, 0.85f, 0f), new Vector3(0.8f, 0.55f, 0.6f));
        LookShapes.Box("Shirt", model, shirt, new Vector3(0f, 1.25f, 0f), new Vector3(0.78f, 0.35f, 0.55f));
        LookShapes.Shape(PrimitiveType.Sphere, "Head", model, skin, new Vector3(0f, 1.7f, 0f), new Vector3(0.55f));
        LookShapes.Shape(PrimitiveType.Cylinder, "Brim", model, straw, new Vector3(0f, 1.95f, 0f), new Vector3(0.95f, 0.03f, 0.95f));
        LookShapes.Shape(PrimitiveType.Cylinder, "Crown", model, straw, new Vector3(0f, 2.08f, 0f), new Vector3(0.45f, 0.14f, 0.45f));
        LookShapes.Shape(PrimitiveType.Sphere, "Nose", model, skin, new Vector3(0f, 1.68f, 0.27f), new Vector3(0.12f));
        foreach (var x in new[] { -0.2f, 0.2f })
            LookShapes.Box("Boot", model, boots, new Vector3(x, 0.12f, 0.05f), new Vector3(0.25f, 0.24f, 0.38f));

        var player = go.AddComponent<PlayerController>();
        player.VisualRoot = model;
        return player;
    }
}
