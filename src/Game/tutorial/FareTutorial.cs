using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The gameplay tutorial over the briefing HUD, for a player who has not finished it yet. While a
/// request holds the game paused it says so and names the accept key; along the first fare it
/// shows the <see cref="FTUEManager"/>'s tips, each while its part of the fare is under way, and
/// moves the row on as that part ends. The first drop-off completes the tutorial: from then on
/// requests no longer pause the game and the wallet stops topping cash up.
/// </summary>
public sealed class FareTutorial : Behaviour
{
    public LevelBriefingUI? hud;
    /// <summary>The card shown while a request waits for an answer.</summary>
    public SceneObject? requestTip;
    /// <summary>The request card's line naming the accept key.</summary>
    public Text? requestText;
    public FTUEManager? tips;
    /// <summary>The part of the fare each of the manager's placeholders belongs to, in the same order.</summary>
    public LevelBriefingUI.Stage[] tipStages = [];
    /// <summary>Switched when the tutorial is done; it also hides this tutorial on later levels.</summary>
    public TutorialCheck? check;

    [NonSerialized] private LevelBriefingUI.Stage _stage = LevelBriefingUI.Stage.Idle;
    [NonSerialized] private Action? _onDropOff;

    public static string RequestLine() =>
        "Press " + InputActions.Caption(GameActions.Accept) + " to accept. The city waits while you decide.";

    protected override void Awake() => _onDropOff = OnDropOff;

    protected override void OnEnable()
    {
        hud?.onDropOff.AddListener(_onDropOff!);
        if (requestText != null) requestText.text = RequestLine();
        Show(hud != null ? hud.stage : LevelBriefingUI.Stage.Idle);
    }

    protected override void OnDisable() => hud?.onDropOff.RemoveListener(_onDropOff!);

    protected override void Update()
    {
        if (hud == null) return;
        LevelBriefingUI.Stage now = hud.stage;
        // A part of the fare that ends by going forward has been learnt: its tip gives way to the next.
        if (Forward(_stage, now) && CurrentTipStage() == _stage) tips!._Next(0);
        Show(now);
    }

    private void OnDropOff()
    {
        if (CurrentTipStage() == LevelBriefingUI.Stage.ToDrop) tips!._Next(0);
        check?.TutorialCompleted();
        sceneObject.SetActive(false);
    }

    private void Show(LevelBriefingUI.Stage stage)
    {
        _stage = stage;
        requestTip?.SetActive(stage == LevelBriefingUI.Stage.Request);
        // The tip on turn waits, out of sight, for its part of the fare.
        tips?.current?.SetActive(CurrentTipStage() == stage);
    }

    private LevelBriefingUI.Stage? CurrentTipStage()
    {
        if (tips == null || tips.current == null) return null;
        int i = tips.currentIndex - 1;
        return i >= 0 && i < tipStages.Length ? tipStages[i] : null;
    }

    private static bool Forward(LevelBriefingUI.Stage from, LevelBriefingUI.Stage to) =>
        (from, to) is (LevelBriefingUI.Stage.ToPick, LevelBriefingUI.Stage.Boarding) or (LevelBriefingUI.Stage.Boarding, LevelBriefingUI.Stage.ToDrop);
}
