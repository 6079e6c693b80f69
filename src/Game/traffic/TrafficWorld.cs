using System.Numerics;
using SkyCab.Game.Content;

namespace SkyCab.Game.Traffic;

/// <summary>
/// The city's cars as plain data: a fixed pool stepped at the physics rate. Cars follow their
/// lanes, keep their distance from whatever is ahead (another car, the taxi, a walker), stop at
/// red lights, give way to the wider road where there are none, and are spawned and recycled
/// around a focus point (the taxi) so the number alive stays bounded. Everything random comes from
/// one stream seeded by the level, so the same inputs give the same streets.
/// </summary>
public sealed class TrafficWorld
{
    /// <summary>Gentle braking, used to judge how far ahead to look and whether an amber light can be stopped for (m/s²).</summary>
    public const float ComfortBrake = 3.5f;
    /// <summary>The hardest a car brakes (m/s²).</summary>
    public const float HardBrake = 9f;
    public const float Acceleration = 2.2f;
    /// <summary>Bumper-to-bumper room kept to whatever is ahead when standing (m).</summary>
    public const float MinGap = 2f;
    /// <summary>Speed through a turn (m/s).</summary>
    public const float TurnSpeed = 6f;
    /// <summary>Top speed on a rush-hour road (m/s): slow enough that it clogs at its lights.</summary>
    public const float RushSpeed = 3.5f;
    /// <summary>A car on the narrower road waits while one on the wider road is this many seconds from the junction, or standing at it.</summary>
    public const float GiveWaySeconds = 4.5f;
    /// <summary>Cars are spawned no nearer to the focus than this once play is on (m), so none appears in view.</summary>
    public const float HiddenDistance = 60f;
    /// <summary>Cars live within this distance of the focus (m); beyond it they are recycled.</summary>
    public const float LiveRadius = 175f;
    /// <summary>Spawns land within this distance of the focus (m).</summary>
    public const float SpawnRadius = 150f;
    /// <summary>A car that has not moved for this long (red lights apart) is recycled once it is out of the way of view (s).</summary>
    public const float StuckSeconds = 12f;
    /// <summary>Distance from the focus past which a stuck car may vanish unseen (m).</summary>
    public const float UnseenDistance = 40f;
    /// <summary>A car stuck this long is recycled wherever it is: nothing waits forever (s).</summary>
    public const float GiveUpSeconds = 40f;
    /// <summary>
    /// A car standing this long for the taxi (parked across its lane, nose to nose in a junction, or
    /// held at its stop line by a taxi in the junction, while the taxi waits for it) is recycled: the taxi has the way, and nothing waits on it for ever (s).
    /// </summary>
    public const float YieldSeconds = 6f;
    /// <summary>Seconds a car stands after the taxi hits it, and then drives on deaf to more knocks.</summary>
    public const float ShakenSeconds = 2f, ThickSkinSeconds = 5f;
    /// <summary>New cars per step once the city is filled: the pool refills over a second or two, never in one lump.</summary>
    public const int SpawnsPerStep = 2;
    /// <summary>Share of spawns placed on a rush-hour road, when the level has one.</summary>
    public const float RushShare = 0.45f;

    private readonly LaneNetwork _net;
    private readonly CityRandom _rng;
    private readonly TrafficCar[] _cars;
    private readonly CarKind[] _kinds;
    private readonly int[] _nodeCrossing;
    private readonly int[] _nodeCrossLane;
    private readonly int[] _rushLanes;
    private int _crossSerial;
    private int _target;
    private bool _filled;

    // What else is on the road this step, handed in by the scene.
    private bool _taxiPresent;
    private bool _taxiInJunction;
    private Vector3 _taxiPosition, _taxiVelocity;
    private Vector3[] _walkers = [];
    private int _walkerCount;

    /// <summary>False keeps the pool to the cars placed with <see cref="SpawnAt"/> (tests of one rule).</summary>
    public bool autoSpawn = true;

    /// <summary>Ground height under (x, z); flat ground when not set.</summary>
    public Func<float, float, float>? ground;

