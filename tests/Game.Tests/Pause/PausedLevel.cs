using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.Game.Tests.Pause;

/// <summary>
/// The fixture level with the region scenes' pause layer on top (pause dialog, help, countdown,
/// settings, "Game paused" label) and their dialog keeper; "MainMenu" is a dummy scene.
/// </summary>
public abstract class PausedLevel : GameTestBase
{
    protected GameplayFixture play = null!;
    protected PauseLayer layer = null!;
    protected InLevelDialogs dialogs = null!;
    protected readonly List<bool> pauseEvents = new();
    private readonly Action<bool> _record;

    protected PausedLevel()
    {
        GameActions.DefineAll();
        _record = pauseEvents.Add;
        PauseDialouge.OnPauseGameEvent += _record;
        Scenes.Register(SceneNames.MainMenu, 3, _ => new SceneObject("Menu"));
    }

    public override void Dispose()
    {
        PauseDialouge.OnPauseGameEvent -= _record;
        host.NotifyFocus(true);
        host.NotifyPause(false);
        base.Dispose();
    }

    protected PauseDialouge pause => layer.pause;
    protected SceneObject pausePanel => layer.pauseDialog.panel!;
    protected SceneObject helpPanel => layer.help.panel!;
    protected Button Button(string name) => SceneObject.Find(name)!.GetComponent<Button>()!;

    /// <summary>Loads the level; <paramref name="helpSeen"/> is a player who has dismissed the help before.</summary>
    protected void StartLevel(bool helpSeen = true, params JobSpec[] jobs)
    {
        if (helpSeen) Preferences.SetInt(PrefKeys.Help, 1);
        play = new GameplayFixture(host, jobs.Length > 0 ? jobs : [new JobSpec(100)], alsoBuild: level =>
        {
            layer = PauseDialogPrefab.Build();
            dialogs = new SceneObject("InLevelDialogs").AddComponent<InLevelDialogs>();
            dialogs.layers = [layer.settings, layer.help, layer.pauseDialog];
            dialogs.hud = [level.hud.group];
        });
    }

    protected void RunUntilPlaying() =>
        Assert.True(host.RunUntil(() => pause.phase == PauseDialouge.Phase.Playing, 10f), $"the level did not start (phase {pause.phase})");

    protected void Tap(Key key)
    {
        host.Input.Tap(key);
        host.RunFrame();
        host.RunFrame();
    }
}
