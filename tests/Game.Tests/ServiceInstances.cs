namespace SkyCab.Game.Tests;

/// <summary>
/// The class-wide references of the run's services. A test's world starts without them: survivors
/// of an earlier test's host would still look alive to it.
/// </summary>
public static class ServiceInstances
{
    public static void Forget()
    {
        AdsManagerWrapper.Instance = null;
        AdsManagerTest.Instance = null;
        Video_Handler.Instance = null;
        LocalAchievements.instance = null;
        PlayGamesScript.instance = null;
        MyVirtualCurrency.instance = null;
        VirtualCurrency.instance = null;
        Store.instance = null;
        RateusDialog.instance = null;
        LevelTime.instance = null;
        ReviveDialog.instance = null;
    }
}
