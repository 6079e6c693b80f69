using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>One day's prize of the daily calendar.</summary>
public sealed class Reward
{
    public const string CoinsUnit = "Coins";
    public const string BikeUnit = "Bike";

    /// <summary>"Coins", "Bike" (a taxi) or any other label, which only shows.</summary>
    public string unit = "";
    /// <summary>Amount; 0 or less shows the label alone.</summary>
    public int reward;
    public Sprite? sprite;

    /// <summary>How the unit reads to a player: a "Bike" prize is a taxi in this game.</summary>
    public string DisplayUnit => unit == BikeUnit ? "New Taxi" : unit;
}
