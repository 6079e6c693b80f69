using System.Globalization;
using SkyCab.Engine;

namespace SkyCab.Game.Autopilot;

/// <summary>
/// One play of a campaign: the stored level number it played, how it ended, and whether it ran out
/// of level time or fuel (the results screen pays no fare money then).
/// </summary>
public readonly record struct CampaignLevel(int level, AutopilotResult result, bool outOfTimeOrFuel);

/// <summary>
/// Plays a region from the boot screen to its end as a player does, clicking the real buttons with
/// the <see cref="VirtualPointer"/>: the consent question, Play, the region's card, its highest
/// unlocked level and PlayLevel (through the first-time tutorial's light while it lies over one of
/// them); the <see cref="TaxiAutopilot"/> plays the level; on the results
/// screen it presses Next, and so on until the results screen shows no Next (after the region's last
/// level, Next plays one more level whose success hides it). A lost level is replayed, as a player
/// would, up to <see cref="AttemptsPerLevel"/> plays in all. On the way it closes interstitial
/// adverts once their close button works, dismisses the one-time help and the rate-us prompt, takes
/// a taxi given away and declines one offered for a video or for cash, and resumes a paused game. Each step has a time limit in real (unscaled) seconds; running past it
/// ends the run with a message naming the step and what it waited for.
/// </summary>
public sealed class MenuDriver : Behaviour
{
    public enum Step
    {
        AwaitMenu, ChooseRegion, ChooseLevel, StartLevel, AwaitLevel, PlayLevel, AwaitResults,
        // Interruptions: each returns to the step it interrupted.
        CloseAdvert, DismissHelp, ResumeGame, DismissRateUs, DismissOffer,
        Done, GaveUp,
    }

    /// <summary>What the results screen calls for next (see <see cref="DecideResults"/>).</summary>
    public enum ResultsAction { Wait, PressNext, RegionDone, PressReplay, StopAfterFailure }

    /// <summary>What the driver sees of the results screen at one look, and whether the lost level may be played again.</summary>
    public readonly record struct ResultsView(bool settled, bool nextClickable, bool replayClickable, bool otherButtonsShowing, bool levelWon, bool mayReplay);

    /// <summary>
    /// Plays of one level before the run stops: the autopilot loses a level now and then (a missed
    /// rooftop pad), and a player would simply play it again.
    /// </summary>
    public const int AttemptsPerLevel = 5;

    /// <summary>Real seconds between looks at the screen: buttons are found by walking the scenes, too dear for every frame.</summary>
    public const float LookSeconds = 0.1f;
    /// <summary>Real seconds the results screen is left to decide what it shows (prompt, offer, Next) before its buttons are read.</summary>
    public const float ResultsSettleSeconds = 0.5f;

    public GameConstants.RegionEnum region = GameConstants.RegionEnum.REGION1;
    /// <summary>Seed of each level's autopilot (a replay of a lost level takes the next one).</summary>
    public int seed = 1;

    [NonSerialized] public VirtualPointer? pointer;
    /// <summary>Called as each level ends, before its results screen.</summary>
    [NonSerialized] public Action<CampaignLevel>? onLevelPlayed;
    /// <summary>Called once when the run is over, whether it reached the region's end or gave up.</summary>
    [NonSerialized] public Action? onFinished;
    /// <summary>Receives each step change and each level's autopilot status lines (for --verbose).</summary>
    [NonSerialized] public Action<string>? trace;

    [NonSerialized] private Step _step = Step.AwaitMenu;
    [NonSerialized] private Step _interrupted = Step.AwaitMenu;
    [NonSerialized] private float _stepTime, _sinceLook = LookSeconds;
    [NonSerialized] private readonly ScreenButtons _screen = new();
    [NonSerialized] private readonly List<CampaignLevel> _levels = new();
    [NonSerialized] private TaxiAutopilot? _pilot;
    [NonSerialized] private int _chosenLevel;
    /// <summary>Plays lost in a row: of the level being replayed, or 0.</summary>
    [NonSerialized] private int _lostInARow;

