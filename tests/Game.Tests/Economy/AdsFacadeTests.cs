/*
 * Drives AdsManagerWrapper, and the scene-side AdsManager that reaches it, against a
 * RecordingAdService, so a test can compare the exact, ordered list of calls that come out.
 * NewFacade builds a facade on an inactive object, hands it the recorder and only then activates
 * it. Tests then call the facade or raise a service event and read Calls; the delayed banner test
 * advances the fixture's Host and watches bannerIndex instead.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Economy;

public class AdsFacadeTests : EconomyFixture
{
    private readonly RecordingAdService _service = new();

    private AdsManagerWrapper NewFacade()
    {
        // Starting inactive holds back the component's start-up until the recorder is in place;
        // activation must stay the last step.
        var obj = new SceneObject("Ads", active: false);
        AdsManagerWrapper facade = obj.AddComponent<AdsManagerWrapper>();
        facade.service = _service;
        obj.SetActive(true);
        return facade;
    }

    /// <summary>
    /// Showing a banner hides first, then shows, and the view is created once, on the first banner
    /// call. Hiding leaves bannerIndex alone, which is why top,hide,top ends at 1 although its last
    /// call is a hide.
    /// </summary>
    [Theory]
    [InlineData("top", 1, "CreateBannerView,HideBanner,ShowBanner:MainMenu")]
    [InlineData("rect", 2, "CreateBannerView,HideBanner,ShowBanner:AppExit")]
    [InlineData("top,top", 1, "CreateBannerView,HideBanner,ShowBanner:MainMenu")]
    // Hidden in between: asking for the same kind again still does nothing.
    [InlineData("top,hide,top", 1, "CreateBannerView,HideBanner,ShowBanner:MainMenu,HideBanner")]
    // A rectangle in between re-enables the next top banner.
    [InlineData("top,rect,top", 1, "CreateBannerView,HideBanner,ShowBanner:MainMenu,HideBanner,ShowBanner:AppExit,HideBanner,ShowBanner:MainMenu")]
    [InlineData("hide", 0, "CreateBannerView,HideBanner")]
    public void One_banner_at_a_time(string steps, int finalIndex, string expectedCalls)
    {
        AdsManagerWrapper facade = NewFacade();
        foreach (string step in steps.Split(','))
        {
            if (step == "top") facade.ShowTopBanner();
            else if (step == "rect") facade.ShowRectBanner();
            else facade.HideBanner();
        }
        Assert.Equal(finalIndex, facade.bannerIndex);
        Assert.Equal(expectedCalls, string.Join(",", _service.Calls));
    }

    [Theory]
    [InlineData("initialised", "CreateBannerView,LoadInterstitial,LoadRewardedVideo")]
    [InlineData("interstitial closed", "LoadInterstitial")]
    [InlineData("interstitial failed", "LoadInterstitial")]
    [InlineData("rewarded closed", "LoadRewardedVideo")]
    [InlineData("rewarded failed", "LoadRewardedVideo")]
    [InlineData("rewarded completed", "")]
    [InlineData("rewarded shown", "")]
    public void Every_close_and_failed_show_reloads_once_even_with_a_second_facade(string serviceEvent, string expectedCalls)
    {
        AdsManagerWrapper first = NewFacade();
        // Both facades hold the same recorder, so if the second one also reacted to events, each
        // load would appear twice in Calls.
        AdsManagerWrapper second = NewFacade();

        _service.Raise(serviceEvent);

        Assert.Same(first, AdsManagerWrapper.Instance);
        Assert.NotSame(second, AdsManagerWrapper.Instance);
        Assert.Equal(expectedCalls, string.Join(",", _service.Calls));
    }

    [Fact]
    public void The_inventory_interstitial_uses_the_selection_placement_and_the_rewarded_video_onReward()
    {
        AdsManagerWrapper facade = NewFacade();
        facade.ShowInventoryInterstitial();
        facade.ShowRewardedVideo();
        Assert.Equal(["ShowInterstitial:SelectionScene", "ShowRewardedVideo:onReward"], _service.Calls);
    }

    [Fact]
    public void The_scene_side_selection_interstitial_shows_once_per_return_from_gameplay()
    {
        AdsManager scene = Make<AdsManager>();
        // With no facade built, the scene object has to answer false by itself instead of
        // throwing.
        Assert.False(scene.isRewardedAvailAble());
        scene.ShowPauseInterstial(); // no facade yet: nothing happens

        NewFacade();
        // The flag is used up by the first call, so the second call finds it false and adds
        // nothing to Calls.
        GameConstants.cameFromGamePlay = true;
        scene.ShowSelectionInterstitialAd();
        scene.ShowSelectionInterstitialAd();

        Assert.Equal(["ShowInterstitial:SelectionScene"], _service.Calls);
        Assert.False(GameConstants.cameFromGamePlay);
    }

    [Fact]
    public void The_delayed_top_banner_comes_two_seconds_later()
    {
        AdsManagerWrapper facade = NewFacade();
        facade.ShowTopBannerDelayed();
        // The two waits bracket the delay: nothing at 1.9 seconds, the banner at 2.1.
        Host.RunSeconds(1.9f);
        Assert.Equal(0, facade.bannerIndex);
        Host.RunSeconds(0.2f);
        Assert.Equal(1, facade.bannerIndex);
    }
}
