namespace Furrowfield.Engine;

/// <summary>
/// A web request that a routine can yield: it resumes on the game-loop thread once the answer is in.
/// </summary>
public sealed class WebRequest : IRoutineWait
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<HttpResponse> _task;

    private WebRequest(Func<IHttpClient, CancellationToken, Task<HttpResponse>> send, IHttpClient client)
    {
        _task = send(client, _cancel.Token);
    }

    /// <summary>A GET; a body past <paramref name="maxBytes"/> is not read further and answers a failure.</summary>
    public static WebRequest Get(string url, float timeoutSeconds, IHttpClient? client = null, long maxBytes = long.MaxValue) =>
        new((c, t) => c.GetAsync(url, TimeSpan.FromSeconds(timeoutSeconds), t, maxBytes), client ?? Application.Http) { Url = url };

    public static WebRequest Head(string url, float timeoutSeconds, IHttpClient? client = null) =>
        new((c, t) => c.HeadAsync(url, TimeSpan.FromSeconds(timeoutSeconds), t), client ?? Application.Http) { Url = url };

    public string Url { get; private init; } = "";

    public bool IsDone => _task.IsCompleted;

    public bool KeepWaiting => !IsDone;

    /// <summary>The answer once done; a failure if the request itself faulted.</summary>
    public HttpResponse? Response =>
        !_task.IsCompleted ? null : _task.IsCompletedSuccessfully ? _task.Result : HttpResponse.Failure(_task.Exception?.GetBaseException().Message ?? "failed");

    public void Abort() => _cancel.Cancel();
}
