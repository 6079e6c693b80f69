using System.Collections;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The main menu's hub: knows its panels (main, region selection, level selection, garage, the two
/// timed-reward panels, the exit dialog) and offers the operations its buttons call. One panel
/// shows at a time (<see cref="panel"/>); dialogs and the store, settings, achievements and
/// leaderboard open over it. On its first frame it makes sure the selected region has a playable
/// level and, when a taxi was just won, opens the garage on it.
/// </summary>
public sealed class Ui_Handler : Behaviour, IShopOpener
{
    public enum MenuPanel { Main, Mode, Level, Garage, SixHourReward, DailyCalendar }

    /// <summary>Seconds of the start-up wait in <see cref="ShowBannerDelayed"/> before its own delay.</summary>
    public const float BannerWaitSeconds = 1.5f;

    private static readonly InstanceSlot<Ui_Handler> Slot = new();

    /// <summary>The first main menu created (one per visit to the scene).</summary>
    public static Ui_Handler? instance => Slot.Value;

    // ---- Panels and markers ----
    public SceneObject? mm;
    public SceneObject? modeSelection;
    public SceneObject? levelSelection;
    public SceneObject? bikeSelection;
    public SceneObject? exit;
    public SceneObject? reward6;
    public SceneObject? reward24;
    public SceneObject? mainCamera;
    public SceneObject? newBike;
    public SceneObject? nextButtonReverse;
    public SceneObject? playOnLevelSelection;
    public SceneObject? rewardedVideoNotAvailableDialog;
    public SceneObject? StoreCanvas;
    public Image? _LevelImage;
    public SceneObject? _LoadingImage;

    // ---- Keyboard and gamepad: the button each panel selects when it opens ----
    public Selectable? mainFirst;
    public Selectable? modeFirst;
    public Selectable? levelFirst;
    public Selectable? garageFirst;
    public Selectable? reward6First;
    public Selectable? reward24First;

    // ---- Pieces the menu works with ----
    /// <summary>The menu beneath the dialogs; blocked while the start-up overlay or a dialog is up.</summary>
    public ModalLayer? layer;
    public UserConsentManager? consent;
    public SettingsPanel? settings;
    /// <summary>Plays the selection interstitial once after a level, when the region selection opens.</summary>
    public AdsManager? ads;
    public SelectBicycle? garage;
    /// <summary>The garage's line naming the shown taxi.</summary>
    public Text? garageTaxiName;
    /// <summary>Starts training from the garage; shown only when the garage was opened for training.</summary>
    public SceneObject? garagePlay;
    public SelectLevel? selectLevel;
    public StoredProgress progress = new();

    [NonSerialized] public int indexOfUnlockedBike;
    [NonSerialized] public Store? storeInstance;
    [NonSerialized] private MenuPanel _panel;
    [NonSerialized] private bool _waitingForStartup;
    [NonSerialized] private bool _advertShowing;
    // What had the selection when an advert came up; the advert's own button takes it meanwhile.
    [NonSerialized] private Selectable? _selectedBeforeAdvert;
    [NonSerialized] private Routine? _shopLoad;

    public MenuPanel panel => _panel;

    protected override void Awake() => InstanceRegistration.FirstWins(Slot, this);

    protected override void Start()
    {
        StartRoutine(LogAfterStart());
        BlockUnderSurvivingPanels();
        if (GameConstants.bikeSelected != 0) OpenGarageOnNewTaxi();
        if (progress.UnlockedLevels(GameConstants.selectedRegion) == 0)
        {
            Preferences.SetInt(PrefKeys.Bike(1), 1);
            GameConstants.SetUnlockedLevels(1);
        }
        Time.timeScale = 1f;
        if (consent.IsAlive() && consent!.sceneObject.activeInHierarchy)
        {
            _waitingForStartup = true;
            layer?.Block();
        }
        else
        {
            SelectFirst(_panel);
        }
    }

    protected override void Update()
    {
        if (_waitingForStartup && !(consent.IsAlive() && consent!.sceneObject.activeInHierarchy)) StartupFinished();
        // A full-screen advert takes the keys as well as the pointer: Enter must not press the card beneath it.
        bool advert = Advertising.Service.Current != null;
        if (advert != _advertShowing)
        {
            _advertShowing = advert;
            if (advert)
            {
                _selectedBeforeAdvert = EventSystem.current?.currentSelected;
                layer?.Block();
            }
            else
            {
                layer?.Unblock();
                if (_selectedBeforeAdvert.IsAlive() && _selectedBeforeAdvert!.IsInteractable()) _selectedBeforeAdvert.Select();
                _selectedBeforeAdvert = null;
            }
        }
        if (InputActions.GetKeyDown(GameActions.Back) && BackOpensExitDialog()) exit!.SetActive(true);
    }

    // ---- Panels ----