    public TrafficWorld(LaneNetwork net, int seed, int capacity)
    {
        _net = net;
        _rng = new CityRandom(seed, stream: 91);
        _cars = new TrafficCar[Math.Max(0, capacity)];
        _kinds = new CarKind[_cars.Length];
        for (int i = 0; i < _kinds.Length; i++) _kinds[i] = SlotKind(i);
        _nodeCrossing = new int[net.nodes.Count];
        _nodeCrossLane = new int[net.nodes.Count];
        var rush = new List<int>();
        foreach (Lane l in net.lanes) if (l.rushHour) rush.Add(l.id);
        _rushLanes = rush.ToArray();
        _target = _cars.Length;
    }

    public LaneNetwork network => _net;
    public float time { get; private set; }
    public int capacity => _cars.Length;
    public int alive { get; private set; }
    /// <summary>Cars recycled so far (stuck, knocked or left behind).</summary>
    public int recycled { get; private set; }
    /// <summary>How many cars the world keeps alive (at most the pool's size).</summary>
    public int target { get => _target; set => _target = Math.Clamp(value, 0, _cars.Length); }

    public ref readonly TrafficCar Car(int slot) => ref _cars[slot];

    /// <summary>
    /// Each slot keeps one kind for the whole run, so its body's shape never changes: one in ten a
    /// bus, about a quarter vans, the rest saloons (the first two slots are saloons).
    /// </summary>
    public static CarKind SlotKind(int slot) => slot % 10 == 4 ? CarKind.Bus : slot % 4 == 2 ? CarKind.Van : CarKind.Saloon;

    public CarKind KindOf(int slot) => _kinds[slot];

    /// <summary>The taxi as an obstacle; absent (or high above the road) it is not one.</summary>
    public void SetTaxi(bool present, Vector3 position, Vector3 velocity)
    {
        _taxiPresent = present;
        _taxiPosition = position;
        _taxiVelocity = velocity;
    }

    /// <summary>Walkers on or near the road: the array is read, not copied, each step.</summary>
    public void SetWalkers(Vector3[] positions, int count)
    {
        _walkers = positions;
        _walkerCount = Math.Min(count, positions.Length);
    }

    /// <summary>One fixed step of every car, then recycling and spawning around <paramref name="focus"/>.</summary>
    public void Step(float dt, Vector3 focus)
    {
        time += dt;
        _taxiInJunction = TaxiInsideAJunction();
        for (int i = 0; i < _cars.Length; i++)
            if (_cars[i].active) StepCar(i, dt);
        Recycle(focus);
        Spawn(focus);
    }

    /// <summary>The taxi ran into a car: it stands a moment, then drives on. Returns whether it was moving (so it honks).</summary>
    public bool Hit(int slot)
    {
        if ((uint)slot >= (uint)_cars.Length || !_cars[slot].active) return false;
        ref TrafficCar car = ref _cars[slot];
        if (car.shakenSeconds > 0f || car.thickSkinSeconds > 0f) return false;
        car.shakenSeconds = ShakenSeconds;
        car.thickSkinSeconds = ShakenSeconds + ThickSkinSeconds;
        car.speed = 0f;
        return true;
    }

    /// <summary>Keeps a car standing for <paramref name="seconds"/>, as a knock does.</summary>
    public void Hold(int slot, float seconds)
    {
        if ((uint)slot >= (uint)_cars.Length || !_cars[slot].active) return;
        _cars[slot].shakenSeconds = seconds;
        _cars[slot].speed = 0f;
    }

    /// <summary>A car knocked off its lane or over: recycled, to come back elsewhere out of sight.</summary>
    public void Knock(int slot)
    {
        if ((uint)slot < (uint)_cars.Length && _cars[slot].active) Free(slot);
    }

