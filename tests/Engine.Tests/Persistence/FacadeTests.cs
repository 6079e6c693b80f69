/*
 * Covers the static Preferences and SaveStore, which hold one open store for the whole process.
 * Dispose therefore closes both before it deletes the folder they write to.
 */
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Persistence;

public sealed class FacadeTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        Preferences.Close();
        SaveStore.Close();
        _folder.Dispose();
    }

    [Fact]
    public void Switching_stores_saves_what_the_previous_one_had_pending()
    {
        string path = _folder.File("preferences.json");
        Preferences.Open(path);
        Preferences.SetInt("Level", 4);
        Preferences.SetString("levelState", "complete");

        // Save has not been called yet, so the values read after reopening show that Close wrote
        // them.
        Preferences.Close();
        Assert.Null(Preferences.FilePath);
        Assert.False(Preferences.HasKey("Level"));
        // With no store open there is nothing to write, and that counts as success.
        Assert.True(Preferences.Save());

        Preferences.Open(path);
        Assert.Equal(4, Preferences.GetInt("Level"));
        Assert.Equal("complete", Preferences.GetString("levelState"));
    }

    [Fact]
    public void The_save_store_opens_the_saves_folder_of_a_data_directory()
    {
        SaveStore.Open(_folder.Path);
        SaveStore.Write("DailyReward", new[] { true });

        Assert.True(File.Exists(Path.Combine(_folder.Path, "saves", "DailyReward.json")));
        SaveStore.Close();
        // The file is still on disk, but a closed store reports no entries.
        Assert.False(SaveStore.Has("DailyReward"));
        SaveStore.Open(_folder.Path);
        Assert.Equal(new[] { true }, SaveStore.Read<bool[]>("DailyReward"));
    }
}
