using System.Collections;
using System.Text.Json;
using Furrowfield.Engine;

namespace TessikGames.GDPR;

public sealed partial class PrivacyResponse
{
    /// <summary>
    /// A routine that yields the region answer into <paramref name="result"/>: the default (protected) when offline,
    /// when no https service is set or when the request or its answer fails. Nothing but the address is sent.
    /// </summary>
    public static IEnumerator FetchPrivacyForCurrentRegion(Action<PrivacyResponse> result)
    {
        var answer = new PrivacyResponse();
        var url = GdprSettings.Current.PrivacyRegionUrl;
        if (!Application.IsInternetReachable || string.IsNullOrEmpty(url))
        {
            result(answer);
            yield break;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning("[Privacy] Could not fetch privacy region configuration. ERROR: the address is not https");
            result(answer);
            yield break;
        }
        var request = WebRequest.Get(uri.AbsoluteUri, GdprSettings.Current.RegionTimeoutSeconds);
        yield return request;
        var response = request.Response;
        try
        {
            if (response == null || !response.Ok) throw new InvalidDataException(response?.Error ?? $"status {response?.StatusCode}");
            answer = Parse(response.Text);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Warning("[Privacy] Could not fetch privacy region configuration. ERROR: " + e.Message);
            answer = new PrivacyResponse();
        }
        result(answer);
    }

    /// <summary>The service's JSON: an object "res" with "s_country_code", "s_region", "b_protected" and "s_law_name".</summary>
    internal static PrivacyResponse Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var res = doc.RootElement.GetProperty("res");
        string Text(string name) => res.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        // anything but a plain false counts as protected
        bool unprotected = res.TryGetProperty("b_protected", out var p) &&
            (p.ValueKind == JsonValueKind.False ||
             (p.ValueKind == JsonValueKind.String && string.Equals(p.GetString()?.Trim(), "false", StringComparison.OrdinalIgnoreCase)));
        return new PrivacyResponse
        {
            CountryCode = Text("s_country_code"),
            Region = Text("s_region"),
            LawName = Text("s_law_name"),
            Protected = !unprotected,
        };
    }
}
