namespace Furrowfield.Engine;

/// <summary>GET and HEAD requests with a time-out; never throws, failures come back as responses.</summary>
public interface IHttpClient
{
    Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancel);
    Task<HttpResponse> HeadAsync(string url, TimeSpan timeout, CancellationToken cancel);
}
