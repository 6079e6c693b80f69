using System.Globalization;
using SkyCab.Engine;
using SkyCab.Platform;
using static SkyCab.Game.MyVirtualCurrency;

namespace SkyCab.Game;

/// <summary>
/// The garage: browses the taxis one at a time on the showcase, shows whether each is owned and
/// selected with its prices and figures, buys it with cash or coins, unlocks the fourth taxi by
/// rewarded video, and commits the choice the next level is driven in. Ownership lives only in
/// the preference store; the selection is "Bicycle", written only for an owned taxi.
/// </summary>
public sealed class SelectBicycle : Behaviour
{
    /// <summary>The taxi the garage's rewarded video unlocks (its ownership key is the video reward's mark).</summary>
    public const int VideoTaxiIndex = 3;
    public const string VideoOfferText = "Watch Video Ad to unlock this bike";
    public const string CashOfferText = "Watch Video Ad to get 100 Coins";
    public const string NotEnoughMoneyEvent = "Garage:NotEnoughMoney:Opened";
    /// <summary>Seconds between the checks for "every taxi owned" after a video unlock.</summary>
    public const float AllOwnedCheckSeconds = 1f;

    private static readonly InstanceSlot<SelectBicycle> Slot = new();

    /// <summary>The first garage created.</summary>
    public static SelectBicycle? Instance => Slot.Value;

    /// <summary>Where a rewarded video for the garage stands.</summary>
    public enum VideoOffer { None, WaitingForTaxi, WaitingForCash }

    // ---- Configured ----
    /// <summary>Parent of the display models; its children with <see cref="BicycleProperties"/> are the taxis, in order.</summary>
    public Transform? BikeParent;
    public TaxiShowcase? showcase;
    public SceneObject? LockSprite;
    public Text? Description;
    public Text? coinPrice;
    public Text? cashPrice;
    public SceneObject? orText;
    public SceneObject? buyWithCoinButton;
    public SceneObject? buyWithCashButton;
    public SceneObject? selected;
    /// <summary>What an owned taxi offers (select, and play in training).</summary>
    public SceneObject? playButton;
    public SceneObject? rewardedVideoButton;
    public SceneObject? forwardButton;
    public SceneObject? vip;
    public SceneObject? notEnoughCurrencyPopUp;
    public Text? Index;
    public SceneObject? newBike;
    public SceneObject? newBikeCanvasObject;
    public BikeTextureAsset? bikeTextureAsset;

    // ---- The panel's own pieces ----
    public Text? taxiName;
    /// <summary>"OWNED" / "LOCKED" under the name.</summary>
    public Text? ownedText;
    public Text? notEnoughText;
    /// <summary>A short answer to the last action ("no video ready").</summary>
    public Text? message;
    public TaxiSpecBars? bars;
    public Selectable? selectButton;
    public Selectable? buyCashButton;
    public Selectable? nextButton;
    public StoredProgress? progress;
    public SelectBikeForLevel? textures;

    // ---- Run time ----
    [NonSerialized] public BicycleProperties[] Bikes = [];
    [NonSerialized] public int currentIndex;
    [NonSerialized] public int localTexiIndex;
    [NonSerialized] public int newBikeIndex = -1;
    [NonSerialized] private VideoOffer _offer;

    public VideoOffer offer => _offer;
    private StoredProgress Progress => progress ??= new StoredProgress();
    private BicycleProperties? Shown => currentIndex >= 0 && currentIndex < Bikes.Length ? Bikes[currentIndex] : null;

    /// <summary>The button a keyboard player starts on: Select for an owned taxi, else buying, else the next taxi.</summary>
    public Selectable? firstSelectable =>
        playButton is { activeSelf: true } && selectButton is { } s && s.sceneObject.activeSelf ? s
        : buyWithCashButton is { activeSelf: true } ? buyCashButton
        : nextButton;

    protected override void Awake()
    {
        InstanceRegistration.FirstWins(Slot, this);
        var found = new List<BicycleProperties>();
        if (BikeParent != null)
            for (int i = 0; i < BikeParent.childCount; i++)
                if (BikeParent.GetChild(i).sceneObject.GetComponent<BicycleProperties>() is { } p) found.Add(p);
        Bikes = found.ToArray();
    }

