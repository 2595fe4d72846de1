/*
 * Answers requests from a prefix table, so code that depends on web calls can run offline.
 * GetAsync and HeadAsync both go through Answer, which logs the request, picks a route or the
 * fallback, and either completes at once or parks the answer until ReleasePending. Failures come
 * back as responses carrying an error, as the interface demands.
 */
namespace Furrowfield.Engine;

/// <summary>An <see cref="IHttpClient"/> for tests: answers from a table, records every request, never touches the network.</summary>
public sealed class FakeHttpClient : IHttpClient
{
    private readonly Dictionary<string, Func<string, HttpResponse>> _routes = new(StringComparer.Ordinal);

    public List<(string Method, string Url)> Requests { get; } = new();

    /// <summary>The answer for addresses with no route (default: a network failure).</summary>
    public Func<string, HttpResponse> Fallback { get; set; } = _ => HttpResponse.Failure("no route");

    /// <summary>When set, requests stay pending until <see cref="ReleasePending"/>.</summary>
    public bool HoldRequests { get; set; }

    private readonly List<TaskCompletionSource<HttpResponse>> _held = new();
    /// <summary>
    /// Runs parallel to _held: the same index belongs to the same request, so both lists change
    /// together under the _held lock.
    /// </summary>
    private readonly List<Func<HttpResponse>> _heldAnswers = new();

    /// <summary>Answers addresses that start with <paramref name="urlPrefix"/>.</summary>
    public FakeHttpClient Route(string urlPrefix, Func<string, HttpResponse> answer)
    {
        _routes[urlPrefix] = answer;
        return this;
    }

    public FakeHttpClient Route(string urlPrefix, int status, string text, IReadOnlyDictionary<string, string>? headers = null) =>
        Route(urlPrefix, _ => new HttpResponse(status, text, headers ?? new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)));

    public FakeHttpClient Route(string urlPrefix, int status, byte[] body, IReadOnlyDictionary<string, string>? headers = null) =>
        Route(urlPrefix, _ => HttpResponse.FromBody(status, body, headers ?? new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)));

    /// <summary>The time-out and byte cap of each GET, in order.</summary>
    public List<(TimeSpan Timeout, long MaxBytes)> GetLimits { get; } = new();

    public Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancel, long maxBytes = long.MaxValue)
    {
        // GetLimits shares the lock of Requests. HEAD adds nothing here, so indexes in the two
        // lists can differ.
        lock (Requests) GetLimits.Add((timeout, maxBytes));
        return Answer("GET", url, cancel, maxBytes);
    }

    public Task<HttpResponse> HeadAsync(string url, TimeSpan timeout, CancellationToken cancel) => Answer("HEAD", url, cancel, long.MaxValue);

    private Task<HttpResponse> Answer(string method, string url, CancellationToken cancel, long maxBytes)
    {
        lock (Requests) Requests.Add((method, url));
        // The longest matching prefix wins, whatever the order of registration: with routes "ab"
        // and "abc", "abcd" gets the answer of "abc".
        var found = _routes.Where(r => url.StartsWith(r.Key, StringComparison.Ordinal)).OrderByDescending(r => r.Key.Length).Select(r => r.Value).FirstOrDefault() ?? Fallback;
        Func<string, HttpResponse> route = u => Capped(found(u), maxBytes);
        if (!HoldRequests) return Task.FromResult(cancel.IsCancellationRequested ? HttpResponse.Failure("aborted") : route(url));
        var tcs = new TaskCompletionSource<HttpResponse>();
        // A token already cancelled runs this at once, so even a held request then completes as
        // aborted. Cancelling and releasing may both try to complete it; with TrySetResult the
        // first one wins.
        cancel.Register(() => tcs.TrySetResult(HttpResponse.Failure("aborted")));
        // The route was chosen when the request came, but its answer function runs only on
        // release.
        lock (_held) { _held.Add(tcs); _heldAnswers.Add(() => route(url)); }
        return tcs.Task;
    }

    /// <summary>
    /// The cap is inclusive: with 10, a body of 10 bytes passes and one of 11 gets the error.
    /// Status and body stay, but Ok turns false.
    /// </summary>
    private static HttpResponse Capped(HttpResponse r, long maxBytes) =>
        r.Error == null && r.Body.LongLength > maxBytes ? r with { Error = HttpResponse.TooLargeError(maxBytes) } : r;

    /// <summary>Completes every held request with its route's answer.</summary>
    public void ReleasePending()
    {
        lock (_held)
        {
            for (int i = 0; i < _held.Count; i++) _held[i].TrySetResult(_heldAnswers[i]());
            _held.Clear();
            _heldAnswers.Clear();
        }
    }
}
