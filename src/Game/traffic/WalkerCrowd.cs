using System.Numerics;
using SkyCab.Game.Content;

namespace SkyCab.Game.Traffic;

/// <summary>Whether a walker is on its way to the next waypoint or waiting at the kerb to cross.</summary>
public enum WalkerStep { Idle, Walking, WaitingToCross }

/// <summary>One walker of the pool: plain data the crowd steps.</summary>
public struct Walker
{
    public WalkerStep step;
    public Vector3 position;
    public Vector3 facing;
    public float speed;
    /// <summary>The waypoint it left, the one it heads for, and the step direction (as the civilian's own fields).</summary>
    public int from, index, increment;
    /// <summary>The junction its crossing leg is at, and which traffic axis must have green for it to cross.</summary>
    public int crossingNode, greenAxis;
    public int look;
    public int generation;
    public readonly bool active => step != WalkerStep.Idle;
}

/// <summary>
/// People on the pavements. Each walks a short route of four waypoints: along a block, across a
/// road, along the next block, and back, the way <see cref="CivilianController"/> steps. At the
/// crossing a walker waits for the green (or, without lights, for a gap in the traffic). Walkers
/// are spawned and recycled around the focus like the cars; one the taxi runs into is recycled.
/// </summary>
public sealed class WalkerCrowd
{
    public const int RoutePoints = 4;
    /// <summary>Walkers live within this distance of the focus (m).</summary>
    public const float LiveRadius = 130f;
    public const float SpawnRadius = 115f;
    /// <summary>No walker appears nearer the focus than this once play is on (m).</summary>
    public const float HiddenDistance = 45f;
    /// <summary>A walker with no light waits until no moving car is this close to its crossing (m).</summary>
    public const float SafeGap = 16f;
    /// <summary>The taxi this close and this fast knocks a walker over (m, m/s).</summary>
    public const float KnockDistance = 1.3f, KnockSpeed = 2f;
    public const int SpawnsPerStep = 3;
    /// <summary>Different people (clothes and skin); few enough that each look is drawn in one call.</summary>
    public const int Looks = 4;

    private readonly LaneNetwork _net;
    private readonly CityRandom _rng;
    private readonly Walker[] _walkers;
    private readonly Vector3[] _routes;
    private readonly Vector3[] _positions;
    private readonly Vector3[] _onRoad;
    private readonly float _pavementHeight;
    private int _target;
    private bool _filled;

    public Func<float, float, float>? ground;

    public WalkerCrowd(LaneNetwork net, int seed, int capacity, float pavementHeight)
    {
        _net = net;
        _rng = new CityRandom(seed, stream: 93);
        _walkers = new Walker[Math.Max(0, capacity)];
        _routes = new Vector3[_walkers.Length * RoutePoints];
        _positions = new Vector3[_walkers.Length];
        _onRoad = new Vector3[_walkers.Length];
        _pavementHeight = pavementHeight;
        Array.Fill(_positions, Parked);
        _target = _walkers.Length;
    }

    /// <summary>Where an idle slot's position is kept: far under the city, in nobody's way.</summary>
    public static readonly Vector3 Parked = new(0f, -1000f, 0f);

    public int capacity => _walkers.Length;
    public int alive { get; private set; }
    public int knocked { get; private set; }
    public int target { get => _target; set => _target = Math.Clamp(value, 0, _walkers.Length); }
    public ref readonly Walker Get(int slot) => ref _walkers[slot];
    public Vector3 RoutePoint(int slot, int k) => _routes[slot * RoutePoints + k];

    /// <summary>Every slot's position (idle slots far below the city).</summary>
    public Vector3[] positions => _positions;

    /// <summary>
    /// Where the walkers out in the road are (the first <see cref="onRoadCount"/> entries), for the
    /// cars to brake for: those on the pavement are never in a car's way, and a short list keeps
    /// the cars' look-ahead cheap.
    /// </summary>
    public Vector3[] onRoad => _onRoad;
    public int onRoadCount { get; private set; }

