using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Taxi;

/// <summary>A floor and a freshly built taxi on a 50 Hz host, past its first frame (Car mode entered).</summary>
public abstract class TaxiTestBase : GameTestBase
{
    protected TaxiRig BuildTaxi(Vector3? at = null, ControlsSwitcher.Control mode = ControlsSwitcher.Control.Car)
    {
        host.FrameTime = 0.02f;
        var floor = new SceneObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(600f, 1f, 600f);
        TaxiRig rig = TaxiPrefab.Build(0, at ?? new Vector3(0f, 0.6f, 0f));
        rig.switcher.currentControl = mode;
        host.RunFrame();
        return rig;
    }

    /// <summary>A trigger box with a tag, centred on a point.</summary>
    protected static SceneObject TriggerBox(string tag, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(tag + "Volume") { tag = tag };
        o.transform.position = centre;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return o;
    }
}
