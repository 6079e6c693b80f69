/*
 * Forwards advert calls from scene objects to the current AdsManagerWrapper, looked up again on
 * each call so that no reference to it is kept here. The selection interstitial also depends on a
 * flag that it uses up, and the delayed top banner runs its wait on this component.
 */
using System.Collections;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Scene-side advert operations for buttons and panels: each forwards to the facade when one exists
/// and does nothing otherwise.
/// </summary>
public class AdsManager : Behaviour
{
    /// <summary>
    /// The ?. operator tests only for null, so an instance that is set but no longer alive is
    /// turned into null here.
    /// </summary>
    private static AdsManagerWrapper? Facade => AdsManagerWrapper.Instance.IsAlive() ? AdsManagerWrapper.Instance : null;

    public void ShowSuccessInterstitialAd() => Facade?.ShowSuccessInterstitialAd();
    public void ShowFailInterstitialAd() => Facade?.ShowFailInterstitialAd();
    public void ShowPauseInterstial() => Facade?.ShowPauseInterstial();
    public void ShowExitInterstitial() => Facade?.ShowExitInterstitial();
    public void ShowMainMenuInterstitialAd() => Facade?.ShowMainMenuInterstitialAd();
    public void ShowInventoryInterstitial() => Facade?.ShowInventoryInterstitial();
    public void ShowMidScene1InterstitialAd() => Facade?.ShowMidScene1Interstitial();
    public void ShowRectBanner() => Facade?.ShowRectBanner();
    public void ShowTopBanner() => Facade?.ShowTopBanner();
    public void HideBanner() => Facade?.HideBanner();
    public void LoadRewardedVideo() => Facade?.LoadRewardedVideo();
    /// <summary>
    /// With no facade the result is null, which becomes false: no video is on offer.
    /// </summary>
    public bool isRewardedAvailAble() => Facade?.isRewardedAvailAble() ?? false;
    public void ShowRewardedVideo() => Facade?.ShowRewardedVideo();

    /// <summary>Once per return from a gameplay scene.</summary>
    public void ShowSelectionInterstitialAd()
    {
        AdsManagerWrapper? facade = Facade;
        if (facade == null || !GameConstants.cameFromGamePlay) return;
        // Cleared only once a facade is found, so a call without one leaves the flag for a later
        // try.
        GameConstants.cameFromGamePlay = false;
        facade.ShowSelectionInterstitialAd();
    }

    public void ShowTopBannerDelayed()
    {
        if (Facade == null) return;
        StartRoutine(TopBannerAfterDelay());
    }

    private IEnumerator TopBannerAfterDelay()
    {
        yield return Wait.Seconds(AdsManagerWrapper.TopBannerDelay);
        // Looks the facade up again, as it may have gone during the two seconds.
        ShowTopBanner();
    }
}
