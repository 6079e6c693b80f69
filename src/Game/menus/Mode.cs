using System.Globalization;
using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Game;

/// <summary>
/// A region card (or the training card) of the region selection. It keeps the region's unlocked
/// flag (the preference key named after the region) and shows the region's lock and progress. The
/// lock is only shown: a region opens when its city is in the game. Until then the card says
/// "coming soon" and cannot be entered.
/// </summary>
public sealed class Mode : Behaviour
{
    public const string ComingSoonText = "COMING SOON";
    public const string TrainingProgressText = "FREE DRIVE";

    public GameConstants.RegionEnum region;
    public SceneObject? lockImage;
    public bool isUnlocked;

    // ---- The card ----
    public Button? button;
    /// <summary>"7 / 14": playable levels of the region and the levels its panel shows.</summary>
    public Text? progressText;
    public SceneObject? comingSoon;
    /// <summary>The progress figure and its caption, hidden while the region is still to come.</summary>
    public SceneObject? progressGroup;
    public Ui_Handler? menu;
    public StoredProgress? progress;

    /// <summary>
    /// Whether the card can be entered: a region whose city is in the game (listed in
    /// <see cref="RegionContent.All"/>), or training once its ground is.
    /// </summary>
    public bool isAvailable => IsAvailable(region);

    public static bool IsAvailable(GameConstants.RegionEnum region) =>
        RegionContent.For(region) != null
        || (region == GameConstants.RegionEnum.TRAINING && Scenes.IsRegistered(SceneNames.GamePlay(region)));

    private StoredProgress Progress => progress ??= new StoredProgress();

    protected override void OnEnable()
    {
        if (region == GameConstants.RegionEnum.TRAINING && (GameConstants.GetTotalPlayCount() > 1 || GameConstants.IsAllRegionsUnlocked()))
            isUnlocked = true;
        if (isUnlocked) UnlockNow();
        if (lockImage != null) lockImage.SetActive(region != GameConstants.RegionEnum.REGION1 && !IsUnlocked());
        RefreshCard();
    }

    public bool IsUnlocked() => Progress.RegionFlag(region);

    public void UnlockNow()
    {
        Preferences.SetInt(PrefKeys.Region(region), 1);
        Preferences.Save();
        lockImage?.SetActive(false);
        isUnlocked = true;
    }

    /// <summary>The card's button: opens the region's levels (or, for training, the garage).</summary>
    public void Enter()
    {
        if (!isAvailable)
        {
            Log.Info($"main menu: {GameConstants.RegionName(region)} is not in the game yet");
            return;
        }
        Ui_Handler? ui = menu.IsAlive() ? menu : Ui_Handler.instance;
        if (ui == null) return;
        if (region == GameConstants.RegionEnum.TRAINING) ui._OnTrainingModeSelected();
        else ui.OpenRegion((int)region + 1);
    }

    /// <summary>Levels the region's panel shows: the region's entry of <see cref="GameConstants.levelCount"/>.</summary>
    public static int ShownLevels(GameConstants.RegionEnum region) =>
        (int)region is >= 0 and < GameConstants.PlayableRegionCount ? GameConstants.levelCount[(int)region] : GameConstants.GetTotalLevelsOf(region);

    private void RefreshCard()
    {
        bool available = isAvailable;
        if (button != null) button.interactable = available;
        comingSoon?.SetActive(!available);
        progressGroup?.SetActive(available);
        if (progressText == null) return;
        if (region == GameConstants.RegionEnum.TRAINING)
        {
            progressText.text = TrainingProgressText;
            return;
        }
        int shown = ShownLevels(region);
        // Level 1 of a region is playable from the moment it is entered, even before any count is stored.
        int playable = Math.Clamp(Progress.UnlockedLevels(region), 1, shown);
        progressText.text = playable.ToString(CultureInfo.InvariantCulture) + " / " + shown.ToString(CultureInfo.InvariantCulture);
    }
}
