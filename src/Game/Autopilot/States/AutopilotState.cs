namespace SkyCab.Game.Autopilot.States;

/// <summary>
/// One phase of the autopilot's plan. <see cref="AutopilotPlan"/> decides each frame which state
/// the taxi is in; on a change the old state's <see cref="Exit"/> and the new one's
/// <see cref="Enter"/> run, then <see cref="Step"/> drives the controls for the frame. A step may
/// hand over to another state by setting the context's motion (airborne: fly; touched down: land);
/// the plan reads it on the next frame.
/// </summary>
internal abstract class AutopilotState
{
    /// <summary>The state's name in trace lines.</summary>
    public abstract string name { get; }

    public virtual void Enter(AutopilotContext c) { }

    public abstract void Step(AutopilotContext c);

    public virtual void Exit(AutopilotContext c) { }

    public override string ToString() => name;
}
