/*
 * Sends GET and HEAD requests and reports the outcome as an HttpResponse: bad addresses, timeouts,
 * cancellation and network errors come back as failures, not exceptions. Both public calls go
 * through Send, which applies the time limit and the size cap and leaves the body to ReadCapped.
 * Clients built without a certificate share one HttpClient, while one built with a root gets its
 * own, whose handler calls ChainsTo during the TLS handshake.
 */
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Furrowfield.Engine;

/// <summary>
/// <see cref="IHttpClient"/> over the framework's HttpClient. It trusts the system's roots, or, when built with
/// one, only the given root certificate (test servers); a certificate that does not chain to a trusted root is
/// always refused.
/// </summary>
public sealed class SystemHttpClient : IHttpClient
{
    private static readonly HttpClient SharedClient = Build(null);

    private readonly HttpClient _client;

    public SystemHttpClient() => _client = SharedClient;

    /// <summary>A client that trusts <paramref name="trustedRoot"/> alone, in place of the system's roots.</summary>
    public SystemHttpClient(X509Certificate2 trustedRoot) => _client = Build(trustedRoot);

    private static HttpClient Build(X509Certificate2? trustedRoot)
    {
        var handler = new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 };
        if (trustedRoot != null)
        {
            // The callback outlives this call, so it holds its own copy, made from the encoded
            // bytes; the caller may dispose trustedRoot afterwards.
            var root = X509CertificateLoader.LoadCertificate(trustedRoot.RawData);
            handler.SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, cert, _, errors) => ChainsTo(root, cert, errors),
            };
        }
        // Send sets a limit per request; HttpClient's own default of 100 seconds would cut longer
        // ones short.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>The name must match and the chain must end at <paramref name="root"/>, with no other root trusted.</summary>
    private static bool ChainsTo(X509Certificate2 root, X509Certificate? cert, SslPolicyErrors errors)
    {
        // RemoteCertificateChainErrors is left out of the mask, because a private root fails the
        // system's own chain check; the chain is judged again below against root alone.
        if (cert == null || (errors & (SslPolicyErrors.RemoteCertificateNotAvailable | SslPolicyErrors.RemoteCertificateNameMismatch)) != 0)
            return false;
        using var leaf = X509CertificateLoader.LoadCertificate(cert.GetRawCertData());
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.Add(root);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        return chain.Build(leaf);
    }

    public Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancel, long maxBytes = long.MaxValue) =>
        Send(HttpMethod.Get, url, timeout, cancel, maxBytes);

    public Task<HttpResponse> HeadAsync(string url, TimeSpan timeout, CancellationToken cancel) => Send(HttpMethod.Head, url, timeout, cancel, 0);

    private async Task<HttpResponse> Send(HttpMethod method, string url, TimeSpan timeout, CancellationToken cancel, long maxBytes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return HttpResponse.Failure($"not an http address: {url}");
        // One token ends the request for either cause, the caller's cancel or the timer, and the
        // timer spans both the headers and the body.
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(timeout);
        try
        {
            using var req = new HttpRequestMessage(method, uri);
            // Returning at the headers lets the size check below refuse a body before it is
            // downloaded.
            using var res = await _client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in res.Headers) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in res.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
            if (method == HttpMethod.Head) return new HttpResponse((int)res.StatusCode, "", headers);
            // Content-Length may be absent, as with chunked answers; ReadCapped then finds the
            // excess by counting. With a cap of 100, an announced 100 is read and 101 is refused.
            if (res.Content.Headers.ContentLength is long announced && announced > maxBytes)
                return new HttpResponse((int)res.StatusCode, "", headers, HttpResponse.TooLargeError(maxBytes));
            var body = await ReadCapped(res.Content, maxBytes, cts.Token).ConfigureAwait(false);
            return body == null
                ? new HttpResponse((int)res.StatusCode, "", headers, HttpResponse.TooLargeError(maxBytes))
                : HttpResponse.FromBody((int)res.StatusCode, body, headers);
        }
        catch (OperationCanceledException)
        {
            // Both causes raise the same exception, so the caller's own token tells them apart.
            return HttpResponse.Failure(cancel.IsCancellationRequested ? "aborted" : "timed out");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return HttpResponse.Failure(e.GetBaseException().Message);
        }
    }

    /// <summary>The body, or null once it passes the cap (reading stops there).</summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, long maxBytes, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        long total = 0;
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            total += n;
            // Checked before the chunk is stored: with a cap of 20000, reads of 16384 and 8192
            // make 24576, so null is returned and the second chunk is dropped.
            if (total > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
