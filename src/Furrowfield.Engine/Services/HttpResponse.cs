using System.Text;

namespace Furrowfield.Engine;

/// <summary>
/// The outcome of a web request. <see cref="Ok"/> is false on time-out, abort, network error or a body past the
/// request's byte cap. <see cref="Body"/> holds the bytes as received; <see cref="Text"/> is their UTF-8 reading.
/// </summary>
public sealed record HttpResponse(int StatusCode, string Text, IReadOnlyDictionary<string, string> Headers, string? Error = null)
{
    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly byte[]? _body;

    public bool Ok => Error == null && StatusCode is >= 200 and < 300;

    /// <summary>The body bytes; for a response built from text, its UTF-8 bytes.</summary>
    public byte[] Body
    {
        get => _body ?? Utf8.GetBytes(Text);
        init => _body = value;
    }

    public static HttpResponse Failure(string error) =>
        new(0, "", new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase), error);

    /// <summary>A response whose text is the UTF-8 reading of <paramref name="body"/> (a leading byte-order mark dropped).</summary>
    public static HttpResponse FromBody(int statusCode, byte[] body, IReadOnlyDictionary<string, string> headers, string? error = null)
    {
        var span = body.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return new HttpResponse(statusCode, Utf8.GetString(span), headers, error) { Body = body };
    }

    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;

    /// <summary>The error text of a body refused for its size.</summary>
    public static string TooLargeError(long maxBytes) => $"the body is larger than {maxBytes} bytes";
}
