/*
 * Shows one local ad at a time and reports its outcome to the provider that opened it. Open builds
 * the screen in code, hands the new component its kind, length and provider, and records it as the
 * current ad. Update then runs the bounce, the back key and the countdown in unscaled time,
 * because the game clock may be stopped during an ad. The overlay does not close itself: it calls
 * OnWatched or OnClosed on the provider, and Remove takes the screen down.
 */
using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The local provider's full-screen ad, above everything: a sky gradient, a bouncing crop icon, the
/// "Advertisement" banner, the countdown in real seconds and Close. It takes the pointer and the back key.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const int SortingOrder = 10000;

    private static readonly Color SkyTop = Color.FromBytes(86, 160, 226), SkyBottom = Color.FromBytes(214, 238, 250);

    private static AdOverlay? _current;

    [NotCopied] private LocalAdProvider? _provider;
    [NotCopied] private Text? _countdown;
    [NotCopied] private RectTransform? _icon;
    [NotCopied] private Button? _close;
    private float _shown;

    /// <summary>The ad on screen, if any.</summary>
    public static AdOverlay? Current => _current != null ? _current : null;

    public static bool IsOpen => Current != null;

    /// <summary>Forgets the ad on screen (a new game in the same process starts without one).</summary>
    internal static void ResetState() => _current = null;

    public string Kind { get; private set; } = LocalAdProvider.Rewarded;

    /// <summary>
    /// Seconds left of the ad. It only falls, and it is clamped at 0.
    /// </summary>
    public float Remaining { get; private set; }

    public Button? CloseButton => _close;

    public bool CanClose => Kind == LocalAdProvider.Rewarded || Remaining <= 0f;

    internal static AdOverlay Open(string kind, float seconds, LocalAdProvider provider)
    {
        var root = ServiceUi.Canvas("AdOverlay", SortingOrder);
        var t = root.Transform;
        const int bands = 12;
        for (int i = 0; i < bands; i++)
        {
            // Band i covers the height from 1 - (i+1)/12 to 1 - i/12, counted from the bottom:
            // band 0 is the top twelfth, band 11 the lowest. The colour step is i/11, so the first
            // band is exactly SkyTop and the last exactly SkyBottom.
            var band = ServiceUi.Place("Sky" + i, t, new Vector2(0f, 1f - (i + 1f) / bands), new Vector2(1f, 1f - (float)i / bands),
                Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Image>();
            band.Color = Color.Lerp(SkyTop, SkyBottom, i / (bands - 1f));
        }
        ServiceUi.Fill("Blocker", t, Color.Clear);
        var banner = ServiceUi.Place("Banner", t, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(900f, 170f))
            .GameObject.AddComponent<Image>();
        banner.Sprite = GameSprites.Get(HudPainter.Round);
        banner.Type = ImageType.Sliced;
        banner.Color = HudStyle.Panel;
        banner.RaycastTarget = false;
        ServiceUi.Label("BannerText", banner.Transform, ServiceUi.Centre, Vector2.Zero, new Vector2(860f, 150f), ServiceUi.Loc("AdBanner"), 80f,
            Color.White);
        var icon = ServiceUi.Place("CropIcon", t, ServiceUi.Centre, ServiceUi.Centre, Vector2.Zero, new Vector2(360f, 360f));
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.Sprite = CropIcon();
        iconImage.RaycastTarget = false;

        var overlay = root.AddComponent<AdOverlay>();
        overlay.Kind = kind;
        overlay.Remaining = seconds;
        overlay._provider = provider;
        overlay._icon = icon;
        overlay._countdown = ServiceUi.Label("Countdown", t, new Vector2(0.5f, 0f), new Vector2(0f, 520f), new Vector2(700f, 140f), "", 96f,
            HudStyle.Panel);
        overlay._close = ServiceUi.Button("Close", t, new Vector2(1f, 1f), new Vector2(-170f, -420f), new Vector2(260f, 120f),
            ServiceUi.Loc("AdClose"), HudStyle.Panel, out _, overlay.PressClose);
        // Needs the countdown and Close assigned above. Running it here gives the first frame the
        // right state: an interstitial with time left starts with Close hidden.
        overlay.Refresh();
        _current = overlay;
        return overlay;
    }

    private static Sprite? CropIcon()
    {
        const string name = "ads/crop";
        var registry = GameSprites.Registry;
        // The painted icon is kept in the sprite registry, so later ads reuse it. If the corn
        // painter returns null, a plain crop badge is registered under the same name instead.
        if (registry.TryGet(name, out var sprite)) return sprite;
        return registry.Register(CropPainter.Paint(name, "Corn", outlined: true) ?? HudPainter.CropBadge(name, Color.FromBytes(255, 196, 42)));
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        _shown += dt;
        // The absolute sine makes the icon bounce up from the centre and never dip below it. It
        // peaks at 80 units after about 0.52 s and touches down about every 1.05 s.
        if (_icon != null) _icon.AnchoredPosition = new Vector2(0f, 80f * MathF.Abs(MathF.Sin(_shown * 3f)));
        if (Input.BackPressed)
        {
            PressClose();
            // The provider may have removed this overlay while handling the close, so nothing
            // below may run on it.
            if (!IsAlive) return;
        }
        if (Remaining > 0f)
        {
            Remaining = MathF.Max(0f, Remaining - dt);
            // Reached only in the frame in which the countdown hits 0, so OnWatched is reported
            // once per ad. An interstitial reports nothing here; it falls through to Refresh,
            // which now shows Close.
            if (Remaining <= 0f && Kind == LocalAdProvider.Rewarded)
            {
                _provider?.OnWatched(this);
                return;
            }
        }
        Refresh();
    }

    private void Refresh()
    {
        if (_countdown != null)
            _countdown.Value = Remaining > 0f ? ((int)MathF.Ceiling(Remaining)).ToString(CultureInfo.InvariantCulture) : "";
        _close?.GameObject.SetActive(CanClose);
    }

    /// <summary>Close, by the button or the back key: at any time for a rewarded ad, after the countdown otherwise.</summary>
    public void PressClose()
    {
        // The back key calls this too, without going through the hidden button, so the rule on
        // closing has to be tested here as well.
        if (!CanClose || !IsAlive) return;
        _provider?.OnClosed(this);
    }

    internal void Remove()
    {
        // Cleared before the destroy call, so IsOpen is false at once. The identity test keeps an
        // older overlay from clearing the entry of a newer one; OnDestroy does the same for an
        // overlay destroyed by another route.
        if (ReferenceEquals(_current, this)) _current = null;
        if (IsAlive) Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
