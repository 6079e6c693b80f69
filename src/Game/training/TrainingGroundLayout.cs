using System.Numerics;
using SkyCab.Game.Content;

namespace SkyCab.Game.Training;

/// <summary>A landing pad on the training ground: where its deck is and how big it is.</summary>
public readonly record struct TrainingPad(string name, Vector3 centre, float size);

/// <summary>
/// The plan of the training ground: an airfield with its runway, a taxiway to the apron with the
/// hangars and the control tower, a short circuit south of the runway lined with cones, three pads
/// at three heights (apron, hangar roof, tower top), a fuel station and the taxi's start. Plain data,
/// the same every run; <see cref="TrainingGroundBuilder"/> turns it into scene objects.
/// </summary>
public sealed class TrainingGroundLayout
{
    /// <summary>Width of the circuit's road and of the link to the runway (m).</summary>
    public const float RoadWidth = 12f;
    /// <summary>How far a cone stands from the circuit's centre line (m): just off the tarmac.</summary>
    public const float ConeOffset = RoadWidth * 0.5f + 1.2f;
    /// <summary>Metres between cones along the circuit's edges.</summary>
    public const float ConeSpacing = 14f;

    public readonly RectXZ runway = new(-230f, -15f, 230f, 15f);
    public readonly RectXZ taxiway = new(-10f, 15f, 10f, 52f);
    public readonly RectXZ apron = new(-135f, 52f, 68f, 120f);
    /// <summary>From the runway's south edge to the circuit's north straight.</summary>
    public readonly RectXZ link = new(-RoadWidth * 0.5f, -55f, RoadWidth * 0.5f, -15f);

    /// <summary>The circuit's centre line, a closed loop driven in this order (ground level).</summary>
    public readonly Vector3[] circuit =
    [
        new(0f, 0f, -55f), new(140f, 0f, -55f), new(168f, 0f, -78f), new(168f, 0f, -118f), new(142f, 0f, -140f),
        new(70f, 0f, -140f), new(40f, 0f, -116f), new(10f, 0f, -140f), new(-142f, 0f, -140f), new(-168f, 0f, -118f),
        new(-168f, 0f, -78f), new(-142f, 0f, -55f),
    ];

    /// <summary>The hangars on the apron's north side (footprints); the middle one has a pad on its roof.</summary>
    public readonly RectXZ[] hangars = [new(-125f, 124f, -89f, 154f), new(-79f, 124f, -43f, 154f), new(-33f, 124f, 3f, 154f)];
    public const float HangarHeight = 12f;

    public readonly RectXZ towerShaft = new(36f, 130f, 44f, 138f);
    public readonly RectXZ towerCab = new(33f, 127f, 47f, 141f);
    public const float TowerCabFloor = 18f;
    public const float TowerCabRoof = 22f;

    public readonly TrainingPad[] pads =
    [
        new("Apron pad", new Vector3(-60f, 0f, 86f), 12f),
        new("Hangar pad", new Vector3(-61f, HangarHeight, 139f), 12f),
        new("Tower pad", new Vector3(40f, TowerCabRoof, 134f), 10f),
    ];

    /// <summary>The fuel station east of the apron: the canopy over the pumps, and the shop behind.</summary>
    public readonly RectXZ stationCanopy = new(80f, 66f, 100f, 86f);
    public readonly RectXZ stationForecourt = new(68f, 58f, 112f, 94f);
    public readonly RectXZ stationShop = new(102f, 92f, 112f, 100f);
    public const float CanopyHeight = 5.5f;

    /// <summary>Where the taxi starts: on the apron, facing the taxiway south to the runway and the circuit.</summary>
    public readonly Vector3 start = new(0f, 0.6f, 84f);
    /// <summary>Heading of the start (degrees; 180 faces −z).</summary>
    public const float StartHeading = 180f;

    public readonly Vector3 windsock = new(-200f, 0f, 32f);

    /// <summary>The road from the start onto the circuit: down the taxiway, across the runway, down the link.</summary>
    public IReadOnlyList<Vector3> StartToCircuit => [new(0f, 0f, 40f), new(0f, 0f, -10f), circuit[0]];

    /// <summary>Cone positions down both edges of the circuit, spaced along each straight and clear of the corners.</summary>
    public IReadOnlyList<Vector3> Cones()
    {
        var cones = new List<Vector3>();
        for (int i = 0; i < circuit.Length; i++)
        {
            Vector3 a = circuit[i], b = circuit[(i + 1) % circuit.Length];
            float length = Vector3.Distance(a, b);
            Vector3 d = (b - a) / length;
            var side = new Vector3(d.Z, 0f, -d.X);
            for (float s = ConeSpacing * 0.5f; s < length - ConeSpacing * 0.5f; s += ConeSpacing)
            {
                Vector3 p = a + d * s;
                foreach (Vector3 cone in (ReadOnlySpan<Vector3>)[p - side * ConeOffset, p + side * ConeOffset])
                    // Where the link from the runway joins, that edge stays open.
                    if (!link.Inset(-2f).Contains(cone.X, cone.Z)) cones.Add(cone);
            }
        }
        return cones;
    }
}
