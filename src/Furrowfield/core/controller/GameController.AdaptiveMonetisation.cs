using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Adaptive monetisation and the notification plan. Until they are built nothing is planned.</summary>
public partial class GameController
{
    public void RefreshAdptativeMonetizationValue() { }

    public void RefreshAdptativeMonetizationIntensity() { }

    public void Instance_OnRefreshPushNotification() { }

    /// <summary>Logs the animals' ready time.</summary>
    [ConsoleCommand]
    public void ComputeStuffETA() { }
}
