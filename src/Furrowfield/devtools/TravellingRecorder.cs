using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Films a camera travelling between two stored shots: the camera jumps to the start shot, the panel slides off
/// the screen, the camera glides to the end shot on real time and the panel slides back afterwards. An outside
/// screen recorder does the filming.
/// </summary>
public class TravellingRecorder : Behaviour
{
    public const string MissingWarning = "Check if all points are set and that you set a duration";
    /// <summary>Seconds between the click and the start of the glide.</summary>
    public const float GlideDelay = 3f;
    /// <summary>Seconds the panel takes to leave or come back.</summary>
    public const float SlideDuration = 2f;
    public const float HiddenY = -600f;

    [NotCopied] public CameraSettings? _settings;
    public Button? _startSetButton, _startGoToButton, _endSetButton, _endGoToButton, _playButton;
    public Text? _startSetText, _endSetText;
    public InputField? _playInputDuration;

    [NotCopied] public Point? _startPoint, _endPoint;
    [NotCopied] public float _duration = -1f;
    [NotCopied] private readonly List<Tween> _running = new();

    protected override void Start()
    {
        _settings ??= CreativeCameraManager.Instance?.CameraSettings;
        _startSetButton?.OnClick.AddListener(() => SetPoint(true));
        _endSetButton?.OnClick.AddListener(() => SetPoint(false));
        _startGoToButton?.OnClick.AddListener(() => GoToPoint(true));
        _endGoToButton?.OnClick.AddListener(() => GoToPoint(false));
        _playButton?.OnClick.AddListener(OnPlayButtonClicked);
    }

    private static Camera? Cam => CreativeCameraManager.Instance?.CreativeCameraScript?.cam;

    /// <summary>Whether a travelling's tweens or its panel return are still pending.</summary>
    public bool IsPlaying => _running.Any(t => t.IsActive);

    public void SetPoint(bool start)
    {
        var cam = Cam;
        if (cam == null) return;
        var t = cam.Transform;
        var point = new Point { PointPosition = t.Position, PointRotation = t.Rotation, PointFOV = cam.FieldOfView };
        if (start) _startPoint = point;
        else _endPoint = point;
        var label = start ? _startSetText : _endSetText;
        if (label != null)
        {
            label.Value = UIUtility.Localize("CREATIVE_SET");
            label.Color = HudStyle.Accept;
        }
    }

    public void GoToPoint(bool start)
    {
        var point = start ? _startPoint : _endPoint;
        var cam = Cam;
        if (point == null || cam == null) return;
        Apply(cam, point);
    }

    public void OnPlayButtonClicked()
    {
        _duration = ReadDuration(_playInputDuration?.Value);
        var cam = Cam;
        if (_startPoint == null || _endPoint == null || _duration < 0f || cam == null)
        {
            Log.Warning(MissingWarning);
            return;
        }
        // a new play takes over from a running one
        foreach (var t in _running) t.Kill();
        _running.Clear();

        Apply(cam, _startPoint);
        var root = CreativeCameraManager.Instance?.CreativeRoot;
        if (root != null) _running.Add(Link(root.TweenAnchorPosY(HiddenY, SlideDuration), root.GameObject));

        var end = _endPoint;
        var ct = cam.Transform;
        var ease = _settings?.Ease ?? Ease.InOutQuad;
        _running.Add(Glide(Tween.To(() => ct.Position, p => ct.Position = p, end.PointPosition, _duration), ease, cam));
        _running.Add(Glide(Tween.To(() => ct.Rotation, r => ct.Rotation = r, end.PointRotation, _duration), ease, cam));
        _running.Add(Glide(Tween.To(() => cam.FieldOfView, f => cam.FieldOfView = f, end.PointFOV, _duration), ease, cam));

        var back = Tween.DelayedCall(_duration + 6f, () =>
        {
            if (root != null && root.IsAlive) _running.Add(Link(root.TweenAnchorPosY(0f, SlideDuration), root.GameObject));
        });
        _running.Add(Link(back.SetUpdate(true), GameObject));
    }

    /// <summary>The duration field as whole seconds; -1 for a text that is not a whole number or is negative.</summary>
    public static float ReadDuration(string? text) =>
        int.TryParse(text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seconds) && seconds >= 0 ? seconds : -1f;

    private static void Apply(Camera cam, Point point)
    {
        cam.Transform.SetPositionAndRotation(point.PointPosition, point.PointRotation);
        cam.FieldOfView = point.PointFOV;
    }

    private static T Glide<T>(T tween, Ease ease, Camera cam) where T : Tween
    {
        tween.SetEase(ease).SetDelay(GlideDelay).SetUpdate(true);
        tween.SetLink(cam.GameObject);
        return tween;
    }

    private static T Link<T>(T tween, GameObject owner) where T : Tween
    {
        tween.SetUpdate(true);
        tween.SetLink(owner);
        return tween;
    }
}
