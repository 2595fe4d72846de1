namespace Furrowfield.Engine;

/// <summary>
/// Tweens of materials, sprite and text renderers and the scene's render environment. A material is no scene
/// object: its tweens have it as target (for <see cref="Tween.Kill(object, bool)"/>) and live until they end,
/// unless tied to an object with <c>SetLink</c>.
/// </summary>
public static class RenderTweens
{
    /// <summary>Blends a colour property of a material (its main colour unless named) to <paramref name="to"/>.</summary>
    public static ColorTween TweenColor(this Material material, Color to, float duration, string property = Material.ColorProperty)
    {
        Tween.NotNull(material);
        return Tween.Make(new ColorTween(() => material.GetColor(property), c => material.SetColor(property, c), to, duration), material);
    }

    /// <summary>Fades the alpha of a colour property of a material (its main colour unless named).</summary>
    public static ColorTween TweenAlpha(this Material material, float to, float duration, string property = Material.ColorProperty)
    {
        Tween.NotNull(material);
        return Tween.Make(new ColorTween(() => material.GetColor(property), c => material.SetColor(property, c), new Color(0f, 0f, 0f, to), duration)
        {
            AlphaOnly = true,
        }, material);
    }

    /// <summary>Moves a float property of a material to <paramref name="to"/>.</summary>
    public static FloatTween TweenFloat(this Material material, string property, float to, float duration)
    {
        Tween.NotNull(material);
        return Tween.Make(new FloatTween(() => material.GetFloat(property), f => material.SetFloat(property, f), to, duration), material);
    }

    public static ColorTween TweenColor(this SpriteRenderer sprite, Color to, float duration) =>
        Tween.Make(new ColorTween(() => sprite.Color, c => sprite.Color = c, to, duration), Tween.NotNull(sprite));

    public static ColorTween TweenAlpha(this SpriteRenderer sprite, float to, float duration) =>
        Tween.Make(new ColorTween(() => sprite.Color, c => sprite.Color = c, new Color(0f, 0f, 0f, to), duration) { AlphaOnly = true },
            Tween.NotNull(sprite));

    public static ColorTween TweenColor(this WorldText text, Color to, float duration) =>
        Tween.Make(new ColorTween(() => text.Color, c => text.Color = c, to, duration), Tween.NotNull(text));

    public static ColorTween TweenAlpha(this WorldText text, float to, float duration) =>
        Tween.Make(new ColorTween(() => text.Color, c => text.Color = c, new Color(0f, 0f, 0f, to), duration) { AlphaOnly = true },
            Tween.NotNull(text));

    /// <summary>Moves the shadow distance of a scene's render environment (see <see cref="RenderSettings"/>).</summary>
    public static FloatTween TweenShadowDistance(this RenderEnvironment environment, float to, float duration)
    {
        Tween.NotNull(environment);
        return Tween.Make(new FloatTween(() => environment.ShadowDistance, d => environment.ShadowDistance = d, to, duration), environment);
    }
}
