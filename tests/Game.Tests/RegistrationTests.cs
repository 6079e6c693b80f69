/*
 * Pins down what becomes of a second component of a singleton type: it destroys itself, runs on
 * unregistered, or takes the registration over. It also checks the accessor that creates or adopts
 * a component when first read. Most tests build their objects inside a scene loaded through
 * LoadScene, then read the static instance and count the components still found. The two together
 * tell the policies apart, since a kept first registration looks the same whether the copy died or
 * not.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests;

/// <summary>
/// The three types have empty bodies, so what the tests see comes from the base classes alone.
/// </summary>
public sealed class SurvivorThing : Singleton<SurvivorThing>;
public sealed class SceneThing : SingletonScene<SceneThing>;
public sealed class ProThing : SingletonPro<ProThing>;

public sealed class RegistrationTests : GameTestBase
{
    /// <summary>
    /// Counts up so that scenes of one test get different indexes: "A" takes 10 and "B" takes 11.
    /// The hand-registered "Extra" uses 30, clear of both.
    /// </summary>
    private int _nextBuildIndex = 10;

    private void LoadScene(string name, Action build)
    {
        Scenes.Register(name, _nextBuildIndex++, _ => build());
        Scenes.Load(name);
        // The load takes effect in a frame, so callers can read what build made as soon as this
        // returns.
        host.RunFrame();
    }

    [Fact]
    public void Survivor_copy_destroys_itself_and_the_first_survives_a_scene_load()
    {
        // Assigned inside the build callback, so both are null until LoadScene has run it.
        SurvivorThing? first = null, second = null;
        LoadScene("A", () =>
        {
            first = new SceneObject("first").AddComponent<SurvivorThing>();
            second = new SceneObject("second").AddComponent<SurvivorThing>();
        });
        Assert.Same(first, SurvivorThing.instance);
        Assert.True(second!.sceneObject.isDestroyed);

        LoadScene("B", () => new SceneObject("later").AddComponent<SurvivorThing>());
        host.RunFrame();
        Assert.Same(first, SurvivorThing.instance);
        Assert.True(first!.isAlive);
        // Finding a single component shows that "later" is gone too, not merely that it failed to
        // register.
        Assert.Single(SceneObject.FindObjectsOfType<SurvivorThing>());
    }

    [Fact]
    public void First_wins_leaves_a_later_copy_running_but_unregistered()
    {
        LoadScene("A", () => new SceneObject("first").AddComponent<SceneThing>());
        SceneThing first = SceneThing.instance!;
        Scenes.Register("Extra", 30, _ => new SceneObject("second").AddComponent<SceneThing>());
        // Additive keeps scene "A" and its component loaded; replacing the scene would leave no
        // first copy to win.
        Scenes.Load("Extra", LoadSceneMode.Additive);
        host.RunFrame();
        SceneThing[] all = SceneObject.FindObjectsOfType<SceneThing>();
        Assert.Equal(2, all.Length);
        Assert.Same(first, SceneThing.instance);
    }

    [Fact]
    public void Last_wins_replaces_and_a_destroyed_registration_reads_empty()
    {
        LoadScene("A", () => new SceneObject("m1").AddComponent<GamePlayManager>());
        GamePlayManager first = GamePlayManager.instance!;
        // Added straight to the running scene: the registration moves on AddComponent, with no
        // frame in between.
        var second = new SceneObject("m2").AddComponent<GamePlayManager>();
        Assert.NotSame(first, second);
        Assert.Same(second, GamePlayManager.instance);
        SceneObject.Destroy(second.sceneObject);
        host.RunFrame();
        // The first manager was not destroyed, yet the registration does not fall back to it.
        Assert.Null(GamePlayManager.instance);
    }

    [Fact]
    public void Lazy_accessor_creates_exactly_one_object_named_after_the_type()
    {
        ProThing a = ProThing.Instance;
        ProThing b = ProThing.Instance;
        Assert.Same(a, b);
        Assert.Equal("ProThing", a.name);
        Assert.Single(SceneObject.FindObjectsOfType<ProThing>());
    }

    [Fact]
    public void Lazy_accessor_adopts_an_existing_component()
    {
        LoadScene("A", () => new SceneObject("placed").AddComponent<SceneThing>());
        // The name "placed" proves adoption, as a created object would be named after its type.
        Assert.Equal("placed", SceneThing.Instance.name);
    }

    [Fact]
    public void Game_manager_copy_is_destroyed_and_the_first_keeps_its_assets()
    {
        var assets = new TexiSpecificationAsset();
        LoadScene("A", () => new SceneObject("gm").AddComponent<GameManager>().texiSpecificationAsset = assets);
        LoadScene("B", () => new SceneObject("gm copy").AddComponent<GameManager>().texiSpecificationAsset = new TexiSpecificationAsset());
        host.RunFrame();
        // Compared by reference, because the copy was given an equally empty asset of its own.
        Assert.Same(assets, GameManager.instance!.texiSpecificationAsset);
        Assert.Single(SceneObject.FindObjectsOfType<GameManager>());
    }
}
