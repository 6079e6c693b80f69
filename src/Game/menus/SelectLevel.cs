using System.Globalization;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The level panel: one button per level of the selected region, locked beyond the region's
/// unlocked-level count, an offer to open the first locked level by watching a rewarded video, the
/// chosen level's objective, and Play, which stores the level and loads the region's gameplay scene.
/// </summary>
public sealed class SelectLevel : Behaviour
{
    public const float UnlockAllFirstCheck = 0.15f;
    public const float UnlockAllCheckInterval = 0.5f;
    /// <summary>Above this many unlocked levels the general video offer goes away.</summary>
    public const int VideoOfferUpTo = 9;
    public const string SkipLevelOfferText = "Watch Video Ad to Unlock next Level";
    public const string LevelClickEventPrefix = "LevelSelec:Level";
    public const string LevelClickEventSuffix = ":Clk";

    // ---- Configured ----
    /// <summary>The level buttons in level order; gathered from the panel's children when left empty.</summary>
    public LevelUi[] levels = [];
    public SceneObject? lockDialouge;
    public SceneObject? loading;
    public Text? objectiveText;
    public AudioSource? buttonClickAudioSource;
    public SceneObject? levelSelection;
    /// <summary>The frame around the chosen level, shown once a playable level is chosen.</summary>
    public SceneObject? selectedLeveloverlayImage;
    /// <summary>The general "watch a video to open the next level" line.</summary>
    public SceneObject? rewardedLevel;
    public SceneObject? levelLockPanel;

    // ---- The panel's own pieces ----
    public Text? regionTitle;
    /// <summary>Title per region value, shown over the grid.</summary>
    public string[] regionTitles = [];
    public Text? levelTitle;
    /// <summary>"Locked" note on the chosen level's card.</summary>
    public SceneObject? lockedNote;
    public Button? playButton;
    public StoredProgress? progress;

    // ---- Run time ----
    [NonSerialized] public int currentSelectedLevel = 1;
    [NonSerialized] public int LevelNo;
    [NonSerialized] public LevelUi? levelUi;
    [NonSerialized] private IAdvertisingService? _subscribed;
    // Only the video this panel asked for unlocks a level: a store video watched meanwhile must not.
    [NonSerialized] private bool _awaitingVideo;
    [NonSerialized] private bool _warnedNoAds;

    private StoredProgress Progress => progress ??= new StoredProgress();

    private int UnlockedCount => Progress.UnlockedLevels(GameConstants.selectedRegion);

    private bool isTraining => GameConstants.selectedRegion == GameConstants.RegionEnum.TRAINING;

    protected override void Awake()
    {
        if (levels.Length == 0) levels = GetComponentsInChildren<LevelUi>(includeInactive: true);
    }

    // Everything the panel shows depends on the selected region, which can change between two
    // openings of the panel, so it is worked out on every opening rather than once.
    protected override void OnEnable()
    {
        SubscribeToVideos();
        CheckLevelCount();
        Preferences.SetInt(PrefKeys.Level, 1);
        if (UnlockedCount == 0)
        {
            GameConstants.SetUnlockedLevels(1);
            Preferences.SetInt(PrefKeys.Level, 1);
        }
        ShowLocks();
        lockDialouge?.SetActive(false);
        if (regionTitle != null) regionTitle.text = (int)GameConstants.selectedRegion < regionTitles.Length ? regionTitles[(int)GameConstants.selectedRegion] : GameConstants.RegionName(GameConstants.selectedRegion);
        SelectGame(Math.Min(UnlockedCount, ShownButtons()));
        ShowChoice(playable: true);
        InvokeRepeating(UnlockAllWhenFlagged, UnlockAllFirstCheck, UnlockAllCheckInterval);
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
        {
            _subscribed.RewardedVideoShown -= OnRewardedVideoShown;
            _subscribed.RewardedVideoClosed -= OnVideoOver;
            _subscribed.RewardedVideoFailedToShow -= OnVideoOver;
        }
        _subscribed = null;
        _awaitingVideo = false;
        CancelInvoke(UnlockAllWhenFlagged);
    }

    // ---- Operations bound to the panel's controls ----

