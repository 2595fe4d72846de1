namespace TessikGames.GDPR;

/// <summary>The consent module's settings ("Tessik Games GDPR Settings").</summary>
public sealed class GdprSettings
{
    public const string AssetName = "Tessik Games GDPR Settings";

    public static GdprSettings Current { get; set; } = new();

    /// <summary>The name that replaces "&lt;game_name&gt;" in the texts.</summary>
    public string GameName = Furrowfield.Engine.Application.ProductName;

    /// <summary>The privacy-region service (https only); empty: no request is made and the region counts as protected.</summary>
    public string PrivacyRegionUrl = "";

    /// <summary>Seconds the region request may take.</summary>
    public float RegionTimeoutSeconds = 10f;
}
