using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;
using SkyCab.Platform;

namespace SkyCab.Game.Autopilot;

/// <summary>
/// The taxi in the air, through the player's flight buttons and the car/drone switch key: holds the
/// cruise height, turns along the path and judges when to let go and come down on a roof or a street.
/// </summary>
public sealed class FlightPilot
{
    /// <summary>How far before a street goal the flight comes down (a descent from cruise height covers about 50 m).</summary>
    public const float StreetDescent = 90f;

    private readonly CityLayout? _city;

    public FlightPilot(CityLayout? city) => _city = city;

    /// <summary>The switch key is held down (released on the next frame, as a tap).</summary>
    public bool switchPressed { get; private set; }

    public void PressSwitch()
    {
        TouchControls.SetKey(Key.F, true);
        switchPressed = true;
    }

    public void ReleaseSwitchKey()
    {
        if (!switchPressed) return;
        TouchControls.SetKey(Key.F, false);
        switchPressed = false;
    }

    public static void Buttons(MyTexiController taxi, bool up, bool down, bool left, bool right)
    {
        DroneMovement? d = taxi.droneMovement;
        if (d == null) return;
        d._LiftUp_1(up);
        d._LiftDown_1(down);
        d._TurnLeft_1(left);
        d._TurnRight_1(right);
    }

    /// <summary>The footprint of the building the pad stands on (a pad-sized square when the city does not know it).</summary>
    public RectXZ RoofUnder(Vector3 pad)
    {
        LandingPad? p = _city?.PadAt(pad, 1f);
        if (p != null && p.buildingId >= 1 && p.buildingId <= _city!.buildings.Count) return _city.buildings[p.buildingId - 1].footprint;
        float half = (p?.size ?? 8f) * 0.5f;
        return new RectXZ(pad.X - half, pad.Z - half, pad.X + half, pad.Z + half);
    }

    /// <summary>
    /// One frame of flight along <paramref name="path"/> (on the ground plane, waypoints dropped as they
    /// are reached) to <paramref name="goal"/>. True when it is time to let go and touch down.
    /// </summary>
    public bool Cruise(MyTexiController taxi, List<Vector3> path, Vector3 goal, bool goalOnPad,
        float cruiseHeight, float padApproachHeight, float roofBrakeDecel)
    {
        Transform t = taxi.transform;
        Vector3 pos = t.position;
        Vector3 flat = pos with { Y = 0f };
        while (path.Count > 1 && Vector3.DistanceSquared(flat, path[0]) < 36f) path.RemoveAt(0);
        Vector3 aim = path[0];
        float toGoal = Vector3.Distance(flat, goal with { Y = 0f });
        bool lastLeg = path.Count == 1;
        float wantHeight = cruiseHeight;
        if (lastLeg && goalOnPad) wantHeight = goal.Y + padApproachHeight;
        // Down to the street well short of a street goal: the car needs room to roll up to the kerb in line with it.
        float alongToGoal = CarGeometry.RemainingLength(path, flat);
        if (!goalOnPad && alongToGoal < StreetDescent) wantHeight = 1.2f;
        float height = pos.Y;
        Vector3 local = t.InverseTransformDirection(aim - flat);
        float bearing = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        bool belowRoof = lastLeg && goalOnPad && height < goal.Y + 0.8f;
        // Under the pad's roof on the way in: climb in a tight circle rather than into the wall.
        if (belowRoof) Buttons(taxi, true, false, false, true);
        else Buttons(taxi, height < wantHeight - 0.4f, height > wantHeight + 0.4f, bearing < -5f, bearing > 5f);

        RigidBody? body = taxi.droneMovement?.body;
        float v = body != null ? (body.velocity with { Y = 0f }).Length() : 10f;
        if (lastLeg && goalOnPad && !belowRoof && MathF.Abs(bearing) < 8f && height > goal.Y + 0.3f && body != null)
        {
            // The drone cannot hover: the car has to come down on the roof at flying speed and brake
            // to a stop. Let go once the wheels would meet the roof well inside its edge and the
            // brakes can no longer stop the car short of the pad's centre.
            float drop = MathF.Max(height - goal.Y - 0.5f, 0.05f);
            Vector3 vFlat = body.velocity with { Y = 0f };
            Vector3 contact = flat + vFlat * MathF.Sqrt(2f * drop / CarController.Gravity);
            RectXZ roof = RoofUnder(goal);
            float toCentre = Vector3.Distance(contact, goal with { Y = 0f });
            if (roof.Inset(2f).Contains(contact.X, contact.Z) && toCentre <= v * v / (2f * roofBrakeDecel) + 1.5f) return true;
        }
        // Circling the pad, too close to turn in to it: drop onto the roof where the wheels would land
        // well inside its edge, and roll across.
        if (lastLeg && goalOnPad && height > goal.Y + 0.3f && height < goal.Y + 3f && body != null && toGoal < 8f)
        {
            Vector3 landing = flat + (body.velocity with { Y = 0f }) * MathF.Sqrt(2f * MathF.Max(height - goal.Y - 0.5f, 0.05f) / CarController.Gravity);
            RectXZ roof = RoofUnder(goal).Inset(3f);
            return toGoal < 2.5f || roof.Contains(flat.X, flat.Z) && roof.Contains(landing.X, landing.Z);
        }
        // Down on the street only flying straight along it, not mid-turn at a junction.
        return !goalOnPad && alongToGoal < StreetDescent && height < 2.6f && MathF.Abs(bearing) < 12f;
    }
}
