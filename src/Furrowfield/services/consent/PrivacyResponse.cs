namespace TessikGames.GDPR;

/// <summary>The privacy-region service's answer. A new record counts as protected, so a failed check is protected.</summary>
public sealed partial class PrivacyResponse
{
    public string CountryCode = "";
    public string Region = "";
    public string LawName = "";
    public bool Protected = true;
}
