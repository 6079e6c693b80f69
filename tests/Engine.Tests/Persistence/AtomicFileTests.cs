/*
 * Exercises AtomicFile on real files in a temporary folder: replacing a file through a temporary
 * one, moving a file aside, and clearing old leftovers. The order of disk operations is observed
 * by swapping in RecordingSteps, which notes each step while the write still takes effect.
 */
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Persistence;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_write_replaces_the_file_and_leaves_no_temporary_file()
    {
        string path = _folder.File("data.json");
        File.WriteAllText(path, "old");

        AtomicFile.WriteAllBytes(path, "new"u8);

        Assert.Equal("new", File.ReadAllText(path));
        // Lists the whole folder, so a leftover under any name would show.
        Assert.Equal([path], _folder.FilesMatching("*"));
    }

    [Fact]
    public void The_new_content_is_synced_to_disk_before_the_rename_makes_it_the_file()
    {
        string path = _folder.File("data.json");
        var steps = new RecordingSteps();

        // The replacement steps last only for this one write; disposing the handle ends them.
        using (AtomicFile.UseSteps(steps)) AtomicFile.WriteAllBytes(path, "new"u8);

        // Renaming first would let a power cut leave the name on blocks that were never written.
        Assert.Equal(["write", "sync", "rename", "sync folder"], steps.Calls);
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void A_write_that_cannot_rename_cleans_up_its_temporary_file()
    {
        // A non-empty folder where the file should be: the rename fails after the temp file is written.
        string path = _folder.File("data.json");
        Directory.CreateDirectory(Path.Combine(path, "inside"));

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, "new"u8));

        Assert.Empty(_folder.FilesMatching("*"));
    }

    [Fact]
    public void Moving_aside_names_the_file_after_the_time_and_never_overwrites()
    {
        string path = _folder.File("preferences.json");
        var time = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

        File.WriteAllText(path, "one");
        string first = AtomicFile.MoveAside(path, time);
        // The first move took the file away, so it has to be written again. The same time then
        // gives the same name, and the second move must add "-2" to keep the first copy.
        File.WriteAllText(path, "two");
        string second = AtomicFile.MoveAside(path, time);

        Assert.Equal(path + ".corrupt-20260102T030405Z", first);
        Assert.Equal(path + ".corrupt-20260102T030405Z-2", second);
        Assert.Equal("one", File.ReadAllText(first));
        Assert.Equal("two", File.ReadAllText(second));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Only_old_temporary_files_of_the_same_file_are_removed()
    {
        string path = _folder.File("preferences.json");
        string stale = path + AtomicFile.TempInfix + "aaaa1111";
        string young = path + AtomicFile.TempInfix + "bbbb2222";
        string other = _folder.File("other.json" + AtomicFile.TempInfix + "cccc3333");
        foreach (string file in new[] { stale, young, other }) File.WriteAllText(file, "");
        // One minute past the limit, so the test does not sit on the boundary.
        DateTime old = DateTime.UtcNow - AtomicFile.StaleTempAge - TimeSpan.FromMinutes(1);
        File.SetLastWriteTimeUtc(stale, old);
        // As old as the stale file, so only its different base name can save it. The young file
        // has the right base name and is spared by its age alone.
        File.SetLastWriteTimeUtc(other, old);

        AtomicFile.DeleteStaleTemps(path);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(young));
        Assert.True(File.Exists(other));
    }
}
