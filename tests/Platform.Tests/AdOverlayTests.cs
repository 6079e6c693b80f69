/*
 * Tests the overlay that presents the house ads, from the service call through to the panel on
 * screen and back. The constructor attaches the service to a headless host, creates the overlay,
 * initializes the ads and loads one of each kind, so each test starts with both ready to show. A
 * test then shows an ad, runs simulated time, clicks or taps a key, and checks the panels, the
 * service's current ad and the recorded events.
 */
using SkyCab.Engine;

namespace SkyCab.Platform.Tests;

public sealed class AdOverlayTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly HouseAdService _ads = Advertising.Configure(AdOptions.Default);
    private readonly AdOverlay _overlay;
    private readonly List<string> _events = new();

    public AdOverlayTests()
    {
        Advertising.AttachTo(_host);
        _overlay = SceneObject.Create<RectTransform>("Ads").AddComponent<AdOverlay>();
        _ads.RewardedVideoCompleted += () => _events.Add("completed");
        _ads.RewardedVideoClosed += () => _events.Add("closed");
        _ads.Initialize(true);
        // Runs slightly past the delay, because loading comes after initialization has finished;
        // the load wait below does the same for both ads at once.
        _host.RunSeconds(HouseAdService.InitializeDelay + 0.05f);
        _ads.LoadInterstitial();
        _ads.LoadRewardedVideo();
        _host.RunSeconds(HouseAdService.LoadDelay + 0.05f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Expects a child named "Close" directly under the panel, so renaming it in the overlay breaks
    /// these tests.
    /// </summary>
    private static Button CloseButton(SceneObject panel) => panel.transform.Find("Close")!.sceneObject.GetComponent<Button>()!;

    [Fact]
    public void The_rewarded_panel_fills_its_bar_and_its_close_button_ends_the_video_without_reward()
    {
        _ads.ShowRewardedVideo(AdPlacement.onReward);
        _host.RunSeconds(2.5f);
        Assert.True(_overlay.RewardedPanel!.activeSelf);
        // Half full after 2.5 s, which puts the length of the video at about five seconds.
        Assert.InRange(_overlay.ProgressBar!.fillAmount, 0.45f, 0.55f);

        CloseButton(_overlay.RewardedPanel).onClick.Invoke();
        // The overlay gets one frame to follow the closed ad before its panel is checked.
        _host.RunFrame();

        Assert.False(_overlay.RewardedPanel.activeSelf);
        Assert.Equal(["closed"], _events);
    }

    [Fact]
    public void The_interstitial_waits_for_the_presenter_and_its_button_works_after_three_seconds()
    {
        _ads.ShowInterstitial(AdPlacement.MainMenu);
        _host.RunSeconds(1f);
        Button close = CloseButton(_overlay.InterstitialPanel!);
        Assert.False(close.interactable);
        // A click that arrives too early must leave the ad current.
        close.onClick.Invoke();
        Assert.NotNull(_ads.Current);

        // Brings the total to 3.5 s, past the three seconds the button waits.
        _host.RunSeconds(2.5f);
        Assert.True(close.interactable);
        Assert.NotNull(_ads.Current); // a presenter is there: it does not close itself
        close.onClick.Invoke();
        _host.RunFrame();
        Assert.Null(_ads.Current);
        Assert.False(_overlay.InterstitialPanel!.activeSelf);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void The_interstitial_closes_from_the_keyboard_once_it_may_and_not_before(Key key)
    {
        _ads.ShowInterstitial(AdPlacement.MainMenu);
        _host.RunSeconds(1f);
        _host.Input.Tap(key);
        // Two frames let the tap be read and its effect reach the panel.
        _host.RunFrames(2);
        Assert.NotNull(_ads.Current);

        _host.RunSeconds(2.5f);
        _host.Input.Tap(key);
        _host.RunFrames(2);
        Assert.Null(_ads.Current);
        Assert.False(_overlay.InterstitialPanel!.activeSelf);
    }

    [Fact]
    public void Escape_leaves_a_rewarded_video_early_without_its_reward()
    {
        _ads.ShowRewardedVideo(AdPlacement.onReward);
        _host.RunSeconds(1f);
        // Unlike the interstitial, a rewarded video can be left after one second; the price is
        // that "completed" is missing from the events.
        _host.Input.Tap(Key.Escape);
        _host.RunFrames(2);
        Assert.Equal(["closed"], _events);
    }

    [Fact]
    public void Banners_follow_the_service()
    {
        BannerView view = _ads.CreateBannerView();
        _ads.ShowBanner(view, AdPlacement.AppExit);
        // No frame is run between the calls and the checks, so banners must change within the call
        // itself.
        Assert.True(_overlay.RectBanner!.activeSelf);
        Assert.False(_overlay.TopBanner!.activeSelf);
        _ads.HideBanner(view);
        Assert.False(_overlay.RectBanner.activeSelf);
    }
}
