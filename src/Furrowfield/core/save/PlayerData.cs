namespace Furrowfield;

/// <summary>The player's consent answers, kept in "GDPRSettings.json".</summary>
public class PlayerData
{
    public bool hasAccepted;
    public bool personalisedAds = true;
    public bool analyticsOn = true;
}
