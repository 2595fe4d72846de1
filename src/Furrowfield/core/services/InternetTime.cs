using System.Collections;
using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The internet clock: the offset between the device clock and the date header of large public web sites,
/// measured at start and after every resume. The game's own timers run on the device clock.
/// </summary>
public class InternetTime : Behaviour
{
    internal static InternetTime? _instance;

    public const int AttemptsPerMeasure = 4;
    public const float RequestTimeoutSeconds = 5f;
    public const float RetrySeconds = 4f;

    /// <summary>Secure addresses of large public sites whose answers carry a date header.</summary>
    public static string[] reputableSites =
    {
        "https://www.google.com",
        "https://www.microsoft.com",
        "https://www.apple.com",
        "https://www.amazon.com",
        "https://www.wikipedia.org",
        "https://www.cloudflare.com",
        "https://www.mozilla.org",
        "https://www.github.com",
        "https://www.google.com",
    };

    public bool UseMachineTime;

    /// <summary>The HTTP client to ask; the application's when none is set.</summary>
    [NotCopied] public IHttpClient? Http;

    private bool _synched;
    private long _ticksOffset;
    private bool _loading;
    [NotCopied] private DelayedCall? retryTween;
    [NotCopied] private Routine? _measure;

    public static InternetTime? Instance => _instance != null ? _instance : null;

    public bool Loading => _loading;

    public bool IsSynched => _synched;

    protected override void Awake() => _instance = this;

    protected override void Start() => RefreshTime();

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            _synched = false;
            _loading = true;
        }
        else RefreshTime();
    }

    public void RefreshTime()
    {
        if (_synched) return;
        retryTween?.Kill();
        retryTween = null;
        if (Application.IsInternetReachable)
        {
            _loading = true;
            _measure?.Stop();
            _measure = StartRoutine(SyncTime());
        }
        else
        {
            _synched = false;
            _loading = false;
            TryAgainLater();
        }
    }

    public void TryAgainLater()
    {
        retryTween?.Kill();
        retryTween = Invoke(RefreshTime, RetrySeconds, realTime: true);
    }

    private IEnumerator SyncTime()
    {
        var sites = reputableSites ?? Array.Empty<string>();
        if (sites.Length > 0)
        {
            int start = Rng.Range(0, sites.Length);
            for (int i = 0; i < AttemptsPerMeasure; i++)
            {
                var request = WebRequest.Head(sites[(start + i) % sites.Length], RequestTimeoutSeconds, Http ?? Application.Http);
                yield return request;
                var response = request.Response;
                if (response is { Error: null, StatusCode: > 0 and < 400 } && TryReadDate(response.Header("date"), out var utc))
                {
                    _ticksOffset = utc.Ticks - Clock.UtcNow.Ticks;
                    _synched = true;
                    _loading = false;
                    yield break;
                }
            }
        }
        _loading = false;
        TryAgainLater();
    }

    private static bool TryReadDate(string? header, out DateTime utc) =>
        DateTime.TryParse(header, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);

    /// <summary>
    /// The internet time in device local time: the device time with <see cref="UseMachineTime"/>, none until an
    /// offset is measured. The first answer while the game runs is kept as the save's install internet time.
    /// </summary>
    public DateTime? GetInternetTime()
    {
        DateTime? time;
        var now = Clock.Now;
        if (UseMachineTime) time = now;
        else if (!_synched) time = null;
        else
        {
            long ticks = now.Ticks + _ticksOffset;
            time = ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, DateTimeKind.Local) : now;
        }
        if (time.HasValue && GameManagerBase.IsGameInitialized && GameManagerBase.Instance?.GetSave() is { } save
            && save.InstalledInternetTime == DateTime.MinValue)
            save.InstalledInternetTime = time.Value;
        return time;
    }
}
