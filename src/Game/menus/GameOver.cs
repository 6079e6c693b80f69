using System.Collections;
using System.Globalization;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The results screen's controller. On its first frame it shows the level's figures (paying its
/// cash) or why it was lost, counts the play, and on a win either shows the success panel (coins,
/// stars, the next level unlocked, the score) or first asks the player to rate the game. At fixed
/// points a win first gives a taxi away or offers one for a rewarded video, and the next button may
/// first offer one for cash. Its buttons lead to the next level, a replay, another region or the
/// main menu, or play a rewarded video that doubles the coins. Leaving after a win, or after every
/// second loss, first shows an interstitial.
/// </summary>
public sealed class GameOver : Behaviour
{
    /// <summary>Where the screen is; it decides what a button may still do and what closing the rate-us prompt leads to.</summary>
    public enum Phase
    {
        /// <summary>Before the first frame has read the level's outcome.</summary>
        Opening,
        Failed,
        /// <summary>A win whose success panel waits until the rate-us prompt is closed.</summary>
        AwaitingRating,
        /// <summary>A win whose success panel waits until the taxi gift or the taxi-for-a-video offer is closed.</summary>
        AwaitingOffer,
        Succeeded,
        /// <summary>A scene load is on its way (perhaps after an interstitial); every button is done.</summary>
        Leaving,
    }

    private enum Interstitial { None, OnSuccess, OnFailure }

    /// <summary>Which taxi offer panel is open over the card.</summary>
    public enum Offer { None, Gift, Video, Buy, Bought }

    public const string OutOfTime = "OUT OF TIME";
    public const string OutOfFuel = "OUT OF FUEL";
    public const string PassengerGaveUpNotice = "The passenger could not wait any longer.";
    public const string TankEmptyNotice = "Your tank ran dry before the ride was done.";
    public const string LevelDoneLine = "Every passenger dropped off. Nice driving!";
    public const string RegionDoneLine = "Region cleared! Every level is open now.";

    // The unlock panel's headlines.
    public const string GiftHeadline = "New bike unlocked.";
    public const string VideoOfferHeadline = "New bike available";
    public const string VideoUnlockedHeadline = "Bike Unlocked";
    public const string VideoUnlockOffer = "Watch Video Ad to unlock this bike";

    /// <summary>The taxi given after the first win of level 1, and its owned mark.</summary>
    public const int GiftTaxiIndex = 1;
    public const int GiftTaxiMark = 2;
    /// <summary>The taxi offered for a rewarded video after a win of level 3.</summary>
    public const int VideoTaxiIndex = 2;
    /// <summary>Entries of the price table the cash offer looks at, in order.</summary>
    public static readonly int[] BuyOfferIndexes = [4, 5];
    /// <summary>Unlocked levels of the region from which the next button may offer a taxi for cash.</summary>
    public const int BuyOfferFromLevels = 4;

    /// <summary>Points added to the leaderboard score per won level.</summary>
    public const int ScorePerLevel = 100;
    /// <summary>Largest unlocked-level count for which a win still unlocks the games-service achievement.</summary>
    public const int AchievementUpToLevels = 10;
    public const float StarsDelaySeconds = 1.5f;
    public const float StarGapSeconds = 0.25f;
    public const float StarPopSeconds = 0.3f;
    /// <summary>Seconds of the doubled-coins count (game time), after its own short lead-in.</summary>
    public const float DoubleCoinCountSeconds = 2f;
    public const float DoubleCoinLeadInSeconds = 0.4f;
    /// <summary>The success panel's coin rattle: its lead-in and length (s, game time).</summary>
    public const float CoinCountDelaySeconds = 3.5f, CoinCountSeconds = 2f;
    /// <summary>Least time between two coin sounds of one count, and how often a count looks (s).</summary>
    public const float CoinSoundGapSeconds = 0.02f, CoinCountStepSeconds = 0.01f;
    /// <summary>
    /// Real seconds to wait for an interstitial to report that it closed or failed. Only a service
    /// that loses the event hits this; the player is then not left on the loading screen for good.
    /// </summary>
    public const float InterstitialGiveUpSeconds = 60f;

    // ---- Screen pieces, wired by the scene builder ----
    /// <summary>The bottom button row.</summary>
    public SceneObject? panel;
    /// <summary>The failure header with its reason and chase notice.</summary>
    public SceneObject? gameov;
    /// <summary>The success panel; the stars are spawned into it.</summary>
    public SceneObject? levelcomp;
    public SceneObject? next;
    public SceneObject? restart;
    public SceneObject? chaseFailedObj;
    /// <summary>The chase notice's text, worded after what ended the level.</summary>
    public Text? chaseFailedText;
    public SceneObject? loading;
    public Text? texi_TimeElapsed;
    public Text? texi_rides;
    public Text? texi_Cash;
    public Text? texi_FailureReason;
    /// <summary>The success panel's coin line ("+50 coins").</summary>
    public Text? levelCoinText;
    /// <summary>The success panel's line under the stars: a plain win, or the end of the region.</summary>
    public Text? successLine;
    /// <summary>Shown in place of the success panel once the coins are doubled, with the doubled amount counting up.</summary>
    public SceneObject? doubleCoinPanel;
    public Text? doubleCoinText;
    /// <summary>Plays <see cref="coinCounterFinishAudio"/> as the doubled coins start counting.</summary>
    public AudioSource? audioSource;
    public AudioClip? coinCounterFinishAudio;
    public SceneObject? rewardedVideoNotAwailablePanel;
    public Button? noVideoOkButton;
    public RateusDialog? rateusDialog;
    /// <summary>The results card; it takes no input while a dialog is open over it.</summary>
    public CanvasGroup? screenGroup;

    // ---- Taxi offers, wired by the scene builder ----
    /// <summary>Display parents with one child per taxi index; the shown child takes the parent's place.</summary>
    public Transform? BikePosition_Left;
    public Transform? BikePosition_Center;
    /// <summary>Decorations; the first child of each shows with its offer (video, gift, cash).</summary>
    public SceneObject? unlockBikeParent;
    public SceneObject? unlockBikeParentCenetered;
    public SceneObject? bikeBuyParent;
    /// <summary>The unlock panel's headline.</summary>
    public Text? unlockPanelText;
    /// <summary>The line under the headline: the taxi's name and what the player gets.</summary>
    public Text? unlockPanelDetail;
    /// <summary>The cash offer's price.</summary>
    public Text? bikeBuyText;
    /// <summary>The cash offer's line under the price: the balance, or how much cash is missing.</summary>
    public Text? bikeBuyBalanceText;
    /// <summary>The cash offer's buy button; it is off, saying why, while the cash is short.</summary>
    public Button? buyButton;
    public Text? buyButtonCaption;
    /// <summary>The "continue" dialog and its next button.</summary>
    public SceneObject? dialog1;
    public SceneObject? nextButton;
    /// <summary>The video dialog with its watch and later buttons.</summary>
    public SceneObject? dialog2;
    public SceneObject? watchRewardedVideoAdButton;
    public SceneObject? laterButton;
    /// <summary>The bought view's close button, selected once the taxi is bought.</summary>
    public SceneObject? boughtCloseButton;
    /// <summary>The cash offer's close button.</summary>
    public SceneObject? buyCloseButton;

    // ---- Scene values ----
    /// <summary>Star templates, inactive, at their final places in the success panel.</summary>
    public List<SceneObject> starsPrefab = new();
    public int dummyStarCount = 1;
    /// <summary>Coins the success panel pays (and the double-coins reward and the next-region button pay again).</summary>
    public int levelCoin;
    /// <summary>The region the next-region button opens, as a region value name ("REGION2").</summary>
    public string lastRegionName = "";

    // ---- Run-time state ----
    public int currentLevel;
    public bool isLevelFailed;
    public bool isDoubleRewardCollected;
    public int levelDoubleCoin;
    /// <summary>The taxi last shown by <see cref="ShowBikeWithCharacter"/>; a completed video grants it.</summary>
    [NonSerialized] public BicycleProperties? bikeToAvailViaRewardedVideo;
    /// <summary>The taxi index of the cash offer; 0 = none.</summary>
    public int bikeNumber;

    [NonSerialized] private Phase _phase;
    [NonSerialized] private Offer _offer;
    [NonSerialized] private int _shownTaxiIndex = -1;
    // The taxi this screen offered for a video (-1: none). Only that one is granted by a video: a
    // taxi shown for sale must not come free with the double-coins video.
    [NonSerialized] private int _videoOfferIndex = -1;
    /// <summary>The cash offer is made once per screen: after a "later" the next button goes on to the next level.</summary>
    [NonSerialized] private bool _buyOfferMade;
    [NonSerialized] private IAdvertisingService? _videoService;
    [NonSerialized] private InterstitialWatch? _interstitialWatch;
    [NonSerialized] private bool _restartIsMain;

    private static readonly Wait StarsDelay = Wait.Seconds(StarsDelaySeconds);
    private static readonly Wait StarGap = Wait.Seconds(StarGapSeconds);
    private static readonly Wait DoubleCoinLeadIn = Wait.Seconds(DoubleCoinLeadInSeconds);
    private static readonly Wait CoinCountDelay = Wait.Seconds(CoinCountDelaySeconds);
    private static readonly Wait CountStep = Wait.Seconds(CoinCountStepSeconds);

    public Phase phase => _phase;
    public Offer offer => _offer;

    private static string Region => GameConstants.RegionName(GameConstants.selectedRegion);

    private static string StoredLevel => Preferences.GetInt(PrefKeys.Level).ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        if (!AdsManagerWrapper.Instance.IsAlive()) return;
        AdsManagerWrapper.Instance!.LoadRewardedVideo();
        // Every video completed while the screen is up grants the taxi shown last, whichever button played it.
        _videoService = AdsManagerWrapper.Instance.service;
        _videoService.RewardedVideoCompleted += VehicleUnlocked;
    }

    protected override void OnDisable()
    {
        _interstitialWatch?.Dispose();
        _interstitialWatch = null;
        if (_videoService != null) _videoService.RewardedVideoCompleted -= VehicleUnlocked;
        _videoService = null;
    }

    protected override void Update()
    {
        // The flag outlives the video that set it (the garage's, say): it only speaks for the taxi on offer once that taxi is owned.
        if (_offer == Offer.Video && GameConstants.isBikeUnlockedOnRewardedVideo && unlockPanelText != null
            && !ReferenceEquals(unlockPanelText.text, VideoUnlockedHeadline) && IsOwned(bikeToAvailViaRewardedVideo))
            unlockPanelText.text = VideoUnlockedHeadline;
        // A developer's stand-in for a completed video on the desktop.
        if (GameSettings.developerShortcuts && _offer == Offer.Video && Input.GetKeyDown(Key.Space)) VehicleUnlocked();
    }

    // ---- First frame ----

    protected override void Start()
    {
        ShowFiguresOrReason();
        CountPlay(PrefKeys.PlayCountTotal);
        currentLevel = Preferences.GetInt(PrefKeys.Level);
        next?.SetActive(false);
        rateusDialog?.SetActive(false);
        GameConstants.alreadyRevived = false;
        levelcomp?.SetActive(false);

        string state = Preferences.GetString(PrefKeys.LevelState);
        if (state == LevelStates.Complete) ShowWin();
        else ShowLoss(state);

        GameConstants.levelCompleted = false;
        GameConstants.isLevelFailed = false;
        Preferences.Save();
    }

    /// <summary>The failure reason, or the time, rides and cash of the level (which the wallet then receives).</summary>
    private void ShowFiguresOrReason()
    {
        if (GameConstants.texi_outOfFuel || GameConstants.texi_outOfTime)
        {
            if (texi_FailureReason != null) texi_FailureReason.text = GameConstants.texi_outOfTime ? OutOfTime : OutOfFuel;
            return;
        }
        if (texi_TimeElapsed != null) texi_TimeElapsed.text = FormatElapsed(GameConstants.texi_TimeElapsed);
        if (texi_rides != null) texi_rides.text = GameConstants.texi_totalJobs.ToString(CultureInfo.InvariantCulture);
        if (texi_Cash != null) texi_Cash.text = GameConstants.texi_LevelReward.ToString(CultureInfo.InvariantCulture);
        Pay(MyVirtualCurrency.CurrencyTypeEnum.CASH, GameConstants.texi_LevelReward, "the level's cash");
    }

    /// <summary>Whole minutes, ":" and whole seconds, without leading zeros: 125.4 s reads "2:5".</summary>
    public static string FormatElapsed(float seconds)
    {
        double t = float.IsFinite(seconds) ? Math.Max(0.0, seconds) : 0.0;
        int minutes = (int)Math.Floor(t / 60.0);
        int secs = (int)Math.Floor(t % 60.0);
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + secs.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// What the chase notice says. The level ends with "fail_chase" both when a countdown runs out
    /// and when the tank is empty, so the notice follows the reason shown above it.
    /// </summary>
    public static string ChaseNotice(bool outOfFuel, bool outOfTime) =>
        outOfFuel && !outOfTime ? TankEmptyNotice : PassengerGaveUpNotice;

    private void ShowLoss(string state)
    {
        CountPlay(PrefKeys.PlayCountFail);
        isLevelFailed = true;
        gameov?.SetActive(true);
        panel?.SetActive(true);
        levelcomp?.SetActive(false);
        MoveRestartToNextPlace();
        if (state == LevelStates.FailChase)
        {
            chaseFailedObj?.SetActive(true);
            if (chaseFailedText != null) chaseFailedText.text = ChaseNotice(GameConstants.texi_outOfFuel, GameConstants.texi_outOfTime);
        }
        _phase = Phase.Failed;
    }

    private void ShowWin()
    {
        CountPlay(PrefKeys.PlayCountSuccess);
        gameov?.SetActive(false);

        int unlocked = GameConstants.GetUnlockedLevels();
        int level = Preferences.GetInt(PrefKeys.Level);
        if (unlocked == 1 && level == 1 && Preferences.GetInt(PrefKeys.Texi2) != 1)
        {
            if (!OfferFirstVehicleGift()) ShowGameSuccessPanel();
        }
        else if (unlocked == 3 && level == 3)
        {
            if (Preferences.GetInt(PrefKeys.Texi4) == 1 || !OfferVehicleForVideo())
            {
                panel?.SetActive(true);
                ShowGameSuccessPanel();
            }
        }
        else if (Preferences.GetString(PrefKeys.RateUs) != PrefKeys.RateUsRated && (level == 6 || level == 3))
        {
            OpenRatePrompt();
        }
        else
        {
            ShowGameSuccessPanel();
        }
        UnlockAchievement();
    }

    private static void CountPlay(string key) => Preferences.SetInt(key, Preferences.GetInt(key, 0) + 1);

    // ---- Taxi offers ----

    /// <summary>
    /// The free taxi after the first win of level 1: it is owned, selected and never given again.
    /// True when its panel opened; the success panel then waits for the panel's next button.
    /// </summary>
    public bool OfferFirstVehicleGift()
    {
        NewBikeUnlockedPanel? unlock = NewBikeUnlockedPanel.instance;
        if (unlock == null)
        {
            Log.Warn("results: no taxi unlock panel in the scene; the first taxi gift waits for the next win");
            return false;
        }
        SetUnlockTexts(GiftHeadline, GiftTaxiName(GiftTaxiIndex));
        Preferences.SetInt(PrefKeys.Bike(GiftTaxiMark), 1);
        Preferences.SetInt(PrefKeys.Bicycle, GiftTaxiIndex);
        GameConstants.texi_selectedTexiIndex = GiftTaxiIndex;
        Preferences.Save();

        unlock.SetActive(true);
        GameConstants.SetNewBikeUnlocked(GiftTaxiIndex);
        rateusDialog?.SetActive(false);
        ShowBikeWithCharacter(GiftTaxiIndex, BikePosition_Center);
        Preferences.SetInt(PrefKeys.Texi2, 1);
        GameManager.instance?.GetTexiSpecs();
        FirstChild(unlockBikeParentCenetered)?.SetActive(true);
        AnalyticsWrapper.LogDesignEvent("GameOver:CarUnlocked:1");
        SetDialog2Active(false);
        OpenOffer(Offer.Gift, nextButton);
        return true;
    }

    /// <summary>
    /// The taxi offered for a rewarded video after a win of level 3; true when its panel opened. A
    /// completed video grants it (<see cref="VehicleUnlocked"/>); "later" goes on to the success panel.
    /// </summary>
    public bool OfferVehicleForVideo()
    {
        NewBikeUnlockedPanel? unlock = NewBikeUnlockedPanel.instance;
        if (unlock == null)
        {
            Log.Warn("results: no taxi unlock panel in the scene; the taxi-for-a-video offer is skipped");
            return false;
        }
        SetUnlockTexts(VideoOfferHeadline, VideoOfferLine(VideoTaxiIndex));
        unlock.SetActive(true);
        if (ShowBikeWithCharacter(VideoTaxiIndex, BikePosition_Left)) _videoOfferIndex = _shownTaxiIndex;
        FirstChild(unlockBikeParent)?.SetActive(true);
        rateusDialog?.SetActive(false);
        watchRewardedVideoAdButton?.SetActive(true);
        SetDialog2Active(true);
        OpenOffer(Offer.Video, watchRewardedVideoAdButton);
        return true;
    }

    /// <summary>The video offer's watch button: the pending video is the taxi's, then it plays.</summary>
    public void WatchVideoForVehicle()
    {
        if (Video_Handler.Instance.IsAlive()) Video_Handler.Instance!.Rwd_Value = Video_Handler.Vehicle;
        WatchVideo();
    }

    /// <summary>
    /// Grants the taxi shown last when it is the one offered for a video; runs on every rewarded video
    /// completed while the screen is up, the double-coins one included, then the success panel follows (a win that waited for the offer
    /// pays it now; one whose panel was already paid just shows it again).
    /// </summary>
    public void VehicleUnlocked()
    {
        if (_phase == Phase.Leaving) return;
        if (Video_Handler.Instance.IsAlive())
        {
            Video_Handler handler = Video_Handler.Instance!;
            // The double-coins video pays through Reward, which runs after this and reads the code.
            if (handler.Rwd_Value != Video_Handler.DoubleCoins) handler.Rwd_Value = Video_Handler.Vehicle;
            handler.Check_Rewarded(VideoUnlockOffer);
        }
        watchRewardedVideoAdButton?.SetActive(false);
        NewBikeUnlockedPanel.instance?.SetActive(false);
        if (bikeToAvailViaRewardedVideo.IsAlive() && _shownTaxiIndex >= 0 && _shownTaxiIndex == _videoOfferIndex)
        {
            string key = bikeToAvailViaRewardedVideo!.id;
            bool newlyOwned = Preferences.GetInt(key) != 1;
            Preferences.SetInt(key, 1);
            // The taxi just granted, not a fixed index: the next level must not start in a taxi the player does not own.
            GameConstants.texi_selectedTexiIndex = _shownTaxiIndex;
            Preferences.Save();
            if (newlyOwned)
            {
                GameConstants.SetNewBikeUnlocked(_shownTaxiIndex);
                Log.Info($"results: taxi {_shownTaxiIndex} (\"{key}\") unlocked by a rewarded video");
            }
            GameManager.instance?.GetTexiSpecs();
        }
        if (_offer is Offer.Gift or Offer.Video) CloseOffer();
    }

    /// <summary>
    /// The cash offer at the next button: the first of entries 4 and 5 of the price table that the
    /// player can pay (in cash or in coins) and does not own. True when its panel opened (the button
    /// then does nothing more). Made once per screen.
    /// </summary>
    public bool CalculateWhichBikeToBuy()
    {
        if (GameConstants.GetUnlockedLevels() < BuyOfferFromLevels || Preferences.GetInt(PrefKeys.AllBikes) == 1)
        {
            panel?.SetActive(true);
            return false;
        }
        if (_buyOfferMade) return false;
        BikeData? prices = BikeData.instance;
        NewBikeAvailableBuyPanel? buy = NewBikeAvailableBuyPanel.instance;
        if (prices == null || buy == null || !MyVirtualCurrency.instance.IsAlive())
        {
            Log.Warn("results: no price table, buy panel or wallet in the scene; no taxi is offered for cash");
            return false;
        }
        MyVirtualCurrency wallet = MyVirtualCurrency.instance!;
        int cash = wallet.GetCurrency(MyVirtualCurrency.CurrencyTypeEnum.CASH);
        int coins = wallet.GetCurrency(MyVirtualCurrency.CurrencyTypeEnum.COIN);
        foreach (int index in BuyOfferIndexes)
        {
            if (index >= prices.bikeData.Length || prices.bikeData[index] == null)
            {
                Log.Warn($"results: the price table has no entry {index} (has {prices.bikeData.Length}); that taxi is not offered");
                continue;
            }
            BikeData.Data entry = prices.bikeData[index];
            bool sold = entry.bikePriceCoin >= 1 && coins >= 1;
            bool affordable = cash >= entry.bikePrice || coins >= entry.bikePriceCoin;
            if (!sold || !affordable || Preferences.GetInt(entry.bikeId) == 1) continue;

            FirstChild(bikeBuyParent)?.SetActive(true);
            if (!ShowBikeWithCharacter(index, BikePosition_Left)) return false;
            bikeNumber = index;
            _buyOfferMade = true;
            ShowPrice(entry.bikePrice, cash);
            buy.SetActive(true);
            buy.ShowSideBikeObj(index);
            rateusDialog?.SetActive(false);
            AnalyticsWrapper.LogDesignEvent("GameOver:BikeAvailable:" + (index + 1).ToString(CultureInfo.InvariantCulture));
            panel?.SetActive(true);
            OpenOffer(Offer.Buy, cash >= entry.bikePrice ? buyButton?.sceneObject : buyCloseButton);
            return true;
        }
        return false;
    }

    /// <summary>Buys the offered taxi with cash. With too little cash nothing happens and the offer stays open.</summary>
    public void OnBuyButtonClicked()
    {
        if (bikeNumber <= 0 || _offer != Offer.Buy) return;
        BikeData? prices = BikeData.instance;
        if (prices == null || bikeNumber >= prices.bikeData.Length || !MyVirtualCurrency.instance.IsAlive()) return;
        BikeData.Data entry = prices.bikeData[bikeNumber];
        MyVirtualCurrency wallet = MyVirtualCurrency.instance!;
        if (wallet.GetCurrency(MyVirtualCurrency.CurrencyTypeEnum.CASH) < entry.bikePrice) return;

        wallet.SpendCurrency(MyVirtualCurrency.CurrencyTypeEnum.CASH, entry.bikePrice);
        Preferences.SetInt(entry.bikeId, 1);
        Preferences.SetInt(PrefKeys.Bicycle, bikeNumber);
        // The game state follows the stored choice, so the next level starts in the taxi just bought.
        GameConstants.texi_selectedTexiIndex = bikeNumber;
        Preferences.Save();
        GameConstants.SetNewBikeUnlocked(bikeNumber);
        GameManager.instance?.GetTexiSpecs();

        HideShownTaxi();
        NewBikeAvailableBuyPanel? buy = NewBikeAvailableBuyPanel.instance;
        buy?.ShowBought();
        buy?.ShowCenterBikeObj(bikeNumber);
        AnalyticsWrapper.LogDesignEvent("GameOver:BikeUnlocked:" + (bikeNumber + 1).ToString(CultureInfo.InvariantCulture));
        _offer = Offer.Bought;
        boughtCloseButton?.GetComponent<Button>()?.Select();
    }

    /// <summary>The unlock panel's next (and later) button: the panel goes and the success panel follows.</summary>
    public void NewBikeUnlockedNext_BtnClick()
    {
        if (_phase == Phase.Leaving) return;
        NewBikeUnlockedPanel.instance?.SetActive(false);
        CloseOffer();
    }

    /// <summary>The buy panel's close button, on the offer and on the "bought" view.</summary>
    public void NewBikeAvailable_CrossBtnClick()
    {
        if (_phase == Phase.Leaving) return;
        NewBikeAvailableBuyPanel.instance?.Hide();
        CloseOffer();
    }

    /// <summary>The plain dialog with its next button, or (false) the video dialog with watch and later.</summary>
    public void SetDialog1Active(bool isActive)
    {
        dialog1?.SetActive(isActive);
        nextButton?.SetActive(isActive);
        dialog2?.SetActive(!isActive);
        watchRewardedVideoAdButton?.SetActive(!isActive);
        laterButton?.SetActive(!isActive);
    }

    public void SetDialog2Active(bool isActive) => SetDialog1Active(!isActive);

    /// <summary>
    /// Shows taxi <paramref name="index"/> under the display parent <paramref name="positionObj"/>
    /// (its other taxis go); false, showing nothing, when the parent has no such child.
    /// </summary>
    public bool ShowBikeWithCharacter(int index, Transform? positionObj)
    {
        if (positionObj == null || index < 0 || index >= positionObj.childCount) return false;
        HideShownTaxi();
        Transform shown = positionObj.GetChild(index);
        bikeToAvailViaRewardedVideo = shown.sceneObject.GetComponent<BicycleProperties>();
        _shownTaxiIndex = index;
        shown.sceneObject.SetActive(true);
        // A picture on the screen is laid out by its parent already; a model is put in its place.
        if (shown is not RectTransform) shown.position = positionObj.position;
        DressRider(index);
        return true;
    }

    private void OpenOffer(Offer offer, SceneObject? first)
    {
        _offer = offer;
        if (offer is Offer.Gift or Offer.Video) _phase = Phase.AwaitingOffer;
        SetScreenInteractable(false);
        first?.GetComponent<Button>()?.Select();
    }

    /// <summary>
    /// Back to the success panel once an offer is done. A win that waited for a gift or a video offer
    /// shows (and pays) it now; after the cash offer, which opens from a success panel already paid,
    /// the panel is shown again as it was, without paying the level a second time.
    /// </summary>
    private void CloseOffer()
    {
        _offer = Offer.None;
        HideShownTaxi();
        SetScreenInteractable(true);
        if (_phase == Phase.AwaitingOffer)
        {
            ShowGameSuccessPanel();
            return;
        }
        if (_phase != Phase.Succeeded) return;
        panel?.SetActive(true);
        SelectMainButton();
    }

    private void SetUnlockTexts(string headline, string detail)
    {
        if (unlockPanelText != null) unlockPanelText.text = headline;
        if (unlockPanelDetail != null) unlockPanelDetail.text = detail;
    }

    /// <summary>The gift's line under the headline: which taxi, and that it is the player's now.</summary>
    public static string GiftTaxiName(int index) => TaxiName(index) + " is yours, free! Find it in your garage.";

    /// <summary>The video offer's line under the headline: which taxi, and what it takes.</summary>
    public static string VideoOfferLine(int index) => TaxiName(index) + ": watch one short video and it is yours to keep.";

    /// <summary>The price, and the balance under it: enough, or how much is missing (the buy button then says so).</summary>
    private void ShowPrice(int price, int cash)
    {
        bool enough = cash >= price;
        if (bikeBuyText != null) bikeBuyText.text = price.ToString(CultureInfo.InvariantCulture);
        if (bikeBuyBalanceText != null)
            bikeBuyBalanceText.text = enough
                ? "You have " + cash.ToString(CultureInfo.InvariantCulture) + " cash"
                : "You have " + cash.ToString(CultureInfo.InvariantCulture) + " cash: " + (price - cash).ToString(CultureInfo.InvariantCulture) + " more to go";
        if (buyButton != null) buyButton.interactable = enough;
        if (buyButtonCaption == null) return;
        buyButtonCaption.text = enough ? BuyCaption : NotEnoughCashCaption;
        // A button that cannot be pressed shows no key.
        if (buyButton?.GetComponent<KeyHint>() is { } hint)
        {
            hint.enabled = enough;
            if (enough) hint.Show(buyButtonCaption, GameActions.Confirm);
        }
    }

    public const string BuyCaption = "BUY";
    public const string NotEnoughCashCaption = "NOT ENOUGH CASH";

    /// <summary>The garage name of a taxi index ("Sunset Runner"), or "Taxi n" outside the garage.</summary>
    public static string TaxiName(int index) =>
        index >= 0 && index < TaxiModels.Looks.Length ? TaxiModels.Looks[index].name : "Taxi " + (index + 1).ToString(CultureInfo.InvariantCulture);

    private void HideShownTaxi()
    {
        HideChildren(BikePosition_Left);
        HideChildren(BikePosition_Center);
    }

    private static void HideChildren(Transform? parent)
    {
        if (parent == null) return;
        for (int i = 0; i < parent.childCount; i++) parent.GetChild(i).sceneObject.SetActive(false);
    }

    private static bool IsOwned(BicycleProperties? taxi) => taxi.IsAlive() && Preferences.GetInt(taxi!.id) == 1;

    /// <summary>The rider's helmet and body textures of taxi <paramref name="index"/>; taxis carry no rider, so mostly nothing to do.</summary>
    private static void DressRider(int index)
    {
        SelectBikeForLevel? riders = SelectBikeForLevel.instance;
        if (riders == null || index >= riders.bikerTextures.Length || riders.bikerTextures[index] == null) return;
        if (riders.helmetMaterial != null) riders.helmetMaterial.mainTexture = riders.bikerTextures[index].helmet;
        if (riders.bodyBikerMaterial != null) riders.bodyBikerMaterial.mainTexture = riders.bikerTextures[index].body;
    }

    private static SceneObject? FirstChild(SceneObject? parent) =>
        parent != null && parent.transform.childCount > 0 ? parent.transform.GetChild(0).sceneObject : null;

    // ---- Success panel ----

    /// <summary>Shows the success panel and pays for the win. Every call pays again.</summary>
    public void ShowGameSuccessPanel()
    {
        levelcomp?.SetActive(true);
        next?.SetActive(true);
        int level = Preferences.GetInt(PrefKeys.Level);

        levelDoubleCoin = 2 * levelCoin;
        if (MyVirtualCurrency.instance.IsAlive()) MyVirtualCurrency.instance!.AddCurrency(MyVirtualCurrency.CurrencyTypeEnum.COIN, levelCoin);
        if (levelCoinText != null) levelCoinText.text = CoinsText(levelCoin);
        StartRoutine(CoinCount());
        StartRoutine(CoinCount());
        StartRoutine(ShowStars(dummyStarCount));

        int total = GameConstants.GetTotalLevels();
        bool regionDone = level == total + 1;
        if (successLine != null) successLine.text = regionDone ? RegionDoneLine : LevelDoneLine;
        if (regionDone)
        {
            MoveRestartToNextPlace();
            Preferences.SetInt(PrefKeys.UnlockAllLevels, 1);
        }

        int unlocked = GameConstants.GetUnlockedLevels();
        if (level == unlocked && unlocked < total) GameConstants.SetUnlockedLevels(unlocked + 1);
        GameConstants.EvenOutFirstRegions();

        gameov?.SetActive(false);
        int score = Preferences.GetInt(PrefKeys.Score) + ScorePerLevel;
        Preferences.SetInt(PrefKeys.Score, score);
        PlayGamesScript.AddScoreToLeaderboard(PlayGamesScript.MainLeaderboard, score);
        Preferences.Save();

        _phase = Phase.Succeeded;
        SelectMainButton();
    }

    /// <summary>"+50 coins".</summary>
    public static string CoinsText(int coins) => "+" + coins.ToString(CultureInfo.InvariantCulture) + " coins";

    /// <summary>Each star template is copied into the success panel in turn and pops in.</summary>
    private IEnumerator ShowStars(int count)
    {
        yield return StarsDelay;
        SoundManager.instance?.PlaySound(SoundManager.instance.positiveSound1);
        for (int i = 0; i < count && i < starsPrefab.Count; i++)
        {
            SceneObject template = starsPrefab[i];
            SceneObject star = SceneObject.Instantiate(template, levelcomp?.transform ?? template.transform.parent);
            star.transform.localScale = template.transform.localScale * 0.3f;
            star.SetActive(true);
            Tween.Scale(star.transform, template.transform.localScale, StarPopSeconds).SetEase(Ease.OutBack);
            yield return StarGap;
        }
    }

    /// <summary>
    /// The coin rattle under the success panel's figures. It plays sounds only: the figures are
    /// written when the panel shows. The panel runs two together, one for the coins and one for
    /// their doubled offer, so the rattle is full.
    /// </summary>
    private IEnumerator CoinCount()
    {
        yield return CoinCountDelay;
        float lastCoin = float.NegativeInfinity;
        for (float start = Time.time; Time.time - start < CoinCountSeconds;)
        {
            lastCoin = CoinSound(lastCoin);
            yield return CountStep;
        }
    }

    /// <summary>Plays the coin sound unless one played less than <see cref="CoinSoundGapSeconds"/> ago; the time of the last one.</summary>
    private static float CoinSound(float lastCoin)
    {
        if (Time.time - lastCoin < CoinSoundGapSeconds) return lastCoin;
        SoundManager.instance?.PlaySound(SoundManager.instance.coinSound1);
        return Time.time;
    }

    /// <summary>The replay button takes the next button's place and becomes the one Enter presses.</summary>
    private void MoveRestartToNextPlace()
    {
        if (restart != null && next != null)
        {
            if (restart.transform is RectTransform from && next.transform is RectTransform to)
            {
                from.anchorMin = to.anchorMin;
                from.anchorMax = to.anchorMax;
                from.pivot = to.pivot;
                from.anchoredPosition = to.anchoredPosition;
                from.sizeDelta = to.sizeDelta;
            }
            else
            {
                restart.transform.position = next.transform.position;
            }
        }
        next?.SetActive(false);
        if (!_restartIsMain && restart?.GetComponent<Button>() is { } replay)
        {
            _restartIsMain = true;
            Text? caption = replay.GetComponentInChildren<Text>();
            // It looks like the main button too: the next button's plate and ink.
            if (next?.GetComponent<Image>() is { } plate && replay.GetComponent<Image>() is { } own) own.color = plate.color;
            if (next?.GetComponentInChildren<Text>(includeInactive: true) is { } ink && caption != null) caption.color = ink.color;
            KeyShortcut.Attach(replay, GameActions.Confirm, caption);
        }
        SelectMainButton();
    }

    private void SelectMainButton()
    {
        SceneObject? main = next != null && next.activeSelf ? next : restart;
        main?.GetComponent<Button>()?.Select();
    }

    /// <summary>Unlocks the games-service achievement while the region has at most ten levels open.</summary>
    public void UnlockAchievement()
    {
        int unlocked = GameConstants.GetUnlockedLevels();
        if (unlocked is >= 1 and <= AchievementUpToLevels) PlayGamesScript.UnlockAchievement(PlayGamesScript.MainAchievement);
    }

    // ---- Next, replay, menu ----

    /// <summary>
    /// The next buttons. Status 2 or 4: the next level. 5: the next level, after the cash offer of a
    /// vehicle and, unless the coins were doubled, the success interstitial. 3 and anything outside 2
    /// to 7: the next level after the cash offer. 7: the same level again. 6: the region named by
    /// <see cref="lastRegionName"/>.
    /// </summary>
    public void _NextButtonClick(int status)
    {
        if (_phase == Phase.Leaving) return;
        if (status == 6)
        {
            GoToNextRegion();
            return;
        }
        string scene = SceneNames.GamePlay(GameConstants.selectedRegion);
        if (!CanLoad(scene)) return;

        Interstitial ad = Interstitial.None;
        switch (status)
        {
            case 2 or 4:
                AdvanceLevel();
                break;
            case 7:
                break;
            case 5:
                if (OpensVehicleOffer()) return;
                if (!isDoubleRewardCollected)
                {
                    AnalyticsWrapper.LogDesignEvent("GameOver:DoubleCoins:" + Region + ":Skip");
                    if (GameConstants.ShowInterstitialOnGameSuccess(status)) ad = Interstitial.OnSuccess;
                }
                AdvanceLevel();
                break;
            default:
                if (OpensVehicleOffer()) return;
                AdvanceLevel();
                break;
        }

        string level = StoredLevel;
        AnalyticsWrapper.LogProgressionEvent(ProgressionStatus.Start, Region + ":Level No " + level);
        AnalyticsWrapper.LogDesignEvent("GameOver:NextLevelStarted:" + Region + ":" + level);
        AnalyticsWrapper.LogDesignEvent("GamePlay:" + Region + ":Level:Start " + level);
        LeaveTo(scene, ad);
    }

    public void _DoubleRewardCollect_NextButton(int decisionIndex) => _NextButtonClick(decisionIndex);

    private bool OpensVehicleOffer()
    {
        if (!CalculateWhichBikeToBuy()) return false;
        panel?.SetActive(false);
        return true;
    }

    private void AdvanceLevel()
    {
        currentLevel += 1;
        Preferences.SetInt(PrefKeys.Level, currentLevel);
        Preferences.Save();
    }

    private void GoToNextRegion()
    {
        if (!TryRegionNamed(lastRegionName, out GameConstants.RegionEnum region))
        {
            Log.Warn($"results: the next-region button names no region (\"{lastRegionName}\"); it does nothing");
            return;
        }
        string scene = SceneNames.GamePlay(region);
        if (!CanLoad(scene)) return;
        GameConstants.selectedRegion = region;
        Pay(MyVirtualCurrency.CurrencyTypeEnum.COIN, levelCoin, "the next-region coins");
        if (region == GameConstants.RegionEnum.REGION2) Preferences.SetInt(PrefKeys.Level, 1);
        GameConstants.SetUnlockedLevelsOfRegion(region, GameConstants.GetUnlockedLevelsOfRegion(region) + 1);
        AnalyticsWrapper.LogDesignEvent("UI_Navigation:GameOver:" + Region + "_Next");
        LeaveTo(scene, Interstitial.None);
    }

    /// <summary>The playable region or training whose value name is exactly <paramref name="name"/>.</summary>
    private static bool TryRegionNamed(string name, out GameConstants.RegionEnum region)
    {
        for (region = GameConstants.RegionEnum.REGION1; region <= GameConstants.RegionEnum.TRAINING; region++)
            if (GameConstants.RegionName(region) == name) return true;
        return false;
    }

    public void restartButtonAction(SceneObject? obj)
    {
        if (_phase == Phase.Leaving) return;
        bool training = GameConstants.selectedRegion == GameConstants.RegionEnum.TRAINING;
        string scene = SceneNames.GamePlay(GameConstants.selectedRegion);
        if (!CanLoad(scene)) return;
        Preferences.SetInt(PrefKeys.Level, currentLevel);
        Preferences.Save();
        Interstitial ad = isLevelFailed && GameConstants.ShowInterstitialOnGameFail(0) ? Interstitial.OnFailure : Interstitial.None;
        if (!training)
        {
            AnalyticsWrapper.LogDesignEvent("GameOver:Restarted_All");
            AnalyticsWrapper.LogDesignEvent("GameOver:Restarted:" + Region + ":" + StoredLevel);
        }
        LeaveTo(scene, ad);
    }

    public void mainmeuButtonAction(SceneObject? obj)
    {
        if (_phase == Phase.Leaving || !CanLoad(SceneNames.MainMenu)) return;
        GameConstants.isStopBikeUpdate = false;
        GameConstants.levelCompleted = false;
        Interstitial ad = isLevelFailed && GameConstants.ShowInterstitialOnGameFail(0) ? Interstitial.OnFailure : Interstitial.None;
        AnalyticsWrapper.LogDesignEvent("GameOver:MenuBtnClicked");
        LeaveTo(SceneNames.MainMenu, ad);
    }

    public void _SkipRegionClick() => AnalyticsWrapper.LogDesignEvent("UI_Navigation:GameOver:Skip:" + lastRegionName);

    public void ReportAnalytics(string analyticsToShow) => AnalyticsWrapper.LogDesignEvent(analyticsToShow);

    public void CrossButtonClick(int status) { }

    public void ShowRectangleBanner() { }

    // A button whose scene is missing must not leave the player on the loading screen; nothing of
    // what the button would do happens then.
    private static bool CanLoad(string scene)
    {
        if (Scenes.IsRegistered(scene)) return true;
        Log.Error($"results: scene \"{scene}\" is not in the game; the button does nothing");
        return false;
    }

    /// <summary>The one way off this screen: the loading overlay, the interstitial if one is due, then the scene.</summary>
    private void LeaveTo(string scene, Interstitial ad)
    {
        _phase = Phase.Leaving;
        loading?.SetActive(true);
        StartRoutine(Leave(scene, ad));
    }

    private IEnumerator Leave(string scene, Interstitial ad)
    {
        if (ad != Interstitial.None && AdsManagerWrapper.Instance.IsAlive())
        {
            AdsManagerWrapper facade = AdsManagerWrapper.Instance!;
            _interstitialWatch = new InterstitialWatch(facade.service);
            if (ad == Interstitial.OnSuccess) facade.ShowSuccessInterstitialAd();
            else facade.ShowFailInterstitialAd();
            // Real time: the advert plays on whatever the game clock does.
            float waited = 0f;
            while (!_interstitialWatch.over && waited < InterstitialGiveUpSeconds)
            {
                waited += Time.unscaledDeltaTime;
                yield return null;
            }
            if (!_interstitialWatch.over) Log.Warn($"results: the interstitial did not report closing in {InterstitialGiveUpSeconds:0} s; loading on");
            _interstitialWatch.Dispose();
            _interstitialWatch = null;
        }
        Time.timeScale = 1f;
        Scenes.Load(scene);
    }

    /// <summary>Follows one interstitial until the service reports it closed or failed to show (which a not-ready one does at once).</summary>
    private sealed class InterstitialWatch : IDisposable
    {
        private readonly IAdvertisingService _service;

        public InterstitialWatch(IAdvertisingService service)
        {
            _service = service;
            _service.InterstitialClosed += OnClosed;
            _service.InterstitialFailedToShow += OnFailed;
        }

        public bool over { get; private set; }

        private void OnClosed() => over = true;
        private void OnFailed(AdPlacement placement) => over = true;

        public void Dispose()
        {
            _service.InterstitialClosed -= OnClosed;
            _service.InterstitialFailedToShow -= OnFailed;
        }
    }

    // ---- Double coins ----

    /// <summary>Marks the next rewarded video as the double-coins reward.</summary>
    public void _CollectButtonClick()
    {
        if (Video_Handler.Instance.IsAlive()) Video_Handler.Instance!.Rwd_Value = Video_Handler.DoubleCoins;
    }

    /// <summary>Plays a rewarded video, or tells the player there is none to watch.</summary>
    public void WatchVideo()
    {
        if (_phase == Phase.Leaving) return;
        if (AdsManagerWrapper.Instance.IsAlive() && AdsManagerWrapper.Instance!.isRewardedAvailAble())
        {
            RewardedVideoRequest.Show(Reward, onNotAvailable: null);
            return;
        }
        ShowNoVideoNotice();
    }

    /// <summary>Pays the doubled coins when the pending video was the double-coins one; each such call pays again.</summary>
    public void Reward()
    {
        if (!Video_Handler.Instance.IsAlive() || Video_Handler.Instance!.Rwd_Value != Video_Handler.DoubleCoins) return;
        isDoubleRewardCollected = true;
        AnalyticsWrapper.LogDesignEvent("GameOver:DoubleCoins:" + Region + ":Success");
        levelcomp?.SetActive(false);
        Pay(MyVirtualCurrency.CurrencyTypeEnum.COIN, levelCoin, "the doubled coins");
        doubleCoinPanel?.SetActive(true);
        StartRoutine(DoubleCoinSuccessCalculatorCoroutine(DoubleCoinCountSeconds, 2 * levelCoin));
        SelectMainButton();
    }

    /// <summary>Counts the doubled-coins figure up to <paramref name="score"/> over <paramref name="seconds"/>.</summary>
    private IEnumerator DoubleCoinSuccessCalculatorCoroutine(float seconds, int score)
    {
        if (doubleCoinText != null) doubleCoinText.text = CoinsText(0);
        yield return DoubleCoinLeadIn;
        if (audioSource != null && coinCounterFinishAudio != null) audioSource.PlayOneShot(coinCounterFinishAudio);
        int shown = 0;
        float lastCoin = float.NegativeInfinity;
        for (float elapsed = 0f; elapsed < seconds; elapsed += Time.deltaTime)
        {
            int value = (int)(score * elapsed / seconds);
            if (value != shown && doubleCoinText != null) doubleCoinText.text = CoinsText(value);
            shown = value;
            lastCoin = CoinSound(lastCoin);
            yield return null;
        }
        if (doubleCoinText != null) doubleCoinText.text = CoinsText(score);
    }

    public void ShowNoVideoNotice()
    {
        if (rewardedVideoNotAwailablePanel == null) return;
        rewardedVideoNotAwailablePanel.SetActive(true);
        SetScreenInteractable(false);
        noVideoOkButton?.Select();
    }

    /// <summary>The no-video notice's button.</summary>
    public void HideNoVideoNotice()
    {
        rewardedVideoNotAwailablePanel?.SetActive(false);
        if (_offer == Offer.Video)
        {
            // Back to the offer it came from; the card stays behind it.
            watchRewardedVideoAdButton?.GetComponent<Button>()?.Select();
            return;
        }
        SetScreenInteractable(true);
        SelectMainButton();
    }

    // ---- Rate-us prompt ----

    private void OpenRatePrompt()
    {
        if (rateusDialog == null)
        {
            ShowGameSuccessPanel();
            return;
        }
        _phase = Phase.AwaitingRating;
        SetScreenInteractable(false);
        rateusDialog.SetActive(true);
    }

    /// <summary>Rate: opens the store page and never asks again.</summary>
    public void reviewyes()
    {
        AGameUtils.rateUsLink();
        Preferences.SetString(PrefKeys.RateUs, PrefKeys.RateUsRated);
        Preferences.Save();
        CloseRatePrompt();
    }

    /// <summary>Opens the store page without recording a rating.</summary>
    public void reviewfeedback()
    {
        CloseRatePrompt();
        AGameUtils.rateUsLink();
    }

    public void reviewno() => CloseRatePrompt();

    public void noThanks() => CloseRatePrompt();

    /// <summary>Hides the prompt; a win that waited for it now shows its success panel (coins, unlock, score).</summary>
    private void CloseRatePrompt()
    {
        rateusDialog?.SetActive(false);
        SetScreenInteractable(true);
        if (_phase == Phase.AwaitingRating) ShowGameSuccessPanel();
    }

    private void SetScreenInteractable(bool interactable)
    {
        if (screenGroup != null) screenGroup.interactable = interactable;
    }

    private static void Pay(MyVirtualCurrency.CurrencyTypeEnum currency, int amount, string what)
    {
        if (MyVirtualCurrency.instance.IsAlive()) MyVirtualCurrency.instance!.AddCurrency(currency, amount);
        else Log.Warn($"results: no wallet in the scene; {what} ({amount}) are not paid");
    }
}
