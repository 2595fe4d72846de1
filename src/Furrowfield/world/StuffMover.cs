using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A decoration that bends when characters walk through it. <see cref="Init"/> wraps it in two parents, the
/// outer one carrying a <see cref="CropMover"/> and a trigger made from the decoration's own capsule.
/// </summary>
public class StuffMover : Behaviour
{
    public const string LayerName = "CropMove";

    /// <summary>Bending strength handed to the mover.</summary>
    public float mult = 50f;

    [NotCopied] private GameObject? _wrapper;

    /// <summary>The outer wrapper once the decoration is wrapped.</summary>
    public GameObject? Wrapper => _wrapper != null && _wrapper.IsAlive ? _wrapper : null;

    /// <summary>Makes the decoration bendable and returns the object that now holds it; a wrapped decoration keeps its wrapper.</summary>
    public GameObject Init()
    {
        if (Wrapper is { } existing) return existing;
        var d = Transform;
        var root = new GameObject(GameObject.Name + "_root", null, d.Parent);
        root.Transform.Position = d.Position;
        var rotated = new GameObject(GameObject.Name + "_rotated_root", null, root.Transform);
        rotated.Transform.LocalPosition = Vector3.Zero;
        d.SetParent(rotated.Transform, true);
        root.Transform.Position -= new Vector3(0f, root.Transform.Position.Y, 0f);
        int layer = Layers.IndexOf(LayerName);
        if (layer >= 0) root.Layer = layer;

        var mover = root.AddComponent<CropMover>();
        mover.VisualRoot = rotated.Transform;
        mover.mult = mult;

        var own = GetComponent<CapsuleCollider>();
        if (own != null)
        {
            var scale = d.LocalScale;
            var trigger = root.AddComponent<CapsuleCollider>();
            trigger.Direction = own.Direction;
            trigger.Radius = own.Radius * scale.X;
            trigger.Height = own.Height * scale.X;
            trigger.Center = own.Center * scale;
            trigger.IsTrigger = true;
            own.Enabled = false;
        }
        _wrapper = root;
        return root;
    }
}
