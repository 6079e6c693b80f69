/*
 * Plants one kind of unusual file where the preferences, a save entry or the log belongs, then
 * opens the store on it, writes, and looks at what is on disk. HostileFiles.Make creates most
 * kinds; the lone surrogates are made here by editing good JSON. A file that was set aside is
 * recognised by a neighbour with ".corrupt-" in its name. The last two tests cover the other
 * direction, values that a store refuses to take in. Results are read back through a newly opened
 * store, so they come from the file and not from memory.
 */
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Persistence;

/// <summary>
/// Whatever sits where a store keeps its file, the game starts, says what it set aside, keeps what
/// it could read, and saves a regular file in the store's place afterwards.
/// </summary>
[Collection("log file")]
public sealed class HostileFileTests : IDisposable
{
    /// <summary>
    /// Holds two entries so that damage to note, in its text or its key, can show whether CASH is
    /// still recovered.
    /// </summary>
    private const string GoodPrefs = """{"version":1,"preferences":{"CASH":{"type":"int","value":700},"note":{"type":"text","value":"ok"}}}""";
    private const string GoodEntry = """{"n":7,"values":[1,2],"note":"ok"}""";

    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The target for links that lead out of the test folder. It carries that folder's name, which
    /// ties it to this test.
    /// </summary>
    private string Outside => Path.Combine(Path.GetTempPath(), "skycab-outside-" + Path.GetFileName(_folder.Path));

    public sealed class Entry
    {
        public int n;
        public int[] values = [];
        public string note = "";
    }

    // kind, whether the file is set aside, whether the good CASH entry survives.
    public static TheoryData<Hostile, bool, bool> PreferenceCases => new()
    {
        { Hostile.InvalidUtf8, true, false },
        { Hostile.LoneSurrogateInText, true, true },
        { Hostile.LoneSurrogateInKey, true, true },
        { Hostile.ByteOrderMark, false, true },
        { Hostile.Oversized, true, false },
        { Hostile.Fifo, true, false },
        { Hostile.Folder, true, false },
        { Hostile.LinkOutOfTheFolder, true, false },
        { Hostile.LinkToDevZero, true, false },
    };

    [TheoryOnLinux]
    [MemberData(nameof(PreferenceCases))]
    public void Preferences_start_from_any_file_in_their_place(Hostile kind, bool setAside, bool cashKept)
    {
        string path = _folder.File("preferences.json");
        switch (kind)
        {
            case Hostile.LoneSurrogateInText:
                // Writes the six characters of a JSON escape, so the bytes are valid UTF-8 and the
                // fault only appears when the string is decoded.
                File.WriteAllText(path, GoodPrefs.Replace("\"ok\"", "\"\\uD800\""));
                break;
            case Hostile.LoneSurrogateInKey:
                File.WriteAllText(path, GoodPrefs.Replace("\"note\"", "\"\\uDC00\""));
                break;
            default:
                HostileFiles.Make(kind, path, GoodPrefs, Outside);
                break;
        }

        PreferenceStore prefs = null!;
        // Opening a fifo that has no writer blocks, and /dev/zero never ends, so the load runs
        // under a guard against hanging.
        HostileFiles.WithoutHanging(() => prefs = PreferenceStore.Load(path));
        prefs.SetInt("level", 2);
        Assert.True(prefs.Save());

        // A lost key reads as 0, the default of GetInt.
        Assert.Equal(cashKept ? 700 : 0, prefs.GetInt("CASH"));
        // Checked in both directions: a byte order mark must leave no set-aside copy and no log
        // line naming the file.
        Assert.Equal(setAside, Directory.GetFileSystemEntries(_folder.Path, "preferences.json.corrupt-*").Length == 1);
        Assert.Equal(setAside, _log.Lines.Any(l => l.Message.Contains(path)));
        // Whatever stood here, be it a link, fifo or folder, a regular file has taken its place
        // after the save.
        Assert.Equal(FileKind.Regular, FileKinds.Of(path));
        Assert.Equal(2, PreferenceStore.Load(path).GetInt("level"));
        // The link was set aside and not followed, so the file it pointed to keeps its content.
        if (kind == Hostile.LinkOutOfTheFolder) Assert.Equal(GoodPrefs, File.ReadAllText(Outside));
    }

