namespace SkyCab.Engine;

/// <summary>A physics system that reports how long its last world step took (shown by debug overlays).</summary>
public interface IPhysicsStepTiming : IFrameSystem
{
    double lastStepMilliseconds { get; }
}
