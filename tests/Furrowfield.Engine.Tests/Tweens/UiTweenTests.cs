/*
 * Steps a scene by hand to check that tweens on UI components reach their exact end values and can
 * be stopped early. A test starts the tweens, advances the scene by fixed steps and then reads the
 * components back. Early ends come from Tween.Kill, which goes by the component a tween was
 * started on, and from destroying the GameObject.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class UiTweenTests
{
    /// <summary>
    /// An exact binary fraction, so four steps add up to 0.5 with no rounding.
    /// </summary>
    private const float Step = 0.125f;

    [Fact]
    public void InterfaceValuesReachTheirEnds()
    {
        var scene = new Scene();
        var rect = RectTransform.Create("Panel");
        rect.AnchoredPosition = new Vector2(10f, 20f);
        var image = rect.GameObject.AddComponent<Image>();
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var text = RectTransform.Create("Label", rect.Transform).GameObject.AddComponent<Text>();
        var shadow = text.GameObject.AddComponent<Shadow>();
        image.Color = new Color(1f, 1f, 1f, 1f);

        image.TweenColor(new Color(0f, 1f, 0f, 1f), 0.5f);
        text.TweenAlpha(0f, 0.5f);
        shadow.TweenAlpha(0f, 0.5f);
        group.TweenAlpha(0f, 0.5f);
        image.TweenFill(0.25f, 0.5f);
        rect.TweenAnchorPosY(190f, 0.5f);
        rect.TweenAnchorPosX(0f, 0.25f);
        scene.Run(4, Step);

        Assert.Equal(new Color(0f, 1f, 0f, 1f), image.Color);
        // Only alpha was tweened, so the zeros in red, green and blue are the label's own starting
        // colour.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), text.Color);
        Assert.Equal(0f, shadow.EffectColor.A);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.25f, image.FillAmount);
        Assert.Equal(new Vector2(0f, 190f), rect.AnchoredPosition);
    }

    [Fact]
    public void InterfaceTweensAreKilledByTheirComponentAndDieWithIt()
    {
        var scene = new Scene();
        var rect = RectTransform.Create("Bar");
        var image = rect.GameObject.AddComponent<Image>();
        image.FillAmount = 0f;
        image.TweenFill(1f, 1f);
        rect.TweenAnchorPos(new Vector2(100f, 0f), 1f);
        scene.Run(2, Step);
        // Gives 1, not 2: the position tween was started on the RectTransform, so it keeps
        // running.
        Assert.Equal(1, Tween.Kill(image));
        float fill = image.FillAmount;
        scene.Run(2, Step);
        Assert.Equal(fill, image.FillAmount);

        var tween = image.TweenFill(1f, 1f);
        EngineObject.Destroy(rect.GameObject);
        scene.Run(2, Step);
        Assert.False(tween.IsActive);
        // The position tween was only 0.5 s into its 1 s when the object was destroyed, so zero
        // shows that it ended as well.
        Assert.Equal(0, scene.Service<TweenRunner>().ActiveCount);
    }
}