    /// <summary>Shows one panel and hides the others; the panel's main button takes the selection.</summary>
    public void Show(MenuPanel next)
    {
        _panel = next;
        mm?.SetActive(next == MenuPanel.Main);
        modeSelection?.SetActive(next == MenuPanel.Mode);
        levelSelection?.SetActive(next == MenuPanel.Level);
        bikeSelection?.SetActive(next == MenuPanel.Garage);
        reward6?.SetActive(next == MenuPanel.SixHourReward);
        reward24?.SetActive(next == MenuPanel.DailyCalendar);
        if (next == MenuPanel.Garage) RefreshGarage();
        if (next == MenuPanel.Mode) ads?.ShowSelectionInterstitialAd();
        SelectFirst(next);
    }

    public void ShowMain() => Show(MenuPanel.Main);
    public void ShowModeSelection() => Show(MenuPanel.Mode);
    public void ShowGarage() => Show(MenuPanel.Garage);
    public void ShowSixHourReward() => Show(MenuPanel.SixHourReward);
    public void ShowDailyCalendar() => Show(MenuPanel.DailyCalendar);

    /// <summary>Back from the garage: to the region cards when it was opened for training, else to the main panel.</summary>
    public void BackFromGarage() => Show(GameConstants.selectedRegion == GameConstants.RegionEnum.TRAINING ? MenuPanel.Mode : MenuPanel.Main);

    /// <summary>A region card: selects the region and opens its levels.</summary>
    public void OpenRegion(int regionNumber)
    {
        _OnRegionClick(regionNumber);
        Show(MenuPanel.Level);
    }

    // ---- Operations bound to the menu's controls ----

