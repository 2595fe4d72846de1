/*
 * Covers WebRequest as a routine step and the address check of UrlOpener, without touching the
 * network. Fetcher yields a request and stores its response once the routine goes on, while
 * FakeHttpClient holds the answer back until the test releases it.
 */
using System.Collections;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class WebRequestTests
{
    private sealed class Fetcher : Behaviour
    {
        public FakeHttpClient Client = null!;
        public HttpResponse? Got;

        protected override void Start() => StartRoutine(Fetch());

        private IEnumerator Fetch()
        {
            var req = WebRequest.Get("https://example.test/config.txt", 8f, Client);
            yield return req;
            Got = req.Response;
        }
    }

    [Fact]
    public void ARoutineResumesOnTheGameThreadWhenTheAnswerIsIn()
    {
        var scene = new Scene();
        var fake = new FakeHttpClient { HoldRequests = true }.Route("https://example.test/", 200, "hello");
        var f = new GameObject("F", scene).AddComponent<Fetcher>();
        // The client must be set before the first Run, since Start hands it to the request.
        f.Client = fake;
        scene.Run(3);
        // Three frames pass without an answer, so the routine must still be waiting at its yield.
        Assert.Null(f.Got);
        fake.ReleasePending();
        scene.Run(2);
        Assert.True(f.Got!.Ok);
        Assert.Equal("hello", f.Got.Text);
        // Single also proves that waiting over several frames did not send the request again.
        Assert.Equal(("GET", "https://example.test/config.txt"), fake.Requests.Single());
    }

    [Theory]
    [InlineData("https://example.test/a", true)]
    [InlineData("http://example.test/a", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf /", false)]
    public void OnlyWebAddressesAreOpened(string url, bool opened)
    {
        // This only asks for the verdict, so no address is opened by the test.
        Assert.Equal(opened, UrlOpener.IsAllowed(url, out _));
    }
}
