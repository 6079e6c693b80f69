namespace SkyCab.Engine;

/// <summary>
/// An engine subsystem that joins the frame at fixed points (physics, rendering, audio). Systems run in
/// the order they were added.
/// </summary>
public interface IFrameSystem
{
    /// <summary>Inside each physics step, after every FixedUpdate: step the world, then raise contact callbacks.</summary>
    void FixedStep(float deltaTime) { }

    /// <summary>Once per frame after input and physics, before Start and Update (UI events, tweens).</summary>
    void EarlyUpdate() { }

    /// <summary>Once per frame after LateUpdate; skipped by the headless host.</summary>
    void Render() { }

    /// <summary>At the end of the frame, before deferred destruction.</summary>
    void EndOfFrame() { }

    /// <summary>When the host shuts down.</summary>
    void Shutdown() { }
}
