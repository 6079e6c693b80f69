using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The compact line a driver reads once a fare is taken, in the place of the fare card: what to
/// do (pick up or drop off), where, how far along the route, and the countdown; in the air, which
/// way to go for the target's height. Texts are rebuilt only when what they show changes.
/// </summary>
public sealed class ObjectiveStrip : Behaviour
{
    public const string PickUpVerb = "PICK UP";
    public const string BoardingVerb = "BOARDING";
    public const string DropOffVerb = "DROP OFF";
    /// <summary>The height hint moves in steps of this many metres, so a climb does not rebuild its text every frame.</summary>
    public const int HintStep = 5;

    public LevelBriefingUI? briefing;
    public RouteGuide? guide;
    public SceneObject? strip;
    public Image? verbPlate;
    public Text? verb;
    public Text? place;
    public Text? distance;
    /// <summary>Under the distance: "by road" while it runs along the roads (the target's marker shows the straight one).</summary>
    public Text? distanceNote;
    public Text? time;
    public SceneObject? heightHint;
    public Text? heightHintText;
    public Color pickColor = new(0.17f, 0.67f, 0.33f);
    public Color dropColor = new(0.8f, 0.25f, 0.5f);

    public const string ByRoadNote = "by road";
    private int _shownMetres = int.MinValue, _shownSeconds = int.MinValue, _shownHint = int.MinValue;

    protected override void LateUpdate()
    {
        LevelBriefingUI.Stage stage = briefing?.stage ?? LevelBriefingUI.Stage.Idle;
        bool shown = stage is LevelBriefingUI.Stage.ToPick or LevelBriefingUI.Stage.Boarding or LevelBriefingUI.Stage.ToDrop;
        SetShown(strip, shown);
        if (!shown)
        {
            SetShown(heightHint, false);
            _shownSeconds = _shownMetres = _shownHint = int.MinValue;
            return;
        }
        SetText(verb, stage switch { LevelBriefingUI.Stage.ToPick => PickUpVerb, LevelBriefingUI.Stage.Boarding => BoardingVerb, _ => DropOffVerb });
        if (verbPlate != null)
        {
            Color c = stage == LevelBriefingUI.Stage.ToDrop ? dropColor : pickColor;
            if (verbPlate.color != c) verbPlate.color = c;
        }
        SetText(place, guide?.placeName ?? "");

        RoutePlanner? plan = guide?.planner;
        int metres = plan == null || plan.kind == RouteKind.None ? -1 : (int)MathF.Round(plan.remaining);
        // The way changes between road and air as the taxi takes off: the text says which it is.
        int metresKey = plan?.kind == RouteKind.Road ? metres : -2 - metres;
        if (metresKey != _shownMetres)
        {
            _shownMetres = metresKey;
            SetText(distance, metres < 0 ? "" : DistanceText(metres));
            SetText(distanceNote, plan?.kind == RouteKind.Road ? ByRoadNote : "");
        }
        int seconds = (int)MathF.Floor(MathF.Max(0f, briefing!.timeLeft));
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            SetText(time, LevelBriefingUI.FormatTime(briefing.timeLeft));
        }

        HeightHint hint = plan?.heightHint ?? HeightHint.None;
        SetShown(heightHint, hint != HeightHint.None);
        if (hint == HeightHint.None) return;
        int step = (int)MathF.Round(MathF.Abs(plan!.heightDifference) / HintStep) * HintStep;
        int key = hint == HeightHint.Climb ? step : -step;
        if (key == _shownHint) return;
        _shownHint = key;
        SetText(heightHintText, HintText(hint, step));
    }

    /// <summary>"350 m", or "1.2 km" from a kilometre on.</summary>
    public static string DistanceText(int metres) =>
        (uint)metres < (uint)DistanceTexts.Length ? DistanceTexts[metres] ??= MakeDistanceText(metres) : MakeDistanceText(metres);

    // The way to a target counts down through the same distances fare after fare: each text is made once and kept.
    private static readonly string?[] DistanceTexts = new string?[10_000];

    private static string MakeDistanceText(int metres) =>
        metres >= 1000
            ? (metres / 1000f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " km"
            : metres.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";

    /// <summary>"CLIMB 35 m" or "DESCEND 20 m": the way to the target's height and about how far.</summary>
    public static string HintText(HeightHint hint, int metres) =>
        (hint == HeightHint.Climb ? "CLIMB " : "DESCEND ") + metres.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";

    private static void SetText(Text? t, string value)
    {
        if (t != null && t.text != value) t.text = value;
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (o != null && o.activeSelf != shown) o.SetActive(shown);
    }
}
