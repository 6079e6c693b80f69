using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>The advert service of this run and the frame hook that drives it in real time.</summary>
public static class Advertising
{
    public static HouseAdService Service { get; private set; } = new();

    /// <summary>Starts over with a new service using <paramref name="options"/> (the --ads setting, tests).</summary>
    public static HouseAdService Configure(AdOptions options)
    {
        Service = new HouseAdService(options);
        return Service;
    }

    public static void AttachTo(EngineHost host) => host.GetOrAddSystem<AdServiceSystem>();
}

/// <summary>Ticks the advert service once per frame with the real (unscaled) frame time.</summary>
public sealed class AdServiceSystem : IFrameSystem
{
    public void EndOfFrame() => Advertising.Service.Tick(Time.unscaledDeltaTime);
}
