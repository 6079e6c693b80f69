/*
 * Checks how a Transform turns local poses into world poses and back while it is reparented,
 * moved, rotated and reordered, and that it refuses bad numbers. xUnit builds a new instance of
 * the class for each test, so every test gets a HeadlessHost of its own before it makes scene
 * objects, and Dispose shuts it down afterwards. Hand-worked results go through AssertClose, which
 * allows a small rounding error. The world pose theory instead builds two equal hierarchies with
 * Build and demands exactly equal results from two ways of setting the same pose.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_not_to()
    {
        var parent = new SceneObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Rotation.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").transform;
        child.position = new Vector3(10, 0, 5);

        child.SetParent(parent);
        AssertClose(new Vector3(10, 0, 5), child.position);
        // World offset from the parent is (0, 0, 5). The parent's +x points to world −z, so that
        // offset is −5 along its x axis, and dividing by the scale of 2 gives −2.5.
        AssertClose(new Vector3(-2.5f, 0, 0), child.localPosition);

        var other = new SceneObject("o").transform;
        other.localPosition = new Vector3(1, 0, 0);
        other.SetParent(parent, worldPositionStays: false);
        // One unit along the parent's right (+x turned to −z), doubled by its scale.
        AssertClose(new Vector3(10, 0, -2), other.position);
        AssertClose(other.position, parent.TransformPoint(other.localPosition));
        AssertClose(other.localPosition, parent.InverseTransformPoint(other.position));
    }

    [Fact]
    public void Moving_a_parent_moves_its_cached_children()
    {
        var parent = new SceneObject("p").transform;
        var child = new SceneObject("c").transform;
        child.SetParent(parent);
        child.localPosition = new Vector3(0, 1, 0);
        _ = child.position; // fill the cache
        parent.position = new Vector3(0, 0, 3);
        // The child's offset (0, 1, 0) plus the parent's new (0, 0, 3). Without the earlier read
        // there would be no cached pose to go stale, and a missing invalidation would pass
        // unnoticed.
        AssertClose(new Vector3(0, 1, 3), child.position);
    }

    [Fact]
    public void Translate_and_rotate_in_self_and_world_space()
    {
        var t = new SceneObject("t").transform;
        t.rotation = Rotation.Euler(0, 90, 0);
        t.Translate(new Vector3(0, 0, 1)); // own forward is world +x
        AssertClose(new Vector3(1, 0, 0), t.position);
        // The 90 degree turn is still in place, so a move in self space would have gone to (2, 0,
        // 0) instead.
        t.Translate(new Vector3(0, 0, 1), Space.World);
        AssertClose(new Vector3(1, 0, 1), t.position);

        // Forward is world +x at this point. Turning about the world's x axis would leave it
        // there, so only a turn about the object's own right axis can bring it to −y.
        t.Rotate(new Vector3(90, 0, 0), Space.Self); // nose down about its own right axis
        AssertClose(-Vector3.UnitY, t.forward);
        t.rotation = Quaternion.Identity;
        t.Rotate(Vector3.UnitY, 90, Space.World);
        AssertClose(Vector3.UnitX, t.forward);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var parent = new SceneObject("p").transform;
        var a = new SceneObject("a").transform; a.SetParent(parent);
        var b = new SceneObject("b").transform; b.SetParent(parent);
        var c = new SceneObject("c").transform; c.SetParent(parent);
        // c moves to index 0 and pushes a to 1 and b to 2.
        c.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, 3).Select(i => parent.GetChild(i).sceneObject.name));
        Assert.Equal(2, b.GetSiblingIndex());
    }

    [Fact]
    public void Non_finite_values_are_refused()
    {
        var t = new SceneObject("t").transform;
        t.position = new Vector3(1, 2, 3);
        // One NaN component refuses the whole vector: the valid zeros in y and z are not taken
        // over either.
        t.position = new Vector3(float.NaN, 0, 0);
        AssertClose(new Vector3(1, 2, 3), t.position);
    }

    public static TheoryData<bool, Vector3, Quaternion> WorldPoses => new()
    {
        { false, new Vector3(3.25f, -1.5f, 7f), Rotation.Euler(12, 250, -33) },
        { true, new Vector3(3.25f, -1.5f, 7f), Rotation.Euler(12, 250, -33) },
        // Not unit length: both ways normalise it the same.
        { true, new Vector3(-4f, 0.1f, 2f), new Quaternion(0.3f, -0.2f, 0.9f, 1.7f) },
        // A bad half is refused and the other half still lands.
        { true, new Vector3(float.NaN, 1f, 2f), Rotation.Euler(0, 45, 0) },
        { false, new Vector3(1f, 2f, 3f), new Quaternion(float.PositiveInfinity, 0f, 0f, 1f) },
        { true, new Vector3(1f, 2f, 3f), new Quaternion(0f, 0f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(WorldPoses))]
    public void Setting_the_world_pose_in_one_call_matches_the_two_setters_bit_for_bit(bool parented, Vector3 position, Quaternion rotation)
    {
        (Transform viaSetters, Transform viaSettersChild) = Build("a", parented);
        (Transform inOneCall, Transform inOneCallChild) = Build("b", parented);

        viaSetters.SetPositionAndRotation(position, rotation);
        inOneCall.SetWorldPose(position, rotation);

        // Exact equality, not AssertClose: a result that is merely near would mean the two paths
        // round differently.
        Assert.Equal(viaSetters.localPosition, inOneCall.localPosition);
        Assert.Equal(viaSetters.localRotation, inOneCall.localRotation);
        Assert.Equal(viaSetters.position, inOneCall.position);
        Assert.Equal(viaSetters.rotation, inOneCall.rotation);
        // The child's cached world pose went stale and is worked out again.
        Assert.Equal(viaSettersChild.position, inOneCallChild.position);
        Assert.Equal(viaSettersChild.rotation, inOneCallChild.rotation);
        // Build cleared this flag on the child, so it can only be true because moving the object
        // above it raised it.
        Assert.True(inOneCallChild.hasChanged);
    }

    /// <summary>
    /// Makes an object with one child, under a parent if asked. The parent is turned and scaled
    /// unevenly, so a world pose has to pass through a real conversion before it becomes a local
    /// one.
    /// </summary>
    private static (Transform t, Transform child) Build(string name, bool parented)
    {
        var t = new SceneObject(name).transform;
        t.position = new Vector3(1, 1, 1);
        if (parented)
        {
            var parent = new SceneObject(name + " parent").transform;
            parent.position = new Vector3(10, -2, 5);
            parent.rotation = Rotation.Euler(20, 70, 5);
            parent.localScale = new Vector3(2f, 0.5f, 1.5f);
            // SetParent keeps the world pose by default, so the object starts at (1, 1, 1) with or
            // without a parent.
            t.SetParent(parent);
        }
        var child = new SceneObject(name + " child").transform;
        child.SetParent(t, worldPositionStays: false);
        child.localPosition = new Vector3(0.5f, -0.2f, 1.4f);
        _ = child.position; // cached, so that a stale cache would show
        // Cleared last, after the child's own setup, so that nothing done here can account for a
        // raised flag later.
        child.hasChanged = false;
        return (t, child);
    }

    /// <summary>
    /// A NaN distance fails as well, since comparing NaN with the limit gives false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
