using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Game.Training;

/// <summary>Flat shapes for open ground that the city's rectangles do not cover: round joints of a winding road, cones.</summary>
internal static class GroundShapes
{
    /// <summary>Sides of a disc: enough that a road joint 12 m across looks round from the taxi.</summary>
    public const int DiscSides = 16;

    /// <summary>A level disc facing up, texture coordinates world metres divided by <paramref name="uvScale"/>.</summary>
    public static void Disc(MeshBuilder b, Vector3 centre, float radius, float y, Color color, float uvScale = 1f)
    {
        var up = Vector3.UnitY;
        Vector3 c = centre with { Y = y };
        int middle = b.AddVertex(c, up, new Vector2(c.X, c.Z) / uvScale, color);
        int first = -1, previous = -1;
        for (int i = 0; i < DiscSides; i++)
        {
            float a = i * MathF.Tau / DiscSides;
            // Clockwise seen from above, as the city's upward quads wind.
            Vector3 p = c + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius;
            int v = b.AddVertex(p, up, new Vector2(p.X, p.Z) / uvScale, color);
            if (previous >= 0) b.AddTriangle(middle, previous, v);
            else first = v;
            previous = v;
        }
        b.AddTriangle(middle, previous, first);
    }

    /// <summary>A traffic cone: a square foot and a four-sided spire with a white band.</summary>
    public static void Cone(MeshBuilder b, Vector3 foot, Color color, Color band)
    {
        ChunkMeshes.Box(b, ChunkMeshes.Around(foot, 0.7f, 0.7f), 0f, 0.08f, color);
        Spire(b, foot, 0.08f, 0.42f, 0.28f, 0.2f, color);
        Spire(b, foot, 0.42f, 0.55f, 0.2f, 0.16f, band);
        Spire(b, foot, 0.55f, 0.9f, 0.16f, 0.04f, color);
    }

    /// <summary>A fir: a trunk and two stacked spires, <paramref name="height"/> metres tall.</summary>
    public static void Fir(MeshBuilder b, Vector3 foot, float height, Color crown, Color trunk)
    {
        ChunkMeshes.Box(b, ChunkMeshes.Around(foot, height * 0.08f, height * 0.08f), 0f, height * 0.3f, trunk);
        Spire(b, foot, height * 0.2f, height * 0.7f, height * 0.3f, height * 0.12f, crown);
        Spire(b, foot, height * 0.55f, height, height * 0.22f, 0.05f, crown * 1.08f);
    }

    /// <summary>A square frustum from half-width <paramref name="r0"/> at <paramref name="y0"/> to <paramref name="r1"/> at <paramref name="y1"/>.</summary>
    public static void Spire(MeshBuilder b, Vector3 foot, float y0, float y1, float r0, float r1, Color color)
    {
        Vector3 c0 = foot with { Y = foot.Y + y0 }, c1 = foot with { Y = foot.Y + y1 };
        Vector3[] corners = [new(-1f, 0f, -1f), new(1f, 0f, -1f), new(1f, 0f, 1f), new(-1f, 0f, 1f)];
        for (int i = 0; i < 4; i++)
        {
            Vector3 a = corners[i], d = corners[(i + 1) % 4];
            ChunkMeshes.Quad(b, c0 + a * r0, c1 + a * r1, c1 + d * r1, c0 + d * r0, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, color);
        }
        ChunkMeshes.Flat(b, new RectXZ(c1.X - r1, c1.Z - r1, c1.X + r1, c1.Z + r1), c1.Y, color);
    }
}
