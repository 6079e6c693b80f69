/*
 * Drives HouseAdService by hand through Tick, so its delays pass without any real waiting. Started
 * records the service's events as short strings in _events and returns a service that has finished
 * start-up and gone through one load of each full-screen ad. The tests then show, tick or close
 * ads and compare the whole list, so an extra or misplaced event fails just as a missing one does.
 */
namespace SkyCab.Platform.Tests;

public class HouseAdServiceTests
{
    private readonly List<string> _events = new();

    /// <summary>
    /// The order matters: loads requested before start-up has finished are ignored, so the first
    /// Tick must complete it before the two Load calls. This also puts "init" at the head of each
    /// list compared later.
    /// </summary>
    private HouseAdService Started(AdOptions? options = null)
    {
        var ads = new HouseAdService(options);
        ads.InitializationSucceeded += () => _events.Add("init");
        ads.InterstitialClosed += () => _events.Add("interstitial closed");
        ads.InterstitialFailedToShow += p => _events.Add("interstitial failed " + p);
        ads.RewardedVideoShown += () => _events.Add("shown");
        ads.RewardedVideoCompleted += () => _events.Add("completed");
        ads.RewardedVideoClosed += () => _events.Add("closed");
        ads.RewardedVideoFailedToShow += () => _events.Add("failed");
        ads.Initialize(userConsent: false);
        ads.Tick(HouseAdService.InitializeDelay);
        ads.LoadInterstitial();
        ads.LoadRewardedVideo();
        ads.Tick(HouseAdService.LoadDelay);
        return ads;
    }

    [Fact]
    public void Start_up_is_reported_after_its_delay_and_loads_before_it_are_ignored()
    {
        var ads = new HouseAdService();
        ads.InitializationSucceeded += () => _events.Add("init");
        // Requested before Initialize, this load is dropped and not kept for later: even after a
        // full LoadDelay no video is available.
        ads.LoadRewardedVideo();
        ads.Initialize(true);
        ads.Tick(HouseAdService.InitializeDelay / 2);
        Assert.Empty(_events);
        ads.Tick(HouseAdService.InitializeDelay);
        ads.Tick(HouseAdService.LoadDelay);
        Assert.Equal(["init"], _events);
        Assert.False(ads.IsRewardedVideoAvailable(AdPlacement.onReward));
    }

    [Fact]
    public void A_watched_video_reports_shown_completed_closed_and_must_be_reloaded()
    {
        HouseAdService ads = Started();
        Assert.True(ads.IsRewardedVideoAvailable(AdPlacement.onReward));
        ads.ShowRewardedVideo(AdPlacement.onReward);
        Assert.Equal(AdKind.RewardedVideo, ads.Current!.Kind);
        // Stops 0.1 short of the end, then steps 0.2, which lands 0.1 past it. The test thus does
        // not depend on float sums meeting the length exactly.
        ads.Tick(HouseAdService.RewardedVideoLength - 0.1f);
        Assert.Equal(["init", "shown"], _events);
        ads.Tick(0.2f);
        Assert.Equal(["init", "shown", "completed", "closed"], _events);
        Assert.Null(ads.Current);
        // One load serves one showing, so the video is gone until it is loaded again.
        Assert.False(ads.IsRewardedVideoAvailable(AdPlacement.onReward));
    }

    [Fact]
    public void Closing_a_video_early_reports_closed_without_completed()
    {
        HouseAdService ads = Started();
        ads.ShowRewardedVideo(AdPlacement.onReward);
        ads.Tick(2f);
        Assert.True(ads.Current!.Close());
        // Time goes on after the close to show that a closed video sends no late "completed" or
        // second "closed".
        ads.Tick(5f);
        Assert.Equal(["init", "shown", "closed"], _events);
    }

    [Fact]
    public void An_interstitial_closes_only_after_three_seconds_and_closes_itself_without_a_presenter()
    {
        HouseAdService ads = Started();
        // With a presenter the ad stays up until Close is called. At 2.9 Close is refused and
        // returns false; at 2.9 + 0.2 = 3.1 it is accepted.
        ads.HasPresenter = true;
        ads.ShowInterstitial(AdPlacement.OnPause);
        ads.Tick(2.9f);
        Assert.False(ads.Current!.Close());
        ads.Tick(0.2f);
        Assert.True(ads.Current!.Close());
        Assert.Equal(["init", "interstitial closed"], _events);

        ads.HasPresenter = false;
        ads.LoadInterstitial();
        ads.Tick(HouseAdService.LoadDelay);
        ads.ShowInterstitial(AdPlacement.MainMenu);
        // Without a presenter nobody calls Close, so the tick that reaches the close delay has to
        // end the ad by itself.
        ads.Tick(HouseAdService.InterstitialCloseDelay);
        Assert.Equal(["init", "interstitial closed", "interstitial closed"], _events);
    }

    [Theory]
    [InlineData("fill=0", "failed", "interstitial failed OnPause")]
    [InlineData("fail=1", "failed", "interstitial failed OnPause")]
    public void No_fill_or_a_failing_show_reports_failed_to_show(string settings, string rewarded, string interstitial)
    {
        // Rates at the ends of their range make the outcome the same on each run. Both settings
        // must look alike to the caller: a failure event straight from the Show call, with no Tick
        // needed, and no current ad.
        Assert.True(AdOptions.TryParse(settings, out AdOptions options, out _));
        HouseAdService ads = Started(options);
        ads.ShowRewardedVideo(AdPlacement.onReward);
        ads.ShowInterstitial(AdPlacement.OnPause);
        Assert.Equal(["init", rewarded, interstitial], _events);
        Assert.Null(ads.Current);
    }

    [Fact]
    public void Banners_take_the_rectangle_at_app_exit_and_the_top_strip_elsewhere()
    {
        HouseAdService ads = Started();
        BannerView view = ads.CreateBannerView();
        ads.ShowBanner(view, AdPlacement.AppExit);
        Assert.Equal((true, BannerSize.Rectangle), (view.IsVisible, view.Size));
        // The same view is shown again without being hidden first, so ShowBanner must also resize
        // a banner that is already visible.
        ads.ShowBanner(view, AdPlacement.MainMenu);
        Assert.Equal(BannerSize.TopStrip, view.Size);
        ads.HideBanner(view);
        Assert.False(view.IsVisible);
    }

    /// <summary>
    /// Each row gives the text, whether it parses, and the expected rates. A part left out keeps
    /// its default of 1.0 for fill and 0.0 for fail; case and spaces around names and values do not
    /// matter. Rejected text still yields the defaults, so options can be used after a false
    /// result.
    /// </summary>
    [Theory]
    [InlineData("", true, 1.0, 0.0)]
    [InlineData("fill=0.8,fail=0.1", true, 0.8, 0.1)]
    [InlineData(" FILL = 0.5 ", true, 0.5, 0.0)]
    [InlineData("fill=1.5", false, 1.0, 0.0)]
    [InlineData("fill=abc", false, 1.0, 0.0)]
    [InlineData("rate=0.5", false, 1.0, 0.0)]
    [InlineData("fill", false, 1.0, 0.0)]
    public void Ad_settings_parse_or_name_the_bad_part(string text, bool ok, double fill, double fail)
    {
        Assert.Equal(ok, AdOptions.TryParse(text, out AdOptions options, out string error));
        Assert.Equal((fill, fail), (options.FillRate, options.FailRate));
        // The error text is empty exactly when parsing succeeded.
        Assert.Equal(ok, error.Length == 0);
    }
}