    /// <summary>A level button was pressed (<paramref name="level"/> is its 1-based number).</summary>
    public void SelectGameLevel(int level)
    {
        if (MenuLoadGuard.isLoading) return;
        currentSelectedLevel = level;
        Click();
        AnalyticsWrapper.LogDesignEvent(LevelClickEventPrefix + level.ToString(CultureInfo.InvariantCulture) + LevelClickEventSuffix);
        LevelNo = level;
        RefreshObjective();
        if (UnlockedCount < LevelNo)
        {
            // A locked level is never recorded as the chosen one.
            ShowChoice(playable: false);
            lockDialouge?.SetActive(true);
            return;
        }
        Preferences.SetInt(PrefKeys.Level, level);
        ShowChoice(playable: true);
        levelSelection?.SetActive(false);
        // Enter again now plays what was just chosen.
        playButton?.Select();
    }

    /// <summary>Starts the chosen level: stores it, flushes and loads the region's gameplay scene.</summary>
    public void PlayButtonAction()
    {
        if (MenuLoadGuard.isLoading) return;
        // The garage's choice is committed first, and the level is never driven in a taxi not owned.
        SelectBicycle.CommitBeforeLevel(Progress);
        Click();
        if (LevelNo == 0) LevelNo = Progress.Level(GameConstants.selectedRegion);
        if (!isTraining && UnlockedCount < LevelNo)
        {
            lockDialouge?.SetActive(true);
            return;
        }
        string scene = SceneNames.GamePlay(GameConstants.selectedRegion);
        if (!Scenes.IsRegistered(scene))
        {
            Log.Warn($"level selection: \"{scene}\" is not in the game; nothing starts");
            return;
        }
        if (!isTraining)
        {
            Preferences.SetInt(PrefKeys.Level, LevelNo);
            Preferences.Save();
        }
        loading?.SetActive(true);
        MenuLoadGuard.TryLoad(scene);
    }

    /// <summary>Goes back by loading the main menu afresh.</summary>
    public void backButtonAction()
    {
        Click();
        MenuLoadGuard.TryLoad(SceneNames.MainMenu);
    }

    public void LeftButton()
    {
        currentSelectedLevel = Math.Max(1, currentSelectedLevel - 1);
        Click();
        RefreshObjective();
    }

    public void RightButton()
    {
        currentSelectedLevel = Math.Min(GameConstants.GetTotalLevels(), currentSelectedLevel + 1);
        Click();
        RefreshObjective();
    }

    public void LockedOkButton()
    {
        Click();
        lockDialouge?.SetActive(false);
    }

    /// <summary>Shows a rewarded video to open <paramref name="pressed"/>; without a video ready nothing happens.</summary>
    public void SkipLevel(LevelUi pressed)
    {
        if (MenuLoadGuard.isLoading) return;
        levelUi = pressed;
        AdsManagerWrapper? facade = Facade();
        if (facade == null || !facade.isRewardedAvailAble())
        {
            Log.Info("level selection: no rewarded video ready; the level stays locked");
            return;
        }
        _awaitingVideo = true;
        facade.ShowRewardedVideo();
    }

    /// <summary>Shows only as many level buttons as the selected region has on this panel.</summary>
    public void CheckLevelCount()
    {
        int shown = ShownButtons();
        for (int i = 0; i < levels.Length; i++) levels[i].sceneObject.SetActive(i < shown);
    }

    public void SelectGame(int level)
    {
        currentSelectedLevel = level;
        LevelNo = level;
        Click();
        RefreshObjective();
    }

    public void LoadLevel(int num) { }
    public void disableLocksForUnLockedLevels() { }

    // ---- Rules ----

    /// <summary>
    /// What level button <paramref name="level"/> (1-based) shows, with <paramref name="unlocked"/>
    /// levels playable and <paramref name="buttons"/> buttons on the panel: open or locked, and
    /// whether it offers its unlock by video. The first locked level carries the offer. With nothing
    /// recorded yet only button 1 offers it; with every button's level playable all are open and
    /// nothing is offered.
    /// </summary>
    public static (bool open, bool offersVideo) ButtonLook(int level, int unlocked, int buttons)
    {
        if (unlocked <= 0) return (false, level == 1);
        if (unlocked >= buttons) return (true, false);
        return (level <= unlocked, level == unlocked + 1);
    }