    /// <summary>
    /// Puts a car on a lane (tests, and the first fill). <paramref name="nextLane"/> is the lane it
    /// takes after the lane's end; −2 lets it choose. Returns the slot, or −1 when the pool is full.
    /// </summary>
    public int SpawnAt(int lane, float along, int nextLane = -2, float speed = 0f)
    {
        int slot = FreeSlot();
        if (slot < 0 || (uint)lane >= (uint)_net.lanes.Count) return -1;
        CarKind kind = _kinds[slot];
        ref TrafficCar car = ref _cars[slot];
        int generation = car.generation + 1;
        car = default;
        car.generation = generation;
        car.kind = kind;
        car.paint = _rng.Range(0, CarKinds.PaintCount(kind));
        car.length = CarKinds.Length(kind);
        car.width = CarKinds.Width(kind);
        car.topSpeed = CarKinds.TopSpeed(kind) * _rng.Range(0.85f, 1.1f);
        car.step = CarStep.Driving;
        car.lane = lane;
        Lane l = _net.lanes[lane];
        car.along = Math.Clamp(along, 0f, l.length);
        car.nextLane = nextLane == -2 ? ChooseNext(l) : nextLane;
        car.speed = speed;
        car.forward = l.direction;
        car.position = Grounded(_net.PointOn(l, car.along));
        alive++;
        return slot;
    }

    /// <summary>
    /// Route distance to the nearest car or road walker across a taxi driving the straight from
    /// <paramref name="a"/> along <paramref name="d"/> for <paramref name="length"/> metres, the
    /// straight starting <paramref name="before"/> metres along the route; infinity when clear.
    /// </summary>
    public float FirstInWay(Vector3 a, Vector3 d, float length, float before)
    {
        float best = float.PositiveInfinity;
        for (int j = 0; j < _cars.Length; j++)
        {
            ref TrafficCar other = ref _cars[j];
            // A car facing the taxi in its path pulls out of its way; once out, it is no longer in the way.
            if (!other.active || (Vector3.Dot(other.forward, d) < -0.3f && other.sidestep > 1f)) continue;
            // In a junction the taxi has the way: a car standing for it waits on the taxi, so the taxi must not wait on the car.
            if (_taxiInJunction && other.yieldingToTaxi && other.speed < 0.5f) continue;
            Vector3 rel = other.position - a;
            float along = rel.X * d.X + rel.Z * d.Z;
            float reach = other.length * 0.5f + TaxiLength * 0.5f;
            if (along < -other.length * 0.5f || along - reach > length) continue;
            float side = MathF.Abs(rel.X * d.Z - rel.Z * d.X);
            if (side > (TaxiWidth + other.width) * 0.5f + SideMargin) continue;
            best = MathF.Min(best, before + MathF.Max(0f, along - reach));
        }
        for (int k = 0; k < _walkerCount; k++)
        {
            Vector3 rel = _walkers[k] - a;
            if (rel.Y > 3f || rel.Y < -3f) continue;
            float along = rel.X * d.X + rel.Z * d.Z;
            if (along < 0f || along > length + TaxiLength) continue;
            float side = MathF.Abs(rel.X * d.Z - rel.Z * d.X);
            if (side > TaxiWidth * 0.5f + 0.6f) continue;
            best = MathF.Min(best, before + MathF.Max(0f, along - TaxiLength * 0.5f));
        }
        return best;
    }

    /// <summary>What stands nearest in the straight's way, for the autopilot's trace (allocates: --verbose only).</summary>
    public string DescribeInWay(Vector3 a, Vector3 d, float length)
    {
        string what = "nothing";
        float best = float.PositiveInfinity;
        for (int j = 0; j < _cars.Length; j++)
        {
            ref TrafficCar other = ref _cars[j];
            if (!other.active || (Vector3.Dot(other.forward, d) < -0.3f && other.sidestep > 1f)) continue;
            Vector3 rel = other.position - a;
            float along = rel.X * d.X + rel.Z * d.Z;
            float reach = other.length * 0.5f + TaxiLength * 0.5f;
            if (along < -other.length * 0.5f || along - reach > length) continue;
            float side = MathF.Abs(rel.X * d.Z - rel.Z * d.X);
            if (side > (TaxiWidth + other.width) * 0.5f + SideMargin || along >= best) continue;
            best = along;
            what = System.FormattableString.Invariant($"car {j} {other.step} at ({other.position.X:0.0},{other.position.Z:0.0}) facing ({other.forward.X:0.0},{other.forward.Z:0.0}) v={other.speed:0.0} yielding={other.yieldingToTaxi} red={other.waitingAtRed} side={side:0.0}");
        }
        for (int k = 0; k < _walkerCount; k++)
        {
            Vector3 rel = _walkers[k] - a;
            float along = rel.X * d.X + rel.Z * d.Z;
            if (along < 0f || along > length + TaxiLength || along >= best) continue;
            if (MathF.Abs(rel.X * d.Z - rel.Z * d.X) > TaxiWidth * 0.5f + 0.6f || MathF.Abs(rel.Y) > 3f) continue;
            best = along;
            what = System.FormattableString.Invariant($"walker {k} at ({_walkers[k].X:0.0},{_walkers[k].Z:0.0})");
        }
        return what;
    }

