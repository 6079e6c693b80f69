/*
 * Checks ray, sphere and overlap queries against box walls placed along +z. `Wall` gives each box
 * a depth of 0.5, so its front face lies 0.25 before its z, and the expected distances follow from
 * that. Each test opens its own `HeadlessHost` before it builds walls, and queries them without
 * running a frame.
 */
using System.Numerics;
using SkyCab.Engine;
using P = SkyCab.Engine.Physics;

namespace SkyCab.Engine.Tests.Physics;

public class QueryTests
{
    private static BoxCollider Wall(string name, float z, int layer = 0, bool trigger = false)
    {
        var obj = new SceneObject(name) { layer = layer };
        obj.transform.position = new Vector3(0, 0, z);
        var box = obj.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 0.5f);
        box.isTrigger = trigger;
        return box;
    }

    [Fact]
    public void RaycastPicksTheNearestAndRespectsTheMask()
    {
        using var host = new HeadlessHost(0.02f);
        BoxCollider far = Wall("Far", 10f, layer: 0);
        BoxCollider near = Wall("Near", 5f, layer: 8);
        Wall("Zone", 2f, trigger: true);

        // The trigger's face at 1.75 is nearer but ignored, so the hit is Near at 5 − 0.25 = 4.75.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(near, hit.collider);
        Assert.Equal(4.75f, hit.distance, 0.01f);
        Assert.Equal(-1f, hit.normal.Z, 0.01f);

        // Mask bit 0 leaves out Near on layer 8, so the ray goes on to Far.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 0, QueryTriggerInteraction.Ignore));
        Assert.Same(far, hit.collider);

        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, P.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("Zone", hit.collider.name);

        // A reach of 4 stops short of Near's face at 4.75.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f, P.AllLayers, QueryTriggerInteraction.Ignore));

        RaycastHit[] all = P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, P.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Zone", "Near", "Far" }, all.Select(h => h.collider.name));
    }

    [Fact]
    public void SphereCastAndOverlapsFindShapes()
    {
        using var host = new HeadlessHost(0.02f);
        BoxCollider near = Wall("Near", 5f);
        // The sphere touches the face when its centre is one radius short of it: 4.75 − 0.5 =
        // 4.25.
        Assert.True(P.SphereCast(new Vector3(0.9f, 0, 0), 0.5f, Vector3.UnitZ, out RaycastHit hit, 100f));
        Assert.Same(near, hit.collider);
        Assert.Equal(4.25f, hit.distance, 0.05f);

        Assert.Contains(near, P.OverlapSphere(new Vector3(0, 0, 4.4f), 0.5f));
        Assert.Empty(P.OverlapSphere(new Vector3(0, 0, 3f), 0.5f));
        // The size argument counts as half extents: the box reaches down to 1.5 − 0.6 = 0.9, just
        // under the wall's top at 1.
        Assert.Contains(near, P.OverlapBox(new Vector3(0, 1.5f, 5f), new Vector3(0.6f, 0.6f, 0.6f)));
    }

    [Fact]
    public void BadQueriesReturnNothing()
    {
        using var host = new HeadlessHost(0.02f);
        Wall("Near", 5f);
        Assert.False(P.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, out _));
        Assert.False(P.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.Empty(P.OverlapSphere(Vector3.Zero, -1f));
    }
}
