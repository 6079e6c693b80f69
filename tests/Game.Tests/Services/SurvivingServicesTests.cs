using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.Game.Tests.Services;

public class SurvivingServicesTests : GameTestBase
{
    [Fact]
    public void A_second_host_in_the_same_process_gets_services_of_its_own()
    {
        // `skycab bench` runs a level headless, then in the window: the results screen of the
        // second run must not wait on the first run's advert facade.
        SurvivingServices.Ensure();
        AdsManagerWrapper first = AdsManagerWrapper.Instance!;

        using var second = new HeadlessHost();
        SurvivingServices.Ensure();

        Assert.NotSame(first, AdsManagerWrapper.Instance);
        Assert.True(AdsManagerWrapper.Instance.IsAlive());
        Assert.True(Video_Handler.Instance.IsAlive());
        Assert.True(LocalAchievements.instance.IsAlive());
    }

    [Fact]
    public void Within_one_host_the_services_are_made_once()
    {
        SurvivingServices.Ensure();
        AdsManagerWrapper facade = AdsManagerWrapper.Instance!;
        Scenes.Register("Other", 500, _ => SurvivingServices.Ensure());
        Scenes.Load("Other");
        host.RunFrames(2);

        Assert.Same(facade, AdsManagerWrapper.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<AdsManagerWrapper>());
    }
}