    public Step step => _step;
    public bool finished => _step is Step.Done or Step.GaveUp;
    /// <summary>Why the run ended early (a step ran out of time, a level was lost); null while it goes well.</summary>
    public string? failure { get; private set; }
    public IReadOnlyList<CampaignLevel> levels => _levels;
    /// <summary>Interstitial adverts closed on the way.</summary>
    public int advertsClosed { get; private set; }
    /// <summary>The run reached the region's end, every level won (some perhaps on a replay).</summary>
    public bool allWon => _step == Step.Done && failure == null && _levels.Count > 0 && _levels[^1].result.won;

    protected override void Update()
    {
        if (finished || pointer == null) return;
        float dt = Time.unscaledDeltaTime;
        _stepTime += dt;
        _sinceLook += dt;
        if (_sinceLook < LookSeconds || pointer.busy) return;
        _sinceLook = 0f;
        _screen.Look();

        Step next = Interruption() ?? _step switch
        {
            Step.AwaitMenu => AwaitMenu(),
            Step.ChooseRegion => ChooseRegion(),
            Step.ChooseLevel => ChooseLevel(),
            Step.StartLevel => StartLevel(),
            Step.AwaitLevel => AwaitLevel(),
            Step.PlayLevel => PlayLevel(),
            Step.AwaitResults => AwaitResults(),
            Step.CloseAdvert => Resume(ButtonNames.AdvertClose, ButtonNames.Advert),
            Step.DismissHelp => Resume(ButtonNames.HelpOk, ButtonNames.HelpDialog),
            Step.ResumeGame => Resume(ButtonNames.Resume, ButtonNames.PauseDialog),
            Step.DismissRateUs => Resume(ButtonNames.NoThanks, ButtonNames.RateUsPrompt),
            Step.DismissOffer => DismissOffer(),
            _ => _step,
        };
        if (next == _step && !finished && _stepTime > TimeLimit(_step))
            next = Fail($"campaign: {_step} waited {TimeLimit(_step).ToString("0", CultureInfo.InvariantCulture)} s for {WaitingFor(_step)}; giving up");
        if (next != _step) Enter(next);
    }

    protected override void OnDestroy() => RemovePilot();

    /// <summary>Ends the run before it starts or midway, with the reason as its failure.</summary>
    public void Abandon(string reason)
    {
        if (!finished) Enter(Fail(reason));
    }

    private void Enter(Step next)
    {
        trace?.Invoke($"campaign: {_step} -> {next}");
        _step = next;
        _stepTime = 0f;
        if (finished) onFinished?.Invoke();
    }

    // ---- steps ----

    private Step AwaitMenu()
    {
        // The consent question shows on a first start only; the main panel follows it.
        if (pointer!.TryClick(_screen.Find(ButtonNames.ConsentYes, ButtonNames.ConsentPanel))) return Step.AwaitMenu;
        return Press(_screen.Find(ButtonNames.Play, ButtonNames.MainPanel)) ? Step.ChooseRegion : Step.AwaitMenu;
    }

    private Step ChooseRegion() =>
        Press(_screen.Find(GameConstants.RegionName(region), ButtonNames.ModePanel)) ? Step.ChooseLevel : Step.ChooseRegion;

    private Step ChooseLevel()
    {
        _chosenLevel = HighestUnlockedLevel(region);
        return Press(_screen.Find(ButtonNames.Level(_chosenLevel), ButtonNames.LevelPanel)) ? Step.StartLevel : Step.ChooseLevel;
    }

    private Step StartLevel()
    {
        if (LockDialogShows()) return FailLocked();
        return TryClickIntoLevel(_screen.Find(ButtonNames.PlayLevel, ButtonNames.LevelPanel)) ? Step.AwaitLevel : Step.StartLevel;
    }