    /// <summary>
    /// The route distance to the stop line of a lit junction at <paramref name="point"/>, reached
    /// heading <paramref name="d"/> <paramref name="distance"/> metres along the route, when its
    /// light is not green that way; infinity otherwise, or when the taxi is already at the line.
    /// </summary>
    public float RedLightAt(Vector3 point, Vector3 d, float distance)
    {
        foreach (LaneNode node in _net.nodes)
        {
            if (!node.hasLights) continue;
            float dx = node.position.X - point.X, dz = node.position.Z - point.Z;
            if (dx * dx + dz * dz > TrafficRoadAhead.ThroughJunction * TrafficRoadAhead.ThroughJunction) continue;
            float toLine = distance - node.clearance - TaxiLength * 0.5f;
            if (toLine <= 0.5f) return float.PositiveInfinity;
            int axis = MathF.Abs(d.Z) >= MathF.Abs(d.X) ? 0 : 1;
            return LightCycle.For(axis, time + node.lightOffset) == LightCycle.Signal.Green ? float.PositiveInfinity : toLine;
        }
        return float.PositiveInfinity;
    }

    // ---- One car ----

    private void StepCar(int i, float dt)
    {
        ref TrafficCar car = ref _cars[i];
        Lane lane = _net.lanes[car.lane];
        float desired = car.step == CarStep.Crossing ? MathF.Min(car.topSpeed, TurnSpeed) : car.topSpeed;
        if (lane.rushHour && car.step == CarStep.Driving) desired = MathF.Min(desired, RushSpeed);
        float gap = LookAhead(car.speed, car.length);
        float leadSpeed = 0f;
        ScanCars(i, ref gap, ref leadSpeed);
        float beforeTaxi = gap;
        ScanTaxi(ref car, ref gap, ref leadSpeed);
        car.yieldingToTaxi = gap < beforeTaxi;
        ScanWalkers(ref car, ref gap, ref leadSpeed);
        car.waitingAtRed = false;
        car.heldForTaxi = false;
        bool mayCross = false;
        if (car.step == CarStep.Driving)
        {
            // The stop line is an obstacle until the junction lets the car in: its front halts just short of it.
            float toLine = lane.length - car.along - car.length * 0.5f;
            mayCross = MayEnter(i, lane, toLine);
            if (!mayCross)
            {
                float stop = toLine + MinGap - StopShort;
                if (stop < gap) { gap = stop; leadSpeed = 0f; }
            }
        }
        if (car.thickSkinSeconds > 0f) car.thickSkinSeconds -= dt;
        if (car.shakenSeconds > 0f)
        {
            car.shakenSeconds -= dt;
            desired = 0f;
        }
        float safe = MathF.Sqrt(leadSpeed * leadSpeed + 2f * ComfortBrake * MathF.Max(0f, gap - MinGap));
        float wanted = MathF.Min(desired, safe);
        car.speed = car.speed < wanted ? MathF.Min(wanted, car.speed + Acceleration * dt) : MathF.Max(wanted, car.speed - HardBrake * dt);
        if (gap <= MinGap * 0.5f) car.speed = 0f;

        if (car.speed < 0.3f && !car.waitingAtRed && car.shakenSeconds <= 0f) car.stuckSeconds += dt;
        else if (car.speed >= 1f) car.stuckSeconds = 0f;
        if ((car.yieldingToTaxi || car.heldForTaxi) && car.speed < 0.3f) car.yieldSeconds += dt;
        else car.yieldSeconds = 0f;
        GoRound(ref car, lane, dt);

        Advance(ref car, car.speed * dt, mayCross);
    }

