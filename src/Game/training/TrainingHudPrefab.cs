using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;
using SkyCab.Platform;

namespace SkyCab.Game.Training;

/// <summary>The training run's screen parts as built, for the scene builder to wire.</summary>
public sealed record TrainingHud(TrainingModeManager manager, SceneObject rewardPanel, CanvasGroup rewardGroup, Button continueButton, Text tips);

/// <summary>
/// The training run's HUD: the countdown at the top with a line of what to try under it, the ending
/// banner, and, on a canvas of its own above the HUD, the reward panel with the counting coin
/// figure and the continue button, and the loading screen of the first level.
/// </summary>
public static class TrainingHudPrefab
{
    /// <summary>Above the HUD (5), under the pause layer (80).</summary>
    public const int RewardSortingOrder = 20;
    /// <summary>Above everything, as the gameplay scene's own loading screen.</summary>
    public const int LoadingSortingOrder = GamePlaySceneBuilder.LoadingSortingOrder;

    private static readonly Color ChipColor = new(0.06f, 0.07f, 0.10f, 0.78f);

    // The top of the HUD: the countdown chip and the tips line under it.
    private static readonly UiBox Clock = new(0.42f, 0.88f, 0.58f, 0.975f);
    private static readonly UiBox ClockCaption = UiBox.Whole.Band(0.64f, 0.96f);
    private static readonly UiBox ClockFigure = UiBox.Whole.Band(0.02f, 0.7f);
    private static readonly UiBox Tips = new(0.27f, 0.825f, 0.73f, 0.87f);
    // The ending banner, high in the middle, clear of the reward card under it.
    private static readonly UiBox Ending = new(0.25f, 0.68f, 0.75f, 0.82f);
    private static readonly UiBox EndingTitle = UiBox.Whole.Band(0.4f, 1f);
    private static readonly UiBox EndingLine = UiBox.Whole.Band(0f, 0.4f);
    // The reward card, from the top down: title, coin and figure, note, button, key.
    private static readonly UiBox RewardCard = new(0.35f, 0.2f, 0.65f, 0.64f);
    private static readonly UiBox RewardTitle = UiBox.Whole.Band(0.8f, 0.95f).Inset(0.06f, 0f);
    private static readonly UiBox RewardCoin = new(0.22f, 0.52f, 0.36f, 0.74f);
    private static readonly UiBox RewardFigure = new(0.38f, 0.5f, 0.84f, 0.76f);
    private static readonly UiBox RewardNote = UiBox.Whole.Band(0.38f, 0.48f).Inset(0.06f, 0f);
    private static readonly UiBox RewardButton = UiBox.Whole.Band(0.13f, 0.33f).Inset(0.16f, 0f);
    private static readonly UiBox RewardKey = UiBox.Whole.Band(0.03f, 0.12f).Inset(0.1f, 0f);

    /// <summary>"Continue" on the reward panel: starts the first region's first level.</summary>
    public const string ContinueButtonName = "Continue";

    public static TrainingHud Build(SceneObject hudCanvas, float levelTime)
    {
        var managerObject = new SceneObject("TrainingModeManager", active: false);
        TrainingModeManager manager = managerObject.AddComponent<TrainingModeManager>();
        manager.levelTime = levelTime;

        manager.timeText = Countdown(hudCanvas);
        Text tips = MenuWidgets.Label("TrainingTips", hudCanvas, "", UiType.Caption, Tips, UiPalette.TextLight, TextAnchor.MiddleCenter);
        tips.raycastTarget = false;
        ActionKeyLabel.Attach(tips, GameActions.Fly, "Drive the circuit past the cones  ·  take off with ", "  ·  land on each of the three pads");
        manager.gameEndingText = [EndingBanner(hudCanvas)];

        SceneObject rewardCanvas = UiBuilder.Canvas("TrainingRewardCanvas", RewardSortingOrder);
        rewardCanvas.AddComponent<CanvasScaler>();
        (SceneObject panel, CanvasGroup group, Button next, Text figure, SceneObject burst) = RewardPanel(rewardCanvas);
        manager.rewardPanelObj = panel;
        manager.doubleCoinFinalText = figure;
        manager.DoubleCoinParticlePrefab = burst;
        next.onClick.AddConfiguredListener(manager._StartNextLevel);

        AudioSource ticks = managerObject.AddComponent<AudioSource>();
        ticks.playOnAwake = false;
        ticks.clip = SoundBank.coin;
        manager.audioSource = ticks;
        manager.coinCounterFinishAudio = SoundBank.cashRegister;

        SceneObject loadingCanvas = UiBuilder.Canvas("TrainingLoadingCanvas", LoadingSortingOrder);
        loadingCanvas.AddComponent<CanvasScaler>();
        SceneObject loading = UiBuilder.Child("TrainingLoading", loadingCanvas, false);
        UiBuilder.Stretch(loading);
        LoadingScreenPrefab.Build(loading, "REGION1  ·  Level 1").fillAmount = 0.3f;
        manager.Loading = loading;

        managerObject.SetActive(true);
        return new TrainingHud(manager, panel, group, next, tips);
    }

