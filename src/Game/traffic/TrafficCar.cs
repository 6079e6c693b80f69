using System.Numerics;

namespace SkyCab.Game.Traffic;

public enum CarKind { Saloon, Van, Bus }

/// <summary>Where a car of the pool is: not in the city, along a lane, or through a junction between two lanes.</summary>
public enum CarStep { Idle, Driving, Crossing }

/// <summary>One car of the pool; plain data the world steps, read by the scene each frame.</summary>
public struct TrafficCar
{
    public CarStep step;
    public CarKind kind;
    /// <summary>Index into the paint list of its kind.</summary>
    public int paint;
    public int lane;
    /// <summary>Metres of the lane behind the car's centre.</summary>
    public float along;
    /// <summary>The lane after the next junction, chosen on entering this one (−1: none leaves it).</summary>
    public int nextLane;
    public float speed;
    public Vector3 position;
    /// <summary>Unit direction the car faces, on the ground plane.</summary>
    public Vector3 forward;
    public float length, width, topSpeed;

    // Through a junction: a quadratic curve from the stop line to the next lane's start.
    public int crossNode;
    public float crossT, crossLength;
    public Vector3 c0, c1, c2;
    /// <summary>Order of entering the junction: the earlier car has the way over a later one.</summary>
    public int crossSerial;

    /// <summary>Seconds left standing after a knock from the taxi.</summary>
    public float shakenSeconds;
    /// <summary>Seconds after standing in which further knocks are shrugged off, so a taxi nudging a car's back cannot pin it for ever.</summary>
    public float thickSkinSeconds;
    /// <summary>Seconds without moving, red lights apart; long enough and the car is recycled.</summary>
    public float stuckSeconds;
    public bool waitingAtRed;
    /// <summary>The taxi is what the car is braking for: the taxi has the way over it.</summary>
    public bool yieldingToTaxi;
    /// <summary>Held at its stop line by the taxi standing in the junction: it waits for the taxi as much as one braking for it.</summary>
    public bool heldForTaxi;
    /// <summary>How far the car has pulled out to the left of its lane to get round the taxi (m).</summary>
    public float sidestep;
    /// <summary>Seconds standing for the taxi without a break.</summary>
    public float yieldSeconds;
    /// <summary>Counts up on every spawn of the slot, so the scene can tell a new car from the old one.</summary>
    public int generation;

    public readonly bool active => step != CarStep.Idle;
}

/// <summary>Size and pace of each kind of car.</summary>
public static class CarKinds
{
    public static float Length(CarKind k) => k switch { CarKind.Bus => 10.5f, CarKind.Van => 5.0f, _ => 4.3f };
    public static float Width(CarKind k) => k switch { CarKind.Bus => 2.3f, CarKind.Van => 1.9f, _ => 1.8f };
    /// <summary>Cruising speed in town (m/s): brisk enough that a taxi behind them still keeps its fares' times.</summary>
    public static float TopSpeed(CarKind k) => k switch { CarKind.Bus => 12f, CarKind.Van => 14f, _ => 16f };
    /// <summary>
    /// Paints per kind. Each paint is a model of its own, and the renderer draws copies of one model
    /// in a single call only once enough of them are in view: a few paints keep the groups big.
    /// </summary>
    public static int PaintCount(CarKind k) => k switch { CarKind.Bus => 2, CarKind.Van => 2, _ => 4 };
}
