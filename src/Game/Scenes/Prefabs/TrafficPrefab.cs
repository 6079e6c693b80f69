using SkyCab.Engine;
using SkyCab.Game.Content;
using SkyCab.Game.Traffic;

namespace SkyCab.Game;

/// <summary>The city's cars and walkers, for a gameplay scene: one object whose controller makes and runs the pool.</summary>
public static class TrafficPrefab
{
    public static TrafficController Build(CityLayout city, RegionContent region)
    {
        var obj = new SceneObject("Traffic", active: false);
        TrafficController traffic = obj.AddComponent<TrafficController>();
        traffic.city = city;
        traffic.region = region.region;
        obj.SetActive(true);
        return traffic;
    }
}
