/*
 * Polls the claim state when enabled and on each update, and picks the background, claim button
 * and countdown from it. A press runs through OnClick, which starts the chest animation, works out
 * the bonus, launches the coin pictures, credits the money, stamps the claim time, saves and
 * refreshes the display. The flying coins are only for show: the whole bonus is credited in the
 * same call, before any of them lands. The countdown is derived from the saved claim time, so no
 * timer state is kept here.
 */
using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The free chest: a countdown while closed, a claim button once it can be opened. A claim opens the chest,
/// lets fifteen coins fly to the coin counter and credits one to two minutes of the world's income at once.
/// </summary>
public class FreeChestButton : Behaviour
{
    public const int Coins = 15;

    public Image? BG;
    public Sprite? ClaimableBGSprite;
    public Sprite? NonClaimableBGSprite;
    public GameObject? TimerRoot;
    public Text? TimerText;
    public GameObject? BonusCoinsRoot;
    public Text? BonusCoinText;
    public GameObject? ChestClosed;
    public GameObject? ChestOpened;
    public GameObject? ClaimButton;
    public RectTransform? ChestRoot;
    public UiBurst? System;
    public FlySprite? FlySpritePrefab;
    public Vector2 StartPos;
    public Vector2 EndPos;

    protected override void OnEnable()
    {
        // The opened chest and the bonus text stay on screen after a claim; enabling the object
        // again is what puts them back to the closed look.
        System?.Stop();
        ChestClosed?.SetActive(true);
        ChestOpened?.SetActive(false);
        BonusCoinsRoot?.SetActive(false);
        UpdateTimer();
    }

    protected override void Update() => UpdateTimer();

    public void UpdateTimer()
    {
        var game = GameController.Instance;
        var save = GameController.GameSave;
        // Without a controller or a save the display keeps whatever it last showed.
        if (game == null || save == null) return;
        bool claimable = game.IsFreeChestClaimable;
        if (BG != null) BG.Sprite = claimable ? ClaimableBGSprite : NonClaimableBGSprite;
        ClaimButton?.SetActive(claimable);
        TimerRoot?.SetActive(!claimable);
        if (claimable || TimerText == null) return;
        // Time left is the last claim plus the waiting hours, minus now: claimed at 10:00 with 4
        // hours to wait, at 12:30 it gives 01:30:00.
        var left = save.LastFreeChestClaim.AddHours(game.HoursBetweenFreeChestClaims) - Clock.Now;
        TimerText.Value = Countdown(left);
    }

    /// <summary>Whole hours (beyond 24 too), minutes and seconds, rounded up to the next second.</summary>
    public static string Countdown(TimeSpan left)
    {
        // Rounding up keeps 0.2 s at 00:00:01 instead of showing zero early, and a time already
        // past is held at zero. 90061 s gives 25:01:01.
        long seconds = Math.Max(0L, (long)Math.Ceiling(left.TotalSeconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    public void OnClick()
    {
        var game = GameController.Instance;
        var save = GameController.GameSave;
        // Claimability is asked again at the press, so what the button showed last does not decide
        // whether money is paid.
        if (!GameManagerBase.IsGameInitialized || game == null || save == null || !game.IsFreeChestClaimable) return;
        UIController.Instance?.Pastille?.SetActive(false);
        TrackingManager.LogAppEvent("FreeChest:Claimed", null, null, TrackingChannel.Default);
        if (ChestRoot != null)
        {
            var chest = ChestRoot.Transform;
            // The chest shrinks to 0.8 first and changes to its opened picture at the smallest
            // point, then springs back to full size.
            Tween.Scale(chest, 0.8f, 0.2f).SetEase(Ease.OutSine).SetLink(GameObject).OnComplete(() =>
            {
                System?.Play();
                ChestClosed?.SetActive(false);
                ChestOpened?.SetActive(true);
                Tween.Scale(chest, 1f, 0.3f).SetEase(Ease.OutBack).SetLink(GameObject);
            });
        }
        float minutes = Rng.Range(game.UnicornGainMinutesMin, game.UnicornGainMinutesMax);
        // With no world the income is zero; the claim still goes through and uses up the waiting
        // time. An income of 100 a minute over 1.5 minutes pays 150.
        var income = WorldController.Instance?.GetUnlockedGainPerMinute() ?? new HugeNumber(0);
        var bonus = (income * new HugeNumber(minutes)).Rounded;
        for (int i = 0; i < Coins; i++) FlyUICoin(0.8f, 1f, 0.3f);
        BonusCoinsRoot?.SetActive(true);
        if (BonusCoinText != null) BonusCoinText.Value = bonus.ToString(1, true);
        game.AddMoney(bonus);
        // Stamped before SaveGame, so the save written next holds the claim time together with the
        // money, and UpdateTimer counts from it.
        save.LastFreeChestClaim = Clock.Now;
        game.SaveGame();
        UpdateTimer();
    }

    public void FlyUICoin(float scale, float duration, float delay) =>
        FlyUISprite(UIController.Instance?.CoinSprite, scale, duration, delay);

    /// <summary>One picture flies from near the chest to the coin counter on its own curve, and is destroyed on landing.</summary>
    public void FlyUISprite(Sprite? sprite, float scale, float duration, float delay)
    {
        if (FlySpritePrefab == null) return;
        var fly = Instantiate(FlySpritePrefab, Transform);
        var start = StartPos + Rng.InsideUnitCircle() * 100f;
        var rt = RectTransform.Of(fly.GameObject);
        fly.Init(sprite, fly.Transform.Position, new Vector3(scale));
        rt.AnchoredPosition = start;
        // Hidden through the delay, until OnStart shows it as the flight begins.
        fly.Hide();
        // Separate exponents for x and y bend the path. With 2 and 0.5, at f = 0.25 the sprite has
        // covered 0.06 of the way across but 0.5 of the way up. Both powers give 0 at the start
        // and 1 at the end, so the endpoints hold for any curve.
        float px = Rng.Range(0.5f, 2f), py = Rng.Range(0.5f, 2f);
        var end = CounterPosition();
        Tween.Value(0f, 1f, duration, f =>
            {
                if (rt.IsAlive)
                    rt.AnchoredPosition = new Vector2(Lerp(start.X, end.X, MathF.Pow(f, px)), Lerp(start.Y, end.Y, MathF.Pow(f, py)));
            })
            .SetEase(Ease.InQuad).SetDelay(delay).SetLink(fly.GameObject)
            .OnStart(fly.Show)
            .OnComplete(() => Destroy(fly.GameObject));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where the coin counter stands now, in the chest's space (the window may have any shape); else <see cref="EndPos"/>.</summary>
    private Vector2 CounterPosition()
    {
        var counter = UIController.Instance?.CoinRoot;
        if (counter == null) return EndPos;
        var me = RectTransform.Of(GameObject);
        // Subtracting the rectangle's centre turns the local point into an offset from that
        // centre: local (10, 80) with centre (0, 50) gives (10, 30).
        return me.ScreenPointToLocalPoint(counter.ScreenCenter, out var local) ? local - me.Rect.Center : EndPos;
    }
}
