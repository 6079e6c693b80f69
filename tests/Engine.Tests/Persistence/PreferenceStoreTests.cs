/*
 * Checks that a PreferenceStore keeps values across a save and reload, survives damaged files and
 * copes with failed saves. File-based tests play a restart by calling Load again on the same path,
 * so the second store can only know what reached the disk. xUnit builds a new instance for each
 * test case, so every case starts with an empty temp folder and its own log capture. Tests that
 * count log lines rely on that capture covering all loads and saves made since the case began.
 */
using System.Text;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Persistence;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    /// <summary>
    /// A property rather than an initialised field, because a field initialiser cannot refer to
    /// _folder.
    /// </summary>
    private string PrefsPath => _folder.File("preferences.json");

    public void Dispose()
    {
        // Unhooks the listener from the static Log event; otherwise the capture would stay
        // referenced and go on collecting lines from later tests.
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Values that a careless trip through text would change: 0.1f and 1/3 have no exact binary
    /// form, -0f compares equal to 0f, the literal 16777217f (2^24 + 1) is rounded to 16777216f,
    /// and JSON numbers cannot express NaN or the infinities.
    /// </summary>
    public static TheoryData<float> HardFloats => new()
    {
        0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777217f, float.NaN,
        float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(HardFloats))]
    public void Floats_come_back_bit_for_bit_after_a_restart(float value)
    {
        var first = PreferenceStore.Load(PrefsPath);
        first.SetFloat("f", value);
        Assert.True(first.Save());

        // The default 42f is not among the tested values, so a lost key cannot pass as a kept one.
        float reread = PreferenceStore.Load(PrefsPath).GetFloat("f", 42f);

        // Compares bit patterns because -0f == 0f is true, and a lost sign would go unnoticed in a
        // plain comparison.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reread));
    }

    [Fact]
    public void Ints_and_texts_come_back_after_a_restart()
    {
        var first = PreferenceStore.Load(PrefsPath);
        first.SetInt("min", int.MinValue);
        first.SetInt("max", int.MaxValue);
        first.SetString("empty", "");
        first.SetString("tricky", "quote \" backslash \\ tab \t newline \n ünïcode 出租车 😀");
        // Set and deleted before the save, so the key must not reach the file; that leaves min,
        // max, empty and tricky for the count of 4.
        first.SetInt("deleted", 1);
        first.DeleteKey("deleted");
        Assert.True(first.Save());

        var second = PreferenceStore.Load(PrefsPath);

        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal(int.MaxValue, second.GetInt("max"));
        Assert.True(second.HasKey("empty"));
        // A stored empty text must win over the default, which shows that it is not treated as a
        // missing key.
        Assert.Equal("", second.GetString("empty", "default"));
        Assert.Equal("quote \" backslash \\ tab \t newline \n ünïcode 出租车 😀", second.GetString("tricky"));
        Assert.False(second.HasKey("deleted"));
        Assert.Equal(4, second.Count);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Pairs a setter with the type it stores under. The values are ones that a converting getter
    /// could turn into a number or a text, such as "7" into 7.
    /// </summary>
    public static TheoryData<Action<PreferenceStore>, PreferenceType> StoredAs => new()
    {
        { s => s.SetInt("k", 7), PreferenceType.Int },
        { s => s.SetFloat("k", 7.5f), PreferenceType.Float },
        { s => s.SetString("k", "7"), PreferenceType.Text },
    };

    [Theory]
    [MemberData(nameof(StoredAs))]
    public void Reading_with_another_type_gives_the_default_like_a_missing_key(Action<PreferenceStore> store, PreferenceType storedType)
    {
        var prefs = new PreferenceStore();
        store(prefs);

        // Skips the getter that matches the stored type. For the int row, GetFloat must give -1
        // and not 7, and GetString must give "none" and not "7".
        if (storedType != PreferenceType.Int) Assert.Equal(-1, prefs.GetInt("k", -1));
        if (storedType != PreferenceType.Float) Assert.Equal(-1f, prefs.GetFloat("k", -1f));
        if (storedType != PreferenceType.Text) Assert.Equal("none", prefs.GetString("k", "none"));
        // A read with the wrong type must leave the entry in place.
        Assert.True(prefs.HasKey("k"));
        Assert.Equal(0, prefs.GetInt("missing"));
        Assert.Equal(0f, prefs.GetFloat("missing"));
        Assert.Equal("", prefs.GetString("missing"));
    }

    [Fact]
    public void Save_writes_only_after_a_real_change()
    {
        var prefs = PreferenceStore.Load(PrefsPath);
        prefs.SetInt("a", 1);
        Assert.True(prefs.Save());
        // With the file gone, its reappearance is the sign that a later Save really wrote.
        File.Delete(PrefsPath);

        prefs.Save();
        // Setting the value the key already holds does not count as a change, so the Save after it
        // writes nothing.
        prefs.SetInt("a", 1);
        prefs.Save();
        Assert.False(File.Exists(PrefsPath));

        prefs.SetInt("a", 2);
        prefs.Save();
        Assert.True(File.Exists(PrefsPath));
        Assert.Equal(2, PreferenceStore.Load(PrefsPath).GetInt("a"));
    }

    [Fact]
    public void An_in_memory_store_never_touches_the_disk()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("a", 1);

        // Save reports success although there is no file to write, so callers need no special case
        // for a store without a path.
        Assert.True(prefs.Save());
        Assert.Null(prefs.FilePath);
        Assert.Equal(1, prefs.GetInt("a"));
    }

    /// <summary>
    /// The rows are an empty file, plain text, JSON cut off inside an entry, a root that is not an
    /// object, and an object without its preferences.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"preferences\":{\"a\":{\"type\":\"int\",\"val")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\":1}")]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);

        var prefs = PreferenceStore.Load(PrefsPath);

        Assert.Equal(0, prefs.Count);
        Assert.False(File.Exists(PrefsPath));
        // The damaged file keeps its content under a new name beside the old one, so nothing the
        // player had is lost.
        string aside = Assert.Single(_folder.FilesMatching("preferences.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(PrefsPath, line.Message);
        Assert.Contains(aside, line.Message);

        // The game goes on: the next save starts a fresh, readable file.
        prefs.SetInt("a", 1);
        Assert.True(prefs.Save());
        Assert.Equal(1, PreferenceStore.Load(PrefsPath).GetInt("a"));
    }

    [Fact]
    public void Malformed_entries_are_dropped_while_the_rest_is_kept()
    {
        // Two entries are bad: 1.5 is no int, and "bool" is not a type the store keeps.
        const string content = """
            {"version":1,"preferences":{
              "good":{"type":"int","value":5},
              "fraction":{"type":"int","value":1.5},
              "kind":{"type":"bool","value":1},
              "text":{"type":"text","value":"ok"}}}
            """;
        File.WriteAllText(PrefsPath, content);

        var prefs = PreferenceStore.Load(PrefsPath);

        Assert.Equal(5, prefs.GetInt("good"));
        Assert.Equal("ok", prefs.GetString("text"));
        Assert.Equal(2, prefs.Count);
        // Both dropped entries are named in one log line, not one line each.
        var line = Assert.Single(_log.Lines);
        Assert.Contains("fraction", line.Message);
        Assert.Contains("kind", line.Message);
        string copy = Assert.Single(_folder.FilesMatching("preferences.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(copy));
        // Rewritten without the bad entries, so the next start is quiet.
        PreferenceStore.Load(PrefsPath);
        // The capture still holds the line from the first load, so a count of one means the second
        // load added none.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_failed_save_keeps_the_values_and_succeeds_on_a_later_try()
    {
        // A regular file where the folder should be: creating the folder fails, even for root.
        string blocker = _folder.File("blocked");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "preferences.json");
        var prefs = PreferenceStore.Load(path);
        prefs.SetInt("cash", 250);

        Assert.False(prefs.Save());
        Assert.False(prefs.Save());

        // Two saves have failed by now, yet the error is logged once; a game that retries often
        // does not flood the log.
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(path, error.Message);
        // The store stays dirty after a failure, which is what lets the later Save write instead
        // of skipping.
        Assert.True(prefs.IsDirty);
        Assert.Equal(250, prefs.GetInt("cash"));

        File.Delete(blocker);
        // With the blocking file gone, Save has to create the folder itself.
        Assert.True(prefs.Save());
        Assert.False(prefs.IsDirty);
        Assert.Equal(250, PreferenceStore.Load(path).GetInt("cash"));
    }

    [Fact]
    public void A_failed_save_leaves_the_last_saved_version_intact()
    {
        // A name so long that the temporary file beside it cannot be created, even by root.
        string path = _folder.File(new string('p', 250));
        var earlier = PreferenceStore.Load(PrefsPath);
        earlier.SetInt("level", 3);
        earlier.Save();
        // Saving straight to this path cannot work, so the earlier version is made under the
        // normal name and copied over.
        File.Copy(PrefsPath, path);
        byte[] before = File.ReadAllBytes(path);

        var prefs = PreferenceStore.Load(path);
        prefs.SetInt("level", 4);
        Assert.False(prefs.Save());

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(3, PreferenceStore.Load(path).GetInt("level"));
        // Memory and disk now differ: the store holds the unsaved 4 while the file still holds 3.
        Assert.Equal(4, prefs.GetInt("level"));
    }

    [Fact]
    public void Entries_are_listed_sorted_by_key_with_type_and_round_trip_text()
    {
        var prefs = new PreferenceStore();
        prefs.SetString("b", "x");
        prefs.SetFloat("a", 0.1f);
        prefs.SetInt("B", 3);

        // Keys sort by character code, so "B" (66) comes before "a" (97) and "b" (98). The float
        // is listed as "0.1", the shortest text that reads back as the same value.
        Assert.Equal(
            new[] { new PreferenceEntry("B", PreferenceType.Int, "3"), new("a", PreferenceType.Float, "0.1"), new("b", PreferenceType.Text, "x") },
            prefs.Entries());
    }
}
