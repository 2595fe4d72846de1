using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The pop-in shared by everything that appears on the farm.</summary>
public partial class Parcel
{
    /// <summary>
    /// Shows <paramref name="asset"/> from a fifth of its size: it hops by <paramref name="jumpyness"/> and
    /// squashes, then springs back to its size over 2 s and calls <paramref name="onComplete"/>.
    /// </summary>
    public static void PopTween(Transform asset, Action? onComplete, float jumpyness)
    {
        var s = asset.LocalScale;
        float y = asset.LocalPosition.Y;
        var owner = asset.GameObject;
        asset.LocalScale = s * 0.2f;
        owner.SetActive(true);
        Tween.LocalMoveY(asset, y + jumpyness, 0.3f).SetEase(Ease.OutQuad).SetLink(owner);
        Tween.LocalMoveY(asset, y, 0.4f).SetEase(Ease.OutBounce).SetDelay(0.3f).SetLink(owner);
        Tween.Scale(asset, new Vector3(1.2f * s.X, 0.5f * s.Y, 1.2f * s.Z), 0.1f).SetEase(Ease.OutQuad).SetLink(owner);
        var settle = Tween.Scale(asset, s, 2f).SetEase(Ease.OutElastic, 1.55f).SetDelay(0.1f).SetLink(owner);
        if (onComplete != null) settle.OnComplete(onComplete);
    }
}