    private Step AwaitLevel()
    {
        // The lock dialog answers a press of the level or of PlayLevel.
        if (LockDialogShows()) return FailLocked();
        return Scenes.activeScene.name == SceneNames.GamePlay(region) && GamePlayManager.instance != null ? Step.PlayLevel : Step.AwaitLevel;
    }

    private bool LockDialogShows() => _screen.Find(ButtonNames.LockedOk) != null;

    private Step FailLocked() =>
        Fail($"campaign: level {_chosenLevel} of {GameConstants.RegionName(region)} is locked, though the stored progress unlocks it; stopping");

    private Step PlayLevel()
    {
        if (_pilot == null || !_pilot.finished) return Step.PlayLevel;
        var played = new CampaignLevel(Preferences.GetInt(PrefKeys.Level), _pilot.result,
            GameConstants.texi_outOfTime || GameConstants.texi_outOfFuel);
        _levels.Add(played);
        _lostInARow = played.result.won ? 0 : _lostInARow + 1;
        RemovePilot();
        onLevelPlayed?.Invoke(played);
        return Step.AwaitResults;
    }

    private Step AwaitResults()
    {
        bool onResults = Scenes.activeScene.name == SceneNames.GameOver;
        var view = new ResultsView(
            settled: onResults && _stepTime >= ResultsSettleSeconds,
            nextClickable: VirtualPointer.CanClick(_screen.Find(ButtonNames.Next), out _),
            replayClickable: VirtualPointer.CanClick(_screen.Find(ButtonNames.Replay), out _),
            otherButtonsShowing: _screen.Find(ButtonNames.Menu) != null || _screen.Find(ButtonNames.Replay) != null,
            levelWon: _levels.Count > 0 && _levels[^1].result.won,
            mayReplay: _lostInARow < AttemptsPerLevel);
        switch (DecideResults(view))
        {
            case ResultsAction.PressNext:
                return TryClickIntoLevel(_screen.Find(ButtonNames.Next)) ? Step.AwaitLevel : Step.AwaitResults;
            case ResultsAction.RegionDone:
                return Step.Done;
            case ResultsAction.PressReplay:
                return TryClickIntoLevel(_screen.Find(ButtonNames.Replay)) ? Step.AwaitLevel : Step.AwaitResults;
            case ResultsAction.StopAfterFailure:
                CampaignLevel lost = _levels[^1];
                return Fail($"campaign: {GameConstants.RegionName(region)} level {lost.level.ToString(CultureInfo.InvariantCulture)} ended \"{lost.result.levelState}\" {_lostInARow.ToString(CultureInfo.InvariantCulture)} time(s) in a row; stopping");
            default:
                return Step.AwaitResults;
        }
    }

    /// <summary>An interruption's step: press its button and go back to what it interrupted (at once when it has gone).</summary>
    private Step Resume(string button, string within)
    {
        Button? b = _screen.Find(button, within);
        if (b == null) return _interrupted;
        if (!pointer!.TryClick(b)) return _step;
        if (_step == Step.CloseAdvert) advertsClosed++;
        return _interrupted;
    }

    /// <summary>
    /// A taxi offer of the results screen: NEXT takes a gift, LATER and the close button decline.
    /// The cash offer opens from Next instead of the level, so a wait for that level goes back to the results.
    /// </summary>
    private Step DismissOffer()
    {
        Button? b = OfferButton();
        Step back = _interrupted == Step.AwaitLevel ? Step.AwaitResults : _interrupted;
        if (b == null) return back;
        return pointer!.TryClick(b) ? back : _step;
    }

    private Button? OfferButton() =>
        _screen.Find(ButtonNames.OfferNext, ButtonNames.UnlockPanel)
        ?? _screen.Find(ButtonNames.OfferLater, ButtonNames.UnlockPanel)
        ?? _screen.Find(ButtonNames.OfferClose, ButtonNames.BuyPanel);

