/*
 * Checks scene loading through Scenes, and the host's notifications and URL opening. The
 * constructor registers three scenes, whose builders create one labelled Recorder each, and one of
 * them then throws. Loads are only requested by the tests and take effect when the host runs a
 * frame, so each request is followed by RunFrame before the result is read. Recorder.Journal shows
 * the callbacks and _log the engine's messages.
 */
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    public SceneTests()
    {
        // The journal is shared by the whole process and may still hold entries of an earlier
        // test.
        Recorder.Journal.Clear();
        Log.MessageLogged += Capture;
        // The label is set after AddComponent, yet the tests expect "menu.Awake". This relies on
        // objects made by a builder waking only after the builder has returned.
        Scenes.Register("Menu", 0, _ => new SceneObject("MenuRoot").AddComponent<Recorder>().label = "menu");
        Scenes.Register("Level", 1, _ => new SceneObject("LevelRoot").AddComponent<Recorder>().label = "level");
        Scenes.Register("Broken", 2, _ =>
        {
            // Leaves an object behind before failing, so there is something to clean up.
            new SceneObject("half-built").AddComponent<Recorder>().label = "broken";
            throw new InvalidOperationException("bad data");
        });
    }

    public void Dispose()
    {
        // Unsubscribes from the static event, which would otherwise keep this instance and its
        // list reachable.
        Log.MessageLogged -= Capture;
        _host.Dispose();
    }

    private void Capture(LogLevel level, string message) => _log.Add(message);

    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_and_replaces_the_scene()
    {
        Scenes.Load("Menu");
        Assert.Null(SceneObject.Find("MenuRoot"));
        _host.RunFrame();
        Assert.Equal("Menu", Scenes.activeScene.name);
        Assert.NotNull(SceneObject.Find("MenuRoot"));

        // Loads by the index given at registration, where 1 is "Level".
        Scenes.Load(1);
        _host.RunFrame();
        Assert.Null(SceneObject.Find("MenuRoot"));
        Assert.NotNull(SceneObject.Find("LevelRoot"));
        // The filter drops Start and the three callbacks ending in "Update". What remains shows
        // the old scene destroyed before the new one wakes.
        Assert.Equal(["menu.Awake", "menu.OnEnable", "menu.OnDisable", "menu.OnDestroy", "level.Awake", "level.OnEnable"],
            Recorder.Journal.Where(l => !l.EndsWith("Update") && !l.EndsWith("Start")));
    }

    [Fact]
    public void Survivors_outlive_single_loads()
    {
        Scenes.Load("Menu");
        _host.RunFrame();
        var keeper = new SceneObject("GameManager");
        keeper.AddComponent<Recorder>().label = "keeper";
        SceneObject.DontDestroyOnLoad(keeper);

        // Two single loads follow, so the keeper has to survive more than one change of scene.
        Scenes.Load("Level");
        _host.RunFrame();
        Scenes.Load("Menu");
        _host.RunFrame();

        Assert.False(keeper.isDestroyed);
        Assert.Same(keeper, SceneObject.Find("GameManager"));
        Assert.DoesNotContain("keeper.OnDestroy", Recorder.Journal);
    }

    [Fact]
    public void Async_additive_load_holds_at_0_9_until_activation_is_allowed()
    {
        Scenes.Load("Level");
        _host.RunFrame();
        SceneLoadOperation op = Scenes.LoadAsync("Menu", LoadSceneMode.Additive);
        // Has to be set before the next frame, which could otherwise complete the load.
        op.allowActivation = false;
        Assert.Equal(0f, op.progress);

        _host.RunFrames(5);
        // Progress stops here however many frames run, and the builder's objects do not appear
        // until activation is allowed.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Null(SceneObject.Find("MenuRoot"));
        Assert.DoesNotContain("menu.Awake", Recorder.Journal);

        op.allowActivation = true;
        _host.RunFrame();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(SceneObject.Find("MenuRoot"));
        Assert.NotNull(SceneObject.Find("LevelRoot"));
        // An additive load adds its scene to the count but does not make it the active one.
        Assert.Equal("Level", Scenes.activeScene.name);
        Assert.Equal(2, Scenes.sceneCount);
    }

    [Fact]
    public void A_builder_that_throws_leaves_the_previous_scene_and_says_why()
    {
        Scenes.Load("Menu");
        _host.RunFrame();
        Scenes.Load("Broken");
        _host.RunFrame();

        Assert.Equal("Menu", Scenes.activeScene.name);
        Assert.NotNull(SceneObject.Find("MenuRoot"));
        // Inactive objects are included, so a leftover that is merely hidden would be found as
        // well.
        Assert.Null(SceneObject.Find("half-built", includeInactive: true));
        // The builder failed before its objects were woken, so not even Awake may have run.
        Assert.DoesNotContain("broken.Awake", Recorder.Journal);
        Assert.Contains(_log, l => l.Contains("\"Broken\"") && l.Contains("bad data"));
    }

    [Fact]
    public void An_unknown_scene_logs_and_changes_nothing()
    {
        Scenes.Load("Menu");
        _host.RunFrame();
        SceneLoadOperation op = Scenes.LoadAsync("Nowhere");
        _host.RunFrame();
        // The failure is reported on the operation and in the log, not as an exception to the
        // caller.
        Assert.True(op.failed);
        Assert.Equal("Menu", Scenes.activeScene.name);
        Assert.Contains(_log, l => l.Contains("\"Nowhere\""));
    }

    [Fact]
    public void Reload_builds_the_active_scene_again_from_its_start()
    {
        Scenes.Load("Level");
        _host.RunFrame();
        SceneObject first = SceneObject.Find("LevelRoot")!;
        // Lets the level clock run to about 1 s, so the small value checked at the end can only
        // come from a reset.
        _host.RunSeconds(1f);
        Scenes.ReloadActive();
        _host.RunFrame();
        SceneObject second = SceneObject.Find("LevelRoot")!;
        Assert.NotSame(first, second);
        Assert.True(first.isDestroyed);
        Assert.True(Time.timeSinceLevelLoad < 0.05f);
    }

    private sealed class QuitWatcher : Behaviour
    {
        public readonly List<string> seen = new();
        protected override void OnApplicationPause(bool paused) => seen.Add($"pause {paused}");
        protected override void OnApplicationFocus(bool focused) => seen.Add($"focus {focused}");
        protected override void OnApplicationQuit() => seen.Add("quit");
    }

    [Fact]
    public void Application_notifications_reach_components()
    {
        var w = new SceneObject("w").AddComponent<QuitWatcher>();
        bool flushed = false;
        _host.ShuttingDown += () => flushed = true;
        _host.NotifyFocus(false);
        _host.NotifyPause(true);
        _host.Shutdown();
        // Shutdown delivers the quit callback itself, without a frame being run.
        Assert.Equal(["focus False", "pause True", "quit"], w.seen);
        Assert.True(flushed);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url; rm -rf /", false)]
    public void Only_http_addresses_open_and_each_as_one_argument(string url, bool opens)
    {
        Uri? opened = null;
        // The opener is static, so it is put back in the finally block even if an assertion fails.
        Action<Uri> previous = Application.UrlOpener;
        Application.UrlOpener = u => opened = u;
        try
        {
            Assert.Equal(opens, Application.OpenURL(url));
            // The return value and the actual call to the opener have to agree, so a refused
            // address never reaches it.
            Assert.Equal(opens, opened != null);
        }
        finally
        {
            Application.UrlOpener = previous;
        }
    }
}
