/*
 * Adds a colour change to the base grower's growth: Grow sets the grown colours at once when
 * instant, or else tweens to them from the base colours, with SetColors writing each step through
 * one reused property block.
 */
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A grower whose plant also ripens from its base colours to its grown colours.</summary>
public class WheatGrower : Grower
{
    public const string ColorName = "_Color";
    public const string EmissionName = "_EmissionColor";

    public Color BaseColor = Color.White;
    public Color BaseColorEmissive = Color.Black;
    public Color GrownColor = Color.White;
    public Color GrownColorEmissive = Color.Black;
    public MeshRenderer? Renderer;
    [NotCopied] private MaterialPropertyBlock? _propertyBlock;

    public override void Grow(bool instant)
    {
        base.Grow(instant);
        if (Renderer == null) return;
        if (instant)
        {
            SetColors(GrownColor, GrownColorEmissive);
            return;
        }
        // Must come before the two reads below, since the blend starts from the colours the
        // renderer draws at that moment.
        SetColors(BaseColor, BaseColorEmissive);
        var start = Renderer.GetDrawnColor(ColorName);
        var startEmissive = Renderer.GetDrawnColor(EmissionName);
        Tween.Value(0f, 1f, StartPhaseTime + EndPhaseTime, v =>
                SetColors(Color.LerpUnclamped(start, GrownColor, v), Color.LerpUnclamped(startEmissive, GrownColorEmissive, v)))
            .SetDelay(Delay).SetEase(Ease.OutQuad).SetLink(GameObject);
    }

    private void SetColors(Color color, Color emissive)
    {
        if (Renderer == null) return;
        _propertyBlock ??= new MaterialPropertyBlock();
        // Loads the renderer's current overrides first, so that writing the block back keeps
        // properties other than these two.
        Renderer.GetPropertyBlock(_propertyBlock);
        _propertyBlock.SetColor(ColorName, color);
        _propertyBlock.SetColor(EmissionName, emissive);
        Renderer.SetPropertyBlock(_propertyBlock);
    }
}