    [TheoryOnLinux]
    [InlineData(Hostile.InvalidUtf8, true)]
    [InlineData(Hostile.LoneSurrogateInText, true)]
    [InlineData(Hostile.ByteOrderMark, false)]
    [InlineData(Hostile.Oversized, true)]
    [InlineData(Hostile.Fifo, true)]
    [InlineData(Hostile.Folder, true)]
    [InlineData(Hostile.LinkOutOfTheFolder, true)]
    [InlineData(Hostile.LinkToDevZero, true)]
    public void A_save_entry_reads_as_missing_when_its_file_is_not_one_and_the_next_write_replaces_it(Hostile kind, bool setAside)
    {
        string saves = _folder.File("saves");
        Directory.CreateDirectory(saves);
        string path = Path.Combine(saves, "Crash.json");
        if (kind == Hostile.LoneSurrogateInText) File.WriteAllText(path, GoodEntry.Replace("\"ok\"", "\"\\uD800\""));
        else HostileFiles.Make(kind, path, GoodEntry, Outside);

        SaveEntryStore store = null!;
        bool read = false;
        Entry? entry = null;
        HostileFiles.WithoutHanging(() =>
        {
            store = SaveEntryStore.Open(saves);
            // The read belongs under the guard as well as the open, since either may be the one to
            // touch the file.
            read = store.TryRead("Crash", out entry);
        });

        // An entry is kept or dropped whole. A lone surrogate in note loses n too, whereas
        // preferences keep their other keys.
        Assert.Equal(!setAside, read);
        if (read) Assert.Equal(7, entry!.n);
        Assert.Equal(setAside, Directory.GetFileSystemEntries(saves, "Crash.json.corrupt-*").Length == 1);
        Assert.True(store.Write("Crash", new Entry { n = 8 }));
        Assert.Equal(FileKind.Regular, FileKinds.Of(path));
        Assert.Equal(8, SaveEntryStore.Open(saves).Read<Entry>("Crash")!.n);
        if (kind == Hostile.LinkOutOfTheFolder) Assert.Equal(GoodEntry, File.ReadAllText(Outside));
    }

    [TheoryOnLinux]
    [InlineData(Hostile.Fifo)]
    [InlineData(Hostile.Folder)]
    [InlineData(Hostile.LinkOutOfTheFolder)]
    public void The_log_never_writes_through_a_link_or_into_a_fifo(Hostile kind)
    {
        string logs = _folder.File("logs");
        Directory.CreateDirectory(logs);
        string path = Path.Combine(logs, "skycab.log");
        HostileFiles.Make(kind, path, "outside ok", Outside);
        try
        {
            HostileFiles.WithoutHanging(() =>
            {
                Log.OpenFile(logs);
                Log.Info("hostile-log-test line");
            });
        }
        finally
        {
            // Runs even after a failure because Log is static, and closes the file before it is
            // read below.
            Log.CloseFile();
        }

        Assert.Equal(FileKind.Regular, FileKinds.Of(path));
        Assert.Contains("hostile-log-test line", File.ReadAllText(path));
        // What stood in the way is kept under the new name, and the line went to a fresh file.
        Assert.Single(Directory.GetFileSystemEntries(logs, "skycab.log.corrupt-*"));
        if (kind == Hostile.LinkOutOfTheFolder) Assert.Equal("outside ok", File.ReadAllText(Outside));
    }

    [Fact]
    public void Texts_that_could_not_be_written_back_are_refused_when_set()
    {
        var prefs = PreferenceStore.Load(_folder.File("preferences.json"));
        prefs.SetString("name", "Ada");

        // Here the C# escape puts a real half of a surrogate pair into the string, which UTF-8
        // cannot represent.
        prefs.SetString("name", "broken \uD800 half");
        // One character over the limit, the shortest text that is too long.
        prefs.SetString("name", new string('x', StoredText.MaxValueChars + 1));
        prefs.SetInt("\uDC00", 1);

        Assert.True(prefs.Save());
        Assert.Equal("Ada", PreferenceStore.Load(_folder.File("preferences.json")).GetString("name"));
        // One error for each refused call: the broken value, the long value and the broken key.
        // Ada stays, and the save still succeeds.
        Assert.Equal(3, _log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("refused")));
    }

    [Fact]
    public void A_save_entry_larger_than_a_store_file_may_be_is_refused_and_the_stored_one_stays()
    {
        var store = SaveEntryStore.Open(_folder.File("saves"));
        Assert.True(store.Write("Crash", new Entry { n = 1 }));

        // The note alone is as long as the largest file allowed, so the quotes and other fields
        // push the entry over.
        Assert.False(store.Write("Crash", new Entry { n = 2, note = new string('x', (int)StoreFiles.MaxFileBytes) }));

        // The refusal leaves both copies at 1: the one this store returns and the one on disk.
        Assert.Equal(1, store.Read<Entry>("Crash")!.n);
        Assert.Equal(1, SaveEntryStore.Open(_folder.File("saves")).Read<Entry>("Crash")!.n);
        Assert.Single(_log.Lines, l => l.Message.Contains("refused entry Crash"));
    }
}
