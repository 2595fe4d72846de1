/*
 * Starts the built game as a separate process on a throwaway data folder and judges it by its exit
 * code, its console output and the files it leaves there. xUnit creates the class anew for each
 * test case, so each case has its own folder, made in the constructor and deleted in Dispose.
 * Where a case needs an earlier state, it first plays a short run to the end or writes files into
 * the folder, then starts the run it checks. The disk tests mount a small file system over the
 * folder and unmount it before Dispose deletes the folder.
 */
using System.Text.Json.Nodes;

namespace Furrowfield.App.Tests;

/// <summary>The built game as a player's system runs it: signals, a second copy, a full disk, its log.</summary>
public class GameProcessTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>
    /// The GUID keeps cases apart when they run side by side, and keeps leftovers of an aborted run
    /// out of a new one.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "ff-app-" + Guid.NewGuid().ToString("N"));

    public GameProcessTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        // A folder that cannot be removed for an IOException is left behind, so that cleaning up
        // does not fail a test that passed.
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }

    private string FileOf(string name) => Path.Combine(_data, name);

    private static JsonObject ReadSave(string path) => JsonNode.Parse(File.ReadAllText(path))!.AsObject();

    private int RunToEnd(params string[] args)
    {
        using var game = new GameProcess(_data, args);
        return game.Exit(Patience);
    }

    [Fact]
    public void SigtermDuringPlaySavesAndExitsZeroWhileASecondCopyIsTurnedAway()
    {
        // This run leaves a save with one session and its end time, the values that the signalled
        // run below must move on from.
        Assert.Equal(0, RunToEnd("--frames", "30"));
        var firstEnd = (string)ReadSave(FileOf("save.json"))["GameSave"]!["LastSessionEndDT"]!;

        using var game = new GameProcess(_data);
        // The baselines below are read only after start-up is logged, so the first game's own load
        // of the save is not mistaken for one by the second copy.
        Assert.True(game.WaitFor("Session:GameInitialized", Patience), game.Output);
        var saveBefore = File.ReadAllText(FileOf("save.json"));
        // Matching the end of the line leaves out a longer name such as save.json.bak.
        static int Loads(string log) => log.Split('\n').Count(l => l.EndsWith("JSON> Loading save.json", StringComparison.Ordinal));
        int loadsBefore = Loads(File.ReadAllText(FileOf("furrowfield.log")));

        using (var second = new GameProcess(_data, "--frames", "10"))
        {
            Assert.Equal(2, second.Exit(Patience));
            Assert.StartsWith("Another copy of Furrowfield is already running", second.Output);
            Assert.Single(second.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        Assert.Equal(saveBefore, File.ReadAllText(FileOf("save.json")));
        Assert.Equal(loadsBefore, Loads(File.ReadAllText(FileOf("furrowfield.log"))));

        Thread.Sleep(300);
        // The first game must outlive the second copy, or the zero exit below would say nothing
        // about the signal.
        Assert.False(game.HasExited, game.Output);
        game.Signal(GameProcess.SIGTERM);
        Assert.Equal(0, game.Exit(Patience));
        Assert.True(game.Output.Contains("Quit signal SIGTERM", StringComparison.Ordinal), game.Output);
        var save = ReadSave(FileOf("save.json"))["GameSave"]!;
        // One session from the first run and one from this one; a session counted by the refused
        // copy would give 3.
        Assert.Equal(2, (int)save["SessionsPlayed"]!);
        Assert.NotEqual(firstEnd, (string)save["LastSessionEndDT"]!);
        Assert.Contains("Session:2:Played", game.Output);
    }

    [Theory]
    [InlineData("ja_JP.UTF-8", "ja-JP")]
    [InlineData("tr_TR.UTF-8", "tr-TR")]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("C", "")]
    public void TheDeviceLocaleFollowsLcAll(string lcAll, string identifier)
    {
        using var game = new GameProcess(_data, new Dictionary<string, string> { ["LC_ALL"] = lcAll }, "--frames", "5");
        Assert.Equal(0, game.Exit(Patience));
        // Whole lines are compared, not parts of the output: for "C" the line must end right after
        // "is ", while a substring search would accept any language there.
        var lines = game.Output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains("[Info] Localization, ISO Language is " + identifier, lines);
    }

    [TmpfsFact]
    public void OnAFullDiskTheSaveFailsWithAMessageAndTheOldFilesStay()
    {
        Assert.True(Tmpfs.Mount(_data, "512k"));
        try
        {
            // Two runs come first because both save.json and save.json.bak must exist to be read
            // as the reference.
            Assert.Equal(0, RunToEnd("--frames", "30"));
            Assert.Equal(0, RunToEnd("--frames", "30"));
            var save = File.ReadAllBytes(FileOf("save.json"));
            var backup = File.ReadAllBytes(FileOf("save.json.bak"));

            // fill the disk to the last block
            try
            {
                using var filler = new FileStream(FileOf("filler"), FileMode.Create);
                // Only the IOException of the full disk ends this loop. The filler file stays in
                // place, so the space is still taken when the game starts.
                var block = new byte[4096];
                while (true) filler.Write(block);
            }
            catch (IOException) { }

            using var game = new GameProcess(_data, "--frames", "60");
            Assert.Equal(0, game.Exit(Patience));
            Assert.Contains("Could not write the save file save.json", game.Output);
            Assert.Single(game.Output.Split('\n'), l => l.Contains("The game cannot save; the player is told once."));
            Assert.Equal(save, File.ReadAllBytes(FileOf("save.json")));
            Assert.Equal(backup, File.ReadAllBytes(FileOf("save.json.bak")));
            Assert.Empty(Directory.GetFiles(_data, "*.tmp"));
        }
        finally { Tmpfs.Unmount(_data); }
    }

    [Fact]
    public void MinutesOfPlayKeepTheLogAndItsPreviousFileUnderTheCap()
    {
        const int cap = 64 * 1024;
        File.WriteAllText(FileOf("settings.json"), "{\"LogMaxBytes\": " + cap + "}");
        // The log starts at 65536 - 100 + 1 = 65437 bytes, 99 short of the cap, so the game's
        // first lines already push it over.
        File.WriteAllText(FileOf("furrowfield.log"), new string('x', cap - 100) + "\n");
        Assert.Equal(0, RunToEnd("--seconds", "180"));
        Assert.InRange(new FileInfo(FileOf("furrowfield.log")).Length, 1, cap);
        Assert.InRange(new FileInfo(FileOf("furrowfield.log.1")).Length, 1, cap);
        Assert.Contains("Session:GameInitialized", File.ReadAllText(FileOf("furrowfield.log")));
    }

    [Fact]
    public void AFolderInTheLogsPlaceLeavesTheGameLoggingToTheConsole()
    {
        // A folder at this path cannot be opened as a file by any user, root included, which a
        // test by file permissions could not promise.
        Directory.CreateDirectory(FileOf("furrowfield.log"));
        using var game = new GameProcess(_data, "--frames", "60");
        Assert.Equal(0, game.Exit(Patience));
        Assert.Single(game.Output.Split('\n'), l => l.Contains("The log file cannot be opened"));
        Assert.Contains("Session:GameInitialized", game.Output);
        Assert.True(File.Exists(FileOf("save.json")));
    }

    [TmpfsFact]
    public void AReadOnlyDataFolderStillPlays()
    {
        Assert.True(Tmpfs.Mount(_data, "256k"));
        try
        {
            // The remount comes before the game starts, so neither log nor save can be written at
            // any point of the run.
            Assert.True(Tmpfs.Remount(_data, "ro"));
            using var game = new GameProcess(_data, "--frames", "60");
            Assert.Equal(0, game.Exit(Patience));
            Assert.Contains("The log file cannot be opened", game.Output);
            Assert.Contains("Session:GameInitialized", game.Output);
            Assert.Contains("Could not write the save file", game.Output);
        }
        finally { Tmpfs.Unmount(_data); }
    }
}
