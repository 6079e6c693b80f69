using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Physics;

/// <summary>
/// A run with the same inputs must give the same result to the bit. A box lying on a sheet of
/// triangles touches several at once; the physics engine makes those contacts in the order of its
/// broad phase's pair set, whose layout changes from process to process (its hash is seeded per
/// process) and with whatever else the world holds, so the solver must not take its order from there.
/// Far-off statics move that layout within one process.
/// </summary>
public class RepeatabilityTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_box_on_a_triangle_slope_ends_in_the_same_pose_whatever_else_the_world_holds(int farAwayBoxes)
    {
        Assert.Equal(PoseBitsAfterSliding(farAwayBoxes: 0), PoseBitsAfterSliding(farAwayBoxes));
    }

    private static int[] PoseBitsAfterSliding(int farAwayBoxes)
    {
        using var host = new HeadlessHost(0.02f);
        // Statics far from the slope change nothing physical, only where the broad phase files things.
        for (int i = 0; i < farAwayBoxes; i++) PhysicsScene.Floor(y: -500f - 10f * i, size: 2f);
        var ground = new SceneObject("Slope");
        (Vector3[] vertices, int[] indices) = BumpySlope(cells: 8, cellSize: 1.5f);
        ground.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        RigidBody crate = PhysicsScene.Box("Crate", new Vector3(6f, 2.5f, 6f), new Vector3(1.8f, 0.8f, 4f), mass: 500f);
        host.RunSeconds(2f);
        Vector3 p = crate.position;
        Quaternion r = crate.rotation;
        return [.. new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W }.Select(BitConverter.SingleToInt32Bits)];
    }

    /// <summary>A square grid rising along x with a ripple, so a resting box meets triangles at different angles.</summary>
    private static (Vector3[], int[]) BumpySlope(int cells, float cellSize)
    {
        int side = cells + 1;
        var vertices = new Vector3[side * side];
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++)
                vertices[z * side + x] = new Vector3(x * cellSize, 0.15f * x + 0.2f * MathF.Sin(x * 1.3f + z * 0.7f), z * cellSize);
        var indices = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * side + x, b = a + 1, c = a + side, d = c + 1;
                // Clockwise seen from above: the front faces point up.
                indices.AddRange([a, c, d, a, d, b]);
            }
        return (vertices, [.. indices]);
    }
}
