/*
 * Checks a SaveEntryStore, which keeps each named entry in its own JSON file inside one folder.
 * Tests write or plant entries, then read them back, often through a second store opened on the
 * same folder so that the values must come from the disk. Entry names become file names, so one
 * group of tests pins down which names are accepted. Others cover damaged files, failed writes
 * that wait in memory for Flush, and a store that has no folder.
 */
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Persistence;

public sealed class SaveEntryStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    private string Saves => _folder.File("saves");

    public void Dispose()
    {
        // Stops listening to the static Log event before the folder goes, so the capture does not
        // outlive its test.
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>Shaped like the game's records: public fields, nested arrays.</summary>
    public sealed class Achievement
    {
        public string name = "";
        public int steps;
        public bool unlocked;
    }

    public sealed class AchievementList
    {
        public Achievement[] achievementsInfo = [];
        /// <summary>
        /// A property next to a public field, so the round trip covers both kinds of member.
        /// </summary>
        public string Note { get; set; } = "";
    }

    [Fact]
    public void Entries_come_back_after_a_restart_one_file_each()
    {
        var first = SaveEntryStore.Open(Saves);
        var list = new AchievementList
        {
            achievementsInfo = [new() { name = "First ride", steps = 3, unlocked = true }, new() { name = "Sky", steps = 1 }],
            Note = "kept",
        };
        Assert.True(first.Write("Achievements", list));
        Assert.True(first.Write("DailyReward", new[] { true, false, true }));
        list.achievementsInfo[0].steps = 99; // the entry holds what was written, not the live object

        var second = SaveEntryStore.Open(Saves);

        Assert.True(second.TryRead<AchievementList>("Achievements", out var read));
        Assert.Equal(["First ride", "Sky"], read.achievementsInfo.Select(a => a.name));
        // Expects the 3 that was written, not the 99 set on the live object afterwards.
        Assert.Equal([3, 1], read.achievementsInfo.Select(a => a.steps));
        Assert.True(read.achievementsInfo[0].unlocked);
        Assert.Equal("kept", read.Note);
        Assert.Equal(new[] { true, false, true }, second.Read<bool[]>("DailyReward"));
        Assert.True(File.Exists(Path.Combine(Saves, "Achievements.json")));
        Assert.True(File.Exists(Path.Combine(Saves, "DailyReward.json")));
    }

    [Fact]
    public void Missing_and_deleted_entries_read_as_absent()
    {
        var store = SaveEntryStore.Open(Saves);
        store.Write("DailyReward", new[] { true });

        Assert.True(store.Delete("DailyReward"));
        // Delete tells whether there was an entry to remove, so the second call gives false and
        // does not throw.
        Assert.False(store.Delete("DailyReward"));
        Assert.False(store.Has("DailyReward"));
        Assert.False(store.TryRead("DailyReward", out bool[]? _));
        Assert.Null(store.Read<bool[]>("DailyReward"));
        Assert.False(File.Exists(Path.Combine(Saves, "DailyReward.json")));
    }

    /// <summary>
    /// The rows cover parent folders, both kinds of slash, a rooted path, a dot, a space, an empty
    /// name, a letter outside ASCII and an embedded null character.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc/passwd")]
    [InlineData("name.json")]
    [InlineData("two words")]
    [InlineData("")]
    [InlineData("Ärger")]
    [InlineData("x\0y")]
    public void Names_that_could_leave_the_folder_are_refused(string entry)
    {
        var store = SaveEntryStore.Open(Saves);

        // Each method that takes a name has to refuse it, reads and deletes included, since each
        // could otherwise reach a file elsewhere.
        Assert.Throws<ArgumentException>(() => store.Write(entry, 1));
        Assert.Throws<ArgumentException>(() => store.TryRead(entry, out int _));
        Assert.Throws<ArgumentException>(() => store.Has(entry));
        Assert.Throws<ArgumentException>(() => store.Delete(entry));
        // Holds when the folder was never created or is empty. The existence test comes first
        // because enumerating a missing folder throws.
        Assert.False(Directory.Exists(Saves) && Directory.EnumerateFileSystemEntries(Saves).Any());
    }

    [Theory]
    [InlineData("DailyReward")]
    [InlineData("Achievements")]
    [InlineData("slot_2-backup")]
    public void Letters_digits_underscores_and_dashes_are_accepted(string entry)
    {
        Assert.True(SaveEntryStore.IsValidEntryName(entry));
        // One character over the limit is refused even though each character is allowed; this
        // check does not depend on the row.
        Assert.False(SaveEntryStore.IsValidEntryName(new string('a', SaveEntryStore.MaxEntryNameLength + 1)));
    }

    /// <summary>
    /// The last row is valid JSON of the wrong shape, a number where an array belongs, and must be
    /// handled like broken text.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("{\"achievementsInfo\": 5}")]
    public void An_unreadable_entry_is_moved_aside_and_reads_as_missing(string content)
    {
        Directory.CreateDirectory(Saves);
        string path = Path.Combine(Saves, "Achievements.json");
        File.WriteAllText(path, content);
        var store = SaveEntryStore.Open(Saves);

        Assert.False(store.TryRead("Achievements", out AchievementList? _));

        // Has must agree with the failed read: once the file is moved aside, the entry no longer
        // exists.
        Assert.False(store.Has("Achievements"));
        string aside = Assert.Single(Directory.GetFiles(Saves, "Achievements.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(path, line.Message);
    }

    [Fact]
    public void A_failed_write_is_kept_in_memory_and_retried_by_flush()
    {
        // A regular file where the parent folder should be makes creating the saves folder fail.
        string blocker = _folder.File("blocked");
        File.WriteAllText(blocker, "");
        string saves = Path.Combine(blocker, "saves");
        var store = SaveEntryStore.Open(saves);

        Assert.False(store.Write("DailyReward", new[] { true, true }));
        Assert.False(store.Flush());

        // Both the Write and the Flush failed, but one error is logged, and it names the folder.
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(saves));
        Assert.True(store.HasPendingChanges);
        Assert.True(store.Has("DailyReward"));
        // Reads are served from memory while the write is pending, so the game carries on with its
        // newest value.
        Assert.Equal(new[] { true, true }, store.Read<bool[]>("DailyReward"));

        File.Delete(blocker);
        // Now that the path is free, Flush creates the missing folders and writes the entry.
        Assert.True(store.Flush());
        Assert.False(store.HasPendingChanges);
        // A new store has nothing in memory, so this value proves that the flush reached the disk.
        Assert.Equal(new[] { true, true }, SaveEntryStore.Open(saves).Read<bool[]>("DailyReward"));
    }

    [Fact]
    public void An_in_memory_store_keeps_entries_without_a_folder()
    {
        var store = new SaveEntryStore();
        store.Write("DailyReward", new[] { false, true });

        // Nothing can be pending on disk without a folder, so Flush reports success.
        Assert.True(store.Flush());
        Assert.Null(store.Folder);
        Assert.Equal(new[] { false, true }, store.Read<bool[]>("DailyReward"));
    }
}
