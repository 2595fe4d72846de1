/*
 * Checks that StoredSettings keeps values on disk and still starts when its file is broken. A
 * restart is imitated by making a second instance on the same path, which can know only what the
 * first one wrote. With a damaged file, the reader logs a warning, tries the backup and otherwise
 * falls back to the default given to each getter. The tests capture the log to see that the damage
 * is reported, and look into the folder to see what was kept.
 */
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

/// <summary>
/// This shares a collection with the AtomicFile tests because a test here sets the same static
/// hook, which would break writes running in parallel.
/// </summary>
[Collection("AtomicFile")]
public class StoredSettingsTests
{
    [Fact]
    public void ValuesSurviveARestart()
    {
        using var dir = new TempDir();
        var s = new StoredSettings(dir.File("settings.json"));
        s.SetString("name", "Ada");
        s.SetInt("level", 7);
        s.SetFloat("volume", 0.25f);
        // There is no save call in between: each setter must already have written its value.
        var again = new StoredSettings(dir.File("settings.json"));
        Assert.Equal("Ada", again.GetString("name"));
        Assert.Equal(7, again.GetInt("level"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal(3, again.GetInt("missing", 3));
        Assert.Equal(5, again.GetInt("name", 5)); // wrong type gives the default
    }

    [Fact]
    public void AWriteStoppedBeforeTheRenameLeavesThePreviousFileReadable()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        var s = new StoredSettings(path);
        s.SetInt("coins", 1);
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        // The text lacks its closing brace, so it could not be parsed if it ever reached the real
        // path.
        try { Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "{\"coins\": 2")); }
        finally { AtomicFile.BeforeRename = null; }
        Assert.Equal(1, new StoredSettings(path).GetInt("coins"));
    }

    [Fact]
    public void ADamagedFileIsMovedAsideAndDefaultsAreUsed()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        File.WriteAllText(path, "{ not json");
        using var cap = Log.Capture();
        var s = new StoredSettings(path, new FakeClock());
        Assert.Equal(9, s.GetInt("coins", 9));
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
        var aside = Directory.GetFiles(dir.Path, "settings.json.damaged-*");
        Assert.Single(aside);
        // The unreadable text is kept word for word, so a player's data can still be recovered by
        // hand.
        Assert.Equal("{ not json", File.ReadAllText(aside[0]));

        // a second damaged file never overwrites the first one kept aside
        File.WriteAllText(path, "[broken");
        _ = new StoredSettings(path, new FakeClock());
        // Both files keep the same base name, so the names set aside must differ for the count to
        // reach 2.
        Assert.Equal(2, Directory.GetFiles(dir.Path, "settings.json.damaged-*").Length);
    }

    [Fact]
    public void ABackupIsReadWhenTheMainFileIsDamaged()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        var s = new StoredSettings(path);
        s.SetInt("coins", 1);
        s.SetInt("coins", 2); // the backup now holds coins = 1
        File.WriteAllText(path, "garbage");
        // The result is 1, not 2: the backup is one write behind the file that was lost.
        Assert.Equal(1, new StoredSettings(path, new FakeClock()).GetInt("coins"));
    }

    [Theory]
    [InlineData("duplicate keys")]
    [InlineData("fifo")]
    [InlineData("endless file")]
    [InlineData("folder")]
    public async Task HostileFilesGiveTheDefaultsWithAWarning(string what)
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        switch (what)
        {
            // Many JSON readers accept a repeated key and keep one value; here it must count as
            // damage.
            case "duplicate keys": File.WriteAllText(path, "{\"coins\": 1, \"coins\": 2}"); break;
            case "fifo": SpecialFiles.Fifo(path); break;
            case "endless file": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        using var cap = Log.Capture();
        // Reading a FIFO with no writer blocks, and /dev/zero never ends. The read runs on a pool
        // thread so that the test can fail after 20 seconds and not hang with it.
        var read = Task.Run(() => new StoredSettings(path, new FakeClock()));
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))) == read, "reading the settings hangs");
        var s = await read;
        Assert.Equal(9, s.GetInt("coins", 9));
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
        s.SetInt("coins", 3);
        // Whatever stood at the path must be out of the way by now, or the new value could not be
        // written and read back.
        Assert.Equal(3, new StoredSettings(path).GetInt("coins"));
    }

    [TmpfsFact]
    public void ADamagedFileInAReadOnlyFolderGivesTheDefaults()
    {
        using var dir = new TempDir();
        // A read-only mount refuses writes even from root, which folder permissions would not do.
        Assert.True(SpecialFiles.TryMount(dir.Path, "64k"));
        try
        {
            File.WriteAllText(dir.File("settings.json"), "{ broken");
            // The order matters: the broken file has to be written while the mount still accepts
            // writes.
            Assert.True(SpecialFiles.Remount(dir.Path, "ro"));
            using var cap = Log.Capture();
            var s = new StoredSettings(dir.File("settings.json"), new FakeClock());
            Assert.Equal(9, s.GetInt("coins", 9));
            Assert.Contains(cap.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Could not move the settings file"));
            s.SetInt("coins", 1); // logged, not thrown
            Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Could not write the settings file"));
        }
        finally { SpecialFiles.Unmount(dir.Path); }
    }
}
