using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The device vibrator. The desktop has none: every request is logged and the latest are kept in memory,
/// and the device reports no vibrator, no amplitude control and no platform level.
/// </summary>
public class AndroidTriggerHaptics : Behaviour
{
    public const int KeptRequests = 100;

    /// <summary>The platform's "default amplitude" marker.</summary>
    public const int DefaultAmplitudeValue = -1;

    public static object? appPlayer;
    public static object? currentActivity;
    public static object? vibrator;
    public static object? vibrationEffectClass;
    public static int defaultAmplitude = DefaultAmplitudeValue;

    private static readonly List<HapticRequest> _requests = new();

    /// <summary>The latest requests, oldest first.</summary>
    public static IReadOnlyList<HapticRequest> Requests
    {
        get { lock (_requests) return _requests.ToArray(); }
    }

    public static int Cancels { get; private set; }

    // no activity or vibrator service to reach on this platform
    protected override void OnEnable() => defaultAmplitude = DefaultAmplitudeValue;

    public static void CreateOneShot(long milliseconds) => CreateOneShot(milliseconds, defaultAmplitude);

    public static void CreateOneShot(long milliseconds, int amplitude) =>
        Record(new HapticRequest(new[] { milliseconds }, new[] { amplitude }, -1));

    /// <summary>Alternating off and on segments at the default amplitude.</summary>
    public static void CreateWaveform(long[] timings, int repeat) =>
        CreateWaveform(timings, timings.Select((_, k) => k % 2 == 0 ? 0 : defaultAmplitude).ToArray(), repeat);

    public static void CreateWaveform(long[] timings, int[] amplitudes, int repeat) =>
        Record(new HapticRequest((long[])timings.Clone(), (int[])amplitudes.Clone(), repeat));

    public static bool HasVibrator() => false;

    public static bool HasAmplituideControl() => false;

    public static void Cancel()
    {
        Cancels++;
        Log.Debug("Haptics> cancel");
    }

    public static int getSDKInt() => 0;

    public static bool isAndroid() => false;

    public static void ClearRequests()
    {
        lock (_requests) _requests.Clear();
        Cancels = 0;
    }

    private static void Record(HapticRequest request)
    {
        lock (_requests)
        {
            if (_requests.Count >= KeptRequests) _requests.RemoveAt(0);
            _requests.Add(request);
        }
        Log.Debug("Haptics> " + string.Join(",", request.Timings.Select(t => t.ToString(CultureInfo.InvariantCulture))) + " ms at "
                  + string.Join(",", request.Amplitudes.Select(a => a.ToString(CultureInfo.InvariantCulture))));
    }
}
