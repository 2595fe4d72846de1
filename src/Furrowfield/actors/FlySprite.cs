using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A pooled interface image of the flying icons; hidden until its flight starts.</summary>
public class FlySprite : Behaviour
{
    public Image? Image;

    protected override void Awake()
    {
        Image ??= GetComponent<Image>();
        Hide();
    }

    /// <summary>Sets the picture, the world position and the local scale.</summary>
    public void Init(Sprite? sprite, Vector3 startPos, Vector3 scale)
    {
        if (Image != null) Image.Sprite = sprite;
        Transform.Position = startPos;
        Transform.LocalScale = scale;
    }

    public void Show()
    {
        if (Image != null) Image.Enabled = true;
    }

    public void Hide()
    {
        if (Image != null) Image.Enabled = false;
    }
}
