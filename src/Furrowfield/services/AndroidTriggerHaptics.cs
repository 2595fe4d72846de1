using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The device vibrator. The desktop has none: requests are logged and the latest are kept in memory.
/// </summary>
public class AndroidTriggerHaptics : Behaviour
{
    public const int KeptRequests = 100;

    private static readonly List<HapticRequest> _requests = new();

    /// <summary>The latest requests, oldest first.</summary>
    public static IReadOnlyList<HapticRequest> Requests => _requests;

    public static void CreateOneShot(long milliseconds, int amplitude) =>
        Record(new HapticRequest(new[] { milliseconds }, new[] { amplitude }, -1));

    public static void CreateWaveform(long[] timings, int[] amplitudes, int repeat) =>
        Record(new HapticRequest((long[])timings.Clone(), (int[])amplitudes.Clone(), repeat));

    public static void ClearRequests()
    {
        lock (_requests) _requests.Clear();
    }

    private static void Record(HapticRequest request)
    {
        lock (_requests)
        {
            if (_requests.Count >= KeptRequests) _requests.RemoveAt(0);
            _requests.Add(request);
        }
        Log.Debug("Haptics> " + string.Join(",", request.Timings.Select(t => t.ToString(CultureInfo.InvariantCulture))) + " ms");
    }
}
