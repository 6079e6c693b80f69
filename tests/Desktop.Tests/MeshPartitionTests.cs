/*
 * Checks how GpuMeshCache cuts a mesh into parts small enough for 16-bit indices. Each part lists
 * the mesh vertices it uses, and its indices point into that list, so looking them up part by part
 * must give back the original triangle list. One test checks this through Partition; the other
 * uses its result as the reference for a Partitioner whose buffers are reused.
 */
using SkyCab.Engine.Desktop;

namespace SkyCab.Desktop.Tests;

public sealed class MeshPartitionTests
{
    [Theory]
    [InlineData(10_000, 65535, 1)]   // 40 000 vertices fit in one part
    [InlineData(20_000, 65535, 2)]   // 80 000: a merged city chunk over the 16-bit limit
    [InlineData(12, 6, 12)]          // tiny limit: one quad per part, never a split triangle
    public void Parts_stay_within_the_index_limit_and_keep_every_triangle(int quads, int maxVertices, int expectedParts)
    {
        int vertexCount = quads * 4;
        int[] triangles = Quads(quads);

        var parts = GpuMeshCache.Partition(triangles, vertexCount, maxVertices);

        Assert.Equal(expectedParts, parts.Count);
        var rebuilt = new List<int>();
        foreach (var (vertices, indices) in parts)
        {
            // Three is the least a part can hold, since a triangle needs three distinct vertices
            // here.
            Assert.InRange(vertices.Length, 3, maxVertices);
            Assert.Equal(vertices.Length, vertices.Distinct().Count());
            foreach (ushort i in indices)
            {
                Assert.True(i < vertices.Length, $"index {i} outside a part of {vertices.Length} vertices");
                rebuilt.Add(vertices[i]);
            }
        }
        // Compares in order, so a lost, repeated, reordered or rewound triangle fails.
        Assert.Equal(triangles, rebuilt);
    }

    [Theory]
    [InlineData(12, 6)]
    [InlineData(20_000, 65535)]
    public void A_mesh_cut_again_in_the_kept_buffers_allocates_nothing_and_gives_the_same_parts(int quads, int maxVertices)
    {
        int[] triangles = Quads(quads);
        var expected = GpuMeshCache.Partition(triangles, quads * 4, maxVertices);
        var partitioner = new GpuMeshCache.Partitioner();
        partitioner.Begin(triangles, quads * 4, maxVertices);
        // The first full run lets the buffers grow to size; without it their allocation would land
        // in the measured run below.
        while (partitioner.Next(out _, out _)) { }

        // A changed mesh of the same size, as the route's line is every time it is drawn anew.
        long before = GC.GetAllocatedBytesForCurrentThread();
        partitioner.Begin(triangles, quads * 4, maxVertices);
        // Matches are only counted inside the loop, because an assertion there could allocate and
        // spoil the measurement.
        int part = 0, sameParts = 0;
        while (partitioner.Next(out ReadOnlySpan<int> vertices, out ReadOnlySpan<ushort> indices))
        {
            if (part < expected.Count && vertices.SequenceEqual(expected[part].vertices) && indices.SequenceEqual(expected[part].indices)) sameParts++;
            part++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(expected.Count, part);
        Assert.Equal(expected.Count, sameParts);
    }

    /// <summary>A strip of separate quads: 4 vertices and 2 triangles each.</summary>
    private static int[] Quads(int quads)
    {
        var triangles = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            // Quad 1 has v = 4 and t = 6, giving triangles 4,5,6 and 4,6,7.
            int v = q * 4, t = q * 6;
            (triangles[t], triangles[t + 1], triangles[t + 2]) = (v, v + 1, v + 2);
            (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (v, v + 2, v + 3);
        }
        return triangles;
    }
}
