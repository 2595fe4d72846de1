/*
 * Checks how the manager loads, writes, backs up and recovers the save, using real files in a
 * temporary data folder. Calling Manager again stands for a restart: the new manager knows only
 * what is on disk. A write goes to save.json.tmp and is then renamed, while the previous save.json
 * becomes save.json.bak. Loading tries save.json, then the backup, and an older save2.json is
 * converted when there is no save.json. Damaged files are renamed, not deleted.
 */
using System.Text;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// Tests of one collection run one after another, which matters because AtomicFile's hook and
/// GameManager's current save are static.
/// </summary>
[Collection("Game")]
public class SaveFileTests : IDisposable
{
    private readonly GameScope _game = new();

    public void Dispose() => _game.Dispose();

    private TestGameManager Manager() => _game.Add<TestGameManager>("GameController");

    private string SaveText() => File.ReadAllText(_game.FileOf("save.json"));

    [Fact]
    public void TheSaveFileIsCompactUtf8WithoutMarkAndReadsBack()
    {
        var manager = Manager();
        manager.LoadSave();
        manager.Save!.GameSave.SessionsPlayed = 5;
        manager.Save.GameSave.GetWorldSave(0, true)!.Crops.Add(new CropSave("Blé", 3));
        manager.SaveGame();

        var bytes = File.ReadAllBytes(_game.FileOf("save.json"));
        // 0xEF would be the first byte of a UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        var text = Encoding.UTF8.GetString(bytes);
        Assert.DoesNotContain('\n', text);
        Assert.Contains("\"Name\":\"Blé\"", text);

        var other = Manager();
        other.LoadSave();
        Assert.Equal(5, other.Save!.GameSave.SessionsPlayed);
        Assert.Same(other.Save.GameSave, GameManager<FarmSave>.GameSave);
        other.SaveGame();
        // Loading and saving again gives the same text, so nothing is lost or reordered on the
        // way.
        Assert.Equal(text, SaveText());
    }

    [Fact]
    public void NoFileGivesANewEnvelopeWithTheSoundManagersSwitches()
    {
        var sound = _game.Add<SoundManager>();
        // Must be set before LoadSave, which copies the switches into the new envelope.
        sound.MusicActiveByDefault = false;
        var manager = Manager();
        manager.LoadSave();
        Assert.True(manager.Save!.SoundActive);
        Assert.False(manager.Save.MusicActive);
        Assert.Equal(GameScope.Start, manager.Save.InstallTime);
        // Loading alone writes nothing; the file appears with the first save.
        Assert.False(File.Exists(_game.FileOf("save.json")));
        Assert.Contains(_game.Log.Entries, e => e.Message == "JSON> File not found save.json");
    }

    [Fact]
    public void AFailedSaveKeepsBothFilesTellsThePlayerOnceAndIsTriedAgainAtTheNextSave()
    {
        var manager = Manager();
        manager.LoadSave();
        manager.Save!.ABTestPanel = "First";
        // Two saves are needed: the first creates save.json, the second turns it into the backup.
        manager.SaveGame();
        manager.SaveGame();
        var before = SaveText();
        var backup = File.ReadAllText(_game.FileOf("save.json.bak"));

        var savePath = _game.FileOf("save.json");
        // The hook fails only the final rename onto save.json, so the temporary file has already
        // been written when the error comes. It is static and must be cleared even if the test
        // throws.
        AtomicFile.BeforeRename = p => { if (p == savePath) throw new IOException("No space left on device"); };
        try
        {
            manager.Save.ABTestPanel = "Second";
            manager.SaveGame();
            manager.SaveGame();
        }
        finally { AtomicFile.BeforeRename = null; }
        // Each failed attempt is logged, but the player is told only for the first.
        Assert.Equal(2, _game.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("JSON> Could not write the save file")));
        Assert.Equal(1, manager.SaveFailedTold);
        Assert.True(manager.SaveFailed);
        Assert.Equal(before, SaveText());
        Assert.Equal(backup, File.ReadAllText(_game.FileOf("save.json.bak")));
        Assert.False(File.Exists(_game.FileOf("save.json.tmp")));

