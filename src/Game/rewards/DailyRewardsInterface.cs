using System.Globalization;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The daily calendar's panel: the day tiles, the claim button with its prize pop-up, the status
/// lines (on the panel and on the main menu's card) and, for developers, buttons that move the
/// calendar's clock. Lives beside <see cref="DailyRewards"/> on an object that stays active with
/// the menu, so the card's status runs while the panel (<see cref="canvas"/>) is hidden.
/// </summary>
public sealed class DailyRewardsInterface : Behaviour
{
    public const string ClaimText = "Claim Gift";
    public const string ReadyText = "You can claim your reward!";
    public const string ComeBackFormat = "Come back in {0} for your next reward";

    public SceneObject? canvas;
    /// <summary>The pre-placed day tiles, day 1 first.</summary>
    public SceneObject?[] days = [];
    public bool isDebug;
    public SceneObject? panelDebug;
    public Button? buttonAdvanceDay;
    public Button? buttonAdvanceHour;
    public Button? buttonReset;
    public Button? buttonReloadScene;
    /// <summary>The prize pop-up, with its text, picture and close button.</summary>
    public SceneObject? panelReward;
    public Text? textReward;
    public Image? imageReward;
    public Button? buttonCloseReward;
    /// <summary>Shown on the pop-up of a taxi prize: opens the garage on it.</summary>
    public Button? buttonSeeTaxi;
    /// <summary>Where the close button sits alone, and beside <see cref="buttonSeeTaxi"/> (parts of the pop-up).</summary>
    public UiBox closeRewardAlone = UiBox.Whole, closeRewardBeside = UiBox.Whole;
    /// <summary>Where <see cref="buttonCloseWindow"/> sits alone, and beside <see cref="buttonClaim"/> (parts of the panel's card).</summary>
    public UiBox closeWindowAlone = UiBox.Whole, closeWindowBeside = UiBox.Whole;
    public Button? buttonClaim;
    public Button? buttonClose;
    public Button? buttonCloseWindow;
    /// <summary>The long status line on the panel.</summary>
    public Text? textTimeDue;
    /// <summary>The short status on the main menu's card: "Claim Gift" or the time left.</summary>
    public Text? mainTextTimeDue;
    public SceneObject? rewardPanel;
    public Ui_Handler? ui_Handler;

    [NonSerialized] public bool readyToClaim;
    [NonSerialized] public List<DailyRewardUI> dailyRewardsUI = new();
    [NonSerialized] public DailyRewards? dailyRewards;
    [NonSerialized] public int rewardIndex;
    [NonSerialized] private int _shownSecondsLeft = -1;
    [NonSerialized] private bool _taxiGiven;

    protected override void Awake()
    {
        canvas?.SetActive(false);
        dailyRewards = GetComponent<DailyRewards>();
    }

    protected override void OnEnable()
    {
        if (dailyRewards == null) return;
        dailyRewards.onClaimPrize += OnClaimPrize;
        dailyRewards.onInitialize += OnInitialize;
    }

    protected override void OnDisable()
    {
        if (dailyRewards == null) return;
        dailyRewards.onClaimPrize -= OnClaimPrize;
        dailyRewards.onInitialize -= OnInitialize;
    }

    protected override void Start()
    {
        InitializeDailyRewardsUI();
        panelDebug?.SetActive(isDebug);
        buttonClose?.sceneObject.SetActive(false);
        buttonClaim?.onClick.AddListener(GiveReward);
        buttonCloseReward?.onClick.AddListener(CloseReward);
        buttonSeeTaxi?.onClick.AddListener(SeeTaxi);
        buttonClose?.onClick.AddListener(CloseWindow);
        buttonCloseWindow?.onClick.AddListener(CloseWindow);
        buttonAdvanceDay?.onClick.AddListener(() => MoveClock(DailyRewards.Day));
        buttonAdvanceHour?.onClick.AddListener(() => MoveClock(TimeSpan.FromHours(1)));
        buttonReset?.onClick.AddListener(ResetCalendar);
        buttonReloadScene?.onClick.AddListener(Scenes.ReloadActive);
        UpdateUI();
    }

    protected override void Update()
    {
        dailyRewards?.TickTime();
        CheckTimeDifference();
    }

    public void InitializeDailyRewardsUI()
    {
        dailyRewardsUI.Clear();
        if (dailyRewards == null) return;
        for (int day = 1; day <= dailyRewards.rewards.Count && day <= days.Length; day++)
        {
            DailyRewardUI? tile = days[day - 1]?.GetComponent<DailyRewardUI>();
            if (tile == null) continue;
            tile.day = day;
            tile.reward = dailyRewards.GetReward(day);
            tile.Initialize();
            dailyRewardsUI.Add(tile);
        }
    }

