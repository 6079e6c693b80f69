using SkyCab.Engine;
using SkyCab.Game.Tests.Menus;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Rewards;

/// <summary>
/// The main menu with the wall clock pinned at <see cref="Start"/> and a fresh notification
/// facility. "Restarting" reloads the menu: the stores keep what the last visit wrote, every
/// reward component starts again from them.
/// </summary>
public abstract class RewardsFixture : MenuFixture
{
    protected static readonly DateTime Start = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc);

    protected RewardsFixture()
    {
        WallClock.UseTestTime(Start);
        LocalNotifications.Current = new LocalNotifications();
    }

    public override void Dispose()
    {
        WallClock.UseSystemTime();
        LocalNotifications.Current = new LocalNotifications();
        base.Dispose();
    }

    protected static void Later(TimeSpan by) => WallClock.Advance(by);

    /// <summary>Leaves the menu and comes back, as a new run of the game would find it.</summary>
    protected void Restart()
    {
        Scenes.Load(SceneNames.MainMenu);
        host.RunSeconds(StartupSeconds);
    }

    protected static int Cash => MyVirtualCurrency.Balance(MyVirtualCurrency.CurrencyTypeEnum.CASH);
    protected static int Coins => MyVirtualCurrency.Balance(MyVirtualCurrency.CurrencyTypeEnum.COIN);

    protected static T Only<T>() where T : Component
    {
        T[] found = SceneObject.FindObjectsOfType<T>();
        Assert.Single(found);
        return found[0];
    }

    /// <summary>How many times the analytics event went out (the wrapper logs its flattened name).</summary>
    protected int Sent(string flatName) => logged.Count(line => line == flatName);
}
