using System.Diagnostics;
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Game.Traffic;

/// <summary>
/// Brings the city's traffic and walkers to life in a gameplay scene: steps the plain
/// <see cref="TrafficWorld"/> and <see cref="WalkerCrowd"/> at the physics rate around the taxi, and
/// keeps a fixed pool of scene objects in step with them. Cars near the taxi carry kinematic bodies
/// the taxi runs into (the car stands, honks and drives on); the others, and walkers, are drawn only.
/// Every object is made at the start; idle ones are hidden and their bodies parked under the city, so
/// steady play creates nothing.
/// </summary>
public sealed class TrafficController : Behaviour
{
    /// <summary>Where idle cars wait: under the ground, beyond the city's walls, above the physics floor (m).</summary>
    public const float ParkingDepth = -50f, ParkingOffset = 5000f;
    /// <summary>A drawn car this far from where the traffic put it, or this far off upright, was knocked off its lane.</summary>
    public const float OffCourseDistance = 3f, UprightDot = 0.5f;
    /// <summary>Above this height over the road (m) the taxi is flying: no obstacle, and walkers are safe from it.</summary>
    public const float FlyingClearance = 3f;
    /// <summary>
    /// A car this near the taxi carries its body (m); one that has one keeps it out to the second
    /// distance, so a car driving along the edge does not swap every step. Only the taxi touches
    /// cars, and it cannot cover the gap in one step, so the far ones are drawn only: each moving
    /// body costs the physics a broad-phase update every step.
    /// </summary>
    public const float BodyDistance = 60f, BodyKeepDistance = 70f;

    private static readonly InstanceSlot<TrafficController> Slot = new();
    public static TrafficController? instance => Slot.Value;

    // Configured by the prefab.
    public CityLayout? city;
    public string region = "";
    /// <summary>The level number (1-based); 0 reads it from the stored selection at start.</summary>
    public int level;

    [NonSerialized] private TrafficWorld? _world;
    [NonSerialized] private WalkerCrowd? _crowd;
    [NonSerialized] private CarView[] _cars = [];
    [NonSerialized] private WalkerView[] _walkers = [];
    [NonSerialized] private Vector3 _taxiLast;
    [NonSerialized] private bool _taxiSeen;
    [NonSerialized] private Vector3 _focus;
    [NonSerialized] private long _ticksThisFrame;
    [NonSerialized] private long _bytesThisFrame;
    [NonSerialized] private TrafficRoadAhead? _roadAhead;
    /// <summary>Something draws this run: without a window (the autopilot's headless runs) the drawn cars and walkers are not placed.</summary>
    [NonSerialized] private bool _drawn = true;

    /// <summary>Milliseconds the traffic took in the last frame (its physics steps and drawing upkeep).</summary>
    public double updateMs { get; private set; }
    /// <summary>Bytes the traffic allocated in the last frame: none in steady play.</summary>
    public long updateBytes { get; private set; }
    public TrafficWorld? world => _world;
    public WalkerCrowd? crowd => _crowd;
    public int carsAlive => _world?.alive ?? 0;
    public int walkersAlive => _crowd?.alive ?? 0;
    /// <summary>Cars whose body is in the street now (the others' bodies are parked).</summary>
    public int carsWithBody { get; private set; }
    public TrafficDensity density { get; private set; }

    /// <summary>A car's drawn object and, apart from it, its body, so the body can stay parked while the car drives far from the taxi.</summary>
    private sealed class CarView
    {
        public SceneObject obj = null!;
        public MeshRenderer renderer = null!;
        public RigidBody body = null!;
        public AudioSource horn = null!;
        public int generation;
        public bool shown;
        /// <summary>The body stands where the car is (else at its parking place).</summary>
        public bool inStreet;
        /// <summary>The car's spawn the body was placed for.</summary>
        public int bodyGeneration;
    }

    private sealed class WalkerView
    {
        public SceneObject obj = null!;
        public MeshRenderer renderer = null!;
        public int generation;
        public bool shown;
    }

