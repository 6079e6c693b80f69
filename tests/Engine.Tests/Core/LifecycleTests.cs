/*
 * Pins down when components receive their callbacks as objects are created, switched, run and
 * destroyed, and what searches see of inactive objects. Most tests attach a Recorder, act on its
 * object or run host frames, and then read the static Recorder.Journal. The constructor clears
 * that journal before each test, after the host field has been set up. Callback_order takes its
 * cases from Scenarios, whose keys have to match the labels of its switch.
 */
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// The expected orders rely on this frame time giving exactly one FixedUpdate per frame.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.02f);

    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each "|" stands for a Mark() call and splits the journal into steps. Nothing after a "|"
    /// means that the step caused no callback.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        { "create on active object", ["R.Awake", "R.OnEnable"] },
        { "create, one frame", ["R.Awake", "R.OnEnable", "|", "R.Start", "R.FixedUpdate", "R.Update", "R.LateUpdate"] },
        { "create on inactive object, activate", ["|", "R.Awake", "R.OnEnable"] },
        { "deactivate, reactivate", ["R.Awake", "R.OnEnable", "|", "R.Start", "R.FixedUpdate", "R.Update", "R.LateUpdate", "|", "R.OnDisable", "|", "R.OnEnable", "|", "R.FixedUpdate", "R.Update", "R.LateUpdate"] },
        { "disable behaviour", ["R.Awake", "R.OnEnable", "|", "R.OnDisable", "|"] },
        { "destroy waits for end of frame", ["R.Awake", "R.OnEnable", "|", "R.Start", "R.FixedUpdate", "R.Update", "R.LateUpdate", "R.OnDisable", "R.OnDestroy", "|"] },
        { "destroy inactive never woken", ["|"] },
        { "parent deactivation reaches child", ["R.Awake", "R.OnEnable", "|", "R.OnDisable"] },
    };

    [Fact]
    public void Objects_of_a_disposed_host_read_as_destroyed_and_run_no_callback()
    {
        var kept = new SceneObject("kept").AddComponent<Recorder>();
        var survivor = new SceneObject("survivor");
        var child = new SceneObject("child").AddComponent<Recorder>();
        child.transform.SetParent(survivor.transform);
        // Surviving scene loads does not extend to a change of host: this object and its child
        // must end with the old world.
        SceneObject.DontDestroyOnLoad(survivor);
        _host.RunFrame();
        Recorder.Journal.Clear();

        // The next run's host: what a class-wide field still holds from this world is gone.
        using var next = new HeadlessHost(frameTime: 0.02f);

        Assert.False(kept.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(survivor.IsAlive());
        // The journal was emptied before the change of host, so an entry here would be an
        // OnDisable or OnDestroy run during the teardown.
        Assert.Empty(Recorder.Journal);
    }

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Callback_order(string scenario, string[] expected)
    {
        var journal = Recorder.Journal;
        void Mark() => journal.Add("|");

        switch (scenario)
        {
            case "create on active object":
                // No frame is run: Awake and OnEnable happen inside AddComponent when the object
                // is active.
                new SceneObject("a").AddComponent<Recorder>();
                break;
            case "create, one frame":
                new SceneObject("a").AddComponent<Recorder>();
                Mark();
                _host.RunFrame();
                break;
            case "create on inactive object, activate":
            {
                var o = new SceneObject("a", active: false);
                o.AddComponent<Recorder>();
                Mark();
                o.SetActive(true);
                break;
            }
            case "deactivate, reactivate":
            {
                var o = new SceneObject("a");
                o.AddComponent<Recorder>();
                Mark(); _host.RunFrame();
                // The frame run while the object is inactive must add nothing after OnDisable.
                Mark(); o.SetActive(false); _host.RunFrame();
                // Only OnEnable comes again. Awake and Start run once in a component's life.
                Mark(); o.SetActive(true);
                Mark(); _host.RunFrame();
                break;
            }
            case "disable behaviour":
            {
                var r = new SceneObject("a").AddComponent<Recorder>();
                // Disabled before its first frame, so neither Start nor any update appears
                // afterwards.
                Mark(); r.enabled = false;
                Mark(); _host.RunFrame();
                break;
            }
            case "destroy waits for end of frame":
            {
                var r = new SceneObject("a").AddComponent<Recorder>();
                Mark();
                // Queued before the frame: the frame still runs it, teardown comes at the end.
                SceneObject.Destroy(r.sceneObject);
                _host.RunFrame();
                Mark();
                // A second frame shows that nothing more arrives once OnDestroy has run.
                _host.RunFrame();
                Assert.True(r.sceneObject.isDestroyed);
                break;
            }
            case "destroy inactive never woken":
            {
                var o = new SceneObject("a", active: false);
                o.AddComponent<Recorder>();
                // A component that never had its Awake gets no OnDestroy either, so the journal
                // holds just the mark.
                SceneObject.Destroy(o);
                Mark();
                _host.RunFrame();
                break;
            }
            case "parent deactivation reaches child":
            {
                var parent = new SceneObject("p");
                var child = new SceneObject("c");
                child.transform.SetParent(parent.transform);
                child.AddComponent<Recorder>();
                Mark();
                parent.SetActive(false);
                Assert.False(child.activeInHierarchy);
                // The child keeps its own flag, and only the state derived from its parents
                // changes.
                Assert.True(child.activeSelf);
                break;
            }
        }
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Only_overridden_callbacks_are_registered()
    {
        new SceneObject("plain").AddComponent<Plain>();
        new SceneObject("r").AddComponent<Recorder>();
        // Two components exist, but Plain overrides nothing, so just the Recorder is on the update
        // list.
        Assert.Equal(1, _host.Updates.Update.Count);
    }

    private sealed class Plain : Behaviour;

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        var lines = new List<string>();
        void Capture(LogLevel level, string message) => lines.Add(message);
        Log.MessageLogged += Capture;
        try
        {
            new SceneObject("bad").AddComponent<Thrower>();
            // Created after the thrower, so its entries show that the frame went on past the
            // exception.
            new SceneObject("good").AddComponent<Recorder>();
            _host.RunFrame();
        }
        finally
        {
            // The event is static, so a handler left behind would go on collecting messages from
            // later tests.
            Log.MessageLogged -= Capture;
        }
        Assert.Contains("R.Update", Recorder.Journal);
        Assert.Contains("R.LateUpdate", Recorder.Journal);
        // One frame, one failing Update, one message. It has to name both the component type and
        // the object, so the source can be found.
        string line = Assert.Single(lines, l => l.Contains("boom"));
        Assert.Contains("Thrower", line);
        Assert.Contains("\"bad\"", line);
    }

    [Fact]
    public void Finds_respect_inactive_objects_unless_asked()
    {
        var root = new SceneObject("Canvas");
        var panel = new SceneObject("Panel");
        panel.transform.SetParent(root.transform);
        var button = new SceneObject("Button") { tag = "Fader" };
        button.transform.SetParent(panel.transform);
        button.AddComponent<Recorder>();
        // Button stays active itself and is hidden through its parent alone, so the searches below
        // must go by the state in the hierarchy.
        panel.SetActive(false);

        Assert.Null(SceneObject.Find("Button"));
        Assert.Same(button, SceneObject.Find("Button", includeInactive: true));
        // A path with slashes is followed from the root object down, while a plain name matches at
        // any depth.
        Assert.Same(button, SceneObject.Find("Canvas/Panel/Button", includeInactive: true));
        Assert.Null(SceneObject.Find("Canvas/Panel/Button"));
        Assert.Null(SceneObject.FindWithTag("Fader"));
        Assert.Same(button, SceneObject.FindWithTag("Fader", includeInactive: true));
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.NotNull(root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(SceneObject.FindObjectOfType<Recorder>());
        Assert.Single(SceneObject.FindObjectsOfType<Recorder>(includeInactive: true));
        // Transform.Find reaches the inactive child without being asked to include it, unlike the
        // searches above.
        Assert.Same(root.transform, panel.transform.Find("Button")!.root);
        Assert.Same(button.GetComponent<Recorder>(), button.GetComponentInParent<Recorder>(includeInactive: true));
    }

    private sealed class ChildCounter : Behaviour
    {
        /// <summary>
        /// -1 tells "Awake has not run" apart from "found none".
        /// </summary>
        public int found = -1;
        protected override void Awake() => found = GetComponentsInChildren<Recorder>().Length;
    }

    [Fact]
    public void Awake_on_activation_already_sees_the_active_children()
    {
        var root = new SceneObject("root", active: false);
        // Added while the root is inactive, so its Awake waits for SetActive below, when the
        // children are already in place.
        ChildCounter counter = root.AddComponent<ChildCounter>();
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform);
        child.AddComponent<Recorder>();
        var hidden = new SceneObject("hidden", active: false);
        hidden.transform.SetParent(root.transform);
        hidden.AddComponent<Recorder>();

        root.SetActive(true);

        // Two Recorders are below the root, but "hidden" is switched off itself and is left out.
        // The child counts only if it is already active when the root's Awake runs.
        Assert.Equal(1, counter.found);
        Assert.True(child.activeInHierarchy);
        Assert.False(hidden.activeInHierarchy);
    }
}
