/*
 * Checks how AtomicFile reads, replaces and backs up files on a real file system, with each test
 * working in its own TempDir. Reads must return the content of regular files within a size cap and
 * report a status for whatever else stands at the path. Writes go to a temporary file that is
 * renamed into place, and the previous content normally moves to a backup beside it. The tests
 * therefore look at three places after a write: the file, its backup and any leftovers. One test
 * sets the static BeforeRename hook, which must be cleared again.
 */
namespace Furrowfield.Engine.Tests;

/// <summary>
/// BeforeRename is static, and xUnit does not run classes of the same collection in parallel, so
/// other users of the hook belong in this collection too.
/// </summary>
[Collection("AtomicFile")]
public class AtomicFileTests
{
    [Theory]
    [InlineData("missing", FileReadStatus.Missing)]
    [InlineData("file", FileReadStatus.Read)]
    [InlineData("link to a file", FileReadStatus.Read)]
    [InlineData("folder", FileReadStatus.NotRegular)]
    [InlineData("fifo", FileReadStatus.NotRegular)]
    [InlineData("link to a folder", FileReadStatus.NotRegular)]
    [InlineData("link to an endless device", FileReadStatus.NotRegular)]
    [InlineData("dangling link", FileReadStatus.NotRegular)]
    [InlineData("above the cap", FileReadStatus.TooLarge)]
    public void ReadsRegularFilesOnlyAndStopsAtTheCap(string what, FileReadStatus expected)
    {
        using var dir = new TempDir();
        var path = dir.File("x.json");
        // The link target is written in every case, but under another name, so "missing" still
        // finds nothing at x.json.
        File.WriteAllText(dir.File("real.json"), "{\"a\":1}");
        switch (what)
        {
            case "file": File.WriteAllText(path, "{\"a\":1}"); break;
            case "link to a file": File.CreateSymbolicLink(path, dir.File("real.json")); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo": SpecialFiles.Fifo(path); break;
            case "link to a folder": File.CreateSymbolicLink(path, dir.Path); break;
            // The device never reports an end, so a read that trusted the link would not finish.
            case "link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "dangling link": File.CreateSymbolicLink(path, dir.File("gone")); break;
            // A space is one byte in UTF-8, so this file is exactly one byte over the cap.
            case "above the cap": File.WriteAllText(path, new string(' ', (int)AtomicFile.DefaultMaxReadBytes + 1)); break;
        }
        var read = AtomicFile.Read(path);
        Assert.Equal(expected, read.Status);
        Assert.Equal(expected == FileReadStatus.Read ? "{\"a\":1}" : null, read.Text);
    }

    [Fact]
    public void AWriteReplacesLinksAndFoldersAndNeverWritesThroughThem()
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        var path = dir.File("save.json");
        File.WriteAllText(outside.File("target.json"), "{\"old\":1}");
        File.WriteAllText(outside.File("old-backup.json"), "{\"bak\":1}");
        File.CreateSymbolicLink(path, outside.File("target.json"));
        File.CreateSymbolicLink(AtomicFile.BackupPathOf(path), outside.File("old-backup.json"));

        // Both the file and its backup start as links out of the folder. The write must put
        // regular files in their place and leave both targets as they were.
        AtomicFile.WriteAllText(path, "{\"new\":1}");
        Assert.Equal(FileKind.Regular, FileKinds.Of(path));
        Assert.Equal(FileKind.Regular, FileKinds.Of(AtomicFile.BackupPathOf(path)));
        Assert.Equal("{\"new\":1}", File.ReadAllText(path));
        Assert.Equal("{\"old\":1}", File.ReadAllText(AtomicFile.BackupPathOf(path))); // read through the link
        Assert.Equal("{\"old\":1}", File.ReadAllText(outside.File("target.json")));
        Assert.Equal("{\"bak\":1}", File.ReadAllText(outside.File("old-backup.json")));

        // a folder or a FIFO in the file's place is moved aside, never opened
        File.Delete(path);
        Directory.CreateDirectory(path);
        // The folder cannot become a backup, so it is set aside under a "damaged" name, which the
        // single directory counted below confirms.
        AtomicFile.WriteAllText(path, "{\"n\":2}");
        File.Delete(AtomicFile.BackupPathOf(path));
        SpecialFiles.Fifo(AtomicFile.BackupPathOf(path));
        // Opening a FIFO for reading blocks until a writer appears, so code that tried to read the
        // old backup would hang here.
        AtomicFile.WriteAllText(path, "{\"n\":3}");
        Assert.Equal("{\"n\":3}", File.ReadAllText(path));
        Assert.Equal("{\"n\":2}", File.ReadAllText(AtomicFile.BackupPathOf(path)));
        Assert.Single(Directory.GetDirectories(dir.Path, "save.json.damaged-*"));
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, "save.json.bak.damaged-*"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Fact]
    public void OnlyAFileTheCheckAcceptsBecomesTheBackup()
    {
        using var dir = new TempDir();
        var path = dir.File("save.json");
        Func<string, bool> valid = text => text.Contains("good", StringComparison.Ordinal);
        AtomicFile.WriteAllText(path, "good 1", valid);
        AtomicFile.WriteAllText(path, "good 2", valid);
        File.WriteAllText(path, "{}");
        AtomicFile.WriteAllText(path, "good 3", valid);
        // "{}" fails the check, so writing "good 3" replaces it without backing it up, and the
        // older "good 1" stays. The next write finds the valid "good 3" and backs that up.
        Assert.Equal("good 1", File.ReadAllText(AtomicFile.BackupPathOf(path)));
        AtomicFile.WriteAllText(path, "good 4", valid);
        Assert.Equal("good 3", File.ReadAllText(AtomicFile.BackupPathOf(path)));
    }

    [Fact]
    public void BytesAreWrittenAndBackedUpAsTheyStandAndAWriteCutBeforeTheRenameLeavesTheOldFile()
    {
        using var dir = new TempDir();
        var path = dir.File("cache.bin");
        var first = new byte[] { 0xEF, 0xBB, 0xBF, 0xFF, 0x00, 0xC3 }; // a byte-order mark and bytes that are no UTF-8
        var second = new byte[] { 0x80, 0x81 };
        AtomicFile.WriteAllBytes(path, first);
        AtomicFile.WriteAllBytes(path, second);
        Assert.Equal(second, AtomicFile.ReadBytes(path).Bytes);
        Assert.Equal(first, File.ReadAllBytes(AtomicFile.BackupPathOf(path)));

        AtomicFile.WriteAllBytes(path, first, keepBackup: false);
        Assert.Equal(first, File.ReadAllBytes(path));
        // The backup still holds first. Had this write made a backup, it would hold second, the
        // content just replaced.
        Assert.Equal(first, File.ReadAllBytes(AtomicFile.BackupPathOf(path)));

        // The hook throws after the new content is prepared but before the rename, which imitates
        // a crash at that point.
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        try
        {
            Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, second, keepBackup: false));
        }
        finally { AtomicFile.BeforeRename = null; }
        Assert.Equal(first, File.ReadAllBytes(path));
        // The failed write must also clear away its temporary file.
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
    }
}
