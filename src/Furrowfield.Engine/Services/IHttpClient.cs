namespace Furrowfield.Engine;

/// <summary>GET and HEAD requests with a time-out; never throws, failures come back as responses.</summary>
public interface IHttpClient
{
    /// <summary>A GET that stops reading once the body passes <paramref name="maxBytes"/>, answering a failure.</summary>
    Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancel, long maxBytes = long.MaxValue);

    Task<HttpResponse> HeadAsync(string url, TimeSpan timeout, CancellationToken cancel);
}