    protected override void Awake() => InstanceRegistration.LastWins(Slot, this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Slot.Value, this)) Slot.Set(null);
        if (_roadAhead != null && SceneObject.FindObjectOfType<Autopilot.TaxiAutopilot>() is { } pilot && ReferenceEquals(pilot.roadAhead, _roadAhead))
            pilot.roadAhead = Autopilot.ClearRoadAhead.Instance;
    }

    protected override void Start()
    {
        density = TrafficSettings.Current;
        _drawn = EngineHost.Current is not { Headless: true };
        if (city == null)
        {
            Log.Warn($"\"{name}\": traffic has no city; the streets stay empty");
            return;
        }
        RegionTraffic data = RegionTraffic.For(region);
        int number = level > 0 ? level : StoredLevel();
        (int cars, int walkers) = TrafficSettings.Counts(density);
        cars = (int)MathF.Round(cars * data.carScale);
        walkers = (int)MathF.Round(walkers * data.walkerScale);
        if (cars + walkers == 0)
        {
            Log.Info("traffic: off for this run; the streets stay empty");
            return;
        }
        int rushAvenue = data.RushAvenueFor(number, city);
        LaneNetwork net = LaneNetwork.FromCity(city, rushAvenue);
        int seed = RegionTraffic.LevelSeed(city.seed, number);
        CityLayout c = city;
        _world = new TrafficWorld(net, seed, cars) { ground = c.GroundHeightAt };
        _crowd = new WalkerCrowd(net, seed, walkers, c.theme.kerbHeight) { ground = c.GroundHeightAt };
        BuildCars(cars);
        BuildWalkers(walkers);
        HandToAutopilot();
        if (rushAvenue >= 0) Log.Info($"traffic: rush hour on Avenue {rushAvenue + 1} in {region} level {number}");
    }

    /// <summary>An autopilot playing this level sees the traffic on its route (unless it was handed a road of its own).</summary>
    private void HandToAutopilot()
    {
        _roadAhead = new TrafficRoadAhead(_world!);
        if (SceneObject.FindObjectOfType<Autopilot.TaxiAutopilot>() is { roadAhead: Autopilot.ClearRoadAhead or TrafficRoadAhead } pilot)
            pilot.roadAhead = _roadAhead;
    }

    private static int StoredLevel()
    {
        LevelEnable? assembly = LevelEnable.instance;
        int count = assembly?.totalLevelCount ?? 0;
        return LevelEnable.ResolveLevelIndex(GameConstants.selectedRegion, Preferences.GetInt(PrefKeys.Level, 1), Math.Max(1, count), out _) + 1;
    }

    private void BuildCars(int count)
    {
        _cars = new CarView[count];
        for (int i = 0; i < count; i++)
        {
            CarKind kind = _world!.KindOf(i);
            var obj = new SceneObject($"TrafficCar {i}");
            obj.transform.SetParent(transform, false);
            obj.transform.position = Parking(i);
            MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
            renderer.mesh = TrafficMeshes.Car(kind, 0);
            renderer.material = TrafficMeshes.material;
            renderer.enabled = false;
            // A sibling, not a child: a body under an object the controller moves would jump with it every step.
            var solid = new SceneObject($"TrafficCarBody {i}");
            solid.transform.SetParent(transform, false);
            solid.transform.position = Parking(i);
            BoxCollider box = solid.AddComponent<BoxCollider>();
            float height = kind switch { CarKind.Bus => 3.1f, CarKind.Van => 2.2f, _ => 1.5f };
            box.size = new Vector3(CarKinds.Width(kind), height, CarKinds.Length(kind));
            box.center = new Vector3(0f, height * 0.5f, 0f);
            RigidBody body = solid.AddComponent<RigidBody>();
            body.isKinematic = true;
            body.useGravity = false;
            // Cars crawl next to the taxi, which sweeps its own way: a sweep per car would only cost.
            body.continuousCollision = false;
            AudioSource horn = obj.AddComponent<AudioSource>();
            horn.playOnAwake = false;
            horn.spatialBlend = 1f;
            horn.maxDistance = 80f;
            horn.volume = 0.6f;
            TrafficCarBody hit = solid.AddComponent<TrafficCarBody>();
            hit.controller = this;
            hit.slot = i;
            _cars[i] = new CarView { obj = obj, renderer = renderer, body = body, horn = horn };
        }
    }

    private void BuildWalkers(int count)
    {
        _walkers = new WalkerView[count];
        for (int i = 0; i < count; i++)
        {
            var obj = new SceneObject($"Walker {i}");
            obj.transform.SetParent(transform, false);
            obj.transform.position = WalkerCrowd.Parked;
            MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
            renderer.mesh = TrafficMeshes.Person(0);
            renderer.material = TrafficMeshes.material;
            renderer.enabled = false;
            _walkers[i] = new WalkerView { obj = obj, renderer = renderer };
        }
    }

    private static Vector3 Parking(int slot) => new(ParkingOffset + slot * 30f, ParkingDepth, ParkingOffset);

    protected override void FixedUpdate()
    {
        if (_world == null || _crowd == null) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        float dt = Time.fixedDeltaTime;
        MyTexiController? taxi = MyTexiController.instance;
        bool present = taxi != null && taxi.isActiveAndEnabled && GameConstants.text_IsTexiLoaded;
        // The streets fill around the taxi once it stands at the level's start, so none is parked where it appears.
        if (!present && !_taxiSeen && _world.time == 0f) return;
        Vector3 taxiPosition = present ? taxi!.transform.position : _focus;
        Vector3 velocity = present && _taxiSeen ? (taxiPosition - _taxiLast) / dt : Vector3.Zero;
        _taxiLast = taxiPosition;
        _taxiSeen = present;
        if (present) _focus = taxiPosition;
        else if (Camera.main is { } camera) _focus = camera.transform.position;
        bool onRoad = present && taxiPosition.Y - city!.GroundHeightAt(taxiPosition.X, taxiPosition.Z) < FlyingClearance;
        _world.SetTaxi(onRoad, taxiPosition, velocity);
        _world.SetWalkers(_crowd.onRoad, _crowd.onRoadCount);
        _world.Step(dt, _focus);
        _crowd.Step(dt, _world.time, _world, _focus, onRoad, taxiPosition, velocity.Length());
        CheckKnocked();
        PlaceCars(present, taxiPosition);
        _ticksThisFrame += Stopwatch.GetTimestamp() - start;
        _bytesThisFrame += GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    protected override void LateUpdate()
    {
        if (_world == null || _crowd == null) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        if (_drawn) PlaceWalkers();
        _ticksThisFrame += Stopwatch.GetTimestamp() - start;
        _bytesThisFrame += GC.GetAllocatedBytesForCurrentThread() - bytes;
        updateMs = _ticksThisFrame * 1000.0 / Stopwatch.Frequency;
        updateBytes = _bytesThisFrame;
        _ticksThisFrame = 0;
        _bytesThisFrame = 0;
    }

    /// <summary>A car whose body has been pushed off where the traffic put it, or tipped, is recycled.</summary>
    private void CheckKnocked()
    {
        for (int i = 0; i < _cars.Length; i++)
        {
            CarView view = _cars[i];
            ref readonly TrafficCar car = ref _world!.Car(i);
            if (!car.active || !view.inStreet || car.generation != view.bodyGeneration) continue;
            Transform t = view.body.transform;
            bool upright = Vector3.Transform(Vector3.UnitY, t.rotation).Y >= UprightDot;
            if (!upright || Vector3.DistanceSquared(t.position, car.position) > OffCourseDistance * OffCourseDistance * 4f) _world.Knock(i);
        }
    }

    private void PlaceCars(bool taxiPresent, Vector3 taxiPosition)
    {
        int withBody = 0;
        for (int i = 0; i < _cars.Length; i++)
        {
            CarView view = _cars[i];
            ref readonly TrafficCar car = ref _world!.Car(i);
            if (!car.active)
            {
                if (view.shown)
                {
                    view.shown = false;
                    view.renderer.enabled = false;
                }
                if (view.inStreet) ParkBody(view, i);
                continue;
            }
            if (!view.shown || view.generation != car.generation)
            {
                view.generation = car.generation;
                view.shown = true;
                view.renderer.mesh = TrafficMeshes.Car(car.kind, car.paint);
                view.renderer.enabled = true;
            }
            float reach = view.inStreet ? BodyKeepDistance : BodyDistance;
            bool near = taxiPresent && Vector3.DistanceSquared(car.position, taxiPosition) < reach * reach;
            if (!near && view.inStreet) ParkBody(view, i);
            if (!near && !_drawn) continue;
            Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(car.forward.X, car.forward.Z));
            if (_drawn) view.obj.transform.SetPositionAndRotation(car.position, facing);
            if (!near) continue;
            withBody++;
            if (!view.inStreet || view.bodyGeneration != car.generation)
            {
                // Into the street where the car is now, not swept there from its parking place.
                view.inStreet = true;
                view.bodyGeneration = car.generation;
                Teleport(view.body, car.position, facing);
                continue;
            }
            view.body.MovePosition(car.position);
            view.body.MoveRotation(facing);
        }
        carsWithBody = withBody;
    }

    private static void ParkBody(CarView view, int slot)
    {
        view.inStreet = false;
        Teleport(view.body, Parking(slot), Quaternion.Identity);
    }

    private static void Teleport(RigidBody body, Vector3 position, Quaternion rotation)
    {
        body.transform.SetPositionAndRotation(position, rotation);
        body.position = position;
        body.rotation = rotation;
    }

    private void PlaceWalkers()
    {
        for (int i = 0; i < _walkers.Length; i++)
        {
            WalkerView view = _walkers[i];
            ref readonly Walker w = ref _crowd!.Get(i);
            if (!w.active)
            {
                if (view.shown)
                {
                    view.shown = false;
                    view.renderer.enabled = false;
                }
                continue;
            }
            if (!view.shown || view.generation != w.generation)
            {
                view.shown = true;
                view.generation = w.generation;
                view.renderer.mesh = TrafficMeshes.Person(w.look);
                view.renderer.enabled = true;
            }
            Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(w.facing.X, w.facing.Z));
            view.obj.transform.SetPositionAndRotation(w.position, facing);
        }
    }

    /// <summary>The taxi ran into car <paramref name="slot"/>: it stands a moment and honks.</summary>
    internal void CarHit(int slot)
    {
        if (_world == null || !_world.Hit(slot)) return;
        CarView view = _cars[slot];
        view.horn.PlayOneShot(SoundBank.horn, 0.8f);
    }
}

/// <summary>Hands the taxi's knocks on a traffic car to the traffic.</summary>
public sealed class TrafficCarBody : Behaviour
{
    public TrafficController? controller;
    public int slot;

    protected override void OnCollisionEnter(Collision collision)
    {
        // A touch while parking beside a car is no knock.
        if (collision.rigidbody is { isKinematic: false } && collision.relativeVelocity.LengthSquared() > 1f) controller?.CarHit(slot);
    }
}