    /// <summary>Something on screen that stands in the way of the current step, as the step that deals with it.</summary>
    private Step? Interruption()
    {
        if (_step is Step.CloseAdvert or Step.DismissHelp or Step.ResumeGame or Step.DismissRateUs or Step.DismissOffer) return null;
        Step? found =
            _screen.Find(ButtonNames.AdvertClose, ButtonNames.Advert) != null ? Step.CloseAdvert
            : _screen.Find(ButtonNames.HelpOk, ButtonNames.HelpDialog) != null ? Step.DismissHelp
            : _screen.Find(ButtonNames.Resume, ButtonNames.PauseDialog) != null ? Step.ResumeGame
            : _screen.Find(ButtonNames.NoThanks, ButtonNames.RateUsPrompt) != null ? Step.DismissRateUs
            : OfferButton() != null ? Step.DismissOffer
            : null;
        if (found != null) _interrupted = _step;
        return found;
    }

    private Step Fail(string message)
    {
        failure = message;
        Log.Warn(message);
        RemovePilot();
        return Step.GaveUp;
    }

    // ---- decisions ----

    /// <summary>
    /// The results screen, read once it has settled. A won level: Next when it can be pressed, and
    /// without Next the region is done (the play after the last level hides it). A lost level:
    /// Replay (it has taken Next's place) while replays are left, else the run stops.
    /// </summary>
    public static ResultsAction DecideResults(in ResultsView v)
    {
        if (!v.settled) return ResultsAction.Wait;
        if (v.levelWon)
            return v.nextClickable ? ResultsAction.PressNext : v.otherButtonsShowing ? ResultsAction.RegionDone : ResultsAction.Wait;
        if (!v.mayReplay) return ResultsAction.StopAfterFailure;
        return v.replayClickable ? ResultsAction.PressReplay : ResultsAction.Wait;
    }

    /// <summary>The level a player picks to go on with: the highest unlocked one, at least the first and at most the region's last.</summary>
    public static int HighestUnlockedLevel(GameConstants.RegionEnum region) =>
        Math.Clamp(GameConstants.GetUnlockedLevelsOfRegion(region), 1, GameConstants.GetTotalLevelsOf(region));

    /// <summary>How long a step may wait, in real seconds: a level may run its whole clock, a revive and a restart.</summary>
    public static float TimeLimit(Step step) => step switch
    {
        Step.AwaitMenu => 30f,
        Step.AwaitLevel => 30f,
        Step.PlayLevel => 2400f,
        Step.AwaitResults => 30f,
        Step.CloseAdvert => 15f,
        _ => 10f,
    };

    /// <summary>What a step waits for, in the words of its give-up message.</summary>
    public string WaitingFor(Step s) => s switch
    {
        Step.AwaitMenu => $"the consent question's \"{ButtonNames.ConsentYes}\" or the main panel's \"{ButtonNames.Play}\"",
        Step.ChooseRegion => $"the region card \"{GameConstants.RegionName(region)}\" in \"{ButtonNames.ModePanel}\"",
        Step.ChooseLevel => $"the level button \"{ButtonNames.Level(_chosenLevel)}\" in \"{ButtonNames.LevelPanel}\"",
        Step.StartLevel => $"\"{ButtonNames.PlayLevel}\" in \"{ButtonNames.LevelPanel}\"",
        Step.AwaitLevel => $"the scene \"{SceneNames.GamePlay(region)}\" with its gameplay manager",
        Step.PlayLevel => "the autopilot to end the level",
        Step.AwaitResults => $"the results screen's \"{ButtonNames.Next}\", \"{ButtonNames.Replay}\" or \"{ButtonNames.Menu}\"",
        Step.CloseAdvert => "the advert's close button to work",
        Step.DismissHelp => $"\"{ButtonNames.HelpOk}\" in \"{ButtonNames.HelpDialog}\"",
        Step.ResumeGame => $"\"{ButtonNames.Resume}\" in \"{ButtonNames.PauseDialog}\"",
        Step.DismissRateUs => $"\"{ButtonNames.NoThanks}\" in \"{ButtonNames.RateUsPrompt}\"",
        Step.DismissOffer => $"\"{ButtonNames.OfferNext}\", \"{ButtonNames.OfferLater}\" or \"{ButtonNames.OfferClose}\" of a taxi offer",
        _ => "nothing",
    };

