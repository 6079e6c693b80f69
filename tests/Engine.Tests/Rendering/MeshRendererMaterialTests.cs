/*
 * Pins two rules for a renderer's material setter: repeated swaps must not allocate, and a swap
 * must not write into an array the caller handed in.
 */
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Rendering;

[Collection("engine host")]
public sealed class MeshRendererMaterialTests
{
    [Fact]
    public void Swapping_the_one_material_back_and_forth_allocates_nothing()
    {
        using var host = new HeadlessHost();
        MeshRenderer light = new SceneObject("brake light").AddComponent<MeshRenderer>();
        Material on = new() { name = "on" }, off = new() { name = "off" };
        // Both materials are set once before measuring, so one-time allocations stay out of the
        // count.
        light.material = on;
        light.material = off;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The light starts on `off` and the loop begins with `on`, so all ten assignments are real
        // changes, and the last one leaves `off`.
        for (int i = 0; i < 10; i++) light.material = i % 2 == 0 ? on : off;

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(off, light.material);
    }

    [Fact]
    public void Setting_the_material_leaves_an_array_handed_in_by_others_alone()
    {
        using var host = new HeadlessHost();
        Material body = new() { name = "body" }, glass = new() { name = "glass" };
        Material[] shared = [body];
        MeshRenderer first = new SceneObject("first").AddComponent<MeshRenderer>();
        MeshRenderer second = new SceneObject("second").AddComponent<MeshRenderer>();
        first.materials = shared;
        second.materials = shared;

        first.material = glass;

        Assert.Same(glass, first.material);
        Assert.Same(body, second.material);
        Assert.Same(body, shared[0]);
    }
}
