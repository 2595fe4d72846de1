namespace Furrowfield.Engine;

/// <summary><see cref="IHttpClient"/> over the framework's HttpClient.</summary>
public sealed class SystemHttpClient : IHttpClient
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancel) => Send(HttpMethod.Get, url, timeout, cancel);

    public Task<HttpResponse> HeadAsync(string url, TimeSpan timeout, CancellationToken cancel) => Send(HttpMethod.Head, url, timeout, cancel);

    private static async Task<HttpResponse> Send(HttpMethod method, string url, TimeSpan timeout, CancellationToken cancel)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return HttpResponse.Failure($"not an http address: {url}");
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(timeout);
        try
        {
            using var req = new HttpRequestMessage(method, uri);
            using var res = await Client.SendAsync(req, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in res.Headers) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in res.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
            var text = method == HttpMethod.Head ? "" : await res.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return new HttpResponse((int)res.StatusCode, text, headers);
        }
        catch (OperationCanceledException)
        {
            return HttpResponse.Failure(cancel.IsCancellationRequested ? "aborted" : "timed out");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return HttpResponse.Failure(e.Message);
        }
    }
}
