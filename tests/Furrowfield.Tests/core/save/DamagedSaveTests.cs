/*
 * Runs the real start-up over a planted save.json beside a good backup, then plays on and quits.
 * The session counts tell which file was used: the backup holds 5, the planted saves built from
 * GoodSave hold 9, and start-up adds one. Each kind in Cases is built by Plant and paired with the
 * outcome the test checks. A second folder outside the data folder is compared before and after to
 * catch stray writes.
 */
using System.Runtime.InteropServices;
using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

/// <summary>
/// The game started over a save file that is damaged, hostile or absurd: it reaches its first playable frame,
/// keeps the good backup, moves what is bad aside and writes nothing outside the data folder.
/// </summary>
[Collection("Game")]
public class DamagedSaveTests : IDisposable
{
    private const int BackupSessions = 5;

    private readonly GameScope _game = new();
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "ff-outside-" + Guid.NewGuid().ToString("N"));

    public DamagedSaveTests() => Directory.CreateDirectory(_outside);

    /// <summary>
    /// The scope goes first, then the outside folder; a failed delete there must not fail the test.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        try { Directory.Delete(_outside, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// .NET has no call of its own to make a FIFO, so this goes to libc and needs a Unix system. It
    /// returns 0 on success.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    public enum Expect
    {
        /// <summary>The file is moved aside and the game goes on from the backup.</summary>
        Aside,
        /// <summary>The file reads, its bad values replaced.</summary>
        Loaded,
        /// <summary>The file is read through a link; the next save replaces the link by a regular file.</summary>
        ReadThroughLink,
    }

    /// <summary>
    /// The world record and its balance of 7 must exist, because Plant edits that balance in the
    /// JSON text and the test later reads WorldSaves[0]. The change runs last, just before writing.
    /// </summary>
    private static string GoodSave(int sessions, Action<GenericGameSave<FarmSave>>? change = null)
    {
        var save = new GenericGameSave<FarmSave>();
        save.GameSave.SessionsPlayed = sessions;
        save.GameSave.GetWorldSave(0, true)!.Balance = new HugeNumber(7);
        change?.Invoke(save);
        return JSONUtils.ToJson(save);
    }

    /// <summary>
    /// Each name must have a case in Plant, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string, Expect> Cases => new()
    {
        { "empty object", Expect.Aside },
        { "unknown keys", Expect.Aside },
        { "null record", Expect.Aside },
        { "null game record", Expect.Aside },
        { "truncated", Expect.Aside },
        { "directory", Expect.Aside },
        { "fifo", Expect.Aside },
        { "link to a directory", Expect.Aside },
        { "link to a file outside", Expect.ReadThroughLink },
        { "link to an endless device", Expect.Aside },
        { "larger than the cap", Expect.Aside },
        { "huge exponent", Expect.Loaded },
        { "far-future date", Expect.Loaded },
    };

    private void Plant(string kind, string path)
    {
        switch (kind)
        {
            case "empty object": File.WriteAllText(path, "{}"); break;
            case "unknown keys": File.WriteAllText(path, "{\"Coins\":12,\"Level\":{\"a\":1}}"); break;
            case "null record": File.WriteAllText(path, "null"); break;
            case "null game record": File.WriteAllText(path, "{\"GameSave\":null}"); break;
            // Forty characters end inside the object, so the text cannot parse.
            case "truncated": File.WriteAllText(path, GoodSave(9)[..40]); break;
            case "directory":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "x");
                break;
            // 0x1B6 is octal 666, read and write for everybody before the umask; C# has no octal
            // literals.
            case "fifo": Assert.Equal(0, MakeFifo(path, 0x1B6)); break;
            case "link to a directory": File.CreateSymbolicLink(path, _outside); break;
            case "link to a file outside":
                File.WriteAllText(Path.Combine(_outside, "elsewhere.json"), GoodSave(9));
                File.CreateSymbolicLink(path, Path.Combine(_outside, "elsewhere.json"));
                break;
            // This device never reports an end, so only a limit on the bytes read can stop the
            // load.
            case "link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "larger than the cap":
                // The replacement relies on the exact compact text the serialiser writes; if that
                // changes, Replace returns the good save untouched. The 20,000 characters alone
                // exceed the 16,384-byte cap set in the test.
                File.WriteAllText(path, GoodSave(9).Replace("\"ABTestPanel\":\"NotSet\"", "\"ABTestPanel\":\"" + new string('x', 20_000) + "\""));
                break;
            case "huge exponent":
                // The exponent is the largest ulong, so it still parses as a number but lies above
                // HugeNumber.MaxExponent.
                File.WriteAllText(path, GoodSave(9).Replace("\"Balance\":{\"m\":7,\"e\":0}", "\"Balance\":{\"m\":999,\"e\":18446744073709551615}"));
                break;
            case "far-future date":
                File.WriteAllText(path, GoodSave(9, s =>
                {
                    s.GameSave.LastFishingDT = DateTime.MaxValue;
                    s.GameSave.LastFreeChestClaim = DateTime.MaxValue;
                    s.InstallTime = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
                    s.GameSave.WorldSaves[0].LastSavedTime = DateTime.MaxValue;
                }));
                break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Sorted because the file system gives no fixed order. Size and write time reveal a rewrite as
    /// well as a new or missing entry; folders have no length and leave it blank.
    /// </summary>
    private static string Snapshot(string folder) => string.Join("\n",
        new DirectoryInfo(folder).EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
            .OrderBy(f => f.FullName, StringComparer.Ordinal)
            .Select(f => $"{f.FullName} {(f as FileInfo)?.Length} {f.LastWriteTimeUtc.Ticks}"));

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task TheGameStartsKeepsTheBackupAndMovesTheBadFileAside(string kind, Expect expect)
    {
        var path = _game.FileOf("save.json");
        var backup = GoodSave(BackupSessions);
        File.WriteAllText(_game.FileOf("save.json.bak"), backup);
        Plant(kind, path);
        File.WriteAllText(Path.Combine(_outside, "untouched.txt"), "outside");
        // Taken after planting, so the test's own files are part of the picture.
        var outsideBefore = Snapshot(_outside);
        // The cap is static and shared, so it is lowered for one case and put back in the finally
        // block.
        long cap = AtomicFile.MaxReadBytes;
        if (kind == "larger than the cap") AtomicFile.MaxReadBytes = 16 * 1024;

        GameEntry.LoadTables();
        GameEntry.Build(_game.Scene);
        var session = new PlaySession(_game.Scene, _game.Clock);
        var capture = _game.Log;
        try
        {
            // a read that waits (a FIFO, an endless file) shows as a time-out, not a hung run
            var play = Task.Run(() =>
            {
                // Stops at the first playable frame, or after 120 steps, in which case the
                // Playable check below fails.
                for (int i = 0; i < 120 && !Playable(); i++) session.Step(withFarmer: false);
            });
            var first = await Task.WhenAny(play, Task.Delay(TimeSpan.FromSeconds(60)));
            Assert.True(first == play, $"{kind}: the start-up hangs");
            // WhenAny does not rethrow, so awaiting the finished task brings out an exception from
            // start-up.
            await play;
        }
        finally { AtomicFile.MaxReadBytes = cap; }
        Assert.True(Playable(), $"{kind}: no playable frame");

        var save = GameController.GameSave!;
        // Entries rather than files, since a folder or a link may be what was moved.
        var aside = Directory.GetFileSystemEntries(_game.DataPath, "save.json.damaged-*");
        switch (expect)
        {
            case Expect.Aside:
                Assert.Equal(BackupSessions + 1, save.SessionsPlayed);
                Assert.Single(aside);
                break;
            case Expect.ReadThroughLink:
                Assert.Equal(10, save.SessionsPlayed);
                Assert.Empty(aside);
                break;
            case Expect.Loaded:
                Assert.Equal(10, save.SessionsPlayed);
                Assert.Empty(aside);
                // DateTime.MaxValue was planted in all three, so each must have been pulled back
                // to Latest or earlier.
                Assert.All(new[] { save.LastFishingDT, save.LastFreeChestClaim, save.WorldSaves[0].LastSavedTime },
                    d => Assert.True(d <= SaveDateTimeConverter.Latest));
                Assert.InRange(save.WorldSaves[0].Balance.Exponent, 0UL, HugeNumber.MaxExponent);
                break;
        }
        Assert.Equal(backup, File.ReadAllText(_game.FileOf("save.json.bak")));

        // play on and quit: the save is written as a regular file in the data folder only
        session.Play(1f, withFarmer: false);
        session.Quit();
        Assert.Equal(FileKind.Regular, FileKinds.Of(path));
        Assert.NotNull(JSONUtils.LoadRecord<GenericGameSave<FarmSave>>("save.json"));
        // With the bad file moved away there was no earlier save to rotate into the backup, so it
        // stays as planted. In the other cases a later save may replace it.
        if (expect == Expect.Aside) Assert.Equal(backup, File.ReadAllText(_game.FileOf("save.json.bak")));
        Assert.Equal(outsideBefore, Snapshot(_outside));
        Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Exception);
    }

    /// <summary>
    /// A missing controller or loading image counts as not playable, so early frames give false
    /// instead of throwing.
    /// </summary>
    private static bool Playable() =>
        GameManagerBase.IsGameInitialized && UIController.Instance?.LoadingBGImage is { } bg && !bg.GameObject.ActiveInHierarchy;
}
