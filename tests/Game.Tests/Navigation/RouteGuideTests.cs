/*
 * Checks the route guide in a shipped level once a fare has been accepted: the line on the map,
 * the ribbon on the road, the marked target and the setting that hides the ribbon. AcceptFirstFare
 * plays up to the first request, accepts it and hands back the briefing and the guide. The last
 * test needs no level, as it only reads the setting.
 */
using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;
using SkyCab.Game.Tests.ReviveOffer;

namespace SkyCab.Game.Tests.Navigation;

public sealed class RouteGuideTests : ShippedLevel
{
    private (LevelBriefingUI hud, RouteGuide guide) AcceptFirstFare()
    {
        PlayLevel1(fill: 1);
        LevelBriefingUI hud = GamePlayManager.instance!.levelBriefing!;
        // Asserting on the wait makes a request that never comes fail here, not later as a
        // puzzling missing route.
        Assert.True(host.RunUntil(() => hud.stage == LevelBriefingUI.Stage.Request, 10f));
        hud.OnClickAcceptRequestBtn();
        // The route is built by frame updates after the accept, so the guide is not ready to check
        // at once.
        host.RunFrames(2);
        return (hud, SceneObject.FindObjectOfType<RouteGuide>()!);
    }

    [Fact]
    public void An_accepted_fare_gets_its_route_on_the_map_and_the_road_and_the_setting_takes_the_ribbon_away()
    {
        (LevelBriefingUI hud, RouteGuide guide) = AcceptFirstFare();
        Assert.Equal(RouteKind.Road, guide.planner!.kind);
        // An active object could still hold an empty mesh. Width plus depth above 1 shows that a
        // line was really drawn, whichever way it runs.
        Assert.True(guide.mapRoute!.sceneObject.activeSelf && guide.mapRoute.mesh!.bounds.size.X + guide.mapRoute.mesh.bounds.size.Z > 1f);
        Assert.True(guide.ribbon!.sceneObject.activeSelf);
        Assert.True(guide.targetObject!.activeSelf);
        Assert.Same(guide.targetObject, SceneObject.FindWithTag(Arrow.TargetTag));
        Assert.NotEqual("", guide.placeName);
        // Following the way to its end brings the taxi into the pick-up's marker.
        Transform pick = GamePlayManager.instance!.player!.lookAtTarget!;
        System.Numerics.Vector3 end = guide.planner.points[^1];
        // The pick-up's height is set to 0 before measuring because the way lies on the ground;
        // otherwise a raised marker would add to the distance.
        Assert.True(System.Numerics.Vector3.Distance(end, pick.position with { Y = 0f }) < 1f, $"the way ends {end}, the pick-up is at {pick.position}");

        PlayerSettings.SetGuideRibbon(false);
        host.RunFrame();
        Assert.False(guide.ribbon.sceneObject.activeSelf);
        Assert.True(guide.mapRoute.sceneObject.activeSelf);
        // The default given here is 1, so a 0 can come only from the choice having been stored.
        Assert.Equal(0, Preferences.GetInt(SettingsKeys.GuideRibbon, 1));

        // Without a target nothing of the route is left on screen.
        GamePlayManager.instance!.player!.lookAtTarget = null;
        host.RunFrame();
        Assert.False(guide.mapRoute.sceneObject.activeSelf || guide.targetObject.activeSelf || guide.targetMarker!.activeSelf);
    }

    [Theory]
    [InlineData("yes")]
    [InlineData("2")]
    public void A_ribbon_setting_the_game_cannot_read_counts_as_on_with_one_line_naming_it(string stored)
    {
        // "yes" is stored as text and "2" as a number, so both a wrong type and a number out of
        // range are tried.
        if (int.TryParse(stored, out int n)) Preferences.SetInt(SettingsKeys.GuideRibbon, n);
        else Preferences.SetString(SettingsKeys.GuideRibbon, stored);
        Assert.True(PlayerSettings.GuideRibbon);
        Assert.Single(warnings, w => w.Contains(SettingsKeys.GuideRibbon));
    }
}