    private static Text Countdown(SceneObject hud)
    {
        SceneObject chip = UiBuilder.Panel("TrainingClockChip", hud, Clock.min, Clock.max, ChipColor);
        chip.GetComponent<Image>()!.cornerRadius = 12f;
        chip.GetComponent<Image>()!.raycastTarget = false;
        MenuWidgets.Label("Caption", chip, "TRAINING", UiType.Small, ClockCaption, UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true).raycastTarget = false;
        Text time = MenuWidgets.Label("TrainingTime", chip, "", 40, ClockFigure, UiPalette.TextLight, TextAnchor.MiddleCenter, bold: true);
        time.raycastTarget = false;
        return time;
    }

    private static SceneObject EndingBanner(SceneObject hud)
    {
        SceneObject banner = UiBuilder.RoundedPanel("TrainingComplete", hud, Ending.min, Ending.max, ChipColor, radius: 18f, active: false);
        banner.GetComponent<Image>()!.raycastTarget = false;
        MenuWidgets.Label("Title", banner, "TRAINING COMPLETE", UiType.Title, EndingTitle, UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true).raycastTarget = false;
        MenuWidgets.Label("Line", banner, "You're ready for your first fares in the city.", UiType.Body, EndingLine, UiPalette.TextLight, TextAnchor.MiddleCenter).raycastTarget = false;
        return banner;
    }

    private static (SceneObject panel, CanvasGroup group, Button next, Text figure, SceneObject burst) RewardPanel(SceneObject canvas)
    {
        // Opaque: the taxi parked behind it would show through the dialogs' usual tint.
        SceneObject panel = UiBuilder.RoundedPanel("TrainingRewardPanel", canvas, RewardCard.min, RewardCard.max, UiPalette.Panel with { a = 1f }, radius: MenuWidgets.CardRadius, active: false);
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        UiBuilder.Livery("Livery", panel, new(0.06f, 0.955f), new(0.94f, 0.975f), widthOverHeight: 1920f * RewardCard.width * 0.88f / (1080f * RewardCard.height * 0.02f));
        MenuWidgets.Label("Title", panel, "TRAINING SCORE", UiType.Heading, RewardTitle, UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true);
        MenuWidgets.Icon("Coin", panel, UiIcons.Coin, RewardCoin, Color.white);
        Text figure = MenuWidgets.Label("CoinFigure", panel, "0", UiType.Hero, RewardFigure, UiPalette.TextLight, TextAnchor.MiddleLeft, bold: true);
        MenuWidgets.Label("Note", panel, "A practice score: your wallet stays as it is.", UiType.Small, RewardNote, UiPalette.TextMuted, TextAnchor.MiddleCenter);
        Button next = MenuWidgets.Primary(ContinueButtonName, panel, "CONTINUE", RewardButton, out Text caption, UiType.Body);
        KeyShortcut.Attach(next, GameActions.Confirm, caption);
        MenuWidgets.Label("NextLevel", panel, "Next: Region 1, level 1", UiType.Small, RewardKey, UiPalette.TextMuted, TextAnchor.MiddleCenter);
        SceneObject burst = CoinBurst.Build(panel, RewardCoin);
        return (panel, group, next, figure, burst);
    }
}

/// <summary>A burst of coins flying out from where it stands and fading, then gone: the end of the coin count.</summary>
public sealed class CoinBurst : Behaviour
{
    /// <summary>Seconds the coins fly.</summary>
    public const float Lifetime = 0.9f;
    /// <summary>Canvas units a coin travels.</summary>
    public const float Reach = 150f;
    private const int Coins = 10;

    public Image?[] coins = [];
    [NonSerialized] private float _age;

    /// <summary>An inactive template over <paramref name="box"/> of <paramref name="parent"/>, for the training manager to copy.</summary>
    public static SceneObject Build(SceneObject parent, UiBox box)
    {
        SceneObject root = MenuWidgets.Area("CoinBurst", parent, box, active: false);
        CoinBurst burst = root.AddComponent<CoinBurst>();
        burst.coins = new Image?[Coins];
        for (int i = 0; i < Coins; i++)
        {
            SceneObject coin = UiBuilder.Rect($"Coin {i + 1}", root.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(44f, 44f));
            Image image = coin.AddComponent<Image>();
            image.sprite = UiIcons.Coin;
            image.raycastTarget = false;
            burst.coins[i] = image;
        }
        return root;
    }

    protected override void OnEnable() => _age = 0f;

    protected override void Update()
    {
        _age += Time.deltaTime;
        float t = Math.Clamp(_age / Lifetime, 0f, 1f);
        for (int i = 0; i < coins.Length; i++)
        {
            Image? coin = coins[i];
            if (coin == null || coin.transform is not RectTransform rect) continue;
            float a = i * MathF.Tau / coins.Length;
            // Fast out, easing off, as a burst does.
            float r = Reach * (1f - (1f - t) * (1f - t));
            rect.anchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            coin.color = Color.white with { a = 1f - t };
        }
        if (t >= 1f) SceneObject.Destroy(sceneObject);
    }
}
