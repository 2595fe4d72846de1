/*
 * Checks the path of a logged event: the hook sees it first-hand, then the channel decides whether
 * it goes to the social SDK, the analytics client or neither. Tests read the events recorded by
 * both back ends and compare them with what the hook collected. The analytics client accepts
 * events only after the game is initialised, so most checks begin with StartedGame, while others
 * leave the game manager out or turn analytics off to see what is held back.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class TrackingTests : IDisposable
{
    private readonly GameScope _game = new();
    private readonly List<(string Name, TrackingChannel Channel)> _hooked = new();

    /// <summary>
    /// OnLogAppEvent is static and outlives the test, so Dispose has to remove this handler or
    /// later tests would go on filling this list.
    /// </summary>
    public TrackingTests() => TrackingManager.OnLogAppEvent += Hook;

    public void Dispose()
    {
        TrackingManager.OnLogAppEvent -= Hook;
        _game.Dispose();
    }

    private void Hook(string name, float? value, Dictionary<string, object>? dimensions, TrackingChannel channel) =>
        _hooked.Add((name, channel));

    /// <summary>A started game with its tracking manager, the analytics client running.</summary>
    private TestGameManager StartedGame()
    {
        var manager = _game.Add<TestGameManager>();
        _game.Add<TrackingManager>();
        // Initialising the game and then starting the client takes some frames. The two checks
        // below stop a test early if three were not enough.
        for (int i = 0; i < 3; i++) _game.Scene.Tick(0.02f);
        Assert.True(GameManagerBase.IsGameInitialized);
        Assert.True(AnalyticsClient.IsStarted);
        return manager;
    }

    /// <summary>
    /// A longer name keeps its last 16 characters, and what remains is cut again after its last
    /// hyphen. "abcdefgh-ij--Short" first becomes "cdefgh-ij--Short" and then "Short".
    /// "Unlock:Parcel:12" has exactly 16 and stays whole. A name of hyphens alone keeps sixteen of
    /// them, not an empty string.
    /// </summary>
    [Theory]
    [InlineData("FreeChest:Claimed", "reeChest:Claimed")]
    [InlineData("abc-abcdefghijklmnopqr", "cdefghijklmnopqr")]
    [InlineData("Unlock:Parcel:12", "Unlock:Parcel:12")]
    [InlineData("abcdefgh-ij--Short", "Short")]
    [InlineData("-MiniGame:Fishing:Won", "Game:Fishing:Won")]
    [InlineData("-----------------", "----------------")]
    public void NamesAreTrimmedToSixteenCharacters(string name, string trimmed) =>
        Assert.Equal(trimmed, TrackingManager.trim16(name));

    /// <summary>
    /// Default reaches both back ends and Attribution neither of these two, yet the hook is called
    /// in all four cases.
    /// </summary>
    [Theory]
    [InlineData(TrackingChannel.SocialNetwork, true, false)]
    [InlineData(TrackingChannel.AnalyticsService, false, true)]
    [InlineData(TrackingChannel.Default, true, true)]
    [InlineData(TrackingChannel.Attribution, false, false)]
    public void EachChannelBitGatesItsOwnBackEndAndTheHookSeesEveryEvent(TrackingChannel channel, bool social, bool analytics)
    {
        StartedGame();
        TrackingManager.LogAppEvent("FreeChest:Claimed", null, null, channel);
        Assert.Equal(new[] { ("FreeChest:Claimed", channel) }, _hooked);
        Assert.Equal(social ? new[] { "FreeChest:Claimed" } : Array.Empty<string>(), SocialSdk.Sent.Select(e => e.Name));
        // The analytics client gets the trimmed name, while the social SDK and the hook get the
        // full one.
        Assert.Equal(analytics ? new[] { "reeChest:Claimed" } : Array.Empty<string>(), AnalyticsClient.Sent.Select(e => e.Name));
    }

    [Fact]
    public void CallersDimensionsAreCompletedInPlaceWithThePanel()
    {
        var manager = StartedGame();
        manager.Save!.ABTestPanel = "B";
        var dimensions = new Dictionary<string, object> { ["world"] = 2 };
        TrackingManager.LogAppEvent("World:Unlock:2", 3f, dimensions);
        // The caller's own dictionary is changed: the panel is added to it and its other entries
        // stay. Code that reuses one dictionary for several events will find the panel in it.
        Assert.Equal("B", dimensions["panel"]);
        Assert.Equal(2, dimensions["world"]);
        Assert.False(dimensions.ContainsKey("RPanel"));
        var sent = Assert.Single(SocialSdk.Sent);
        Assert.Equal("B", sent.Parameters!["panel"]);
        Assert.Equal(3f, Assert.Single(AnalyticsClient.Sent).Value);
    }

    [Fact]
    public void AThrowingHookIsLoggedAndTheEventGoesOn()
    {
        StartedGame();
        // Subscribed after Hook, so the recording handler runs before this one throws. The
        // exception must be logged and must not keep the event from either back end.
        TrackingManager.LogAppEventDelegate bad = (_, _, _, _) => throw new InvalidOperationException("hook broke");
        TrackingManager.OnLogAppEvent += bad;
        try { TrackingManager.LogAppEvent("Minimap:Opened"); }
        finally { TrackingManager.OnLogAppEvent -= bad; }
        Assert.Contains(_game.Log.Entries, e => e.Level == LogLevel.Exception && e.Exception?.Message == "hook broke");
        Assert.Single(SocialSdk.Sent);
        Assert.Single(AnalyticsClient.Sent);
        // the hook subscribed first still saw it
        Assert.Single(_hooked);
    }

    [Fact]
    public void TheClientStartsOnceAfterInitialisationAndDropsEarlierEvents()
    {
        _game.Add<TrackingManager>();
        _game.Scene.Tick(0.02f);
        Assert.False(AnalyticsClient.IsStarted);
        // Without a game manager the client has not started, so it drops this event for good,
        // while the social SDK takes it at once.
        TrackingManager.LogAppEvent("Session:Early");
        Assert.Empty(AnalyticsClient.Sent);
        Assert.Equal("Session:Early", Assert.Single(SocialSdk.Sent).Name);

        _game.Add<TestGameManager>();
        for (int i = 0; i < 5; i++) _game.Scene.Tick(0.02f);
        // A pause and a resume must not start the client a second time.
        _game.Scene.SetPaused(true);
        _game.Scene.SetPaused(false);
        Assert.Equal(1, AnalyticsClient.Starts);
        Assert.Contains(_game.Log.Entries, e => e.Message == "Manual GA init");
        // one activation at start, one on the resume
        Assert.Equal(2, SocialSdk.Activations);
    }

    [Fact]
    public void WithoutAnalyticsNothingStartsAndNothingIsSent()
    {
        // Set before the managers are added, so the refusal already holds when they start.
        TrackingManager.UseAnalytics = false;
        _game.Add<TestGameManager>();
        var tracking = _game.Add<TrackingManager>();
        for (int i = 0; i < 5; i++) _game.Scene.Tick(0.02f);
        TrackingManager.LogAppEvent("FreeChest:Claimed");
        TrackingManager.TrackStartLevelGAProgression(3);
        Assert.Equal(0, AnalyticsClient.Starts);
        Assert.False(tracking._initialized);
        Assert.Empty(SocialSdk.Sent);
        Assert.Empty(_hooked);
        Assert.Contains(_game.Log.Entries, e => e.Message == "The player chose not to use Analytics");
        // The logged event and the level progression are each refused with their own message,
        // which makes two.
        Assert.Equal(2, _game.Log.Entries.Count(e => e.Message == "No Event Data Sent, player chose to not use Analytics"));
    }
}