    // Every opening starts on the selected taxi, or on the one just won.
    protected override void OnEnable()
    {
        foreach (BicycleProperties b in Bikes) b.ReadRecord();
        currentIndex = localTexiIndex = GameConstants.texi_selectedTexiIndex = Math.Min(Progress.Bicycle(), Math.Max(0, Bikes.Length - 1));
        Say(message, "");
        notEnoughCurrencyPopUp?.SetActive(false);
        if (GameConstants.newBikeBought) ShowcaseNewTaxi(GameConstants.NEW_BIKE_INDEX);
        else ShowCurrent();
        CheckIfAllBikesUnlocked();
    }

    protected override void OnDisable()
    {
        CancelInvoke(CheckIfAllBikesUnlocked);
        showcase?.Hide();
    }

    protected override void Update()
    {
        if (rewardedVideoButton is { activeSelf: true } && Preferences.GetInt(TaxiModels.OwnershipKeys[VideoTaxiIndex], 0) == 1)
            rewardedVideoButton.SetActive(false);
    }

    // ---- Browsing ----

    public void OnRightArrowClicked()
    {
        if (currentIndex >= Bikes.Length - 1) return;
        currentIndex++;
        localTexiIndex++;
        rewardedVideoButton?.SetActive(false);
        bool isNew = IsNewTaxiShown();
        newBike?.SetActive(isNew);
        playButton?.SetActive(!isNew);
        ShowCurrent();
    }

    public void OnLeftArrowClicked()
    {
        if (currentIndex < 1) return;
        currentIndex--;
        localTexiIndex--;
        rewardedVideoButton?.SetActive(false);
        playButton?.SetActive(true);
        newBike?.SetActive(IsNewTaxiShown());
        forwardButton?.SetActive(true);
        ShowCurrent();
    }

    // ---- Selection and buying ----

    /// <summary>Commits the shown taxi: the game state always, "Bicycle" only when it is owned.</summary>
    public void OnSelected()
    {
        GameConstants.texi_selectedTexiIndex = localTexiIndex;
        selected?.SetActive(true);
        if (localTexiIndex >= 0 && localTexiIndex < Bikes.Length && IsOwned(Bikes[localTexiIndex]))
        {
            Preferences.SetInt(PrefKeys.Bicycle, localTexiIndex);
            Preferences.Save();
            if (localTexiIndex < TaxiModels.Count) Say(message, "Your next fares are in the " + TaxiModels.Looks[localTexiIndex].name + ".");
        }
        textures?.UpdateTextures(localTexiIndex);
        Specification.instance?.UpdateSpecs(localTexiIndex);
        if (isActiveAndEnabled) ShowStatusOfBicycle();
    }

    public void OnBoughtWithCash() => Buy(CurrencyTypeEnum.CASH);

    public void OnBoughtWithCoin() => Buy(CurrencyTypeEnum.COIN);

    /// <summary>Sets up the rewarded video worth 100 cash and shows it.</summary>
    public void AddCurrency()
    {
        if (Video_Handler.Instance.IsAlive()) Video_Handler.Instance!.Rwd_Value = Video_Handler.Cash100;
        Video_Handler.Instance?.Check_Rewarded(CashOfferText);
        if (notEnoughCurrencyPopUp is { activeSelf: true }) notEnoughCurrencyPopUp.SetActive(false);
        RequestVideo(VideoOffer.WaitingForCash);
    }

    /// <summary>Sets up the rewarded video that unlocks the fourth taxi and shows it.</summary>
    public void UnlockFourthBike()
    {
        GameConstants.newBikeBought = false;
        if (Video_Handler.Instance.IsAlive()) Video_Handler.Instance!.Rwd_Value = Video_Handler.Vehicle;
        Video_Handler.Instance?.Check_Rewarded(VideoOfferText);
        InvokeRepeating(CheckIfAllBikesUnlocked, AllOwnedCheckSeconds, AllOwnedCheckSeconds);
        RequestVideo(VideoOffer.WaitingForTaxi);
    }

    /// <summary>Shows the video taxi as owned once the vehicle reward is paid.</summary>
    public void OnRewardSuccess()
    {
        if (Video_Handler.Instance?.Rwd_Value != Video_Handler.Vehicle) return;
        LockSprite?.SetActive(false);
        selected?.SetActive(true);
        playButton?.SetActive(true);
        Say(Description, "");
    }

