using SkyCab.Engine;

namespace SkyCab.Game.Autopilot;

/// <summary>
/// Watches a level being played and keeps how close it came to running out of time: the share of
/// the level clock still left at the last drop-off, and the smallest share of a pick-up or drop-off
/// countdown still left when it was met (the pick-up's when its boarding bar filled, since the bar
/// runs on that countdown). A level won with little to spare is one a player will lose.
/// </summary>
public sealed class SpareTimeMeter : Behaviour
{
    /// <summary>Share of the level clock left at the last drop-off (NaN until one).</summary>
    [NonSerialized] public float levelClockShare = float.NaN;
    /// <summary>Smallest share of a countdown left when its pick-up or drop-off was done (NaN until one).</summary>
    [NonSerialized] public float countdownShare = float.NaN;

    private LevelBriefingUI.Stage _stage;
    /// <summary>The running countdown as the last frame left it, and its length.</summary>
    private float _timeLeft, _total;

    protected override void LateUpdate()
    {
        LevelBriefingUI? briefing = GamePlayManager.instance?.levelBriefing;
        if (briefing == null) return;
        LevelBriefingUI.Stage stage = briefing.stage;
        if (stage != _stage)
        {
            Job? job = GamePlayManager.instance?.level?.currentJob;
            // The pick-up is met when the bar has filled and the drop-off countdown takes over.
            if (_stage == LevelBriefingUI.Stage.Boarding && stage == LevelBriefingUI.Stage.ToDrop) Met();
            else if (_stage == LevelBriefingUI.Stage.ToDrop)
            {
                Met();
                if (LevelTime.instance is { } clock) levelClockShare = MathF.Max(0f, clock.levelTime) / LevelTime.LevelSeconds;
            }
            if (stage == LevelBriefingUI.Stage.ToPick && job != null) _total = job.timeToPick;
            else if (stage == LevelBriefingUI.Stage.ToDrop && job != null) _total = job.timeToDrop;
            _stage = stage;
        }
        _timeLeft = briefing.timeLeft;
    }

    private void Met()
    {
        if (!(_total > 0f)) return;
        float share = MathF.Max(0f, _timeLeft) / _total;
        countdownShare = float.IsNaN(countdownShare) ? share : MathF.Min(countdownShare, share);
    }
}
