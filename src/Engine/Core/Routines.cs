/*
 * Runs timed routines, which are iterators resumed over many frames, and actions delayed or
 * repeated by game time. Start runs a body at once up to its first wait; Park stores what was
 * yielded in the Routine, and Resume, called for one phase at a time, advances the routines whose
 * wait Ready finds over. Routines that end, and calls cancelled during a walk, are only flagged
 * and are swept out afterwards, so indexes hold while user code runs. Exceptions from bodies,
 * conditions and scheduled actions are caught, so the rest still run.
 */
using System.Collections;

namespace SkyCab.Engine;

/// <summary>What a timed routine can yield to say when it resumes. A null yield resumes next frame.</summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resumes once this many seconds of game time have passed (never while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new GameSeconds(seconds);
    /// <summary>Resumes once this many seconds of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new RealTimeSeconds(seconds);
    /// <summary>
    /// The condition is first polled at the next Frame-phase Resume, not at the yield, so one that
    /// already holds still parks the routine.
    /// </summary>
    public static Wait Until(Func<bool> condition) => new Condition(condition, whenTrue: true);
    public static Wait While(Func<bool> condition) => new Condition(condition, whenTrue: false);
    /// <summary>Resumes right after the next physics step.</summary>
    public static readonly Wait FixedStep = new FixedStepWait();
    /// <summary>Resumes at the end of this frame, after rendering.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    internal sealed class GameSeconds(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class RealTimeSeconds(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class Condition(Func<bool> condition, bool whenTrue) : Wait
    {
        public readonly Func<bool> Check = condition;
        public readonly bool WhenTrue = whenTrue;
    }
    internal sealed class FixedStepWait : Wait;
    internal sealed class EndOfFrameWait : Wait;
}

/// <summary>A running timed routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested iterators, with the one now running on top; an empty stack means the routine is over.
    /// </summary>
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal RoutinePhase Phase;
    internal float ResumeAtGameTime;
    internal float ResumeAtRealTime;
    /// <summary>
    /// The frame count must exceed this before a timed wait can end; -1 lets it end within the same
    /// frame.
    /// </summary>
    internal int ResumeAfterFrame;
    internal Wait.Condition? Condition;
    internal Routine? WaitingFor;

    internal Routine(Component? owner) => Owner = owner;

    public Component? Owner { get; }
    public bool isDone { get; private set; }

    public void Stop()
    {
        if (isDone) return;
        // Only the flag and the owner's list change here. The scheduler keeps its entry until
        // Resume sweeps, so a routine can be stopped while that list is being walked.
        isDone = true;
        Frames.Clear();
        Owner?._routines?.Remove(this);
    }

    internal void Finish() => Stop();
}

internal enum RoutinePhase
{
    Frame,
    FixedStep,
    EndOfFrame,
}

