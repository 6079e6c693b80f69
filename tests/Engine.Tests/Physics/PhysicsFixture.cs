/*
 * Supplies the ground, boxes and car that the physics tests build on, with one component that
 * counts contact calls and one that drives a car. Boxes and cars are put together while inactive
 * and switched on last, so they come to life with size, mass and wheels already set. The floor is
 * active from the start.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Physics;

/// <summary>Builds small physics scenes on a fresh headless host.</summary>
internal static class PhysicsScene
{
    public static SceneObject Floor(float y = 0f, float size = 200f)
    {
        var floor = new SceneObject("Floor");
        // The slab is 1 m thick, so its centre lies half a metre down and y names the top surface:
        // y = 0 makes it span -1 to 0.
        floor.transform.position = new Vector3(0, y - 0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return floor;
    }

    public static RigidBody Box(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var obj = new SceneObject(name, active: false);
        obj.transform.position = position;
        obj.AddComponent<BoxCollider>().size = size;
        RigidBody rb = obj.AddComponent<RigidBody>();
        rb.mass = mass;
        obj.SetActive(true);
        return rb;
    }

    /// <summary>A 1000 kg car: a low box body and four wheels; centre of mass under the box centre.</summary>
    public static (RigidBody body, WheelCollider[] wheels) Car(Vector3 position)
    {
        var car = new SceneObject("Car", active: false);
        car.transform.position = position;
        var chassis = car.AddComponent<BoxCollider>();
        chassis.size = new Vector3(1.8f, 0.5f, 4f);
        RigidBody rb = car.AddComponent<RigidBody>();
        rb.mass = 1000f;
        rb.drag = 0.05f;
        rb.angularDrag = 0.5f;
        rb.interpolation = true;
        // The chassis reaches 0.25 m below the origin, so this puts the centre of mass 5 cm under
        // its bottom face, low enough to resist rolling over.
        rb.SetCenterOfMass(new Vector3(0, -0.3f, 0), keepInertia: false);
        var wheels = new WheelCollider[4];
        int i = 0;
        // The loop order fixes the wheel indexes that tests and TestDriver rely on: 0 front-left,
        // 1 front-right, 2 rear-left, 3 rear-right. Swapping the loops would make one front wheel
        // drive and one rear wheel steer.
        foreach (float z in new[] { 1.4f, -1.4f })
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            var w = new SceneObject(z > 0 ? "FrontWheel" : "RearWheel");
            w.transform.SetParent(car.transform, false);
            w.transform.localPosition = new Vector3(x, -0.2f, z);
            WheelCollider wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            wc.suspensionDistance = 0.3f;
            wc.suspensionSpring = new JointSpring { spring = 35000f, damper = 4000f, targetPosition = 0.5f };
            wc.forceAppPointDistance = 0.3f;
            wheels[i++] = wc;
        }
        car.SetActive(true);
        return (rb, wheels);
    }
}

/// <summary>Counts every contact callback it gets.</summary>
public sealed class ContactLog : Behaviour
{
    /// <summary>
    /// The counters only grow, so a test that looks at a later stretch must note the value before
    /// it and compare the difference.
    /// </summary>
    public int triggerEnter, triggerStay, triggerExit, collisionEnter, collisionStay, collisionExit;
    public Vector3 lastNormal;
    public Collider? lastOther;

    protected override void OnTriggerEnter(Collider other) { triggerEnter++; lastOther = other; }
    protected override void OnTriggerStay(Collider other) => triggerStay++;
    protected override void OnTriggerExit(Collider other) => triggerExit++;

    protected override void OnCollisionEnter(Collision collision)
    {
        collisionEnter++;
        lastOther = collision.collider;
        // A collision without contact points leaves the previous normal in place.
        if (collision.contactCount > 0) lastNormal = collision.GetContact(0).normal;
    }

    protected override void OnCollisionStay(Collision collision) => collisionStay++;
    protected override void OnCollisionExit(Collision collision) => collisionExit++;
}

/// <summary>Drives a car from the input axes, as a player would.</summary>
public sealed class TestDriver : Behaviour
{
    /// <summary>
    /// Starts empty, which makes FixedUpdate do nothing until a test hands over the wheels.
    /// </summary>
    public WheelCollider[] wheels = [];
    public float maxTorque = 1500f, maxSteer = 30f;

    protected override void FixedUpdate()
    {
        float throttle = Input.GetAxis("Vertical"), steer = Input.GetAxis("Horizontal");
        for (int i = 0; i < wheels.Length; i++)
        {
            // The rear wheels drive and the front ones steer. A throttle of 0.5 gives 750 N·m on
            // each rear wheel, and a released axis writes zero torque, so the car coasts with no
            // brake applied.
            wheels[i].motorTorque = i >= 2 ? throttle * maxTorque : 0f;
            if (i < 2) wheels[i].steerAngle = steer * maxSteer;
        }
    }
}
