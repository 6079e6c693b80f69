/*
 * Hooks the allocation probe for a single frame and checks that it reports the component that
 * allocates, with callback name and size, and stays silent about the one that does not.
 */
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Core;

[Collection("engine host")]
public sealed class AllocationProbeTests
{
    private sealed class Wasteful : Behaviour
    {
        /// <summary>
        /// Holding the array in a static field keeps the allocation from being optimised away.
        /// </summary>
        public static object? kept;
        protected override void Update() => kept = new byte[1000];
    }

    private sealed class Quiet : Behaviour
    {
        public int frames;
        protected override void LateUpdate() => frames++;
    }

    [Fact]
    public void The_probe_names_the_callback_that_allocated_and_not_the_one_that_did_not()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var o = new SceneObject("probed");
        o.AddComponent<Wasteful>();
        o.AddComponent<Quiet>();
        // The first frame runs unobserved, so start-up work is not counted.
        host.RunFrame();
        var told = new List<(Type who, string what, long bytes)>();
        AllocationProbe.allocated = (who, what, bytes) => told.Add((who.GetType(), what, bytes));
        try
        {
            host.RunFrame();
        }
        finally
        {
            AllocationProbe.allocated = null;
        }

        (Type _, string what, long bytes) = Assert.Single(told, t => t.who == typeof(Wasteful));
        Assert.Equal("Update", what);
        // The 1000 elements plus the array's own header.
        Assert.InRange(bytes, 1000, 1100);
        Assert.DoesNotContain(told, t => t.who == typeof(Quiet));
    }
}
