using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A fruit tree on a parcel. Until trees are built it shows no fruit and cannot be shaken.</summary>
public class Tree : Behaviour, IDetectable
{
    public CropData? Data;
    public bool IsInGrowingAnimation => false;

    public void Interact(Component sender) { }

    /// <summary>The fruit slots.</summary>
    public GameObject[] Fruits = Array.Empty<GameObject>();
    public int UnlockOrder;
    [NotCopied] private int _fruitsActiveCount = 0;

    public float Fillratio => Fruits.Length > 0 ? (float)_fruitsActiveCount / Fruits.Length : 0f;

    /// <summary>How ripe the tree is, 0 to 1.</summary>
    public float FruitsRatio => 0f;

    public bool IsShakeable => false;

    public void Init(bool fromInit) { }
}