    /// <summary>Widest a car pulls out round a standing taxi (m), and how fast it pulls out and back (m/s).</summary>
    public const float MaxSidestep = 3f, SidestepRate = 1.2f;
    /// <summary>Seconds a car waits behind a standing taxi before it pulls out to pass.</summary>
    public const float PassAfterSeconds = 1.5f;

    /// <summary>
    /// Behind a taxi standing in the lane (stopped at the kerb for a fare, or parked across it) a
    /// car waits a moment, then pulls out to its left and passes; back in its lane before the next junction.
    /// </summary>
    private void GoRound(ref TrafficCar car, Lane lane, float dt)
    {
        if (car.step != CarStep.Driving) { car.sidestep = 0f; return; }
        float toLine = lane.length - car.along;
        // A taxi coming the wrong way down the lane is given room at once.
        bool headOn = car.yieldingToTaxi && Vector3.Dot(_taxiVelocity, car.forward) < -0.5f;
        bool pass = car.yieldingToTaxi && (headOn || car.yieldSeconds > PassAfterSeconds) && toLine > 8f;
        if (pass) car.sidestep = MathF.Min(MaxSidestep, car.sidestep + SidestepRate * (headOn ? 2f : 1f) * dt);
        else if (car.sidestep > 0f && (!TaxiAlongside(ref car) || toLine < 15f)) car.sidestep = MathF.Max(0f, car.sidestep - SidestepRate * dt);
    }

    /// <summary>The taxi beside or just ahead of the car, on its lane's side: too soon to pull back in.</summary>
    private bool TaxiAlongside(ref TrafficCar car)
    {
        if (!_taxiPresent) return false;
        Vector3 rel = _taxiPosition - car.position;
        float ahead = rel.X * car.forward.X + rel.Z * car.forward.Z;
        return ahead > -car.length - TaxiLength && ahead < car.length + TaxiLength + 4f;
    }

    /// <summary>Room left between a waiting car's front and its stop line (m).</summary>
    public const float StopShort = 0.3f;

    private static float LookAhead(float speed, float length) =>
        Math.Clamp(speed * speed / (2f * ComfortBrake) + length + 10f, 14f, 45f);

    private void Advance(ref TrafficCar car, float distance, bool mayCross)
    {
        if (car.step == CarStep.Driving)
        {
            Lane lane = _net.lanes[car.lane];
            car.along += distance;
            if (car.along >= lane.length && car.nextLane >= 0 && mayCross)
            {
                float over = car.along - lane.length;
                BeginCrossing(ref car, lane);
                Advance(ref car, over, false);
                return;
            }
            car.along = MathF.Min(car.along, lane.length);
            Vector3 left = new(-lane.direction.Z, 0f, lane.direction.X);
            car.position = Grounded(_net.PointOn(lane, car.along) + left * car.sidestep);
            car.forward = lane.direction;
            return;
        }
        car.crossT += distance / car.crossLength;
        if (car.crossT >= 1f)
        {
            float over = (car.crossT - 1f) * car.crossLength;
            EndCrossing(ref car);
            Advance(ref car, over, false);
            return;
        }
        float t = car.crossT, u = 1f - t;
        Vector3 p = u * u * car.c0 + 2f * u * t * car.c1 + t * t * car.c2;
        Vector3 d = 2f * u * (car.c1 - car.c0) + 2f * t * (car.c2 - car.c1);
        d.Y = 0f;
        if (d.LengthSquared() > 1e-6f) car.forward = Vector3.Normalize(d);
        car.position = Grounded(p);
    }

    private void BeginCrossing(ref TrafficCar car, Lane from)
    {
        Lane to = _net.lanes[car.nextLane];
        car.step = CarStep.Crossing;
        car.crossNode = from.to;
        car.crossSerial = ++_crossSerial;
        car.crossT = 0f;
        car.c0 = car.sidestep > 0f ? car.position with { Y = 0f } : from.end;
        car.c2 = to.start;
        car.c1 = ControlPoint(car.c0, from.direction, to.start, to.direction, _net.nodes[from.to]);
        car.sidestep = 0f;
        float chord = Vector3.Distance(car.c0, car.c2);
        car.crossLength = MathF.Max(0.5f, (chord + Vector3.Distance(car.c0, car.c1) + Vector3.Distance(car.c1, car.c2)) * 0.5f);
        if (_nodeCrossing[car.crossNode]++ == 0) _nodeCrossLane[car.crossNode] = car.lane;
        car.lane = car.nextLane;
        car.along = 0f;
    }

