/*
 * Checks how key bindings are changed, refused, stored and read back through PlayerSettings. The
 * tests share two process-wide tables: InputActions, which the base class puts on its defaults
 * before and after each test, and Preferences, where an action's two slots are one text entry
 * joined by a comma. Restart tests call UseFileStore first, bind, then load the same file again.
 * Bad-data tests write entries straight into Preferences, call ApplyStored, and judge the result
 * by KeysOf and the warnings list.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Settings;

public class KeyBindingTests : SettingsTestBase
{
    [Fact]
    public void A_rebinding_is_kept_across_a_restart()
    {
        UseFileStore();
        string file = Preferences.FilePath!;
        Assert.Equal(BindResult.Bound, PlayerSettings.Bind(GameActions.Throttle, 0, Key.I).result);
        Assert.Equal(BindResult.Bound, PlayerSettings.Bind(GameActions.Fly, 1, Key.G).result);

        // No Save is called before this, so the bindings must already be in the file when Restart
        // loads it.
        Restart(file);

        Assert.Equal(["I", "Up"], KeysOf(GameActions.Throttle));
        Assert.Equal(["F", "G"], KeysOf(GameActions.Fly));
        Assert.Equal("I,Up", Preferences.GetString(SettingsKeys.Keys(GameActions.Throttle)));
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Escape serves both Pause and Back, yet Fly is told Taken by Pause: the rebindable holder is
    /// the one named. Enter and Backspace give Kept because only fixed menu actions hold them.
    /// </summary>
    [Theory]
    // action, slot, key: the action that has the key (rebindable) or keeps it (menus, fixed)
    [InlineData(GameActions.Throttle, 0, Key.F, BindResult.Taken, GameActions.Fly)]
    [InlineData(GameActions.Fly, 1, Key.Escape, BindResult.Taken, GameActions.Pause)]
    [InlineData(GameActions.Brake, 1, Key.Enter, BindResult.Kept, GameActions.Confirm)]
    [InlineData(GameActions.Pause, 1, Key.Backspace, BindResult.Kept, GameActions.Back)]
    public void A_key_in_use_is_refused_naming_its_action_and_nothing_changes(string action, int slot, Key key, BindResult expected, string holder)
    {
        UseFileStore();
        BindOutcome outcome = PlayerSettings.Bind(action, slot, key);

        Assert.Equal(expected, outcome.result);
        Assert.Equal(holder, outcome.other?.name);
        Assert.Contains(InputActions.Find(holder)!.displayName, KeyCapture.Describe(outcome));
        foreach (InputActions.Binding b in InputActions.All) Assert.True(b.isDefault, $"{b.name} moved off its defaults");
        // A refusal must leave no entry either, or the next start would read a binding the player
        // never got.
        Assert.False(Preferences.HasKey(SettingsKeys.Keys(action)));
    }

    [Fact]
    public void An_action_may_take_back_a_menu_key_that_is_one_of_its_own_defaults()
    {
        // Escape both pauses and goes back in menus by design; Pause must be able to have it again.
        PlayerSettings.Bind(GameActions.Pause, 0, Key.O);
        // Backspace is refused to Pause as Kept, but Escape is accepted although Back uses it too,
        // because it is among Pause's defaults.
        Assert.Equal(BindResult.Bound, PlayerSettings.Bind(GameActions.Pause, 1, Key.Escape).result);
        Assert.Equal(["O", "Escape"], KeysOf(GameActions.Pause));
    }

    [Fact]
    public void Clearing_the_last_key_of_an_action_is_refused()
    {
        Assert.Equal(BindResult.LastKey, PlayerSettings.Bind(GameActions.Fly, 0, Key.None).result);
        Assert.Equal(["F", "None"], KeysOf(GameActions.Fly));
        // Throttle still has W, so its second slot may be emptied; Fly's F was its only key.
        Assert.Equal(BindResult.Bound, PlayerSettings.Bind(GameActions.Throttle, 1, Key.None).result);
        Assert.Equal(["W", "None"], KeysOf(GameActions.Throttle));
    }

    [Fact]
    public void Reset_puts_every_action_back_and_forgets_the_stored_keys()
    {
        UseFileStore();
        string file = Preferences.FilePath!;
        PlayerSettings.Bind(GameActions.SteerLeft, 0, Key.J);
        PlayerSettings.Bind(GameActions.Help, 1, Key.F1);

        PlayerSettings.ResetBindings();
        // Restarting checks the file as well as memory: a surviving entry would be applied again
        // here and move its action off the defaults.
        Restart(file);

        foreach (InputActions.Binding b in InputActions.All) Assert.True(b.isDefault, $"{b.name} is not on its defaults");
        foreach (PreferenceEntry e in Preferences.Entries()) Assert.False(e.Key.StartsWith(SettingsKeys.KeysPrefix, StringComparison.Ordinal), e.Key);
    }

    /// <summary>
    /// The value is an object because one row stores an int. "7" matters because enum parsing
    /// accepts digits as a value, and "None" because it is a real Key name, fine for one slot but
    /// not as a whole binding.
    /// </summary>
    public static TheoryData<string, object> BadStoredBindings => new()
    {
        { "unknown key name", "W,Jump" },
        { "a number, not a name", "7" },
        { "more slots than an action has", "W,Up,S" },
        { "no key at all", " , " },
        { "the empty-slot marker", "None" },
        { "an int instead of text", 5 },
    };

    [Theory]
    [MemberData(nameof(BadStoredBindings))]
    public void A_bad_stored_binding_reads_as_the_default_with_one_log_line_and_spares_the_others(string why, object stored)
    {
        _ = why;
        string key = SettingsKeys.Keys(GameActions.Throttle);
        if (stored is int number) Preferences.SetInt(key, number);
        else Preferences.SetString(key, (string)stored);
        // A sound entry beside the bad one shows that a single failure does not stop the rest from
        // being applied.
        Preferences.SetString(SettingsKeys.Keys(GameActions.SteerLeft), "J,Left");

        PlayerSettings.ApplyStored();

        Assert.Equal(["W", "Up"], KeysOf(GameActions.Throttle));
        Assert.Equal(["J", "Left"], KeysOf(GameActions.SteerLeft));
        string line = Assert.Single(warnings);
        Assert.Contains(key, line);
    }

    [Fact]
    public void Stored_bindings_that_swap_keys_come_back_whole()
    {
        // Applied one by one over the defaults, each would clash with the other's old key.
        Preferences.SetString(SettingsKeys.Keys(GameActions.Throttle), "S,Up");
        Preferences.SetString(SettingsKeys.Keys(GameActions.Brake), "W,Down");

        PlayerSettings.ApplyStored();

        Assert.Equal(["S", "Up"], KeysOf(GameActions.Throttle));
        Assert.Equal(["W", "Down"], KeysOf(GameActions.Brake));
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_stored_binding_that_takes_another_actions_key_falls_back_to_its_default()
    {
        // Unlike the swap, Fly has no stored entry that gives up F, so the clash is real and
        // Throttle's entry loses.
        Preferences.SetString(SettingsKeys.Keys(GameActions.Throttle), "F");

        PlayerSettings.ApplyStored();

        Assert.Equal(["W", "Up"], KeysOf(GameActions.Throttle));
        Assert.Equal(["F", "None"], KeysOf(GameActions.Fly));
        Assert.Contains(SettingsKeys.Keys(GameActions.Throttle), Assert.Single(warnings));
    }
}
