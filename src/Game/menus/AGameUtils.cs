using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The game's web addresses and the calls that open them. The addresses are configuration: change
/// them here, and only http(s) addresses ever open (<see cref="Application.OpenURL"/>).
/// </summary>
public static class AGameUtils
{
    /// <summary>The game's store page, where the player rates it.</summary>
    public static string rateUs = "https://skycab.game/rate";
    /// <summary>A page with the studio's other games; nothing in the game links it yet.</summary>
    public static string MORE_APPS_URL = "https://skycab.game/more";
    public static string privacyPolicy = "https://skycab.game/privacy";

    public static void rateUsLink() => Application.OpenURL(rateUs);
    public static void moreAppsLink() => Application.OpenURL(MORE_APPS_URL);
    public static void privacyPolicyLink() => Application.OpenURL(privacyPolicy);
}