    private void EndCrossing(ref TrafficCar car)
    {
        _nodeCrossing[car.crossNode] = Math.Max(0, _nodeCrossing[car.crossNode] - 1);
        car.step = CarStep.Driving;
        car.along = 0f;
        car.nextLane = ChooseNext(_net.lanes[car.lane]);
    }

    /// <summary>Where the two lanes' lines meet; for a straight run the middle, for a turn-round a loop beyond the stop line.</summary>
    private static Vector3 ControlPoint(Vector3 p0, Vector3 d0, Vector3 p2, Vector3 d2, LaneNode node)
    {
        float cross = d0.X * d2.Z - d0.Z * d2.X;
        if (MathF.Abs(cross) < 0.1f)
        {
            if (Vector3.Dot(d0, d2) > 0f) return (p0 + p2) * 0.5f;
            return (p0 + p2) * 0.5f + d0 * (node.clearance + Vector3.Distance(p0, p2) * 0.5f);
        }
        // p0 + s·d0 = p2 − r·d2 on the ground plane, solved for s.
        Vector3 w = p2 - p0;
        float s = (w.X * d2.Z - w.Z * d2.X) / cross;
        return p0 + d0 * s;
    }

    /// <summary>The lane out of a junction: straight on more often than not, turning round only where nothing else leaves.</summary>
    private int ChooseNext(Lane lane)
    {
        int[] outs = _net.nodes[lane.to].outgoing;
        if (outs.Length == 0) return -1;
        int straight = -1, choices = 0;
        foreach (int o in outs)
        {
            if (o == lane.reverse) continue;
            choices++;
            if (Vector3.Dot(_net.lanes[o].direction, lane.direction) > 0.9f) straight = o;
        }
        if (choices == 0) return lane.reverse >= 0 ? lane.reverse : outs[0];
        float roll = _rng.NextFloat();
        if (straight >= 0 && roll < 0.55f) return straight;
        int pick = _rng.Range(0, choices);
        foreach (int o in outs)
        {
            if (o == lane.reverse) continue;
            if (pick-- == 0) return o;
        }
        return outs[0];
    }

    // ---- What is ahead ----

    private void ScanCars(int i, ref float gap, ref float leadSpeed)
    {
        ref TrafficCar me = ref _cars[i];
        Vector3 right = new(me.forward.Z, 0f, -me.forward.X);
        for (int j = 0; j < _cars.Length; j++)
        {
            if (j == i || !_cars[j].active) continue;
            ref TrafficCar other = ref _cars[j];
            if (IgnoredInJunction(ref me, ref other)) continue;
            Vector3 rel = other.position - me.position;
            float ahead = rel.X * me.forward.X + rel.Z * me.forward.Z;
            if (ahead <= 0f) continue;
            float clear = ahead - (me.length + other.length) * 0.5f;
            if (clear >= gap) continue;
            float side = MathF.Abs(rel.X * right.X + rel.Z * right.Z);
            if (side > (me.width + other.width) * 0.5f + 0.3f) continue;
            gap = clear;
            leadSpeed = MathF.Max(0f, other.speed * Vector3.Dot(other.forward, me.forward));
        }
    }

    /// <summary>
    /// Inside a junction the first car in has the way: it does not wait for later ones, nor for
    /// cars standing at the other stop lines, which is what keeps two turning cars from waiting on
    /// each other for ever.
    /// </summary>
    private bool IgnoredInJunction(ref TrafficCar me, ref TrafficCar other)
    {
        if (me.step != CarStep.Crossing) return false;
        if (other.step == CarStep.Crossing) return other.crossNode == me.crossNode && other.crossSerial > me.crossSerial;
        Lane l = _net.lanes[other.lane];
        return l.to == me.crossNode && other.lane != me.lane;
    }

