/*
 * Checks how a level is put together from stored preferences: which level object and vehicle
 * record are chosen, when the taxi is placed, and what the HUD, clock and suspension do once play
 * runs. The first tests call the index functions directly or build a small object tree, while the
 * later ones load the whole region scene and step it through the host. Preferences are the shared
 * state, so each test writes them before the scene loads or the assembler is activated. Placement
 * and the countdown take game time, so tests run the host until a condition holds before reading
 * the taxi.
 */
using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;
using Xunit;

namespace SkyCab.Game.Tests.Play;

public sealed class LevelAssemblyTests : GameTestBase
{
    /// <summary>
    /// Stored levels count from 1 and the result from 0, so 14 of 14 gives 13. One past the end
    /// steps back three: 15 with 14 objects gives 14 - 3 = 11, but 3 with 2 objects would give -1
    /// and so becomes 0. In the training row a stored 9 still gives 0.
    /// </summary>
    [Theory]
    //          region                              stored objects index  logged
    [InlineData(GameConstants.RegionEnum.REGION1,   1,     14,     0,     false)]
    [InlineData(GameConstants.RegionEnum.REGION1,   14,    14,     13,    false)]
    // The region's end: the results screen stores count + 1, which plays three objects back.
    [InlineData(GameConstants.RegionEnum.REGION1,   15,    14,     11,    false)]
    // Unsound stored numbers play the nearest level there is, and say so once.
    [InlineData(GameConstants.RegionEnum.REGION1,   0,     14,     0,     true)]
    [InlineData(GameConstants.RegionEnum.REGION1,   -3,    14,     0,     true)]
    [InlineData(GameConstants.RegionEnum.REGION1,   16,    14,     13,    true)]
    [InlineData(GameConstants.RegionEnum.REGION1,   99,    14,     13,    true)]
    [InlineData(GameConstants.RegionEnum.REGION1,   int.MinValue, 14, 0,  true)]
    // A region with fewer than three levels cannot step back three: its first plays.
    [InlineData(GameConstants.RegionEnum.REGION2,   3,     2,      0,     false)]
    [InlineData(GameConstants.RegionEnum.TRAINING,  9,     14,     0,     false)]
    public void Level_index_follows_the_stored_level(GameConstants.RegionEnum region, int stored, int objects, int expected, bool logged)
    {
        Assert.Equal(expected, LevelEnable.LevelIndex(region, stored, objects));
        // The warning has to name both the preference and the bad number; the invariant culture
        // keeps the expected text, minus sign included, the same on every machine.
        if (logged) Assert.Contains(warnings, w => w.Contains("\"Level\"") && w.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Exactly one warning for an unsound number, and none for a sound one, including count +
        // 1.
        Assert.Equal(logged ? 1 : 0, warnings.Count);
    }

    [Fact]
    public void Training_applies_record_five_whatever_is_selected()
    {
        // A selection other than 5, so the training result cannot come from the stored choice.
        Preferences.SetInt(PrefKeys.Bicycle, 2);
        Assert.Equal(5, LevelEnable.SpecsIndex(GameConstants.RegionEnum.TRAINING));
        Assert.Equal(2, LevelEnable.SpecsIndex(GameConstants.RegionEnum.REGION1));
    }

    [Fact]
    public void Test_mode_stores_level_and_vehicle_before_the_level_is_chosen()
    {
        // Deliberately not the test level, and beyond the six objects built below: if the stored 9
        // were used, the checks for 4 and index 3 would fail.
        Preferences.SetInt(PrefKeys.Level, 9);
        var parent = new SceneObject("Levels");
        for (int i = 0; i < 6; i++) new SceneObject($"Level {i + 1}").transform.SetParent(parent.transform, false);
        // Created inactive so that the fields are filled in before activation lets the component
        // start and read them.
        var o = new SceneObject("LevelEnable", active: false);
        LevelEnable assembler = o.AddComponent<LevelEnable>();
        assembler.isTestMode = true;
        assembler.testLevel = 4;
        assembler.bikeIndex = 2;
        assembler.LevelParentObj = parent.transform;
        o.SetActive(true);
        host.RunFrame();

        Assert.Equal(4, Preferences.GetInt(PrefKeys.Level, 0));
        Assert.Equal(2, Preferences.GetInt(PrefKeys.Bicycle, 0));
        // Test level 4 counts from 1, so the chosen child is index 3.
        Assert.Equal(3, assembler.lvl);
        Assert.True(parent.transform.GetChild(3).sceneObject.activeSelf);
        Assert.False(parent.transform.GetChild(0).sceneObject.activeSelf);
    }

    [Fact]
    public void Loading_screen_shows_until_the_taxi_is_placed_at_the_level_start()
    {
        GameScenes.RegisterAll();
        Preferences.SetInt(PrefKeys.Level, 3);
        Preferences.SetInt(PrefKeys.Bicycle, 1);
        Scenes.Load(GamePlaySceneBuilder.Region1SceneName);
        host.RunFrame();
        LevelEnable assembler = LevelEnable.instance!;
        SceneObject loading = assembler.LoadingScreenParent!.GetChild(0).sceneObject;

        // The taxi exists once the vehicle scene is active, but is looked for only after 0.5 s.
        host.RunSeconds(0.3f);
        // 0.3 s is still short of the 0.5 s delay, so the loading screen must be up and nothing
        // placed yet.
        Assert.True(loading.activeSelf);
        Assert.False(assembler.taxiPlaced);

        Assert.True(host.RunUntil(() => assembler.taxiPlaced, 5f));
        Assert.False(loading.activeSelf);
        MyTexiController taxi = MyTexiController.instance!;
        // Stored level 3 is entry 2 of the zero-based list.
        Transform start = assembler.Levels[2]!.GetComponent<MyLevel>()!.startingPosition!;
        Assert.True(System.Numerics.Vector3.Distance(start.position, taxi.transform.position) < 0.5f);
        Assert.Same(taxi, GamePlayManager.instance!.player);
        // Model 1's record went into the car: its top speed, not the controller's own.
        Assert.Equal(TaxiModels.CreateAsset().vehicleSpecs[1].maxForwardSpeed, taxi.carController!.maxForwardSpeed, 3);
        Assert.Same(taxi.transform, Platform.CarCameraController.instance!.target);
    }

    /// <summary>A player past the one-time help: the taxi is placed and the start countdown has said GO.</summary>
    private void PlayLevelUntilItRuns(int level)
    {
        GameScenes.RegisterAll();
        Preferences.SetInt(PrefKeys.Level, level);
        Preferences.SetInt(PrefKeys.Help, 1);
        Scenes.Load(GamePlaySceneBuilder.Region1SceneName);
        host.RunFrame();
        Assert.True(host.RunUntil(() => PauseDialouge.instance is { phase: PauseDialouge.Phase.Playing }, 10f));
        Assert.True(LevelEnable.instance!.taxiPlaced);
    }

    [Fact]
    public void When_the_level_clock_runs_out_the_taxi_leaves_the_streets()
    {
        // The clock's expiry ends the drive: a ride cannot be finished in the revive offer's seconds.
        PlayLevelUntilItRuns(1);
        // Taken while the taxi is still active, so the reference can be checked after the clock
        // has switched the object off.
        SceneObject taxi = MyTexiController.instance!.sceneObject;
        LevelTime clock = SceneObject.FindObjectOfType<LevelTime>()!;
        // Leaves 0.05 s on the clock, so the 0.2 s run that follows passes the expiry without
        // playing a whole level.
        clock.levelTime = 0.05f;
        host.RunSeconds(0.2f);
        Assert.False(taxi.activeSelf);
        Assert.False(taxi.activeInHierarchy);
        Assert.True(clock.revivePanel!.activeSelf);
    }

    [Fact]
    public void The_request_card_shows_only_with_a_request_and_the_objective_strip_takes_its_place_once_accepted()
    {
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        PlayLevelUntilItRuns(1);
        Transform card = SceneObject.Find("RequestPanel")!.transform;
        SceneObject body = card.Find("Body")!.sceneObject;
        // The strip is hidden until a request is accepted, so the search has to include inactive
        // objects.
        SceneObject strip = SceneObject.Find("ObjectiveStrip", includeInactive: true)!;
        host.RunFrame();
        // The card object itself stays active; it is hidden by disabling its image and
        // deactivating its body, so both are checked.
        Assert.False(card.sceneObject.GetComponent<Image>()!.enabled);
        Assert.False(body.activeSelf);

        LevelBriefingUI hud = GamePlayManager.instance!.levelBriefing!;
        // The accept button becoming active marks the arrival of a request, which takes some game
        // time after the start.
        Assert.True(host.RunUntil(() => hud._acceptRequestBtn!.sceneObject.activeSelf, 10f));
        host.RunFrame();
        Assert.True(card.sceneObject.GetComponent<Image>()!.enabled);
        Assert.True(body.activeSelf && body.transform.Find("Header")!.sceneObject.activeSelf);
        Assert.False(strip.activeSelf);

        hud.OnClickAcceptRequestBtn();
        host.RunFrames(2);
        Assert.False(card.sceneObject.GetComponent<Image>()!.enabled);
        Assert.False(body.activeSelf);
        Assert.True(strip.activeSelf);
        Assert.Equal(ObjectiveStrip.PickUpVerb, strip.transform.Find("VerbPlate")!.Find("Verb")!.sceneObject.GetComponent<Text>()!.text);
        // Whole metres only, such as "85 m"; a decimal or a missing unit fails.
        Assert.Matches(@"^\d+ m$", strip.transform.Find("Distance")!.sceneObject.GetComponent<Text>()!.text);
        // The marker over the target shows the straight distance; the strip's runs along the roads and says so.
        Assert.Equal(ObjectiveStrip.ByRoadNote, strip.transform.Find("DistanceNote")!.sceneObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_standing_taxi_rests_in_the_middle_of_its_suspension_travel()
    {
        PlayLevelUntilItRuns(1);
        // Gives the springs time to settle after placement, since a car still bouncing could be
        // anywhere in its travel.
        host.RunSeconds(3f);
        MyTexiController taxi = MyTexiController.instance!;
        foreach (WheelCollider? w in taxi.carController!.wheels)
        {
            Assert.True(w!.isGrounded);
            w.GetWorldPose(out System.Numerics.Vector3 pose, out _);
            // Measures how far the wheel hangs below its mount along the wheel's own up axis, so a
            // sideways offset or a tilted car does not distort it.
            float extension = System.Numerics.Vector3.Dot(w.transform.TransformPoint(w.center) - pose, w.transform.up);
            // The middle half of the travel leaves room to move both ways: with 0.2 m of
            // suspension the wheel must rest between 0.05 and 0.15 m.
            Assert.InRange(extension, 0.25f * w.suspensionDistance, 0.75f * w.suspensionDistance);
        }
    }
}
