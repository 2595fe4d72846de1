using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A pooled gain text that pops up above a world point: it fades in, grows and rises for 0.4 s, holds, fades
/// out by 1.1 s and goes back to the game controller's pool. It runs on the game clock.
/// </summary>
public class PoppingTextGain : Behaviour
{
    public Text? TextAmount;
    public Image? Icon;
    public CanvasGroup? Group;
    public Sprite? CoinPicto;

    /// <summary>A coin gain in black.</summary>
    public void Init(string amount, Vector3 worldSpacePosition) => Init(CoinPicto, amount, Color.Black, worldSpacePosition, 1.4f);

    public void Init(string amount, Vector3 worldSpacePosition, Color color, float scale, bool useCoinPicto) =>
        Init(useCoinPicto ? CoinPicto : null, amount, color, worldSpacePosition, scale);

    /// <summary>"New!" for a crop reaching its first level, else "LevelUp!", with the crop's outlined icon.</summary>
    public void Init(CropData data, Vector3 worldSpacePosition)
    {
        int level = WorldController.Instance?.GetCropLevel(data) ?? 0;
        var text = UIUtility.Localize(level == 1 ? "New!" : "LevelUp!");
        Init(GameSprites.OutlinedIconOf(data), text, Color.Black, worldSpacePosition, 1.4f);
    }

    public void Init(Sprite? picto, string text, Color textColor, Vector3 worldSpacePosition, float scale)
    {
        text ??= "";
        if (TextAmount != null)
        {
            TextAmount.Value = text;
            TextAmount.Color = textColor;
            TextAmount.FontSize = text.Length <= 10 ? 60f : 40f;
        }
        if (Icon != null)
        {
            Icon.GameObject.SetActive(picto != null);
            Icon.Sprite = picto;
        }
        var screen = UIController.WorldToScreen(worldSpacePosition);
        Transform.Position = new Vector3(screen.X, screen.Y, 0f);

        var rect = RectTransform.Of(GameObject);
        Tween.Kill(Transform);
        Tween.Kill(rect);
        if (Group != null)
        {
            Tween.Kill(Group);
            Group.Alpha = 0f;
            Group.TweenAlpha(1f, 0.15f);
        }
        Transform.LocalScale = new Vector3(0.7f * scale);
        Tween.Scale(Transform, scale, 0.4f);
        rect.TweenAnchorPos(rect.AnchoredPosition + new Vector2(0f, 170f), 0.4f).SetEase(Ease.OutQuint).OnComplete(FadeOut);
    }

    private void FadeOut()
    {
        if (Group == null)
        {
            Tween.DelayedCall(0.7f, Recycle).SetLink(GameObject);
            return;
        }
        Group.Alpha = 1f;
        Group.TweenAlpha(0f, 0.3f).SetDelay(0.4f).OnComplete(Recycle);
    }

    private void Recycle() => GameController.Instance?.GainPool?.Drop(this);
}
