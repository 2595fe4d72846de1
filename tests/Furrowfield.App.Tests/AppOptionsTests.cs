/*
 * Checks the command line at two levels: AppOptions.Parse alone, with good and bad arguments, and
 * a whole headless run through Program.Main inside the test process. That run shares static state
 * with other tests, so it swaps the HTTP client and puts it back.
 */
using Furrowfield.App;

namespace Furrowfield.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var o = AppOptions.Parse(["--headless", "--frames", "120", "--data-dir", "/tmp/x", "--seed", "7", "--screenshot", "s.png", "--width", "300", "--height", "600", "--stats"]);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(7, o.Seed);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal((300, 600), (o.Width, o.Height));
        Assert.True(o.Stats);
        // An empty command line is valid and falls back to a 540 by 960 window that is not
        // headless.
        var d = AppOptions.Parse([]);
        Assert.Equal((540, 960), (d.Width, d.Height));
        Assert.False(d.Headless);
    }

    /// <summary>
    /// Covers a missing value, zero, a negative number, NaN, a non-number, an unknown option, and
    /// frames combined with seconds.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--width", "wide")]
    [InlineData("--bogus")]
    [InlineData("--frames", "1", "--seconds", "1")]
    public void BadCommandLinesAreRefusedWithAMessage(params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => AppOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void HeadlessRunQuitsAndExitsZero()
    {
        // A fresh GUID in the name keeps runs from sharing a data folder.
        var dir = Path.Combine(Path.GetTempPath(), "ff-app-" + Guid.NewGuid().ToString("N"));
        var http = Furrowfield.Engine.Application.Http;
        Furrowfield.Engine.Application.Http = new Furrowfield.Engine.FakeHttpClient(); // no real sites from a test
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--frames", "120", "--data-dir", dir]));
            Assert.True(File.Exists(Path.Combine(dir, "furrowfield.log")));
        }
        finally
        {
            Furrowfield.Engine.Application.Http = http;
            // An IOException here, as when the folder was never created, must not hide the test's
            // own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