    // ---- the level's autopilot ----

    /// <summary>
    /// Clicks a button that opens a level, with the level's autopilot already in place: like
    /// <c>skycab autopilot</c>'s, it is there before the level's first frame and plays it from the
    /// same start, so a campaign level plays as that level does on its own.
    /// </summary>
    private bool TryClickIntoLevel(Button? button)
    {
        if (!Press(button)) return false;
        StartPilot();
        return true;
    }

    /// <summary>
    /// Clicks <paramref name="button"/>, or, while the first-time tutorial's light lies over it, the
    /// light, which presses the button beneath as it does for a player.
    /// </summary>
    private bool Press(Button? button)
    {
        if (pointer!.TryClick(button)) return true;
        Button? light = _screen.Find(ButtonNames.TutorialHighlight, ButtonNames.TutorialPanel);
        return light != null && Covers(light, button) && pointer.TryClick(light);
    }

    private static bool Covers(Button light, Button? button) =>
        button.IsAlive() && light.transform is RectTransform l && button!.transform is RectTransform b && l.screenRect.Contains(b.screenRect.center);

    private void StartPilot()
    {
        RemovePilot();
        // It survives scene changes, so a level that starts over (its clock ran out twice) keeps its pilot.
        var o = new SceneObject("CampaignAutopilot", active: false);
        _pilot = o.AddComponent<TaxiAutopilot>();
        // A replay from the same start with the same reactions would go the same way again.
        _pilot.seed = seed + _lostInARow;
        _pilot.trace = trace;
        SceneObject.DontDestroyOnLoad(o);
        o.SetActive(true);
    }

    private void RemovePilot()
    {
        if (_pilot.IsAlive()) SceneObject.Destroy(_pilot!.sceneObject);
        _pilot = null;
    }

    /// <summary>The object names of the screens' buttons and panels that the driver presses and looks for.</summary>
    public static class ButtonNames
    {
        public const string ConsentPanel = "TermsPanel", ConsentYes = "Yes";
        public const string MainPanel = "MainPanel", Play = "Play", Garage = "Garage";
        public const string GaragePanel = "GaragePanel", GarageBack = "GarageBack";
        public const string ModePanel = "ModePanel";
        public const string LevelPanel = "LevelPanel", PlayLevel = "PlayLevel", LockedOk = "LockedOk";
        public const string Next = "Next", Replay = "Replay", Menu = "Menu";
        public const string RateUsPrompt = "RateUsPrompt", NoThanks = "NoThanks";
        /// <summary>The results screen's taxi offers: the gift or video panel, and the cash offer.</summary>
        public const string UnlockPanel = "TaxiUnlockPanel", OfferNext = "OfferNext", OfferLater = "OfferLater";
        public const string BuyPanel = "TaxiBuyPanel", OfferClose = "OfferClose";
        public const string HelpDialog = "GuidanceDialog", HelpOk = "HelpOk";
        public const string PauseDialog = "PauseDialog", Resume = "Resume";
        /// <summary>The first-time tutorial's veil and the light over the button it points at.</summary>
        public const string TutorialPanel = "TutorialPanel", TutorialHighlight = "TutorialHighlight";
        /// <summary>The house-ad overlay's interstitial panel and its close button.</summary>
        public const string Advert = "Interstitial", AdvertClose = "Close";

        public static string Level(int n) => "Level" + n.ToString(CultureInfo.InvariantCulture);
    }
}