    private void ScanTaxi(ref TrafficCar me, ref float gap, ref float leadSpeed)
    {
        if (!_taxiPresent) return;
        // A taxi flying over the traffic is no obstacle.
        if (_taxiPosition.Y - me.position.Y > 3f) return;
        float clear = ClearAhead(ref me, _taxiPosition, TaxiLength, TaxiWidth);
        if (clear < gap)
        {
            gap = clear;
            leadSpeed = MathF.Max(0f, Vector3.Dot(_taxiVelocity with { Y = 0f }, me.forward));
        }
    }

    private void ScanWalkers(ref TrafficCar me, ref float gap, ref float leadSpeed)
    {
        for (int k = 0; k < _walkerCount; k++)
        {
            if (MathF.Abs(_walkers[k].Y - me.position.Y) > 2f) continue;
            float clear = ClearAhead(ref me, _walkers[k], WalkerSize, WalkerSize);
            if (clear < gap)
            {
                gap = clear;
                leadSpeed = 0f;
            }
        }
    }

    public const float TaxiLength = 4.6f, TaxiWidth = 2.1f, WalkerSize = 0.7f;
    /// <summary>Room to spare beside the taxi or a walker for a car to pass it (m): lanes leave a hand's width round a taxi on the crown.</summary>
    public const float SideMargin = 0.05f;

    /// <summary>Room between the car's front and something of the given size in its path, or infinity when it is not in the path.</summary>
    private static float ClearAhead(ref TrafficCar me, Vector3 p, float length, float width)
    {
        Vector3 rel = p - me.position;
        float ahead = rel.X * me.forward.X + rel.Z * me.forward.Z;
        if (ahead <= 0f) return float.PositiveInfinity;
        float side = MathF.Abs(rel.X * me.forward.Z - rel.Z * me.forward.X);
        if (side > (me.width + width) * 0.5f + SideMargin) return float.PositiveInfinity;
        return ahead - (me.length + length) * 0.5f;
    }

    // ---- Junction rules ----

    /// <summary>Whether the car may go past its stop line now.</summary>
    private bool MayEnter(int i, Lane lane, float toLine)
    {
        ref TrafficCar car = ref _cars[i];
        if (car.nextLane < 0) return false;
        LaneNode node = _net.nodes[lane.to];
        if (node.hasLights)
        {
            LightCycle.Signal signal = LightCycle.For(lane.axis, time + node.lightOffset);
            bool go = signal == LightCycle.Signal.Green
                      || (signal == LightCycle.Signal.Amber && toLine < car.speed * car.speed / (2f * ComfortBrake));
            if (!go)
            {
                car.waitingAtRed = true;
                return false;
            }
        }
        else
        {
            if (_nodeCrossing[node.id] > 0 && _nodeCrossLane[node.id] != car.lane) return false;
            if (!lane.major && MajorTrafficComing(node, lane)) return false;
        }
        if (TaxiInJunction(node, ref car))
        {
            // A taxi standing in the junction across its way (landed there, say) may wait on this car in turn: the yield clock settles it.
            car.heldForTaxi = true;
            return false;
        }
        return ExitHasRoom(i, car.nextLane);
    }

    /// <summary>Whether the taxi stands or drives inside a junction's stop lines this step.</summary>
    private bool TaxiInsideAJunction()
    {
        if (!_taxiPresent) return false;
        foreach (LaneNode node in _net.nodes)
            if (node.roadCount > 1 && FlatDistance(_taxiPosition, node.position) < node.clearance) return true;
        return false;
    }

    /// <summary>The taxi in or about to enter the junction: traffic lets it through first.</summary>
    private bool TaxiInJunction(LaneNode node, ref TrafficCar car)
    {
        if (!_taxiPresent) return false;
        float d = FlatDistance(_taxiPosition, node.position);
        if (d >= node.clearance + TaxiLength) return false;
        if (d < node.clearance) return true;
        // Near the stop lines: a taxi queued behind this very car waits for it, so the car must not wait for the taxi.
        Vector3 rel = _taxiPosition - car.position;
        return rel.X * car.forward.X + rel.Z * car.forward.Z > 0f;
    }

