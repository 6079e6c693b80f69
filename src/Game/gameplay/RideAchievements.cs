using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Reports the level's moments to the local achievements: every drop-off (and whether the ride was
/// flown), every full 1000 of fare cash, every level won. Without an achievements object in the run
/// nothing is counted.
/// </summary>
public static class RideAchievements
{
    /// <summary>Fare cash per step of the cash achievements.</summary>
    public const int CashPerStep = 1000;

    /// <summary>A passenger delivered for <paramref name="fare"/> cash; <paramref name="flown"/> when the taxi flew on the way.</summary>
    public static void DropOff(int fare, bool flown)
    {
        LocalAchievements? achievements = Achievements;
        if (achievements == null) return;
        achievements.UnlockAchievements([(AchievementIds.Fare, 1), (AchievementIds.FlightDropOff, flown ? 1 : 0), (AchievementIds.CashEarned, CashSteps(fare))]);
    }

    public static void LevelWon() => Achievements?.UnlockAchievement(AchievementIds.LevelWon);

    // The part of a thousand not yet counted is kept in the preferences, so cash from short runs adds
    // up. It is flushed with the level's end and on quit, not on its own at every drop-off.
    private static int CashSteps(int fare)
    {
        int carried = Preferences.GetInt(PrefKeys.FareCashCarry, 0);
        if (carried < 0 || carried >= CashPerStep)
        {
            int sound = Math.Clamp(carried, 0, CashPerStep - 1);
            Log.Warn($"achievements: stored \"{PrefKeys.FareCashCarry}\" {carried} is outside 0…{CashPerStep - 1}; counting from {sound}");
            carried = sound;
        }
        long total = (long)carried + Math.Max(0, fare);
        Preferences.SetInt(PrefKeys.FareCashCarry, (int)(total % CashPerStep));
        return (int)(total / CashPerStep);
    }

    private static LocalAchievements? Achievements => LocalAchievements.instance.IsAlive() ? LocalAchievements.instance : null;
}
