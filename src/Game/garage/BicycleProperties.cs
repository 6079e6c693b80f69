using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>Binds a taxi display model to its ownership key.</summary>
public sealed class BicycleProperties : Behaviour
{
    /// <summary>The taxi's ownership key in the preference store.</summary>
    public string id = "";
}