    public void Step(float dt, float time, TrafficWorld? cars, Vector3 focus, bool taxiPresent, Vector3 taxiPosition, float taxiSpeed)
    {
        for (int i = 0; i < _walkers.Length; i++)
        {
            if (!_walkers[i].active) continue;
            StepWalker(i, dt, time, cars);
            if (taxiPresent && taxiSpeed > KnockSpeed && MathF.Abs(_walkers[i].position.Y - taxiPosition.Y) < 2f
                && FlatDistance(_walkers[i].position, taxiPosition) < KnockDistance)
            {
                knocked++;
                Free(i);
                continue;
            }
            if (FlatDistance(_walkers[i].position, focus) > LiveRadius || i >= _target) Free(i);
        }
        Spawn(focus);
        int n = 0;
        for (int i = 0; i < _walkers.Length; i++)
            if (_walkers[i].step == WalkerStep.Walking && IsCrossingLeg(_walkers[i].from, _walkers[i].index)) _onRoad[n++] = _walkers[i].position;
        onRoadCount = n;
    }

    private void StepWalker(int i, float dt, float time, TrafficWorld? cars)
    {
        ref Walker w = ref _walkers[i];
        Vector3 target = _routes[i * RoutePoints + w.index];
        if (w.step == WalkerStep.WaitingToCross)
        {
            if (!MayCross(ref w, time, cars, _routes[i * RoutePoints + w.from], target)) return;
            w.step = WalkerStep.Walking;
        }
        Vector3 to = target - w.position;
        to.Y = 0f;
        float d = to.Length();
        float move = w.speed * dt;
        if (d <= move)
        {
            w.position = target;
            w.from = w.index;
            CivilianController.Step(ref w.index, ref w.increment, RoutePoints);
            if (IsCrossingLeg(w.from, w.index)) w.step = WalkerStep.WaitingToCross;
        }
        else
        {
            w.facing = to / d;
            w.position += w.facing * move;
        }
        bool onRoad = IsCrossingLeg(w.from, w.index) && w.step == WalkerStep.Walking;
        w.position.Y = Ground(w.position.X, w.position.Z) + (onRoad ? 0f : _pavementHeight);
        _positions[i] = w.position;
    }

    /// <summary>The middle leg of the route (between waypoints 1 and 2, either way) crosses a road.</summary>
    private static bool IsCrossingLeg(int a, int b) => (a == 1 && b == 2) || (a == 2 && b == 1);

    private bool MayCross(ref Walker w, float time, TrafficWorld? cars, Vector3 a, Vector3 b)
    {
        LaneNode node = _net.nodes[w.crossingNode];
        // Only early in the green: a walker who starts late would still be in the road when it turns.
        if (node.hasLights) return LightCycle.Phase(w.greenAxis, time + node.lightOffset) < LightCycle.GreenSeconds * 0.5f;
        if (cars == null) return true;
        Vector3 mid = (a + b) * 0.5f;
        for (int j = 0; j < cars.capacity; j++)
        {
            ref readonly TrafficCar car = ref cars.Car(j);
            if (car.active && car.speed > 0.5f && FlatDistance(car.position, mid) < SafeGap) return false;
        }
        return true;
    }

    private void Spawn(Vector3 focus)
    {
        if (_net.lanes.Count == 0) return;
        int budget = _filled ? SpawnsPerStep : _target;
        float near = _filled ? HiddenDistance : 8f;
        int tries = budget * 10;
        while (alive < _target && budget > 0 && tries-- > 0)
        {
            int slot = FreeSlot();
            if (slot < 0) break;
            if (!TryRoute(slot, focus, near)) continue;
            budget--;
        }
        _filled = true;
    }

