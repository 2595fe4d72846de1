/*
 * Pops short-lived texts from a pool and places effect copies for the interface controller. Start
 * builds the pool, and until one exists PopText does nothing. A popped text is grabbed, placed and
 * animated, then handed back when its label's fade completes, and the pool's reset readies it for
 * reuse. The SpawnFX overloads bypass the pool: the public ones reduce their position to an
 * anchored point, and the private one instantiates a fresh copy there.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

// The base controller's own popping texts and effects; the game uses the controller's gain texts instead.
public partial class IdleUI
{
    private void BuildPoppingTextPool()
    {
        var template = PoppingTextPrefab;
        var parent = ParentPoppingTexts;
        if (template == null || parent == null) return;
        _poppingTextPool = new Pool<GameObject>(() => Instantiate(template, parent),
            go => go.SetActive(true),
            go =>
            {
                go.SetActive(false);
                var text = go.GetComponentInChildren<Text>(true);
                if (text != null)
                {
                    Tween.Kill(text);
                    var shadow = text.GetComponent<Shadow>();
                    if (shadow != null) shadow.EffectColor = new Color(0f, 0f, 0f, 0f);
                }
                // PopText raises the label 50 units from where it stands; without this return to
                // zero, a label that is the first child would start its second use at 50 and end
                // at 100.
                var first = go.Transform.ChildCount > 0 ? go.Transform.GetChild(0).GameObject.GetComponent<RectTransform>() : null;
                if (first != null) first.AnchoredPosition = Vector2.Zero;
            },
            PoppingTextPoolAmountPrewarmed, "PoppingTexts", int.MaxValue);
    }

    /// <summary>A text that pops and fades at a point (a world point projected with the main camera when asked).</summary>
    public void PopText(string text, Vector3 position, Color color, Color bevelColor, bool worldPos)
    {
        if (!_PoppingObjectsShouldPop || _poppingTextPool == null) return;
        var go = _poppingTextPool.Grab();
        if (go == null) return;
        if (worldPos)
        {
            var camera = Camera.Main;
            if (camera != null) position = camera.WorldToScreenPoint(position);
        }
        go.Transform.Position = new Vector3(position.X, position.Y, 0f);
        Tween.Scale(go.Transform, 1.3f, 0.4f).SetEase(Ease.InOutBack).SetUpdate(true);
        var label = go.GetComponentInChildren<Text>(true);
        if (label == null) return;
        var rect = label.RectTransform;
        rect.TweenAnchorPos(rect.AnchoredPosition + new Vector2(0f, 50f), 0.5f).SetEase(Ease.OutBack).SetUpdate(true);
        var shadow = label.GetComponent<Shadow>();
        if (shadow != null)
        {
            shadow.EffectColor = bevelColor.WithAlpha(1f);
            shadow.TweenAlpha(0f, 0.1f).SetDelay(0.3f).SetUpdate(true);
        }
        // A reused label was faded to alpha 0 by its last pop, so the caller's colour must be set
        // before the new fade.
        label.Color = color;
        label.Value = text;
        // The fade ends at 0.4 + 0.1 = 0.5 seconds, just as the rise does, so the text goes back
        // to the pool only once its movement is over.
        label.TweenAlpha(0f, 0.1f).SetDelay(0.4f).SetEase(Ease.InQuad).SetUpdate(true)
            .OnComplete(() => _poppingTextPool.Drop(go));
    }

    /// <summary>Copies an effect behind or in front of the interface at an anchored position.</summary>
    public void SpawnFX(GameObject fxPrefab, Vector3 position, bool displayedInBack, float timeToAutodestruct) =>
        SpawnFX(fxPrefab, new Vector2(position.X, position.Y), displayedInBack, timeToAutodestruct);

    /// <summary>Copies an effect behind or in front of the interface at the position of a rectangle.</summary>
    public void SpawnFX(GameObject fxPrefab, RectTransform rect, bool displayedInBack, float timeToAutodestruct) =>
        SpawnFX(fxPrefab, rect.AnchoredPosition, displayedInBack, timeToAutodestruct);

    private void SpawnFX(GameObject fxPrefab, Vector2 anchored, bool displayedInBack, float timeToAutodestruct)
    {
        var parent = displayedInBack ? FXBack : FXFront;
        var fx = Instantiate(fxPrefab, parent);
        var rect = fx.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = anchored;
        // The delay grows with the time scale: at scale 2, a lifetime of 3 gives 6. A lifetime of
        // zero or less schedules no destruction.
        if (timeToAutodestruct > 0f) Destroy(fx, Time.TimeScale * timeToAutodestruct);
    }

    /// <summary>
    /// Switching off stops new texts only; those already popping finish.
    /// </summary>
    [ConsoleCommand]
    public void TogglePopping(bool on) => _PoppingObjectsShouldPop = on;
}
