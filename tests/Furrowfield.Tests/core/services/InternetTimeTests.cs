/*
 * Checks how InternetTime derives a time from the Date header of HEAD requests, how it retries,
 * and how it reacts to pausing and being offline. The helper Clock installs the fake HTTP answer,
 * adds the component and starts it, so the first round of requests is over before a test makes its
 * assertions. Time then moves through the scene for retries and through the fake clock for the
 * readings.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class InternetTimeTests : IDisposable
{
    private const string Site = "https://time.example/";
    private readonly GameScope _game = new();
    /// <summary>
    /// The site list is static, so the old one is kept and put back in Dispose; otherwise the
    /// made-up addresses would leak into other tests.
    /// </summary>
    private readonly string[] _sites = InternetTime.reputableSites;

    public InternetTimeTests()
    {
        InternetTime.reputableSites = Enumerable.Range(0, 9).Select(i => Site + i).ToArray();
    }

    public void Dispose()
    {
        InternetTime.reputableSites = _sites;
        _game.Dispose();
    }

    /// <summary>
    /// A null date leaves the header out altogether, which is a different failure from a header
    /// that cannot be parsed.
    /// </summary>
    private static HttpResponse WithDate(string? date, int status = 200)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (date != null) headers["Date"] = date;
        return new HttpResponse(status, "", headers);
    }

    private InternetTime Clock(Func<string, HttpResponse> answer)
    {
        // Must be set before StartPending, because starting the component already sends requests.
        _game.Http.Fallback = answer;
        var clock = _game.Add<InternetTime>();
        _game.Scene.StartPending();
        return clock;
    }

    private int Heads => _game.Http.Requests.Count(r => r.Method == "HEAD");

    [Fact]
    public void TheOffsetOfTheDateHeaderGivesTheInternetTime()
    {
        var clock = Clock(_ => WithDate("Tue, 10 Mar 2026 09:35:30 GMT"));
        Assert.Equal(1, Heads);
        Assert.True(clock.IsSynched);
        Assert.False(clock.Loading);
        _game.Clock.Advance(60);
        // The header is 5 minutes 30 seconds ahead of the fake clock, hence 330. The offset stays
        // the same while the clock advances by 60.
        Assert.Equal(_game.Clock.Now.AddSeconds(330), clock.GetInternetTime());
        Assert.Equal(DateTimeKind.Local, clock.GetInternetTime()!.Value.Kind);
    }

    [Theory]
    [InlineData(null, 200)]
    [InlineData("half past nine", 200)]
    [InlineData("Tue, 10 Mar 2026 09:35:30 GMT", 503)]
    [InlineData("Tue, 10 Mar 2026 09:35:30 GMT", 404)]
    public void FourFailedAttemptsLeadToARetryFourSecondsLater(string? date, int status)
    {
        var clock = Clock(_ => WithDate(date, status));
        Assert.Equal(4, Heads);
        // The four attempts of a round go to four different sites.
        Assert.Equal(4, _game.Http.Requests.Select(r => r.Url).Distinct().Count());
        Assert.False(clock.Loading);
        Assert.Null(clock.GetInternetTime());

        _game.Scene.RunFor(3.9f, 0.1f);
        Assert.Equal(4, Heads);
        _game.Scene.RunFor(0.2f, 0.1f);
        Assert.Equal(8, Heads);
    }

    [Fact]
    public void ARetryIgnoresTheTimeScaleAndOneGoodAnswerIsEnough()
    {
        int calls = 0;
        // Calls one to four use up the first round; the fifth fails in the second round and the
        // sixth succeeds, which ends that round at six requests.
        var clock = Clock(_ => ++calls <= 5 ? HttpResponse.Failure("time-out") : WithDate("Tue, 10 Mar 2026 09:30:00 GMT"));
        Assert.Equal(4, Heads);
        _game.Scene.Time.TimeScale = 0f;
        _game.Scene.RunFor(4.1f, 0.1f);
        Assert.Equal(6, Heads);
        Assert.True(clock.IsSynched);
        Assert.Equal(_game.Clock.Now, clock.GetInternetTime());
    }

    [Fact]
    public void OfflineItAsksNothingAndTriesAgainEveryFourSeconds()
    {
        Application.IsInternetReachable = false;
        var clock = Clock(_ => WithDate("Tue, 10 Mar 2026 09:30:00 GMT"));
        // Long enough for two retry moments to pass without a request while offline.
        _game.Scene.RunFor(8.1f, 0.1f);
        Assert.Equal(0, Heads);
        Application.IsInternetReachable = true;
        _game.Scene.RunFor(4.1f, 0.1f);
        Assert.Equal(1, Heads);
        Assert.True(clock.IsSynched);
    }

    [Fact]
    public void APauseForgetsTheOffsetAndAResumeMeasuresAgain()
    {
        var clock = Clock(_ => WithDate("Tue, 10 Mar 2026 09:30:00 GMT"));
        _game.Scene.SetPaused(true);
        Assert.Null(clock.GetInternetTime());
        // Loading is already true during the pause, before the resume sends its request.
        Assert.True(clock.Loading);
        _game.Scene.SetPaused(false);
        Assert.Equal(2, Heads);
        Assert.NotNull(clock.GetInternetTime());
    }

    [Fact]
    public void TheMachineTimeAnswersWhenAsked()
    {
        var clock = Clock(_ => HttpResponse.Failure("offline"));
        Assert.Null(clock.GetInternetTime());
        // Every request has failed, so this time can only come from the machine's clock.
        clock.UseMachineTime = true;
        Assert.Equal(_game.Clock.Now, clock.GetInternetTime());
    }

    [Fact]
    public void TheFirstAnswerOfAnInitialisedGameIsKeptAsTheInstallInternetTime()
    {
        var manager = _game.Add<TestGameManager>();
        _game.Add<TessikNubble>();
        var clock = Clock(_ => WithDate("Tue, 10 Mar 2026 09:30:10 GMT"));
        Assert.True(GameManagerBase.IsGameInitialized);
        var first = clock.GetInternetTime()!.Value;
        Assert.Equal(first, manager.Save!.InstalledInternetTime);
        // A later reading would be 100 seconds ahead, so overwriting the stored install time would
        // show.
        _game.Clock.Advance(100);
        clock.GetInternetTime();
        Assert.Equal(first, manager.Save.InstalledInternetTime);
    }
}
