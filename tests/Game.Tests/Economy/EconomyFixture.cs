using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Economy;

/// <summary>
/// A fresh world per test: headless host, empty in-memory stores, start-of-run game state, a new
/// advert service and analytics, and no leftover singletons from an earlier test's host.
/// </summary>
public class EconomyFixture : IDisposable
{
    public EconomyFixture()
    {
        Host = new HeadlessHost();
        Preferences.Use(new PreferenceStore());
        SaveStore.Use(new SaveEntryStore());
        GameConstants.RestoreStartValues();
        Ads = Advertising.Configure(AdOptions.Default);
        Advertising.AttachTo(Host);
        Analytics.ResetForNewRun();
        PlatformInfo.Code = PlatformInfo.DesktopPlayer;
        ServiceInstances.Forget();
        LocalGamesService.Current = new LocalGamesService();
        Log.MessageLogged += Capture;
    }

    public HeadlessHost Host { get; }
    public HouseAdService Ads { get; }
    public List<string> Logged { get; } = new();

    /// <summary>Starts the advert service and lets its first adverts load.</summary>
    public void StartAds()
    {
        Ads.Initialize(true);
        Host.RunSeconds(HouseAdService.InitializeDelay + HouseAdService.LoadDelay + 0.1f);
    }

    public static T Make<T>(string name = "obj") where T : Component, new()
    {
        var obj = new SceneObject(name, active: false);
        T c = obj.AddComponent<T>();
        obj.SetActive(true);
        return c;
    }

    private void Capture(LogLevel level, string message) => Logged.Add(message);

    public virtual void Dispose()
    {
        Log.MessageLogged -= Capture;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