    /// <summary>The objective line of a level; levels without one show none.</summary>
    public static string Objective(int level) => level switch
    {
        1 => "-Park Drill",
        2 => "-Park Drill \n-Drill 1 Stone",
        3 => "-Park Crusher \n-Drill 3 Stone",
        4 => "-Park Crusher \n-Drill 5 Stone",
        5 => "-Use Crane \n Place Block",
        6 => "-Use Truck \n Deliver Block",
        7 => "-Use Crane \n Lift Blocks \n Transport Block",
        8 => "-Use bulldozer",
        9 or 10 => "-Use Roller",
        _ => "",
    };

    // ---- Helpers ----

    private int ShownButtons() => Math.Min(levels.Length, Mode.ShownLevels(GameConstants.selectedRegion));

    private void ShowLocks()
    {
        int unlocked = UnlockedCount;
        int shown = ShownButtons();
        for (int i = 0; i < shown; i++)
        {
            (bool open, bool offersVideo) = ButtonLook(i + 1, unlocked, shown);
            if (open) levels[i].Unlock();
            else levels[i].Lock();
            if (offersVideo) levels[i].ActiveRewardedVideoUnlockOption();
            else levels[i].HideRewardedVideoUnlockOption();
        }
        rewardedLevel?.SetActive(unlocked <= VideoOfferUpTo && unlocked < shown);
    }

    private void UnlockAllWhenFlagged()
    {
        if (Preferences.GetInt(PrefKeys.UnlockAllLevels, 0) != 1) return;
        for (int i = 0; i < levels.Length; i++) levels[i].Unlock();
        rewardedLevel?.SetActive(false);
    }

    private void ShowChoice(bool playable)
    {
        if (levelTitle != null) levelTitle.text = "LEVEL " + currentSelectedLevel.ToString(CultureInfo.InvariantCulture);
        lockedNote?.SetActive(!playable);
        if (selectedLeveloverlayImage == null) return;
        int index = currentSelectedLevel - 1;
        bool shown = playable && index >= 0 && index < levels.Length && levels[index].sceneObject.activeSelf;
        selectedLeveloverlayImage.SetActive(shown);
        if (shown && selectedLeveloverlayImage.transform is RectTransform frame && levels[index].transform is RectTransform button)
        {
            frame.anchorMin = button.anchorMin;
            frame.anchorMax = button.anchorMax;
        }
    }

    private void RefreshObjective()
    {
        if (objectiveText != null) objectiveText.text = Objective(currentSelectedLevel);
    }

    private void Click() => buttonClickAudioSource?.PlayOneShot(SoundBank.click);

    private AdsManagerWrapper? Facade()
    {
        if (AdsManagerWrapper.Instance.IsAlive()) return AdsManagerWrapper.Instance;
        if (!_warnedNoAds) Log.Warn("level selection: no advert facade in the run; levels cannot be unlocked by video");
        _warnedNoAds = true;
        return null;
    }

    private void SubscribeToVideos()
    {
        AdsManagerWrapper? facade = Facade();
        if (facade == null) return;
        _subscribed = facade.service;
        _subscribed.RewardedVideoShown += OnRewardedVideoShown;
        _subscribed.RewardedVideoClosed += OnVideoOver;
        _subscribed.RewardedVideoFailedToShow += OnVideoOver;
        facade.LoadRewardedVideo();
    }

    // The level opens as soon as the video is shown, not when it completes: closing it early still unlocks.
    private void OnRewardedVideoShown()
    {
        if (!isActiveAndEnabled || !_awaitingVideo || levelUi == null) return;
        _awaitingVideo = false;
        if (Video_Handler.Instance.IsAlive())
        {
            Video_Handler.Instance!.Rwd_Value = Video_Handler.SkipLevel;
            Video_Handler.Instance.Check_Rewarded(SkipLevelOfferText);
        }
        levelLockPanel?.SetActive(false);
        levelUi.Unlock();
        int total = GameConstants.GetTotalLevelsOf(GameConstants.selectedRegion);
        GameConstants.SetUnlockedLevels(Math.Min(UnlockedCount + 1, total));
        levelUi.HideRewardedVideoUnlockOption();
        int next = levelUi.getLevelId();
        if (next < ShownButtons()) levels[next].ActiveRewardedVideoUnlockOption();
        rewardedLevel?.SetActive(UnlockedCount <= VideoOfferUpTo && UnlockedCount < ShownButtons());
        if (GameConstants.testing && Video_Handler.Instance.IsAlive()) Video_Handler.Instance!.Reward();
    }

    private void OnVideoOver() => _awaitingVideo = false;
}