    /// <summary>Refreshes lock, prices, buttons, marks and figures of the shown taxi.</summary>
    public void ShowStatusOfBicycle()
    {
        BicycleProperties? v = Shown;
        if (v == null) return;
        bool owned = IsOwned(v);
        if (owned)
        {
            buyWithCoinButton?.SetActive(false);
            buyWithCashButton?.SetActive(false);
            orText?.SetActive(false);
            LockSprite?.SetActive(false);
            playButton?.SetActive(true);
        }
        else
        {
            buyWithCoinButton?.SetActive(v.coinPrice > 0);
            buyWithCashButton?.SetActive(v.cashPrice > 0);
            LockSprite?.SetActive(true);
            Say(cashPrice, Format(v.cashPrice));
            Say(coinPrice, Format(v.coinPrice));
            orText?.SetActive(v.coinPrice > 0);
            playButton?.SetActive(false);
        }
        Specification.instance?.UpdateSpecs(currentIndex);
        bars?.Show(currentIndex);
        selected?.SetActive(Preferences.GetInt(PrefKeys.Bicycle, 0) == currentIndex);
        Say(ownedText, owned ? "OWNED" : "LOCKED");
        if (ownedText != null) ownedText.color = owned ? UiPalette.Cash : UiPalette.TextMuted;
        rewardedVideoButton?.SetActive(!owned && currentIndex == VideoTaxiIndex);
        KeepSelection();
    }

    // Browsing hides and shows buttons: the keyboard's selection must not be left on a hidden one.
    private void KeepSelection()
    {
        if (!isActiveAndEnabled || EventSystem.current is not { } events) return;
        if (events.currentSelected is { } s && s.IsAlive() && s.sceneObject.activeInHierarchy) return;
        firstSelectable?.Select();
    }

    /// <summary>Shows the owned taxi with the highest index.</summary>
    public void ShowLastUnlockedBike()
    {
        for (int i = Bikes.Length - 1; i >= 0; i--)
        {
            if (!IsOwned(Bikes[i])) continue;
            currentIndex = i;
            break;
        }
        rewardedVideoButton?.SetActive(false);
        ShowCurrent();
    }

    /// <summary>Stores "Bikes" = 1 once every taxi's ownership key holds 1, and stops the repeated check.</summary>
    public void CheckIfAllBikesUnlocked()
    {
        foreach (BicycleProperties b in Bikes)
            if (Preferences.GetInt(b.id, 0) != 1) return;
        if (Bikes.Length == 0) return;
        Preferences.SetInt(PrefKeys.AllBikes, 1);
        Preferences.Save();
        CancelInvoke(CheckIfAllBikesUnlocked);
    }

    /// <summary>Kept for the menu's continue button; leaving the garage needs nothing from it.</summary>
    public void OnBackClicked() { }

    /// <summary>Brings taxi <paramref name="index"/> onto the table as the one just won, with its "new" mark, and commits it.</summary>
    public void ShowcaseNewTaxi(int index)
    {
        if (index < 0 || index >= Bikes.Length)
        {
            Log.Warn($"garage: no taxi {index} to show as new (have {Bikes.Length}); showing the selected one");
            ShowCurrent();
            return;
        }
        newBikeCanvasObject?.SetActive(true);
        newBikeIndex = index;
        currentIndex = localTexiIndex = index;
        GameConstants.newBikeBought = false;
        rewardedVideoButton?.SetActive(false);
        ShowCurrent();
        OnSelected();
        newBike?.SetActive(true);
    }

    // ---- Helpers ----

    private static void Say(Text? text, string line)
    {
        if (text != null) text.text = line;
    }

    private bool IsNewTaxiShown() => currentIndex == newBikeIndex && GameConstants.newBikeBought;

    private static bool IsOwned(BicycleProperties b) => b.bought || Preferences.GetInt(b.id, 0) != 0;

    private void ShowCurrent()
    {
        textures?.UpdateTextures(currentIndex);
        showcase?.Show(currentIndex);
        BicycleProperties? v = Shown;
        Say(Index, IndexText(currentIndex, Bikes.Length));
        Say(Description, v?.discriptionForUnlock ?? "");
        if (taxiName != null) taxiName.text = currentIndex < TaxiModels.Count ? TaxiModels.Looks[currentIndex].name : "";
        vip?.SetActive(currentIndex > 4);
        ShowStatusOfBicycle();
    }

