/*
 * Builds the player's taxi in code and returns its parts as a TaxiRig. Build makes an inactive
 * root holding two sibling bodies, the car and the flight body, plus two camera objects, then
 * links their components and activates the root last. BuildDisplayModel reuses the body, light and
 * wheel helpers for a model with looks alone. Shapes are boxes and cylinders gathered by a
 * MeshBuilder with their colours baked in, so one white material serves body and wheels. Body
 * meshes are cached in static fields and shared between taxis, and a model index is wrapped into
 * the colour table before it picks one.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>The parts of one built taxi that scenes and tests reach for.</summary>
public sealed record TaxiRig(
    SceneObject root,
    SceneObject carBody,
    SceneObject flightBody,
    MyTexiController taxi,
    TaxiCarController car,
    RigidBody carRigidbody,
    WheelCollider[] wheels,
    ControlsSwitcher switcher,
    DroneMovement drone,
    RigidBody droneRigidbody,
    Align align,
    Camera camera,
    CarCameraController chaseCamera,
    DroneCamera droneCamera,
    Fuel fuel,
    Wings wings,
    Transform pointerArrow)
{
    /// <summary>Everything the model's tuning record can be written into.</summary>
    public VehicleTuningTargets tuningTargets =>
        new(car, car.sceneObject.GetComponent<TaxiViewConfig>(), drone, switcher);

    /// <summary>Puts the taxi (both bodies and the chase camera) at a spot, at rest.</summary>
    public void Place(Vector3 position, float headingDegrees)
    {
        Quaternion r = Rotation.Euler(0f, headingDegrees, 0f);
        carBody.transform.position = position;
        carBody.transform.rotation = r;
        carRigidbody.velocity = Vector3.Zero;
        carRigidbody.angularVelocity = Vector3.Zero;
        // The flight body gets the same pose as the car, matching how Build lays them out, so a
        // later switch to flight starts from the new spot rather than the old one.
        flightBody.transform.position = position;
        flightBody.transform.rotation = r;
        // Snap comes last because the chase camera's target is the car's transform, which has to
        // be in its new place first.
        chaseCamera.Snap();
    }
}

/// <summary>
/// Builds the player's taxi: a yellow low-poly cab with a checker band and a roof sign on a car body
/// with four wheel colliders, a flight body that waits under it, fold-out wings carrying four
/// propellers, the chase and flight cameras, the pointer arrow and the sound sources. It starts in
/// Car mode, already configured that way so the first physics step before any Start is harmless.
/// </summary>
public static class TaxiPrefab
{
    /// <summary>
    /// Used for the rigid body and again in the switcher's carRigidbodySettings, so the mass set
    /// for Car mode is the one the taxi was built with.
    /// </summary>
    public const float CarMass = 1450f;
    public const float FlightMass = 30f;
    public const float WheelRadius = 0.34f;

    /// <summary>
    /// The length of this table sets how many models there are: Paint and BuildBody wrap indices by
    /// it and BodyMeshes has one slot per entry. ModelExtras knows the slots by number, so
    /// reordering colours separates a paint from its spoiler, stripes or plates, and an added
    /// colour gets no extras until a case is written for it.
    /// </summary>
    private static readonly Color[] BodyColors =
    {
        new(1f, 0.78f, 0.08f), new(0.95f, 0.45f, 0.1f), new(0.2f, 0.55f, 0.95f),
        new(0.25f, 0.75f, 0.35f), new(0.85f, 0.15f, 0.2f), new(0.9f, 0.9f, 0.92f),
        new(0.55f, 0.2f, 0.65f),
    };

    /// <summary>
    /// Order matters here: the car comes first, then its wings, the flight body, the cameras, and
    /// last the components that refer to both bodies, such as the switcher and Align. Without a
    /// position the car's origin goes to y = 0.6. The wheel models reach 0.64 below that origin, so
    /// they start at about y = 0 (-0.04).
    /// </summary>
    public static TaxiRig Build(int modelIndex = 0, Vector3? position = null, float headingDegrees = 0f)
    {
        Color paint = Paint(modelIndex);
        Vector3 at = position ?? new Vector3(0f, 0.6f, 0f);
        Quaternion heading = Rotation.Euler(0f, headingDegrees, 0f);

        // The root stays inactive while parts are added and linked. Keep new wiring ahead of the
        // SetActive call at the end, so that no component becomes active with references still
        // missing.
        var root = new SceneObject("Taxi", active: false);
        var car = new SceneObject("TaxiCar");
        car.transform.SetParent(root.transform, false);
        car.transform.position = at;
        car.transform.rotation = heading;

        // Car body: chassis and cabin colliders, body with the centre of mass low between the axles.
        BoxCollider chassis = car.AddComponent<BoxCollider>();
        chassis.size = new Vector3(1.76f, 0.8f, 4.1f);
        chassis.center = new Vector3(0f, 0.2f, 0f);
        var cabinCollider = new SceneObject("CabinCollider");
        cabinCollider.transform.SetParent(car.transform, false);
        BoxCollider cabin = cabinCollider.AddComponent<BoxCollider>();
        // The cabin box starts at y = 0.82 - 0.225 = 0.595, just under the chassis top at 0.2 +
        // 0.4 = 0.6, so the two colliders overlap slightly and leave no gap between them. Both are
        // handed to the switcher later.
        cabin.size = new Vector3(1.5f, 0.45f, 2.2f);
        cabin.center = new Vector3(0f, 0.82f, -0.25f);
        RigidBody carBody = car.AddComponent<RigidBody>();
        carBody.mass = CarMass;
        carBody.drag = 0.1f;
        carBody.angularDrag = 0.5f;
        carBody.SetCenterOfMass(new Vector3(0f, -0.3f, 0.05f), keepInertia: false);

        // wheels, wheelModels, names and WheelSpots share one order: front left, front right, rear
        // left, rear right. Odd indices are therefore the right-hand wheels, which is what the i %
        // 2 == 1 test relies on.
        var wheels = new WheelCollider[4];
        var wheelModels = new Transform?[4];
        Vector3[] spots = WheelSpots;
        string[] names = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject(names[i]);
            w.transform.SetParent(car.transform, false);
            w.transform.localPosition = spots[i];
            WheelCollider wc = w.AddComponent<WheelCollider>();
            wc.radius = WheelRadius;
            // These wheel values, from the mass down to the force point distance, appear again in
            // the switcher's carWheelSetting. Change both together, or the wheels would behave
            // differently once the switcher applies its Car settings.
            wc.mass = 20f;
            wc.suspensionDistance = 0.3f;
            wc.suspensionSpring = new JointSpring { spring = 40000f, damper = 4200f, targetPosition = 0.35f };
            wc.forceAppPointDistance = 0.25f;
            wheels[i] = wc;
            wheelModels[i] = WheelModel(car.transform, names[i] + "Model", spots[i], i % 2 == 1);
        }

        TaxiCarController controller = car.AddComponent<TaxiCarController>();
        controller.wheels = wheels;
        car.AddComponent<TaxiViewConfig>();
        // One container under the car holds the engine, skid and rotor sources. The taxi
        // controller gets it as audioSourcesContainer, so a source placed elsewhere would be out
        // of reach of whatever acts on the container as a whole.
        var audioContainer = new SceneObject("AudioSources");
        audioContainer.transform.SetParent(car.transform, false);
        AudioSource engineSource = audioContainer.AddComponent<AudioSource>();
        engineSource.playOnAwake = false;
        AudioSource skidSource = audioContainer.AddComponent<AudioSource>();
        skidSource.playOnAwake = false;
        CarEngineAudio engine = car.AddComponent<CarEngineAudio>();
        engine.source = engineSource;
        engine.controller = controller;
        car.AddComponent<CarStandardInput>().controller = controller;
        car.AddComponent<CarDamage>();
        CarTireEffects tyres = car.AddComponent<CarTireEffects>();
        tyres.controller = controller;
        tyres.skidSource = skidSource;
        car.AddComponent<CarRigidBodyPause>().body = carBody;

        (MeshRenderer[] brakeLights, Material lightOff, Material lightOn) = BuildBody(car.transform, modelIndex, paint);
        CarVisualEffects effects = car.AddComponent<CarVisualEffects>();
        effects.controller = controller;
        effects.wheelModels = wheelModels;
        effects.brakeLights = brakeLights;
        effects.brakeLightOff = lightOff;
        effects.brakeLightOn = lightOn;

        (Wings wings, Transform[] propellers) = BuildWings(car.transform, paint);
        Transform arrow = BuildArrow(car.transform);

        // Flight body: waits under the car (kinematic, collider and flight off) until the switch.
        var flight = new SceneObject("TaxiDrone");
        // The flight body hangs from the root beside the car, not under it, so neither body
        // inherits the other's movement. Align receives both of them further down.
        flight.transform.SetParent(root.transform, false);
        flight.transform.position = at;
        flight.transform.rotation = heading;
        BoxCollider droneCol = flight.AddComponent<BoxCollider>();
        droneCol.size = new Vector3(1.8f, 1.2f, 4.2f);
        droneCol.center = new Vector3(0f, 0.35f, 0f);
        // Both bodies stand at the same point, so with this collider on, it would overlap the
        // car's chassis and cabin boxes from the first physics step.
        droneCol.enabled = false;
        RigidBody droneBody = flight.AddComponent<RigidBody>();
        droneBody.mass = FlightMass;
        droneBody.drag = 0.4f;
        droneBody.isKinematic = true;
        // This object has no mesh, as the visible cab belongs to the car body. It is a bare
        // transform that DroneMovement gets as droneObject and Align gets as animatingObj, so both
        // must be given the same one.
        var droneModel = new SceneObject("DroneModel");
        droneModel.transform.SetParent(flight.transform, false);
        // In the car's sound container, so the pause dialog silences the rotors with the engine.
        var droneSound = new SceneObject("DroneSound");
        droneSound.transform.SetParent(audioContainer.transform, false);
        AudioSource hum = droneSound.AddComponent<AudioSource>();
        hum.loop = true;
        hum.playOnAwake = false;
        DroneMovement drone = flight.AddComponent<DroneMovement>();
        drone.body = droneBody;
        drone.droneObject = droneModel.transform;
        drone.droneSound = hum;
        drone.enabled = false;
        DronePropelers spinner = flight.AddComponent<DronePropelers>();
        // The propellers hang on the wings under the car, while the component that is given them
        // sits on the flight body. This reference crosses from one body to the other, so
        // BuildWings has to run before this point.
        spinner.propellers = propellers;
        spinner.flightModel = drone;
        spinner.enabled = false;
        var sparksObject = new SceneObject("Sparks");
        sparksObject.transform.SetParent(flight.transform, false);
        ParticleEmitter sparks = sparksObject.AddComponent<ParticleEmitter>();
        sparks.playOnAwake = false;
        // With a rate of zero and no play on awake, the emitter gives off nothing by itself.
        // DroneCollisionSparks holds the reference to it and starts disabled, like the other
        // flight components.
        sparks.emissionRate = 0f;
        sparks.lifetime = 0.5f;
        sparks.startSpeed = 5f;
        sparks.spreadAngle = 70f;
        sparks.startSize = 0.08f;
        sparks.endSize = 0.02f;
        sparks.gravityModifier = 1f;
        sparks.startColor = new Color(1f, 0.85f, 0.4f);
        // An end alpha of 0 lets a spark fade out over its half second instead of vanishing at
        // full brightness.
        sparks.endColor = new Color(1f, 0.35f, 0.1f, 0f);
        sparks.additive = true;
        DroneCollisionSparks droneSparks = flight.AddComponent<DroneCollisionSparks>();
        droneSparks.sparks = sparks;
        droneSparks.enabled = false;
        // Kept on the taxi for the speed gauge of plane-controlled models; this one flies as a drone.
        var plane = new SceneObject("AeroplaneController");
        plane.transform.SetParent(car.transform, false);
        plane.AddComponent<AeroplaneController>().enabled = false;

        // Cameras: the chase camera renders; the flight camera is a rig the chase camera copies in flight.
        var cameraObject = new SceneObject("TaxiCamera") { tag = Camera.MainCameraTag };
        // The camera is a child of the root rather than the car, so it does not tilt and bounce
        // rigidly with the body; it gets the car as a target instead.
        cameraObject.transform.SetParent(root.transform, false);
        // The offset is turned by the heading so the camera starts behind the car whichever way it
        // faces. At heading 0 and the default position it lands at (0, 3.2, -7).
        cameraObject.transform.position = at + Vector3.Transform(new Vector3(0f, 2.6f, -7f), heading);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.2f;
        camera.farClipPlane = 600f;
        camera.cullingMask = Content.CityMapBuilder.WorldMask;
        cameraObject.AddComponent<AudioListener>();
        Effects.SkyDecor.Clouds(camera);
        CarCameraController chase = cameraObject.AddComponent<CarCameraController>();
        chase.target = car.transform;
        chase.ignoreRoot = root.transform;
        // Starts inactive, in keeping with Car mode. The switcher holds both camera objects, and
        // Align holds both camera components.
        var droneCameraObject = new SceneObject("DroneCamera", active: false);
        droneCameraObject.transform.SetParent(root.transform, false);
        DroneCamera droneCamera = droneCameraObject.AddComponent<DroneCamera>();
        droneCamera.ourDrone = flight;

        ControlsSwitcher switcher = car.AddComponent<ControlsSwitcher>();
        switcher.wheelColliders = wheels;
        // Repeats the suspension values given to the wheel colliders above, so going back to Car
        // mode restores the wheels as built. The aeroplane set below keeps mass, spring and damper
        // but cuts the travel from 0.3 to 0.05 and moves the force point distance to 0.
        switcher.carWheelSetting = new ControlsSwitcher.WheelSettings { mass = 20f, suspensionDistance = 0.3f, forceApplyDistance = 0.25f, spring = 40000f, damper = 4200f, targetPos = 0.35f };
        switcher.aeroplaneWheelSetting = new ControlsSwitcher.WheelSettings { mass = 20f, suspensionDistance = 0.05f, forceApplyDistance = 0f, spring = 40000f, damper = 4200f, targetPos = 0.5f };
        switcher.carRigidbodySettings = new ControlsSwitcher.RigidbodySettings { mass = CarMass, drag = 0.1f, angularDrag = 0.5f };
        switcher.texiCol = chassis;
        switcher.colls = new Collider?[] { cabin };
        switcher.droneCol = droneCol;
        switcher.droneRigidbody = droneBody;
        switcher.texiCamera = cameraObject;
        switcher.droneCamera = droneCameraObject;

        MyTexiController taxi = car.AddComponent<MyTexiController>();
        taxi.pointerArrow = arrow;
        taxi.audioSourcesContainer = audioContainer;
        taxi.droneMovement = drone;
        SoundPrefabs.Taxi(taxi, audioContainer, engineSource, skidSource, hum);
        // The wings open for flight and fold away on landing.
        TaxiWingsByMode wingsByMode = car.AddComponent<TaxiWingsByMode>();
        wingsByMode.taxi = taxi;
        wingsByMode.switcher = switcher;
        Fuel fuel = car.AddComponent<Fuel>();

        // Align sits on the root because it deals with both bodies, which are the root's children.
        // It needs the switcher and both cameras, so it is added after them.
        Align align = root.AddComponent<Align>();
        align.drone = flight;
        align.texi = car;
        align.switcher = switcher;
        align.droneCamera = droneCamera;
        align.texiCamera = chase;
        align.animatingObj = droneModel.transform;

        // Must stay the last step before the return: from here on the components are live and may
        // use any reference assigned above.
        root.SetActive(true);
        return new TaxiRig(root, car, flight, taxi, controller, carBody, wheels, switcher, drone, droneBody, align, camera, chase, droneCamera, fuel, wings, arrow);
    }

    /// <summary>
    /// The looks of model <paramref name="modelIndex"/> alone, for showing it off (garage, results):
    /// body, wheels, sign and lights as on the road, with no physics, sound, cameras or controls.
    /// Its origin is where the car's body sits, wheels touching y = <see cref="DisplayGroundY"/>.
    /// </summary>
    public static SceneObject BuildDisplayModel(int modelIndex, Transform? parent = null)
    {
        // The name keeps the index as given while the looks use the wrapped one, so index 7 is
        // named TaxiModel7 and looks like model 0. With a null parent the model stays without one.
        var model = new SceneObject("TaxiModel" + modelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (parent != null) model.transform.SetParent(parent, false);
        // The returned brake light renderers and materials are dropped, so on a display model the
        // brake lights keep the dark "off" material they are built with.
        BuildBody(model.transform, modelIndex, Paint(modelIndex));
        string[] names = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
        for (int i = 0; i < 4; i++) WheelModel(model.transform, names[i] + "Model", WheelSpots[i], i % 2 == 1);
        return model;
    }

    /// <summary>Height, in the display model's space, of the ground its wheels stand on (m).</summary>
    public const float DisplayGroundY = -0.1f - 0.2f - WheelRadius;

    /// <summary>
    /// In wheel order: left is negative x and front is positive z. The height -0.1 is written out
    /// again in DisplayGroundY, as is the 0.2 drop in WheelModel, so changing either here means
    /// changing it there too: -0.1 - 0.2 - 0.34 = -0.64.
    /// </summary>
    private static readonly Vector3[] WheelSpots = { new(-0.85f, -0.1f, 1.35f), new(0.85f, -0.1f, 1.35f), new(-0.85f, -0.1f, -1.3f), new(0.85f, -0.1f, -1.3f) };

    /// <summary>
    /// The double remainder wraps indices of either sign into the table. C# keeps the sign of the
    /// dividend, so with seven colours -1 % 7 is -1, plus 7 is 6, and 6 % 7 stays 6; 9 gives 2,
    /// then 9, then 2 again.
    /// </summary>
    private static Color Paint(int modelIndex) => BodyColors[(modelIndex % BodyColors.Length + BodyColors.Length) % BodyColors.Length];

    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Hub = new(0.72f, 0.74f, 0.78f);
    private static readonly Color Trim = new(0.12f, 0.12f, 0.14f);
    private static readonly Color Glass = new(0.16f, 0.22f, 0.3f);

    /// <summary>
    /// Returns the pivot, not the object that draws the wheel. The pivot lies on the axle's centre,
    /// so turning it about x spins the wheel in place. It hangs 0.2 below the collider's spot,
    /// standing in for a partly extended suspension.
    /// </summary>
    private static Transform WheelModel(Transform car, string name, Vector3 spot, bool right)
    {
        var pivot = new SceneObject(name);
        pivot.transform.SetParent(car, false);
        pivot.transform.localPosition = spot - new Vector3(0f, 0.2f, 0f);
        var builder = new MeshBuilder();
        // Cylinders stand on y; the wheel's axle is x.
        Matrix4x4 axle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        builder.AddMesh(Mesh.CreateCylinder(WheelRadius, 0.26f, 20), axle, Tyre);
        float side = right ? 1f : -1f;
        builder.AddMesh(Mesh.CreateCylinder(0.2f, 0.27f, 16), axle, Hub);
        // Two spokes make the spin visible.
        builder.AddMesh(Mesh.CreateCube(0.02f, 0.36f, 0.07f), Matrix4x4.CreateTranslation(side * 0.14f, 0f, 0f), Trim);
        builder.AddMesh(Mesh.CreateCube(0.02f, 0.07f, 0.36f), Matrix4x4.CreateTranslation(side * 0.14f, 0f, 0f), Trim);
        var model = new SceneObject("Tyre");
        model.transform.SetParent(pivot.transform, false);
        MeshRenderer r = model.AddComponent<MeshRenderer>();
        r.mesh = WheelMesh ??= builder.ToMesh("taxi wheel");
        r.material = WhiteMaterial;
        return pivot.transform;
    }

    private static Mesh? WheelMesh;
    /// <summary>
    /// White because the colours are already in the mesh vertices. Bodies and wheels of every taxi
    /// and display model share this one instance, so altering it would change them all; give a taxi
    /// its own material if it needs a separate look.
    /// </summary>
    private static readonly Material WhiteMaterial = new(Color.white, "taxi paint");

    /// <summary>
    /// Adds the painted shell and the lights under the given transform and passes on the lights'
    /// renderers and materials. Build hands those to CarVisualEffects.
    /// </summary>
    private static (MeshRenderer[] brakeLights, Material off, Material on) BuildBody(Transform car, int modelIndex, Color paint)
    {
        var body = new SceneObject("Body");
        body.transform.SetParent(car, false);
        MeshRenderer r = body.AddComponent<MeshRenderer>();
        // Wrapped just as Paint wraps it, so slot and paint belong together. The cache is keyed by
        // slot alone: a caller passing another paint for a slot already built would get the
        // earlier mesh with the earlier colour.
        int slot = (modelIndex % BodyColors.Length + BodyColors.Length) % BodyColors.Length;
        // Seven bodies of a few hundred boxes each: built once per run, shared by every scene that shows them.
        r.mesh = BodyMeshes[slot] ??= BodyMesh(slot, paint);
        r.material = WhiteMaterial;
        return BuildLights(car);
    }

    /// <summary>
    /// Static fields are initialised in the order they are written, so BodyColors must stay above
    /// this one; otherwise its Length would be read from null.
    /// </summary>
    private static readonly Mesh?[] BodyMeshes = new Mesh?[BodyColors.Length];

    /// <summary>
    /// Gathers the whole shell into one mesh, so a body costs one renderer however many boxes it
    /// has. Expects modelIndex already wrapped to a slot, since ModelExtras compares it with fixed
    /// numbers.
    /// </summary>
    private static Mesh BodyMesh(int modelIndex, Color paint)
    {
        var b = new MeshBuilder();
        Mesh cube = Mesh.CreateCube();
        // Scale comes first in the product because System.Numerics treats vectors as rows: the
        // unit cube is sized about its centre and then moved. The other way round, the position
        // would be scaled as well. So size is the full extent and at is the centre; the lower body
        // spans y from -0.13 to 0.37.
        void Box(Vector3 size, Vector3 at, Color c) => b.AddMesh(cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at), c);
        // Alpha is set back to 1 so that the darker shade stays opaque whatever the multiplication
        // does to it.
        Color darker = (paint * 0.82f) with { a = 1f };
        // Lower body with a slightly lower bonnet and boot.
        Box(new Vector3(1.8f, 0.5f, 4.2f), new Vector3(0f, 0.12f, 0f), paint);
        Box(new Vector3(1.76f, 0.12f, 1.2f), new Vector3(0f, 0.42f, 1.45f), darker);
        Box(new Vector3(1.76f, 0.12f, 0.8f), new Vector3(0f, 0.42f, -1.65f), darker);
        // Cabin, glass band round it and the roof.
        Box(new Vector3(1.58f, 0.1f, 2.2f), new Vector3(0f, 0.43f, -0.25f), paint);
        Box(new Vector3(1.6f, 0.36f, 2.1f), new Vector3(0f, 0.66f, -0.25f), Glass);
        Box(new Vector3(1.5f, 0.1f, 2.15f), new Vector3(0f, 0.89f, -0.25f), paint);
        foreach (float z in new[] { 0.8f, -1.3f }) foreach (float x in new[] { -0.76f, 0.76f })
            Box(new Vector3(0.08f, 0.38f, 0.1f), new Vector3(x, 0.66f, z), paint);
        // Bumpers, grille and sills.
        Box(new Vector3(1.86f, 0.18f, 0.16f), new Vector3(0f, -0.06f, 2.12f), Trim);
        Box(new Vector3(1.86f, 0.18f, 0.16f), new Vector3(0f, -0.06f, -2.12f), Trim);
        Box(new Vector3(0.9f, 0.14f, 0.04f), new Vector3(0f, 0.16f, 2.11f), Trim);
        Box(new Vector3(1.84f, 0.08f, 2.0f), new Vector3(0f, -0.1f, 0.02f), Trim);
        // Checker band along both flanks: two rows of alternating squares.
        const float square = 0.13f;
        // Squares are 0.13 wide at a pitch of 0.13, so they meet without gaps: centres run from z
        // = -1.82 to -1.82 + 27 * 0.13 = 1.69. Each is 0.02 thick at x = 0.905 and so stands 0.015
        // out from the body side at 0.9, which keeps the faces from flickering against it.
        for (int col = 0; col < 28; col++)
        for (int row = 0; row < 2; row++)
        {
            // Neighbours along a row or between rows differ by one in col + row, so the parity
            // flips and the colours alternate: (0, 0) is dark, while (1, 0) and (0, 1) are light.
            Color c = (col + row) % 2 == 0 ? Trim : new Color(0.96f, 0.96f, 0.94f);
            float z = -1.82f + col * square;
            float y = 0.23f + row * square;
            Box(new Vector3(0.02f, square, square), new Vector3(-0.905f, y, z), c);
            Box(new Vector3(0.02f, square, square), new Vector3(0.905f, y, z), c);
        }
        // Box is passed as a delegate, so the extras go into the same builder and end up in the
        // same mesh. This has to happen before ToMesh.
        ModelExtras(Box, modelIndex, paint);
        return b.ToMesh("taxi body");
    }

    /// <summary>
    /// What sets a model apart beyond its paint: a few boxes on the body (spoilers, rails, stripes,
    /// plates, chrome). Only looks: the colliders are the same for every model.
    /// </summary>
    private static void ModelExtras(Action<Vector3, Vector3, Color> box, int modelIndex, Color paint)
    {
        var white = new Color(0.96f, 0.96f, 0.94f);
        void Spoiler()
        {
            box(new Vector3(0.08f, 0.2f, 0.08f), new Vector3(-0.6f, 0.56f, -1.9f), Trim);
            box(new Vector3(0.08f, 0.2f, 0.08f), new Vector3(0.6f, 0.56f, -1.9f), Trim);
            box(new Vector3(1.7f, 0.05f, 0.34f), new Vector3(0f, 0.68f, -1.95f), Trim);
        }
        // Slot 0 matches no case and keeps the plain body. Heights are chosen to rest on the
        // shell: the bonnet top is at 0.48 and the roof top at 0.94, so the stripes of model 3,
        // 0.02 thick, are centred at 0.49 and 0.95.
        switch (modelIndex)
        {
            case 1:
                Spoiler();
                break;
            case 2:
                box(new Vector3(0.06f, 0.06f, 1.9f), new Vector3(-0.66f, 0.97f, -0.25f), Hub);
                box(new Vector3(0.06f, 0.06f, 1.9f), new Vector3(0.66f, 0.97f, -0.25f), Hub);
                break;
            case 3:
                box(new Vector3(0.22f, 0.02f, 1.2f), new Vector3(-0.28f, 0.49f, 1.45f), white);
                box(new Vector3(0.22f, 0.02f, 1.2f), new Vector3(0.28f, 0.49f, 1.45f), white);
                box(new Vector3(0.22f, 0.02f, 2.1f), new Vector3(-0.28f, 0.95f, -0.25f), white);
                box(new Vector3(0.22f, 0.02f, 2.1f), new Vector3(0.28f, 0.95f, -0.25f), white);
                break;
            case 4:
                Spoiler();
                box(new Vector3(0.6f, 0.1f, 0.5f), new Vector3(0f, 0.52f, 1.25f), Trim);
                break;
            case 5:
                // Learner plates front and back: a white square with a red L.
                var red = new Color(0.85f, 0.1f, 0.1f);
                foreach (float z in new[] { 2.22f, -2.22f })
                {
                    // Pushes the letter outwards from the plate at either end: +0.015 at the front
                    // and -0.015 at the back. Plate and letter are equally thick, so without this
                    // offset their outer faces would coincide.
                    float out_ = MathF.Sign(z) * 0.015f;
                    box(new Vector3(0.34f, 0.3f, 0.02f), new Vector3(0.55f, 0.2f, z), white);
                    box(new Vector3(0.06f, 0.22f, 0.02f), new Vector3(0.5f, 0.2f, z + out_), red);
                    box(new Vector3(0.16f, 0.06f, 0.02f), new Vector3(0.55f, 0.12f, z + out_), red);
                }
                break;
            case 6:
                var chrome = new Color(0.85f, 0.86f, 0.9f);
                box(new Vector3(0.02f, 0.05f, 3.9f), new Vector3(-0.91f, 0.02f, 0f), chrome);
                box(new Vector3(0.02f, 0.05f, 3.9f), new Vector3(0.91f, 0.02f, 0f), chrome);
                box(new Vector3(1.2f, 0.07f, 0.2f), new Vector3(0f, 0.98f, 0.55f), new Color(0.3f, 0.55f, 1f));
                box(new Vector3(1.52f, 0.04f, 0.7f), new Vector3(0f, 0.95f, -1.0f), (paint * 0.7f) with { a = 1f });
                break;
        }
    }

    /// <summary>
    /// The light materials are made afresh on each call, so changing one taxi's lights does not
    /// touch another's. Both brake lights start on the shared off material, and both materials are
    /// returned so the caller can swap between them.
    /// </summary>
    private static (MeshRenderer[] brakeLights, Material off, Material on) BuildLights(Transform car)
    {
        // Roof sign and headlights glow a little; the brake lights glow when braking.
        var sign = Part(car, "RoofSign", Mesh.CreateCube(0.7f, 0.22f, 0.3f), new Vector3(0f, 1.05f, -0.25f),
            new Material(new Color(1f, 0.95f, 0.7f), "roof sign") { emission = new Color(0.45f, 0.38f, 0.1f) });
        // A child of the sign, so its position is relative to the sign's centre. It is 0.02 wider
        // and deeper than the sign and so shows 0.01 proud on each side.
        Part(sign.transform, "SignBand", Mesh.CreateCube(0.72f, 0.06f, 0.32f), new Vector3(0f, -0.06f, 0f), new Material(Trim, "sign band"));
        var headlight = new Material(new Color(1f, 1f, 0.9f), "headlight") { emission = new Color(0.7f, 0.7f, 0.55f) };
        Part(car, "HeadlightL", Mesh.CreateCube(0.34f, 0.12f, 0.04f), new Vector3(-0.62f, 0.24f, 2.11f), headlight);
        Part(car, "HeadlightR", Mesh.CreateCube(0.34f, 0.12f, 0.04f), new Vector3(0.62f, 0.24f, 2.11f), headlight);
        var off = new Material(new Color(0.45f, 0.05f, 0.05f), "brake light off");
        var on = new Material(new Color(1f, 0.15f, 0.1f), "brake light on") { emission = new Color(0.9f, 0.08f, 0.05f) };
        // The null-forgiving mark holds because Part adds a MeshRenderer to whatever it creates.
        MeshRenderer left = Part(car, "BrakeLightL", Mesh.CreateCube(0.32f, 0.12f, 0.04f), new Vector3(-0.64f, 0.26f, -2.11f), off).GetComponent<MeshRenderer>()!;
        MeshRenderer right = Part(car, "BrakeLightR", Mesh.CreateCube(0.32f, 0.12f, 0.04f), new Vector3(0.64f, 0.26f, -2.11f), off).GetComponent<MeshRenderer>()!;
        return (new[] { left, right }, off, on);
    }

    /// <summary>
    /// Builds wings, pivot, hinges, panels and masts as one chain under the car. The object starts
    /// inactive, so no wings show on a taxi fresh from Build. Propellers are returned in the order
    /// left inner, left outer, right inner, right outer.
    /// </summary>
    private static (Wings wings, Transform[] propellers) BuildWings(Transform car, Color paint)
    {
        var wingsObject = new SceneObject("Wings", active: false);
        wingsObject.transform.SetParent(car, false);
        wingsObject.transform.localPosition = new Vector3(0f, 0.45f, -0.3f);
        var pivot = new SceneObject("WingPivot");
        pivot.transform.SetParent(wingsObject.transform, false);
        var wingMaterial = new Material(Color.white, "wing");
        var propellers = new List<Transform>();
        foreach (float side in new[] { -1f, 1f })
        {
            // WingAnimation addresses the hinges by these exact names, LeftWing and RightWing,
            // under the pivot that carries the Animator. Renaming one here without its curve there
            // would leave that wing unanimated.
            var hinge = new SceneObject(side < 0 ? "LeftWing" : "RightWing");
            hinge.transform.SetParent(pivot.transform, false);
            hinge.transform.localPosition = new Vector3(side * 0.88f, 0f, 0f);
            var b = new MeshBuilder();
            Mesh cube = Mesh.CreateCube();
            // The panel is 2.1 long and centred 1.05 from the hinge, so its inner edge lies on the
            // hinge and the wing swings about its root. Panel, edge strip and tip share the hinge
            // as origin and fold as one.
            b.AddMesh(cube, Matrix4x4.CreateScale(2.1f, 0.07f, 1.0f) * Matrix4x4.CreateTranslation(side * 1.05f, 0f, 0f), paint);
            b.AddMesh(cube, Matrix4x4.CreateScale(2.1f, 0.075f, 0.18f) * Matrix4x4.CreateTranslation(side * 1.05f, 0f, 0.42f), Trim);
            b.AddMesh(cube, Matrix4x4.CreateScale(0.14f, 0.16f, 1.06f) * Matrix4x4.CreateTranslation(side * 2.08f, 0.03f, 0f), Trim);
            Part(hinge.transform, "Panel", b.ToMesh("wing panel"), Vector3.Zero, wingMaterial);
            // Distances from the hinge. The rotors are 0.9 apart and their blades 0.86 across, so
            // neighbouring tips clear each other by 0.04. The masts are children of the hinge, so
            // the propellers fold away with the wing.
            foreach (float x in new[] { 0.95f, 1.85f })
            {
                var mast = Part(hinge.transform, "Mast", Mesh.CreateCylinder(0.05f, 0.2f, 8), new Vector3(side * x, 0.12f, 0f), new Material(Trim, "mast"));
                var rotor = new SceneObject("Propeller");
                rotor.transform.SetParent(mast.transform, false);
                rotor.transform.localPosition = new Vector3(0f, 0.11f, 0f);
                var blades = new MeshBuilder();
                blades.AddMesh(cube, Matrix4x4.CreateScale(0.86f, 0.02f, 0.09f), new Color(0.2f, 0.2f, 0.22f));
                blades.AddMesh(cube, Matrix4x4.CreateScale(0.09f, 0.02f, 0.86f), new Color(0.2f, 0.2f, 0.22f));
                blades.AddMesh(Mesh.CreateCylinder(0.06f, 0.05f, 10), Matrix4x4.Identity, paint);
                MeshRenderer r = rotor.AddComponent<MeshRenderer>();
                r.mesh = blades.ToMesh("propeller");
                r.material = wingMaterial;
                propellers.Add(rotor.transform);
            }
        }
        pivot.AddComponent<Animator>().runtimeAnimatorController = WingAnimation();
        Wings wings = wingsObject.AddComponent<Wings>();
        return (wings, propellers.ToArray());
    }

    /// <summary>Closed, Opening (0.8 s fold-out, held open) and Closing (0.8 s fold-in), switched by "OpenWings".</summary>
    public static AnimatorController WingAnimation()
    {
        // Degrees from flat, and the length of each clip. At 88 the wings stand almost upright, at
        // 0 they lie level.
        const float folded = 88f, seconds = 0.8f;
        AnimationClip Clip(string name, float from, float to)
        {
            var clip = new AnimationClip(name, seconds);
            AnimationCurve curve = AnimationCurve.EaseInOut(0f, from, seconds, to);
            // The two wings point opposite ways, so they need opposite signs to fold the same way.
            // With v = 88 the right wing turns from +x towards +y and the left, by -88, from -x
            // towards +y: both end up pointing upwards.
            clip.SetCurve("LeftWing", curve, (t, v) => t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -v * (MathF.PI / 180f)));
            clip.SetCurve("RightWing", curve, (t, v) => t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * (MathF.PI / 180f)));
            return clip;
        }
        var controller = new AnimatorController("wings");
        controller.AddParameter(Wings.OpenParameter, AnimatorParameterType.Bool);
        // Start and end are equal here, so this clip simply holds the folded pose.
        AnimatorState closed = controller.AddState("Closed", Clip("closed", folded, folded));
        AnimatorState opening = controller.AddState("Opening", Clip("opening", folded, 0f));
        AnimatorState closing = controller.AddState("Closing", Clip("closing", 0f, folded));
        controller.defaultState = closed;
        // No transition returns to Closed, as Closing ends at the same 88 degrees and can lead
        // straight to Opening again. Clearing the parameter while in Opening leads to Closing.
        controller.AddTransition(closed, opening, new AnimatorCondition(Wings.OpenParameter, AnimatorConditionMode.If));
        controller.AddTransition(closing, opening, new AnimatorCondition(Wings.OpenParameter, AnimatorConditionMode.If));
        controller.AddTransition(opening, closing, new AnimatorCondition(Wings.OpenParameter, AnimatorConditionMode.IfNot));
        return controller;
    }

    /// <summary>Nose-up tilt of the arrow's model (degrees): from the chase camera, just behind and above, a flat arrow is seen edge-on.</summary>
    public const float ArrowTilt = 35f;

    /// <summary>
    /// Makes the arrow inactive, 2.2 above the car's origin. Faces are built for the top and the
    /// sides but not for the bottom; the double-sided material lets the top be seen from below as
    /// well.
    /// </summary>
    private static Transform BuildArrow(Transform car)
    {
        var arrow = new SceneObject("PointerArrow", active: false);
        arrow.transform.SetParent(car, false);
        arrow.transform.localPosition = new Vector3(0f, 2.2f, 0f);
        var top = new Color(0.2f, 1f, 0.35f);
        var side = new Color(0.05f, 0.45f, 0.15f);
        // A thick arrow along +z, 1.7 m long: its outline, clockwise seen from above.
        Vector2[] outline = [new(0f, 0.95f), new(0.6f, 0.2f), new(0.22f, 0.2f), new(0.22f, -0.75f), new(-0.22f, -0.75f), new(-0.22f, 0.2f), new(-0.6f, 0.2f)];
        const float thickness = 0.22f;
        var b = new MeshBuilder();
        // Top: the head and the shaft as two fans (the outline is not convex as a whole).
        int[] head = [0, 1, 6], shaft = [2, 3, 4, 5];
        Fan(b, outline, head, thickness * 0.5f, top);
        Fan(b, outline, shaft, thickness * 0.5f, top);
        for (int i = 0; i < outline.Length; i++)
        {
            // Each outline edge becomes one upright wall, and the remainder closes the loop: after
            // point 6 comes point 0, which joins the left barb to the tip.
            Vector2 p = outline[i], q = outline[(i + 1) % outline.Length];
            b.AddQuad(new(p.X, -thickness * 0.5f, p.Y), new(p.X, thickness * 0.5f, p.Y), new(q.X, thickness * 0.5f, q.Y), new(q.X, -thickness * 0.5f, q.Y), side);
        }
        var model = Part(arrow.transform, "ArrowModel", b.ToMesh("pointer arrow"), Vector3.Zero,
            new Material(Color.white, "arrow") { emission = new Color(0.08f, 0.4f, 0.12f), doubleSided = true });
        // The tilt goes on the child model, so the returned transform can be turned to point
        // somewhere without losing it.
        model.transform.localRotation = Rotation.Euler(-ArrowTilt, 0f, 0f);
        return arrow.transform;
    }

    /// <summary>
    /// Draws a flat, upward-facing convex polygon as triangles that share its first corner. Corners
    /// must follow the outline's order, since that order decides the winding. For the shaft 2, 3,
    /// 4, 5 it emits (2, 3, 4) and (2, 4, 5); fewer than three corners give no triangle.
    /// </summary>
    private static void Fan(MeshBuilder b, Vector2[] outline, int[] corners, float y, Color color)
    {
        int first = -1, previous = -1;
        foreach (int c in corners)
        {
            int v = b.AddVertex(new Vector3(outline[c].X, y, outline[c].Y), Vector3.UnitY, Vector2.Zero, color);
            // -1 marks that no vertex has been added yet. At the second corner previous still
            // equals first, so the triangle is skipped until a third corner exists.
            if (first < 0) first = v;
            else if (previous != first) b.AddTriangle(first, previous, v);
            previous = v;
        }
    }

    /// <summary>A child object drawing one mesh with one material.</summary>
    internal static SceneObject Part(Transform parent, string name, Mesh mesh, Vector3 localPosition, Material material)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        // Set after parenting, so the position is read in the parent's space, like those of the
        // sign band and the masts.
        o.transform.localPosition = localPosition;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return o;
    }
}
