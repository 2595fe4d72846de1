namespace Furrowfield;

/// <summary>The analytics back ends an app event goes to.</summary>
[Flags]
public enum TrackingChannel
{
    SocialNetwork = 1,
    AnalyticsService = 2,
    Attribution = 4,
    Default = SocialNetwork | AnalyticsService,
}
