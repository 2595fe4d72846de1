using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>App events. No analytics back end is connected: they are kept with the SDK facade's events.</summary>
public class TrackingManager : Behaviour
{
    public static void LogAppEvent(string eventName, float? value = null, Dictionary<string, object>? dimensions = null,
        TrackingChannel channel = TrackingChannel.Default)
    {
        if ((channel & TrackingChannel.SocialNetwork) == 0) return;
        TessikNubble.Instance.TrackAppEvent(eventName, value ?? 0f);
    }
}
