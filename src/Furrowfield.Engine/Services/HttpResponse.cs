namespace Furrowfield.Engine;

/// <summary>The outcome of a web request. <see cref="Ok"/> is false on time-out, abort or network error.</summary>
public sealed record HttpResponse(int StatusCode, string Text, IReadOnlyDictionary<string, string> Headers, string? Error = null)
{
    public bool Ok => Error == null && StatusCode is >= 200 and < 300;

    public static HttpResponse Failure(string error) =>
        new(0, "", new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase), error);

    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}