    private bool MajorTrafficComing(LaneNode node, Lane mine)
    {
        for (int j = 0; j < _cars.Length; j++)
        {
            ref TrafficCar other = ref _cars[j];
            if (other.step != CarStep.Driving) continue;
            Lane l = _net.lanes[other.lane];
            if (l.to != node.id || l.id == mine.id || !l.major) continue;
            float toLine = l.length - other.along;
            if (toLine < 6f || (other.speed > 1f && toLine < other.speed * GiveWaySeconds)) return true;
        }
        return false;
    }

    /// <summary>Room for the car at the start of the lane it is turning into: nobody blocks a junction they cannot leave.</summary>
    private bool ExitHasRoom(int i, int exit)
    {
        float need = _cars[i].length + MinGap;
        for (int j = 0; j < _cars.Length; j++)
        {
            if (j == i) continue;
            ref TrafficCar other = ref _cars[j];
            if (!other.active || other.lane != exit) continue;
            if (other.step == CarStep.Crossing) continue;
            if (other.along - other.length * 0.5f < need && other.speed < 2f) return false;
        }
        return true;
    }

    // ---- Pool ----

    private int FreeSlot()
    {
        for (int i = 0; i < _target; i++) if (!_cars[i].active) return i;
        return -1;
    }

    private void Free(int slot)
    {
        ref TrafficCar car = ref _cars[slot];
        if (car.step == CarStep.Crossing) _nodeCrossing[car.crossNode] = Math.Max(0, _nodeCrossing[car.crossNode] - 1);
        car.step = CarStep.Idle;
        alive--;
        recycled++;
    }

    private void Recycle(Vector3 focus)
    {
        for (int i = 0; i < _cars.Length; i++)
        {
            ref TrafficCar car = ref _cars[i];
            if (!car.active) continue;
            float d = FlatDistance(car.position, focus);
            bool gone = d > LiveRadius
                        || (car.stuckSeconds > StuckSeconds && d > UnseenDistance)
                        || car.stuckSeconds > GiveUpSeconds
                        || car.yieldSeconds > YieldSeconds
                        || !IsSound(ref car)
                        || i >= _target;
            if (gone) Free(i);
        }
    }

    /// <summary>A car somewhere a car cannot be (NaN, far below or above the road) is off the graph.</summary>
    private bool IsSound(ref TrafficCar car)
    {
        if (!float.IsFinite(car.position.X) || !float.IsFinite(car.position.Y) || !float.IsFinite(car.position.Z)) return false;
        float ground = Ground(car.position.X, car.position.Z);
        return MathF.Abs(car.position.Y - ground) < 5f;
    }

    private void Spawn(Vector3 focus)
    {
        if (_net.lanes.Count == 0 || !autoSpawn) return;
        // The first fill is before anyone looks: cars may appear anywhere, close by too.
        int budget = _filled ? SpawnsPerStep : _target;
        float near = _filled ? HiddenDistance : 12f;
        int tries = budget * 12;
        while (alive < _target && budget > 0 && tries-- > 0)
        {
            int lane = _rushLanes.Length > 0 && _rng.NextFloat() < RushShare
                ? _rushLanes[_rng.Range(0, _rushLanes.Length)]
                : _rng.Range(0, _net.lanes.Count);
            Lane l = _net.lanes[lane];
            float along = _rng.Range(0f, l.length);
            Vector3 p = _net.PointOn(l, along);
            float d = FlatDistance(p, focus);
            int slot = FreeSlot();
            if (slot < 0) break;
            CarKind kind = _kinds[slot];
            if (d < near || d > SpawnRadius || !RoomAt(p, CarKinds.Length(kind))) continue;
            SpawnAt(lane, along, speed: l.rushHour ? 0f : CarKinds.TopSpeed(kind) * 0.5f);
            budget--;
        }
        _filled = true;
    }

    private bool RoomAt(Vector3 p, float length)
    {
        float room = length + 2f * MinGap + 4f;
        for (int j = 0; j < _cars.Length; j++)
            if (_cars[j].active && FlatDistance(_cars[j].position, p) < room) return false;
        if (_taxiPresent && FlatDistance(_taxiPosition, p) < room) return false;
        return true;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private float Ground(float x, float z) => ground?.Invoke(x, z) ?? 0f;

    private Vector3 Grounded(Vector3 p) => p with { Y = Ground(p.X, p.Z) };
}
