/*
 * Covers the file and console log sinks: rotation at a size cap, folding of repeated lines and
 * refusal to open unusable paths. File tests write inside a temporary directory and dispose the
 * sink before reading, so that all output is on disk.
 */
using Furrowfield.Engine.Tests;

namespace Furrowfield.Engine.Tests.Core;

public class LogSinkTests
{
    /// <summary>
    /// A fixed level and time leave the message as the only difference between entries, so equal
    /// messages make equal lines.
    /// </summary>
    private static LogEntry Entry(string message) => new(LogLevel.Info, message, null, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));

    [Fact]
    public void TheFileIsRotatedAtItsCapKeepingThePreviousFile()
    {
        using var dir = new TempDir();
        var path = dir.File("game.log");
        // 500 lines of at least 24 characters exceed 12,000 bytes, so a 4096-byte cap forces
        // several rotations. Still, only the current and the previous file may remain.
        using (var sink = new FileLogSink(path, 4096))
        {
            for (int i = 0; i < 500; i++) sink.Write(Entry($"line {i} of the game's log"));
        }
        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        Assert.InRange(new FileInfo(path + FileLogSink.PreviousSuffix).Length, 1, 4096);
        Assert.EndsWith("line 499 of the game's log", File.ReadAllLines(path)[^1]);
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
    }

    [Fact]
    public void ALineRepeatedWithinAFrameIsCounted()
    {
        using var dir = new TempDir();
        var path = dir.File("game.log");
        // A constant frame number puts every write in one frame. The 50 equal lines become one
        // line plus a count of 49, "another" follows, and the last three become a line plus a
        // count of 2, written on disposal: 5 lines.
        using (var sink = new FileLogSink(path) { FrameSource = () => 1 })
        {
            for (int i = 0; i < 50; i++) sink.Write(Entry("the same"));
            sink.Write(Entry("another"));
            for (int i = 0; i < 3; i++) sink.Write(Entry("last"));
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(5, lines.Length);
        Assert.EndsWith("[Info] the same", lines[0]);
        Assert.Contains("came 49 more times", lines[1]);
        Assert.EndsWith("[Info] another", lines[2]);
        Assert.Contains("came 2 more times", lines[4]);

        var text = new StringWriter();
        long frame = 1;
        var console = new ConsoleLogSink(text) { FrameSource = () => frame };
        console.Write(Entry("again"));
        console.Write(Entry("again"));
        // A new frame ends the run, so the count for the old frame is written first and the same
        // text is then printed in full again.
        frame++;
        console.Write(Entry("again"));
        console.Flush();
        Assert.Equal(new[] { "[Info] again", "[Info] (the line above came 1 more time in that frame)", "[Info] again" },
            text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void ALogThatCannotOpenSaysWhy()
    {
        using var dir = new TempDir();
        // A directory already holding the log's name makes opening it as a file fail.
        Directory.CreateDirectory(dir.File("game.log"));
        Assert.Null(FileLogSink.TryOpen(dir.File("game.log"), FileLogSink.DefaultMaxBytes, out var reason));
        Assert.False(string.IsNullOrEmpty(reason));
        // Opening a FIFO for writing normally blocks until a reader appears, so TryOpen has to
        // refuse it rather than hang here.
        SpecialFiles.Fifo(dir.File("fifo.log"));
        Assert.Null(FileLogSink.TryOpen(dir.File("fifo.log"), FileLogSink.DefaultMaxBytes, out _));
    }
}