    /// <summary>Selects the region whose value name is "REGION" + <paramref name="regionIndex"/> (1 is REGION1).</summary>
    public void _OnRegionClick(int regionIndex)
    {
        string name = "REGION" + regionIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!Enum.TryParse(name, ignoreCase: true, out GameConstants.RegionEnum region) || !Enum.IsDefined(region))
        {
            Log.Warn($"main menu: no region called {name}; the selection stays {GameConstants.RegionName(GameConstants.selectedRegion)}");
            return;
        }
        GameConstants.selectedRegion = region;
        Log.Info($"main menu: {GameConstants.RegionName(region)} selected");
    }

    public void _OnTrainingModeSelected()
    {
        GameConstants.selectedRegion = GameConstants.RegionEnum.TRAINING;
        Show(MenuPanel.Garage);
    }

    public void SetLevel(int numb)
    {
        Preferences.SetInt(PrefKeys.Level, numb);
        Preferences.Save();
    }

    public void SetImage(Sprite image)
    {
        if (_LevelImage != null) _LevelImage.sprite = image;
    }

    public void SetActiveTrue(SceneObject obj) => obj.SetActive(true);
    public void SetActiveFalse(SceneObject obj) => obj.SetActive(false);

    public void GoToShop()
    {
        if (storeInstance.IsAlive())
        {
            storeInstance!.OpenStore();
            return;
        }
        // A second click while the store is on its way must not load a second store.
        if (_shopLoad is { isDone: false }) return;
        Scenes.Load(SceneNames.ShopScene, LoadSceneMode.Additive);
        _shopLoad = StartRoutine(WaitForStore());
    }

    public void GoToShopFromSelection() => GoToShop();

    /// <summary>Opens the garage on the taxi just won, with the continue button.</summary>
    public void OnNextFromReward()
    {
        Show(MenuPanel.Garage);
        ShowGarageOnNewTaxi();
        if (garage != null)
        {
            garage.buyWithCashButton?.SetActive(false);
            garage.buyWithCoinButton?.SetActive(false);
            garage.orText?.SetActive(false);
        }
        nextButtonReverse?.SetActive(true);
        newBike?.SetActive(true);
        GameConstants.newBikeBought = true;
    }

    public void OnNextButtonClicked()
    {
        garage?.OnBackClicked();
        nextButtonReverse?.SetActive(false);
        newBike?.SetActive(false);
        playOnLevelSelection?.SetActive(true);
    }

    public void OnAchievementButtonClicked() => LocalAchievements.instance?.OnAchievementButtonClicked();

    public void OnLeaderBoardClicked() => PlayGamesScript.ShowLeaderboardUI();

    public void OnGoogleAchievementClicked() => PlayGamesScript.ShowAchiementUI();

    public void RateUs() => AGameUtils.rateUsLink();

    public void OpenRateUsPage() => Application.OpenURL(AGameUtils.rateUs);

    public void OpenPrivacyPolicy() => AGameUtils.privacyPolicyLink();

    public void ShowUrl(string url) => Application.OpenURL(url);

    public void OpenSettings()
    {
        if (settings == null || settings.isOpen) return;
        settings.Open();
    }

    /// <summary>Quits; the preference and save stores are flushed as the host shuts down.</summary>
    public void ApplicationQuit()
    {
        Log.Info("main menu: quit");
        Application.Quit();
    }

    public void CloseExitDialog() => exit?.SetActive(false);

    /// <summary>
    /// The start-up's last step, run by the consent component on itself: waits, then hides the
    /// consent component (and with it the loading overlay) unless a new taxi is waiting to be shown.
    /// </summary>
    public IEnumerator ShowBannerDelayed(float delay)
    {
        yield return Wait.Seconds(BannerWaitSeconds);
        yield return Wait.Seconds(delay);
        if (GameConstants.bikeSelected != 0) yield break;
        Log.Info("main menu: start-up finished");
        if (consent.IsAlive()) consent!.sceneObject.SetActive(false);
        else UserConsentManager.instance?.sceneObject.SetActive(false);
    }

    // Kept for the panels that name them; they have nothing to do on this platform.
    public void _ShowInterstitial(int index) { }
    public void ShowSmallBannerImmediate() { }
    public void ReprtSceneChangeAnalytics(string name) { }
    public void _OnModeSetSelection() { }
    public void DontQuit() { }

    // ---- Helpers ----

    /// <summary>
    /// Escape opens the exit dialog only on the main panel itself: not while a timed-reward panel,
    /// the start-up overlay, an advert or any dialog is up, and not when a shortcut already took
    /// this press (closing the settings, say, or going back from the regions).
    /// </summary>
    private bool BackOpensExitDialog() =>
        exit != null && !exit.activeSelf
        && mm != null && mm.activeInHierarchy
        && !(reward6 != null && reward6.activeInHierarchy) && !(reward24 != null && reward24.activeInHierarchy)
        && !_waitingForStartup
        && !(layer != null && layer.isBlocked)
        && !KeyShortcut.PressedThisFrame(GameActions.Back) && !KeyShortcut.AnyLive(GameActions.Back)
        && Scenes.activeScene.name == SceneNames.MainMenu;

    private void StartupFinished()
    {
        _waitingForStartup = false;
        layer?.Unblock();
        SelectFirst(_panel);
    }

    private void SelectFirst(MenuPanel shown)
    {
        if (_waitingForStartup) return;
        Selectable? first = shown switch
        {
            MenuPanel.Main => mainFirst,
            MenuPanel.Mode => modeFirst,
            MenuPanel.Level => levelFirst,
            MenuPanel.Garage => garagePlay != null && garagePlay.activeInHierarchy ? garagePlay.GetComponent<Selectable>() : garage?.firstSelectable ?? garageFirst,
            MenuPanel.SixHourReward => reward6First,
            _ => reward24First,
        };
        first?.Select();
    }

    // A taxi just won (given, bought or unlocked on the results screen) comes with its "new" flag: the
    // garage showcases it as it opens. Without the flag the waiting number only names the taxi to open on.
    private void OpenGarageOnNewTaxi()
    {
        indexOfUnlockedBike = GameConstants.bikeSelected;
        GameConstants.bikeSelected = 0;
        bool justWon = GameConstants.newBikeBought;
        mainCamera?.SetActive(true);
        Show(MenuPanel.Garage);
        if (!justWon) ShowGarageOnNewTaxi();
        if (justWon) newBike?.SetActive(true);
    }

    /// <summary>
    /// Steps the garage to the waiting taxi (number <see cref="indexOfUnlockedBike"/>, 1 for the first
    /// taxi), shows its "selected" mark and stores it as the selection when it is owned.
    /// </summary>
    private void ShowGarageOnNewTaxi()
    {
        if (!garage.IsAlive())
        {
            Log.Warn("main menu: no garage to open on taxi " + indexOfUnlockedBike.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        int target = Math.Clamp(indexOfUnlockedBike - 1, 0, Math.Max(0, garage!.Bikes.Length - 1));
        while (garage.currentIndex < target) garage.OnRightArrowClicked();
        while (garage.currentIndex > target) garage.OnLeftArrowClicked();
        garage.OnSelected();
        garage.selected?.SetActive(true);
    }

    private void RefreshGarage() => garagePlay?.SetActive(GameConstants.selectedRegion == GameConstants.RegionEnum.TRAINING);

    private IEnumerator WaitForStore()
    {
        // The store's scene builds at the end of this frame and its singleton wakes with it.
        while (!Store.instance.IsAlive()) yield return null;
        storeInstance = Store.instance;
        MenuOverlays.MakeModal(storeInstance!.storePanel, layer, MenuOverlays.StoreCloseButton, storeInstance.cashBtn, mainFirst);
    }

    // The achievement list and games-service panels outlive the menu; each visit lays them over this one.
    private void BlockUnderSurvivingPanels()
    {
        if (LocalAchievements.instance.IsAlive())
            MenuOverlays.MakeModal(LocalAchievements.instance!.bgPanel, layer, MenuOverlays.PanelCloseButton, null, mainFirst);
        if (!PlayGamesScript.instance.IsAlive()) return;
        MenuOverlays.MakeModal(PlayGamesScript.instance!.leaderboardPanel, layer, MenuOverlays.PanelCloseButton, null, mainFirst);
        MenuOverlays.MakeModal(PlayGamesScript.instance.achievementPanel, layer, MenuOverlays.PanelCloseButton, null, mainFirst);
    }

    private IEnumerator LogAfterStart()
    {
        yield return Wait.Seconds(BannerWaitSeconds);
        Log.Info("main menu: ready");
    }
}