    /// <summary>"n / N" for the taxi at <paramref name="index"/>.</summary>
    public static string IndexText(int index, int count) =>
        (index + 1).ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture);

    private void Buy(CurrencyTypeEnum currency)
    {
        BicycleProperties? v = Shown;
        if (v == null || IsOwned(v)) return;
        int price = currency == CurrencyTypeEnum.CASH ? v.cashPrice : v.coinPrice;
        MyVirtualCurrency? wallet = MyVirtualCurrency.instance.IsAlive() ? MyVirtualCurrency.instance : null;
        if (price <= 0) return;
        if (wallet == null)
        {
            Log.Warn("garage: no wallet in the scene; the taxi is not bought");
            return;
        }
        int balance = wallet.GetCurrency(currency);
        if (balance < price)
        {
            Say(notEnoughText, NotEnoughLine(currency, price, balance));
            notEnoughCurrencyPopUp?.SetActive(true);
            AnalyticsWrapper.LogDesignEvent(NotEnoughMoneyEvent);
        }
        else
        {
            GameConstants.newBikeBought = false;
            wallet.SpendCurrency(currency, price);
            v.bought = true;
            Preferences.SetInt(v.id, 1);
            Preferences.Save();
            v.discriptionForUnlock = "";
            Say(Description, "");
            AnalyticsWrapper.LogDesignEvent("Garage:" + v.id + ":Unlocked");
            Log.Info($"garage: {TaxiModels.Looks[currentIndex].name} bought for {Format(price)} {(currency == CurrencyTypeEnum.CASH ? "cash" : "coins")}");
            ShowStatusOfBicycle();
            Say(message, "Yours! Press SELECT to drive it.");
        }
        CheckIfAllBikesUnlocked();
    }

    /// <summary>The refusal's line: what the taxi costs and what the player has.</summary>
    public static string NotEnoughLine(CurrencyTypeEnum currency, int price, int balance)
    {
        string unit = currency == CurrencyTypeEnum.CASH ? "cash" : "coins";
        return $"This taxi costs {Format(price)} {unit}; you have {Format(balance)}.\nFly more fares to earn the rest.";
    }

    private void RequestVideo(VideoOffer offer)
    {
        _offer = offer;
        Say(message, "");
        RewardedVideoRequest.Show(OnVideoCompleted, OnVideoNotShown);
    }

    private void OnVideoCompleted()
    {
        VideoOffer offer = _offer;
        _offer = VideoOffer.None;
        if (offer == VideoOffer.None || !Video_Handler.Instance.IsAlive()) return;
        Video_Handler.Instance!.Reward();
        if (offer == VideoOffer.WaitingForTaxi) TakeVideoTaxi();
        else Say(message, "+100 cash!");
    }

    // The vehicle reward marks the fourth taxi owned, but also stores taxi 2 as the selection and
    // queues it as "just won" for the next menu visit, which would put the player in a taxi they may
    // not own. Here the taxi unlocked is the one on the table: that one is committed instead.
    private void TakeVideoTaxi()
    {
        GameConstants.bikeSelected = 0;
        GameConstants.newBikeBought = false;
        GameConstants.isBikeUnlockedOnRewardedVideo = false;
        if (VideoTaxiIndex < Bikes.Length) Bikes[VideoTaxiIndex].ReadRecord();
        Log.Info($"garage: {TaxiModels.Looks[VideoTaxiIndex].name} unlocked by video");
        currentIndex = localTexiIndex = VideoTaxiIndex;
        ShowCurrent();
        OnRewardSuccess();
        OnSelected();
        CheckIfAllBikesUnlocked();
    }

    private void OnVideoNotShown()
    {
        if (_offer == VideoOffer.None) return;
        _offer = VideoOffer.None;
        Say(message, "No video ready right now. Try again in a moment.");
    }

    /// <summary>
    /// Makes sure the next level is driven in an owned taxi: commits the garage's choice when the
    /// garage has been opened, then, if the stored selection is not an owned taxi (the video reward
    /// stores one, or the file was edited), falls back to the first taxi, which every player owns.
    /// Returns the taxi index the level will use.
    /// </summary>
    public static int CommitBeforeLevel(StoredProgress progress)
    {
        if (Instance.IsAlive()) Instance!.OnSelected();
        int stored = progress.Bicycle();
        string key = TaxiModels.OwnershipKeys[stored];
        if (stored != 0 && Preferences.GetInt(key, 0) == 0)
        {
            Log.Warn($"garage: the selected taxi {stored} (\"{key}\") is not owned; the level uses taxi 0");
            stored = 0;
            Preferences.SetInt(PrefKeys.Bicycle, 0);
            Preferences.Save();
        }
        GameConstants.texi_selectedTexiIndex = stored;
        return stored;
    }
}
