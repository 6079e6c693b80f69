/*
 * Assembles a taxi in code as one physics body whose parts are all children of a single root, so
 * car and aeroplane modes share the same rigid body. Build takes the sizes and paints from a
 * TaxiModels look, makes the colliders, wheels and visible parts, then adds the controllers and
 * hands them references to what it made. The root stays inactive throughout, so the wiring is
 * complete before a caller switches the taxi on. Afterwards the ControlsSwitcher's change event is
 * the link between modes: its listener tells MyTexiController which mode is on and opens or closes
 * the wings.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>The cameras a taxi's car/aeroplane switch turns on and off (they belong to the vehicle scene).</summary>
public sealed record TaxiCameras(SceneObject chaseCamera, SceneObject flightCamera);

/// <summary>
/// Builds one taxi model: a sprung body on four wheels with the car controller, its input, chase
/// view, brake lights and wheel models; the drone flight on the same body with the car/aeroplane
/// switch; the job controller with its pointer arrow; folding wings; and the fuel tank. The object
/// is returned inactive (the vehicle chooser switches on the selected model).
/// </summary>
public static class TaxiPrefab
{
    /// <summary>
    /// Used for the wheel colliders and for the tyre and rim meshes, so the drawn wheel keeps the
    /// size of the physical one.
    /// </summary>
    public const float WheelRadius = 0.36f;
    /// <summary>Ground clearance under the chassis box when the car stands.</summary>
    public const float ChassisBottom = -0.25f;

    private static readonly Color Glass = new(0.12f, 0.16f, 0.22f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Rim = new(0.75f, 0.76f, 0.78f);
    private static readonly Color BrakeOff = new(0.35f, 0.05f, 0.05f);
    private static readonly Color BrakeOn = new(1f, 0.12f, 0.1f);
    private static readonly Color Headlight = new(1f, 0.97f, 0.85f);
    private static readonly Color Arrow = new(1f, 0.85f, 0.1f);

    /// <summary>
    /// An index out of range gives the nearest model's look: -1 gives the first, Count gives the
    /// last. With a parent the taxi takes its local pose from it; with null it stays at the top
    /// level. The cameras are only referenced here, not created, and the caller must activate the
    /// returned object.
    /// </summary>
    public static SceneObject Build(int modelIndex, TaxiCameras cameras, Transform? parent = null)
    {
        TaxiLook look = TaxiModels.Looks[Math.Clamp(modelIndex, 0, TaxiModels.Count - 1)];
        var root = new SceneObject($"Taxi {modelIndex + 1} {look.name}", active: false);
        if (parent != null) root.transform.SetParent(parent, worldPositionStays: false);

        float halfW = look.width * 0.5f, halfL = look.length * 0.5f;
        // Height of the lower shell's upper face, from which cabin, lamps, wings and arrow are
        // placed. A body 0.6 high gives -0.25 + 0.6 = 0.35.
        float top = ChassisBottom + look.bodyHeight;

        BoxCollider chassis = root.AddComponent<BoxCollider>();
        chassis.size = new Vector3(look.width, look.bodyHeight, look.length);
        chassis.center = new Vector3(0f, ChassisBottom + look.bodyHeight * 0.5f, 0f);
        // The flight hull: the same box, switched on while flying so the taxi still meets roofs and trigger volumes.
        BoxCollider hull = root.AddComponent<BoxCollider>();
        hull.size = new Vector3(look.width, look.bodyHeight + look.cabinHeight, look.length);
        hull.center = new Vector3(0f, ChassisBottom + (look.bodyHeight + look.cabinHeight) * 0.5f, 0f);
        // Off at the start because the taxi begins as a car; chassis and hull overlap over the
        // whole lower shell, and the switcher receives both.
        hull.enabled = false;

        RigidBody body = root.AddComponent<RigidBody>();
        body.mass = 1450f;
        body.drag = 0.05f;
        body.angularDrag = 0.5f;
        body.interpolation = true;
        // Set low, only 0.1 above the underside of the chassis box, which helps the car resist
        // rolling over in bends.
        body.SetCenterOfMass(new Vector3(0f, -0.15f, 0f), keepInertia: false);

        // Both arrays are filled front left, front right, rear left, rear right. The same index
        // must mean the same wheel in each, since the controller, the switcher and the visual
        // effects receive them separately.
        var wheels = new WheelCollider?[4];
        var wheelModels = new Transform?[4];
        Mesh tyreMesh = Meshes.Tyre;
        Material tyre = new(Tyre, "Tyre"), rim = new(Rim, "Rim");
        int n = 0;
        // Axles sit 0.8 in from each end and wheels 0.12 in from each side. The names rely on the
        // sign of z, so a look must be longer than 1.6 for the front pair to have a positive z.
        foreach (float z in new[] { halfL - 0.8f, -(halfL - 0.8f) })
        foreach (float x in new[] { -(halfW - 0.12f), halfW - 0.12f })
        {
            var w = new SceneObject(z > 0 ? (x < 0 ? "WheelFL" : "WheelFR") : (x < 0 ? "WheelRL" : "WheelRR"));
            w.transform.SetParent(root.transform, false);
            w.transform.localPosition = new Vector3(x, 0f, z);
            WheelCollider wc = w.AddComponent<WheelCollider>();
            wc.radius = WheelRadius;
            wc.suspensionDistance = TaxiModels.SuspensionTravel;
            float spring = TaxiModels.SpringForMidTravel(body.mass);
            // Damping is worked out for a quarter of the body's mass per wheel. Critical damping
            // would be 2 * sqrt(spring * mass / 4), so the factor 0.7 gives 35 percent of it: the
            // body settles after a bump with a little bounce.
            wc.suspensionSpring = new JointSpring { spring = spring, damper = 0.7f * MathF.Sqrt(spring * body.mass / 4f), targetPosition = TaxiModels.SpringTargetPosition };
            wc.forceAppPointDistance = 0.25f;
            wheels[n] = wc;

            // The model hangs on the root, not on the collider's object, so the visual effects can
            // move it without moving the physical wheel.
            var model = new SceneObject(w.name + "Model");
            model.transform.SetParent(root.transform, false);
            model.transform.localPosition = new Vector3(x, -0.15f, z);
            // The quarter turn about Z lays the cylinder's axis along X, the direction of the
            // axle.
            Part(model.transform, "Tyre", tyreMesh, tyre, Vector3.Zero, Rotation.Euler(0f, 0f, 90f));
            // The tyre is 0.26 wide, so an offset of 0.13 puts the rim disc on its outer face,
            // where half of the disc's 0.02 thickness shows.
            Part(model.transform, "Rim", Meshes.Rim, rim, new Vector3(x < 0 ? -0.13f : 0.13f, 0f, 0f), Rotation.Euler(0f, 0f, 90f));
            wheelModels[n] = model.transform;
            n++;
        }

        // Body: lower shell in the model's paint, a trim stripe, the glass cabin and the roof sign.
        Material paint = new(look.body, look.name + " paint");
        Material trim = new(look.trim, look.name + " trim");
        Part(root.transform, "Body", Mesh.CreateCube(look.width, look.bodyHeight, look.length), paint,
            new Vector3(0f, ChassisBottom + look.bodyHeight * 0.5f, 0f), Quaternion.Identity);
        // Wider than the shell by 0.02, so it stands 0.01 proud on each side and does not flicker
        // against the paint.
        Part(root.transform, "Stripe", Mesh.CreateCube(look.width + 0.02f, 0.12f, look.length * 0.96f), trim,
            new Vector3(0f, ChassisBottom + look.bodyHeight * 0.62f, 0f), Quaternion.Identity);
        float cabinZ = -0.15f;
        Part(root.transform, "Cabin", Mesh.CreateCube(look.width * 0.86f, look.cabinHeight, look.cabinLength), new Material(Glass, "Taxi glass"),
            new Vector3(0f, top + look.cabinHeight * 0.5f, cabinZ), Quaternion.Identity);
        // Half its 0.08 thickness is added to the cabin's top, so it rests exactly on the glass.
        // The sign below follows suit: 0.24 high and centred 0.2 up, it starts at 0.08, the roof's
        // upper face.
        Part(root.transform, "Roof", Mesh.CreateCube(look.width * 0.88f, 0.08f, look.cabinLength * 0.92f), paint,
            new Vector3(0f, top + look.cabinHeight + 0.04f, cabinZ), Quaternion.Identity);
        Part(root.transform, "RoofSign", Mesh.CreateCube(0.7f, 0.24f, 0.32f), new Material(look.roofSign, "Roof sign") { emission = look.roofSign * 0.6f },
            new Vector3(0f, top + look.cabinHeight + 0.2f, cabinZ), Quaternion.Identity);
        Material lamp = new(Headlight, "Headlight") { emission = Headlight * 0.8f };
        foreach (float x in new[] { -halfW + 0.3f, halfW - 0.3f })
            Part(root.transform, "Headlight", Mesh.CreateCube(0.32f, 0.14f, 0.05f), lamp, new Vector3(x, top - 0.2f, halfL + 0.01f), Quaternion.Identity);
        // Two shared materials instead of one recoloured: the lamps start with the dark one, and
        // CarVisualEffects gets both along with the renderers.
        Material brakeOff = new(BrakeOff, "Brake light off"), brakeOn = new(BrakeOn, "Brake light on") { emission = BrakeOn };
        var brakeLights = new MeshRenderer?[2];
        int b = 0;
        foreach (float x in new[] { -halfW + 0.3f, halfW - 0.3f })
            brakeLights[b++] = Part(root.transform, "BrakeLight", Mesh.CreateCube(0.32f, 0.14f, 0.05f), brakeOff, new Vector3(x, top - 0.2f, -halfL - 0.01f), Quaternion.Identity);

        // Wings: hidden while driving, out while flying.
        var wingsObject = new SceneObject("Wings", active: false);
        wingsObject.transform.SetParent(root.transform, false);
        var wingPivot = new SceneObject("WingPivot");
        wingPivot.transform.SetParent(wingsObject.transform, false);
        // Side is -1 for left and 1 for right, which mirrors both offset and tilt. Each wing is
        // 1.6 wide and centred 0.75 outside the body, so before tilting its root reaches 0.05 into
        // the shell and leaves no gap.
        foreach (float side in new[] { -1f, 1f })
            Part(wingPivot.transform, side < 0 ? "LeftWing" : "RightWing", Mesh.CreateCube(1.6f, 0.06f, 1.1f), trim,
                new Vector3(side * (halfW + 0.75f), top - 0.1f, -0.1f), Rotation.Euler(0f, 0f, side * -6f));
        wingsObject.AddComponent<Wings>();

        // Pointer arrow over the roof, turned toward the current target.
        var arrow = new SceneObject("PointerArrow", active: false);
        arrow.transform.SetParent(root.transform, false);
        arrow.transform.localPosition = new Vector3(0f, top + look.cabinHeight + 0.9f, 0f);
        // The cone is laid along the arrow's Z axis on a child object, so the parent's own
        // rotation stays free for aiming.
        Part(arrow.transform, "Head", Mesh.CreateCone(0.28f, 0.8f, 16), new Material(Arrow, "Arrow") { emission = Arrow * 0.5f, unlit = true },
            Vector3.Zero, Rotation.Euler(90f, 0f, 0f));

        TaxiCarController car = root.AddComponent<TaxiCarController>();
        car.wheels = wheels;
        root.AddComponent<CarStandardInput>().controller = car;
        root.AddComponent<TaxiViewConfig>();
        CarVisualEffects effects = root.AddComponent<CarVisualEffects>();
        effects.controller = car;
        effects.wheelModels = wheelModels;
        effects.brakeLights = brakeLights;
        effects.brakeLightOff = brakeOff;
        effects.brakeLightOn = brakeOn;

        DroneMovement drone = root.AddComponent<DroneMovement>();
        drone.body = body;
        // Car and drone flight share one body, so the flight script starts disabled while the taxi
        // is a car.
        drone.enabled = false;

        ControlsSwitcher switcher = root.AddComponent<ControlsSwitcher>();
        switcher.wheelColliders = wheels;
        switcher.texiCol = chassis;
        switcher.droneCol = hull;
        switcher.texiCamera = cameras.chaseCamera;
        switcher.droneCamera = cameras.flightCamera;
        // Repeats the suspension, mass and drag given to the wheels and body above. Change both
        // places together, or the switcher's car mode will differ from the car as built.
        switcher.carWheelSetting = new ControlsSwitcher.WheelSettings
        {
            mass = 20f, suspensionDistance = TaxiModels.SuspensionTravel, forceApplyDistance = 0.25f,
            spring = TaxiModels.SpringForMidTravel(body.mass), damper = 0.7f * MathF.Sqrt(TaxiModels.SpringForMidTravel(body.mass) * body.mass / 4f),
            targetPos = TaxiModels.SpringTargetPosition,
        };
        switcher.carRigidbodySettings = new ControlsSwitcher.RigidbodySettings { mass = body.mass, drag = 0.05f, angularDrag = 0.5f };
        // In the air the wheels hang loose and the hull carries the body.
        switcher.aeroplaneWheelSetting = new ControlsSwitcher.WheelSettings { mass = 20f, suspensionDistance = 0.05f, spring = 0f, damper = 0f };
        // Same mass and drag as in car mode; the modes differ in their wheel settings, not in the
        // body's.
        switcher.aeroplaneRigidbodySettings = new ControlsSwitcher.RigidbodySettings { mass = body.mass, drag = 0.05f, angularDrag = 0.5f };

        MyTexiController taxi = root.AddComponent<MyTexiController>();
        taxi.droneMovement = drone;
        taxi.pointerArrow = arrow.transform;
        // The listener holds on to this taxi's own body and controller, so several taxis do not
        // affect each other.
        switcher.onControlChanged.AddConfiguredListener(mode =>
        {
            bool flying = mode == ControlsSwitcher.Control.Aeroplane;
            taxi.airPlaneControls = flying;
            // The hover force carries the taxi's whole weight, so the body keeps its gravity in the air:
            // without it the balance force alone would lift the taxi away.
            if (flying) body.useGravity = true;
            if (flying) taxi.OpenWings();
            else taxi.CloseWings();
        });

        root.AddComponent<Fuel>();
        return root;
    }

    /// <summary>
    /// Adds a drawn part without a collider, so the look can change without touching the physics.
    /// The pose is local to the parent, and the renderer is returned for callers that swap its
    /// material later, as the brake lights need.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Quaternion localRotation)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = localPosition;
        o.transform.localRotation = localRotation;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return r;
    }

    /// <summary>
    /// Made at first use and then shared by all taxis, whatever the model, because wheel size does
    /// not depend on the look. Altering one of these meshes in place would change every taxi.
    /// </summary>
    private static class Meshes
    {
        private static Mesh? _tyre, _rim;
        public static Mesh Tyre => _tyre ??= Mesh.CreateCylinder(WheelRadius, 0.26f, 18);
        public static Mesh Rim => _rim ??= Mesh.CreateCylinder(WheelRadius * 0.6f, 0.02f, 14);
    }
}