/// <summary>Resumes routines and runs scheduled calls at their points of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly List<ScheduledCall> _calls = new();
    /// <summary>
    /// Above zero while RunDueCalls is going through _calls by index.
    /// </summary>
    private int _walkingCalls;

    private sealed class ScheduledCall
    {
        public required Component Owner;
        public required Action Action;
        public float Due;
        /// <summary>
        /// Seconds between repeats; zero or less means the call runs once.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    public int ActiveRoutineCount => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner);
        if (!owner.isActiveAndEnabled)
        {
            Log.Warn($"{owner}: routine not started because the behaviour is not active and enabled");
            // Marked done, so a routine that yields this one carries on instead of waiting for
            // ever.
            routine.Finish();
            return routine;
        }
        (owner._routines ??= new List<Routine>(2)).Add(routine);
        routine.Frames.Push(body);
        _routines.Add(routine);
        // Runs the body to its first wait before returning. The routine is already in both lists,
        // so a body that disables its owner is found and stopped by StopAll.
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Lifecycle calls this when a component is disabled. Scheduled calls are left alone then, and
    /// are cancelled when the component is destroyed.
    /// </summary>
    public static void StopAll(Component owner)
    {
        List<Routine>? list = owner._routines;
        if (list == null) return;
        // Backwards, because Stop removes the routine from this same list.
        for (int i = list.Count - 1; i >= 0; i--) list[i].Stop();
        list.Clear();
    }

    /// <summary>Resumes every routine waiting in <paramref name="phase"/> whose wait is over.</summary>
    public void Resume(RoutinePhase phase)
    {
        // The count is taken up front: a routine started during the walk has already had its first
        // step in Start and waits for a later pass.
        int count = _routines.Count;
        for (int i = 0; i < count && i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (r.isDone || r.Phase != phase || !Ready(r)) continue;
            long probe = AllocationProbe.Start();
            Advance(r);
            if (AllocationProbe.allocated != null) AllocationProbe.End(r.Owner ?? (object)this, "routine", probe);
        }
        _routines.RemoveAll(static r => r.isDone);
    }

    private static bool Ready(Routine r)
    {
        // A stopped routine counts as done too, so its waiter resumes. If the awaited routine ends
        // earlier in the same pass, the waiter goes on in that pass; otherwise in a later one.
        if (r.WaitingFor != null) return r.WaitingFor.isDone;
        if (r.Condition != null)
        {
            bool value;
            try { value = r.Condition.Check(); }
            catch (Exception e)
            {
                if (r.Owner != null) Lifecycle.ReportException(r.Owner, "routine wait condition", e);
                // A condition that throws ends the routine, so it is not polled and logged again
                // each frame.
                r.Stop();
                return false;
            }
            return value == r.Condition.WhenTrue;
        }
        // The frame check and both clocks must pass; a clock that was not asked for has its limit
        // at 0. Seconds(0.5) yielded in frame 10 at time 2.0 resumes in the first Frame pass from
        // frame 11 on where time is at least 2.5.
        if (Time.frameCount <= r.ResumeAfterFrame) return false;
        return Time.time >= r.ResumeAtGameTime && Time.realtimeSinceStartup >= r.ResumeAtRealTime;
    }

    private static void Advance(Routine r)
    {
        // Keeps stepping until the routine parks or ends, so entering or leaving a nested iterator
        // costs no frame.
        while (!r.isDone)
        {
            if (r.Frames.Count == 0) { r.Finish(); return; }
            IEnumerator top = r.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                if (r.Owner != null) Lifecycle.ReportException(r.Owner, "routine", e);
                else Log.Error("routine threw", e);
                r.Finish();
                return;
            }
            // Stop has emptied the stack by now, so the Pop below would throw.
            if (r.isDone) return; // the routine stopped itself or its owner
            if (!more)
            {
                r.Frames.Pop();
                continue; // the caller of a nested routine carries on at once
            }
            if (Park(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it should carry on at once.</summary>
    private static bool Park(Routine r, object? yielded)
    {
        // Each wait starts from a clean state. Ready looks at WaitingFor and Condition before the
        // clocks, so a leftover from the last wait would hide the new one.
        r.Condition = null;
        r.WaitingFor = null;
        r.ResumeAtGameTime = 0f;
        r.ResumeAtRealTime = 0f;
        r.ResumeAfterFrame = Time.frameCount;
        r.Phase = RoutinePhase.Frame;
        switch (yielded)
        {
            case null:
                return true;
            case Wait.GameSeconds s:
                r.ResumeAtGameTime = Time.time + s.Duration;
                return true;
            case Wait.RealTimeSeconds s:
                r.ResumeAtRealTime = Time.realtimeSinceStartup + s.Duration;
                return true;
            case Wait.Condition c:
                r.Condition = c;
                return true;
            case Wait.FixedStepWait:
                r.Phase = RoutinePhase.FixedStep;
                // No frame has to pass, so the wait can end at this phase's next pass even within
                // the current frame.
                r.ResumeAfterFrame = -1;
                return true;
            case Wait.EndOfFrameWait:
                r.Phase = RoutinePhase.EndOfFrame;
                r.ResumeAfterFrame = -1;
                return true;
            case Routine other:
                r.WaitingFor = other;
                // False when the other routine is already done, which makes Advance step on at
                // once.
                return !other.isDone || false;
            case IEnumerator nested:
                // Advance steps the nested iterator next; the outer one continues after it is
                // popped.
                r.Frames.Push(nested);
                return false;
            default:
                return true; // anything else: next frame
        }
    }

    // ---- Scheduled calls ----

    public void Schedule(Component owner, Action action, float delay, float rate)
    {
        // A negative delay counts as 0. Even then the action runs from RunDueCalls, not from here.
        _calls.Add(new ScheduledCall { Owner = owner, Action = action, Due = Time.time + MathF.Max(0f, delay), Rate = rate });
    }

    public void Cancel(Component owner, Action? action)
    {
        // A null action matches all of the owner's calls. Equals compares delegate target and
        // method, so a new delegate for the same method on the same object matches.
        foreach (ScheduledCall call in _calls)
            if (call.Owner == owner && (action == null || call.Action.Equals(action))) call.Cancelled = true;
        // During a walk the entries are only flagged, since removing them would shift the indexes
        // and could leave the fixed count past the end.
        if (_walkingCalls == 0) _calls.RemoveAll(static c => c.Cancelled);
    }

    public bool IsInvoking(Component owner, Action? action)
    {
        foreach (ScheduledCall call in _calls)
            if (!call.Cancelled && call.Owner == owner && (action == null || call.Action.Equals(action))) return true;
        return false;
    }

    /// <summary>Runs the calls that are due, each at most once this frame.</summary>
    public void RunDueCalls()
    {
        if (_calls.Count == 0) return;
        _walkingCalls++;
        // Calls scheduled by an action land beyond this count and wait for the next run.
        int count = _calls.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                ScheduledCall call = _calls[i];
                if (call.Cancelled || call.Due > Time.time) continue;
                if (call.Owner._destroyed) { call.Cancelled = true; continue; }
                // Updated before the action runs, so the action can cancel its own repeat, or
                // schedule itself again without the new entry being affected. Due moves by Rate
                // from the old due time, not from now: due 1.0 with rate 0.5 at time 2.2 gives
                // 1.5, so late repeats catch up one per frame.
                if (call.Rate > 0f) call.Due += call.Rate;
                else call.Cancelled = true;
                long probe = AllocationProbe.Start();
                try { call.Action(); }
                catch (Exception e) { Lifecycle.ReportException(call.Owner, "scheduled call", e); }
                if (AllocationProbe.allocated != null) AllocationProbe.End(call.Owner, "scheduled call", probe);
            }
        }
        finally
        {
            _walkingCalls--;
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }
}
