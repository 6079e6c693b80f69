using SkyCab.Engine;

namespace SkyCab.Game.Autopilot.States;

/// <summary>How the autopilot answers the request on the screen, and why.</summary>
internal enum Answer
{
    /// <summary>Take it: the taxi is near enough to the pick and has the fuel for the job.</summary>
    Accept,
    /// <summary>The request holds the game paused while the tank cannot see the job through: turn it down and tank up while it comes back.</summary>
    TurnDownToTankUp,
    /// <summary>The pick is too far for its countdown (and the request holds the game paused): turn it down and drive there meanwhile.</summary>
    TurnDownToApproach,
    /// <summary>It came back before the taxi got to the pick: turn it down once more.</summary>
    TurnDownAgain,
}

/// <summary>
/// Answers the request with the player's own click after a short reaction time (counted in real
/// time: a first-time request holds the game paused until it is answered). Only an accept holds the
/// car still meanwhile; a turn-down comes while the taxi goes on with what it was doing.
/// </summary>
internal sealed class AnswerRequestState : AutopilotState
{
    public Answer answer { get; private set; }

    public override string name => $"answer ({answer})";

    public AnswerRequestState With(Answer a)
    {
        answer = a;
        return this;
    }

    public override void Step(AutopilotContext c)
    {
        if (answer == Answer.Accept) c.Hold(c.taxi);
        // The reaction time runs on across a change of answer: it is one look at one request.
        if (c._acceptDelay < 0f) c._acceptDelay = 0.3f + (float)c._random.NextDouble() * 0.6f;
        c._acceptDelay -= Time.unscaledDeltaTime;
        if (c._acceptDelay > 0f) return;
        c._acceptDelay = -1f;
        switch (answer)
        {
            case Answer.Accept:
                // Enough in the tank for the job: the station can wait.
                if (c._refuelTrip) { c._refuelTrip = false; c._mode = Motion.Drive; c._planned = null; }
                c.hud!._acceptRequestBtn!.onClick.Invoke();
                return;
            case Answer.TurnDownToTankUp:
                c._approachJob = c.level?.currentJob;
                c._refuelledFor = c._approachJob;
                c._fuelForJob = -1;
                break;
            case Answer.TurnDownToApproach:
                c._approachJob = c.level?.currentJob;
                c._approachRouted = false;
                c._fuelForJob = -1;
                break;
            case Answer.TurnDownAgain:
                c._fuelForJob = -1;
                break;
        }
        c.hud!._declineRequestBtn?.onClick.Invoke();
    }
}