        // the envelope stayed in memory: the next save event writes it
        manager.SaveGame();
        Assert.False(manager.SaveFailed);
        Assert.Contains("\"ABTestPanel\":\"Second\"", SaveText());
        // The backup now holds the last save that succeeded, the one from before the failures.
        Assert.Equal(before, File.ReadAllText(_game.FileOf("save.json.bak")));
    }

    [Fact]
    public void LeftoversAtTheTemporaryPathAreClearedNeverFollowed()
    {
        var manager = Manager();
        manager.LoadSave();
        manager.Save!.ABTestPanel = "First";
        manager.SaveGame();

        // a half-written temporary file left by a crash is ignored and replaced by the next write
        File.WriteAllText(_game.FileOf("save.json.tmp"), "{\"ABTestPanel\":\"Sec");
        var reader = Manager();
        reader.LoadSave();
        // Loading reads save.json only and does not take the newer but incomplete temporary text.
        Assert.Equal("First", reader.Save!.ABTestPanel);
        reader.SaveGame();
        Assert.False(File.Exists(_game.FileOf("save.json.tmp")));

        // a folder there is moved aside; a link there is deleted, and what it names is left alone
        Directory.CreateDirectory(_game.FileOf("save.json.tmp"));
        reader.SaveGame();
        Assert.Single(Directory.GetDirectories(_game.DataPath, "save.json.tmp.damaged-*"));
        var outside = Path.Combine(Path.GetTempPath(), "ff-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "keep");
        try
        {
            File.CreateSymbolicLink(_game.FileOf("save.json.tmp"), outside);
            reader.Save.ABTestPanel = "Third";
            reader.SaveGame();
            Assert.Equal("keep", File.ReadAllText(outside));
            Assert.Contains("\"ABTestPanel\":\"Third\"", SaveText());
            // Had the link been written through and renamed, save.json itself would now be a link.
            Assert.Null(new FileInfo(_game.FileOf("save.json")).LinkTarget);
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void ACorruptSaveIsKeptAsideAndTheGameStartsFromTheBackup()
    {
        var manager = Manager();
        manager.LoadSave();
        manager.Save!.GameSave.SessionsPlayed = 1;
        manager.SaveGame();
        manager.Save.GameSave.SessionsPlayed = 2;
        // The second save leaves 2 in save.json and 1 in the backup, so reading 1 below proves the
        // backup was used.
        manager.SaveGame();
        File.WriteAllText(_game.FileOf("save.json"), "{\"GameSave\":{\"SessionsPl");

        var reader = Manager();
        reader.LoadSave();
        Assert.Equal(1, reader.Save!.GameSave.SessionsPlayed);
        var aside = Directory.GetFiles(_game.DataPath, "save.json.damaged-*");
        Assert.Equal("{\"GameSave\":{\"SessionsPl", File.ReadAllText(Assert.Single(aside)));
        Assert.Contains(_game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("does not read"));
        // The bad file was renamed and the recovered state is not written until the next save.
        Assert.False(File.Exists(_game.FileOf("save.json")));

        // a second bad file in the same second never overwrites the first one kept aside
        File.WriteAllText(_game.FileOf("save.json"), "null");
        // The text null is valid JSON but yields no record, so it counts as damaged too.
        Manager().LoadSave();
        Assert.Equal(2, Directory.GetFiles(_game.DataPath, "save.json.damaged-*").Length);
    }

    [Fact]
    public void ACorruptSaveWithoutABackupStartsANewSave()
    {
        File.WriteAllText(_game.FileOf("save.json"), "not json");
        var manager = Manager();
        manager.LoadSave();
        Assert.Equal(0, manager.Save!.GameSave.SessionsPlayed);
        Assert.Single(Directory.GetFiles(_game.DataPath, "save.json.damaged-*"));
        manager.SaveGame();
        Assert.NotNull(JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json"));
    }

    [Fact]
    public void AnOlderBareSaveIsConvertedOnce()
    {
        File.WriteAllText(_game.FileOf("save2.json"),
            "{\"Balance\":{\"m\":42,\"e\":1},\"Crops\":[{\"Name\":\"Wheat\",\"Amount\":8}],\"TutoFinished\":true}");
        var manager = Manager();
        manager.LoadSave();
        // The old format kept one world's balance and crops at the top level; they move into the
        // first world record, while TutoFinished stays on the game record.
        var world = Assert.Single(manager.Save!.GameSave.WorldSaves);
        Assert.Equal(HugeNumber.FromString("42#1"), world.Balance);
        Assert.Equal(8, world.Crops.Single().Amount);
        Assert.True(manager.Save.GameSave.TutoFinished);
        Assert.True(manager.Save.SoundActive && manager.Save.MusicActive);

        // Conversion writes save.json at once, without the moved fields, and leaves the old file
        // in place.
        var written = System.Text.Json.Nodes.JsonNode.Parse(SaveText())!["GameSave"]!.AsObject();
        Assert.False(written.ContainsKey("Balance"));
        Assert.False(written.ContainsKey("Crops"));
        Assert.True(File.Exists(_game.FileOf("save2.json")));

        File.WriteAllText(_game.FileOf("save2.json"), "{\"Balance\":{\"m\":1,\"e\":0}}");
        var again = Manager();
        again.LoadSave();
        // Once save.json exists, save2.json is no longer read, so the changed balance of 1 has no
        // effect.
        Assert.Equal(HugeNumber.FromString("42#1"), again.Save!.GameSave.WorldSaves[0].Balance);
    }

    [Fact]
    public void AnUnreadableOlderSaveIsLeftAloneAndANewGameStarts()
    {
        File.WriteAllText(_game.FileOf("save2.json"), "{\"Balance\":");
        var manager = Manager();
        manager.LoadSave();
        Assert.Empty(manager.Save!.GameSave.WorldSaves);
        // Unlike a damaged save.json, the old file is neither renamed nor replaced, and the new
        // game is not written yet.
        Assert.False(File.Exists(_game.FileOf("save.json")));
        Assert.True(File.Exists(_game.FileOf("save2.json")));
    }

    /// <summary>
    /// Separators of either style, absolute paths and any double dot are refused, even a..b, which
    /// names no other folder.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("..")]
    [InlineData("sub/dump.json")]
    [InlineData("sub\\dump.json")]
    [InlineData("/tmp/dump.json")]
    [InlineData("a..b")]
    public void ConsoleFileArgumentsMustBePlainNames(string file)
    {
        var manager = Manager();
        manager.LoadSave();
        manager.DumpSave(file);
        manager.LoadSave(file);
        // One error from the dump and one from the load.
        Assert.Equal(2, _game.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("is not a plain file name")));
        Assert.Empty(Directory.GetFiles(_game.DataPath));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_game.DataPath)!, "outside.json")));
    }

    [Fact]
    public void DumpSaveAndLoadSaveUseFilesOfTheDataFolder()
    {
        var manager = Manager();
        manager.LoadSave();
        manager.Save!.GameSave.SessionsPlayed = 9;
        // An empty name prints the JSON to the log instead of writing a file.
        manager.DumpSave("");
        Assert.Contains(_game.Log.Entries, e => e.Message.Contains("\"SessionsPlayed\":9"));
        Assert.Empty(Directory.GetFiles(_game.DataPath));

        manager.DumpSave("copy.json");
        Assert.Contains(_game.Log.Entries, e => e.Message == "Saved to " + _game.FileOf("copy.json"));

        // An empty name is answered with a usage message and a missing file with a notice; neither
        // touches the current save.
        manager.LoadSave("");
        Assert.Contains(_game.Log.Entries, e => e.Message == "File must be a file name under " + _game.DataPath);
        manager.LoadSave("missing.json");
        Assert.Contains(_game.Log.Entries, e => e.Message == _game.FileOf("missing.json") + " does not exists.");
        Assert.False(File.Exists(_game.FileOf("save.json")));

        // Changed in memory only, so getting 9 back shows the copy replaced the live record. It is
        // also written to save.json straight away.
        manager.Save.GameSave.SessionsPlayed = 1;
        manager.LoadSave("copy.json");
        Assert.Equal(9, manager.Save.GameSave.SessionsPlayed);
        Assert.Contains("\"SessionsPlayed\":9", SaveText());
    }

    [Fact]
    public void ConsentAnswersAreReadAtCreationAndWrittenAfterEachAnswer()
    {
        var consent = _game.Add<PersistentData>();
        Assert.False(consent.Data.hasAccepted);
        consent.Accept();
        consent.NonPersonalisedAds();
        consent.AnalyticsOff();
        // The second component is created over the same folder without any explicit save call, so
        // the answers it sees were stored by the answer methods themselves.
        var again = _game.Add<PersistentData>();
        Assert.True(again.Data.hasAccepted);
        Assert.False(again.Data.personalisedAds);
        Assert.False(again.Data.analyticsOn);
        Assert.Contains(_game.Log.Entries, e => e.Message == "Load " + _game.FileOf("GDPRSettings.json"));
    }
}
