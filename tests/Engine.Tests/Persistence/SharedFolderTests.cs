using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Persistence;

/// <summary>
/// The game and <c>skycab prefs set</c> on one data folder: two stores on one file, each with its own
/// lock handle, as two processes have. Each save writes only its own changes over what is on disk.
/// </summary>
public sealed class SharedFolderTests : IDisposable
{
    private const int Rounds = 40;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task The_game_paying_cash_while_prefs_set_writes_keys_in_a_loop_loses_neither()
    {
        string path = _folder.File("preferences.json");
        var game = PreferenceStore.Load(path);

        // Each round of the tool is a new `skycab prefs set`: load, set one key, save.
        Task tool = Task.Run(() =>
        {
            for (int i = 0; i < Rounds; i++)
            {
                var prefsSet = PreferenceStore.Load(path);
                prefsSet.SetInt("tool" + i, i);
                Assert.True(prefsSet.Save());
            }
        });
        int cash = 0;
        for (int payment = 0; payment < Rounds; payment++)
        {
            game.SetInt("CASH", cash += 10);
            Assert.True(game.Save());
        }
        await tool;
        // One payment after the tool is done: a save of the whole store would now drop every tool key.
        game.SetInt("CASH", cash += 10);
        Assert.True(game.Save());

        var onDisk = PreferenceStore.Load(path);
        Assert.Equal(cash, onDisk.GetInt("CASH"));
        for (int i = 0; i < Rounds; i++) Assert.Equal(i, onDisk.GetInt("tool" + i, -1));
        Assert.Equal(Rounds, game.GetInt("tool" + (Rounds - 1)) + 1);
    }

    [Fact]
    public void A_delete_or_a_reset_by_one_store_leaves_keys_the_other_wrote_later()
    {
        string path = _folder.File("preferences.json");
        var game = PreferenceStore.Load(path);
        game.SetInt("CASH", 5);
        game.SetInt("Level", 2);
        Assert.True(game.Save());

        var tool = PreferenceStore.Load(path);
        tool.DeleteKey("Level");
        Assert.True(tool.Save());
        game.SetInt("COIN", 1);
        Assert.True(game.Save());

        var onDisk = PreferenceStore.Load(path);
        Assert.False(onDisk.HasKey("Level"));
        Assert.Equal(5, onDisk.GetInt("CASH"));
        Assert.Equal(1, onDisk.GetInt("COIN"));

        tool.DeleteAll();
        Assert.True(tool.Save());
        Assert.Equal(0, PreferenceStore.Load(path).Count);
    }
}