    /// <summary>
    /// A route for a walker: along one side of a lane's road, then over the road ahead to the next
    /// block on the same side, or, where the road does not go on, back over this road to the other side.
    /// </summary>
    private bool TryRoute(int slot, Vector3 focus, float near)
    {
        Lane lane = _net.lanes[_rng.Range(0, _net.lanes.Count)];
        float side = _rng.NextFloat() < 0.5f ? 1f : -1f;
        LaneNode a = _net.nodes[lane.from], b = _net.nodes[lane.to];
        Vector3 d = lane.direction, right = new(d.Z, 0f, -d.X);
        float kerb = lane.roadWidth * 0.5f + LaneNetwork.PavementInset;
        Vector3 p0 = Flat(a.position) + d * Corner(a) + right * (side * kerb);
        Vector3 p1 = Flat(b.position) - d * Corner(b) + right * (side * kerb);
        if (Vector3.Dot(p1 - p0, d) < 4f) return false;
        Vector3 p2, p3;
        int greenAxis;
        Lane? ahead = null;
        foreach (int o in b.outgoing)
            if (Vector3.Dot(_net.lanes[o].direction, d) > 0.95f) ahead = _net.lanes[o];
        if (ahead != null && Vector3.Dot(_net.nodes[ahead.to].position - b.position, d) > Corner(b) + Corner(_net.nodes[ahead.to]) + 4f)
        {
            LaneNode c = _net.nodes[ahead.to];
            float kerb2 = ahead.roadWidth * 0.5f + LaneNetwork.PavementInset;
            p2 = Flat(b.position) + d * Corner(b) + right * (side * kerb2);
            p3 = Flat(c.position) - d * Corner(c) + right * (side * kerb2);
            greenAxis = lane.axis;
        }
        else
        {
            p2 = p1 - right * (2f * side * kerb);
            p3 = p0 - right * (2f * side * kerb);
            greenAxis = 1 - lane.axis;
        }
        int start = _rng.Range(0, RoutePoints);
        Vector3 spawnAt = start switch { 0 => p0, 1 => Vector3.Lerp(p0, p1, 0.5f), 2 => Vector3.Lerp(p2, p3, 0.5f), _ => p3 };
        float dist = FlatDistance(spawnAt, focus);
        if (dist < near || dist > SpawnRadius) return false;

        int r = slot * RoutePoints;
        _routes[r] = p0;
        _routes[r + 1] = p1;
        _routes[r + 2] = p2;
        _routes[r + 3] = p3;
        ref Walker w = ref _walkers[slot];
        int generation = w.generation + 1;
        w = default;
        w.generation = generation;
        w.step = WalkerStep.Walking;
        // Mid-block starts head for the far end of their block.
        // Heading for the last waypoint the step has already turned round, as the civilian's rule does on arrival there.
        (w.from, w.index, w.increment) = start switch { 0 or 1 => (0, 1, 1), 2 => (2, 3, -1), _ => (3, 2, -1) };
        w.position = spawnAt;
        w.position.Y = Ground(spawnAt.X, spawnAt.Z) + _pavementHeight;
        w.facing = d;
        w.speed = _rng.Range(1.1f, 1.7f);
        w.crossingNode = b.id;
        w.greenAxis = greenAxis;
        w.look = _rng.Range(0, Looks);
        _positions[slot] = w.position;
        alive++;
        return true;
    }

    /// <summary>How far from a junction's centre its corners are: clear of the widest road there.</summary>
    private static float Corner(LaneNode n) => n.roadCount <= 1 ? 1f : n.widestRoad * 0.5f + LaneNetwork.PavementInset;

    private static Vector3 Flat(Vector3 p) => p with { Y = 0f };

    private int FreeSlot()
    {
        for (int i = 0; i < _target; i++) if (!_walkers[i].active) return i;
        return -1;
    }

    private void Free(int slot)
    {
        _walkers[slot].step = WalkerStep.Idle;
        _positions[slot] = Parked;
        alive--;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private float Ground(float x, float z) => ground?.Invoke(x, z) ?? 0f;
}