    public void UpdateUI()
    {
        if (dailyRewards == null) return;
        dailyRewards.CheckRewards();
        bool available = false;
        foreach (DailyRewardUI tile in dailyRewardsUI)
        {
            if (tile.day == dailyRewards.availableReward)
            {
                tile.state = DailyRewardUI.DailyRewardState.UNCLAIMED_AVAILABLE;
                available = true;
            }
            else if (tile.day <= dailyRewards.lastReward)
            {
                tile.state = DailyRewardUI.DailyRewardState.CLAIMED;
            }
            else
            {
                tile.state = DailyRewardUI.DailyRewardState.UNCLAIMED_UNAVAILABLE;
            }
            tile.Refresh();
        }
        buttonClaim?.sceneObject.SetActive(available);
        if (buttonCloseWindow != null && buttonClaim != null) UiBuilder.Stretch(buttonCloseWindow.sceneObject, available ? closeWindowBeside : closeWindowAlone);
        buttonClose?.sceneObject.SetActive(!available && buttonClose != buttonCloseWindow);
        // The panel opens on the claim button when there is something to claim, else on Back.
        if (ui_Handler != null) ui_Handler.reward24First = available ? buttonClaim : buttonCloseWindow;
        if (available)
        {
            SnapToReward();
            SetStatus(ClaimText, ReadyText);
        }
        else if (canvas != null && canvas.activeInHierarchy && buttonCloseWindow != null && EventSystem.current?.currentSelected == null)
        {
            buttonCloseWindow.Select();
        }
        readyToClaim = available;
        _shownSecondsLeft = -1;
    }

    public void CheckTimeDifference()
    {
        if (readyToClaim || dailyRewards == null) return;
        TimeSpan left = dailyRewards.GetTimeDifference();
        if (left.TotalSeconds > 0)
        {
            // Rebuilt once a second, not every frame.
            int seconds = (int)Math.Ceiling(left.TotalSeconds);
            if (seconds == _shownSecondsLeft) return;
            _shownSecondsLeft = seconds;
            string time = DailyRewardsCore.GetFormattedTime(TimeSpan.FromSeconds(seconds));
            SetStatus(time, string.Format(CultureInfo.InvariantCulture, ComeBackFormat, time));
            return;
        }
        readyToClaim = true;
        UpdateUI();
        SnapToReward();
    }

    public void OnClaimPrize(int day)
    {
        rewardIndex = day;
        if (dailyRewards == null) return;
        Reward reward = dailyRewards.GetReward(day);
        if (imageReward != null) imageReward.sprite = reward.sprite;
        _taxiGiven = false;
        string got = reward.reward >= 1
            ? string.Format(CultureInfo.InvariantCulture, "You got {0} {1}!", reward.reward, reward.DisplayUnit)
            : string.Format(CultureInfo.InvariantCulture, "You got {0}!", reward.DisplayUnit);
        switch (reward.unit)
        {
            case Reward.CoinsUnit:
                CalendarPrizes.PayCoins(reward.reward);
                AnalyticsWrapper.LogDesignEvent("DailyReward:24Hour:" + reward.reward.ToString(CultureInfo.InvariantCulture));
                break;
            case Reward.BikeUnit:
                int number = CalendarPrizes.GiveTaxi();
                if (number > 0)
                {
                    _taxiGiven = true;
                    if (ui_Handler != null && ui_Handler.indexOfUnlockedBike == 0) ui_Handler.indexOfUnlockedBike = number;
                    AnalyticsWrapper.LogDesignEvent("DailyReward:24Hour:Bike" + number.ToString(CultureInfo.InvariantCulture));
                    got = "You got a new taxi: " + CalendarPrizes.TaxiName(number) + "!";
                }
                else
                {
                    got = "Every taxi is yours already!";
                }
                Preferences.Save();
                break;
        }
        if (textReward != null) textReward.text = got;
    }

    public void OnInitialize(bool error, string errorMessage)
    {
        if (error) return;
        UpdateUI();
        SnapToReward();
        CheckTimeDifference();
    }

    /// <summary>The claim with its pop-up and the reminder for tomorrow; a claim with nothing to claim changes nothing.</summary>
    public void GiveReward()
    {
        if (dailyRewards == null) return;
        bool claimable = dailyRewards.availableReward >= 1;
        if (claimable)
            LocalNotifications.Current.Schedule(RewardNotices.CalendarTitle, RewardNotices.CalendarMessage, DailyRewards.Day, RewardNotices.CalendarKey);
        dailyRewards.ClaimPrize();
        readyToClaim = false;
        UpdateUI();
        if (!claimable) return;
        buttonSeeTaxi?.sceneObject.SetActive(_taxiGiven);
        if (buttonCloseReward != null) UiBuilder.Stretch(buttonCloseReward.sceneObject, _taxiGiven ? closeRewardBeside : closeRewardAlone);
        rewardPanel?.SetActive(true);
    }

    /// <summary>Forces the layout to settle; the tiles are placed when the panel is built.</summary>
    public void SnapToReward() { }

    private void SetStatus(string main, string line)
    {
        if (mainTextTimeDue != null) mainTextTimeDue.text = main;
        if (textTimeDue != null) textTimeDue.text = line;
    }

    private void CloseReward() => rewardPanel?.SetActive(false);

    private void CloseWindow()
    {
        if (ui_Handler != null) ui_Handler.ShowMain();
        else canvas?.SetActive(false);
    }

    private void SeeTaxi()
    {
        CloseReward();
        if (ui_Handler != null) ui_Handler.OnNextFromReward();
    }

    private void MoveClock(TimeSpan by)
    {
        if (dailyRewards == null) return;
        dailyRewards.debugTime += by;
        UpdateUI();
    }

    private void ResetCalendar()
    {
        if (dailyRewards == null) return;
        dailyRewards.Reset();
        dailyRewards.debugTime = TimeSpan.Zero;
        dailyRewards.lastRewardTime = DateTime.MinValue;
        UpdateUI();
    }
}
