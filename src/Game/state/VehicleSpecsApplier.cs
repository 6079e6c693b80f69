/*
 * Copies a specification record into the live objects of one taxi, checking each number on the
 * way. Apply walks the four groups, and for each one that is switched on and has a target it
 * passes every field through Group.Take, which returns either the record's value or the target's
 * present one. Acceptable decides by the Rule named at the call, and Describe words the same rule
 * for the log. Nothing is stored here between calls; the only lasting effect is on the targets.
 */
using SkyCab.Engine;
using static SkyCab.Game.TexiSpecificationAsset;

namespace SkyCab.Game;

/// <summary>
/// Writes a taxi model's record into the taxi, group by group in the order car physics, camera
/// view, drone flight, wheels and body. A group whose switch is clear leaves its target alone. A
/// value that makes no physical sense (not a finite number, a negative speed or force, a mass that
/// is not positive…) is refused with one log line and the target keeps its own configured value.
/// </summary>
public static class VehicleSpecsApplier
{
    /// <summary>
    /// Each rule also demands a finite number, so Finite is the weakest one: it admits negative
    /// values. A new member needs an arm in both Acceptable and Describe, or it is treated as
    /// Finite.
    /// </summary>
    private enum Rule { Finite, NonNegative, Positive, Fraction }

    /// <summary>
    /// Fields are written one by one, not all or nothing: a refused value leaves its neighbours'
    /// new values in place. The index serves only the log text; the record to apply is the one
    /// passed in, and it must not be null, while any target may be.
    /// </summary>
    public static void Apply(VehicleSpecs specs, int vehicleIndex, VehicleTuningTargets targets)
    {
        // The pattern both tests the target for null and names it, so a taxi without this part
        // skips the group silently, just as a clear switch does.
        if (specs.useVehicleControllerSettings && targets.carPhysics is { } car)
        {
            // Carries the vehicle index for the log lines, so that the calls below need not repeat
            // it.
            var g = new Group(vehicleIndex);
            // The target's present value goes in as the fallback. With -5 in the record and 20 in
            // the car, Take logs the refusal and returns 20, which is assigned back; the setter
            // therefore runs in either case.
            car.maxForwardSpeed = g.Take(nameof(specs.maxForwardSpeed), specs.maxForwardSpeed, Rule.NonNegative, car.maxForwardSpeed);
            car.maxReverseSpeed = g.Take(nameof(specs.maxReverseSpeed), specs.maxReverseSpeed, Rule.NonNegative, car.maxReverseSpeed);
            car.tireFriction = g.Take(nameof(specs.tireFriction), specs.tireFriction, Rule.NonNegative, car.tireFriction);
            car.antiRoll = g.Take(nameof(specs.antiRoll), specs.antiRoll, Rule.NonNegative, car.antiRoll);
            car.maxSteerAngle = g.Take(nameof(specs.maxSteerAngle), specs.maxSteerAngle, Rule.NonNegative, car.maxSteerAngle);
            // The log names the record's field, whose spelling differs from the target's property
            // here and in a few other places; search for the record's spelling when following up a
            // warning.
            car.aerodynamicDrag = g.Take(nameof(specs.aerodynymicsDrag), specs.aerodynymicsDrag, Rule.NonNegative, car.aerodynamicDrag);
            car.aerodynamicDownForce = g.Take(nameof(specs.aerodynymicsDownForce), specs.aerodynymicsDownForce, Rule.NonNegative, car.aerodynamicDownForce);
            car.rollingResistance = g.Take(nameof(specs.rollingResistance), specs.rollingResistance, Rule.NonNegative, car.rollingResistance);
            car.maxDriveForce = g.Take(nameof(specs.maxDriveForce), specs.maxDriveForce, Rule.NonNegative, car.maxDriveForce);
            car.maxDriveSlip = g.Take(nameof(specs.maxDriveSlip), specs.maxDriveSlip, Rule.NonNegative, car.maxDriveSlip);
            car.driveForceToMaxSlip = g.Take(nameof(specs.driveForceToMaxSlip), specs.driveForceToMaxSlip, Rule.NonNegative, car.driveForceToMaxSlip);
            car.maxBrakeForce = g.Take(nameof(specs.maxBrakeForce), specs.maxBrakeForce, Rule.NonNegative, car.maxBrakeForce);
            car.brakeForceToMaxSlip = g.Take(nameof(specs.brakeForceToMaxSlip), specs.brakeForceToMaxSlip, Rule.NonNegative, car.brakeForceToMaxSlip);
        }

        if (specs.useViewConfigSettings && targets.cameraView is { } view)
        {
            var g = new Group(vehicleIndex);
            view.viewDistance = g.Take(nameof(specs.viewDistance), specs.viewDistance, Rule.NonNegative, view.viewDistance);
            // A height may be negative, so only a finite number is required, while the distances
            // and the damping must not fall below 0.
            view.viewHeight = g.Take(nameof(specs.viewHeight), specs.viewHeight, Rule.Finite, view.viewHeight);
            view.viewDamping = g.Take(nameof(specs.viewDamping), specs.viewDamping, Rule.NonNegative, view.viewDamping);
            view.viewMinDistance = g.Take(nameof(specs.viewMinDistance), specs.viewMinDistance, Rule.NonNegative, view.viewMinDistance);
            view.viewMinHeight = g.Take(nameof(specs.viewMinHeight), specs.viewMinHeight, Rule.Finite, view.viewMinHeight);
        }

        if (specs.useDroneValues && targets.droneFlight is { } drone)
        {
            // The two info lines bracket the group's writes, so any warning between them concerns
            // a flight field. Neither appears when the group is skipped.
            Log.Info("Assigning drone values");
            var g = new Group(vehicleIndex);
            drone.maxForwardSpeed = g.Take(nameof(specs.droneMaxForwardSpeed), specs.droneMaxForwardSpeed, Rule.NonNegative, drone.maxForwardSpeed);
            drone.maxSidewaysSpeed = g.Take(nameof(specs.droneMaxSidewaysSpeed), specs.droneMaxSidewaysSpeed, Rule.NonNegative, drone.maxSidewaysSpeed);
            drone.forwardMovementForce = g.Take(nameof(specs.forwardMovementForce), specs.forwardMovementForce, Rule.NonNegative, drone.forwardMovementForce);
            drone.sidewaysMovementForce = g.Take(nameof(specs.sidewaysMovementForce), specs.sidewaysMovementForce, Rule.NonNegative, drone.sidewaysMovementForce);
            drone.upMovementForce = g.Take(nameof(specs.upMovementForce), specs.upMovementForce, Rule.NonNegative, drone.upMovementForce);
            // Pushes down, so negative by nature: only a finite number is asked for.
            drone.downMovementForce = g.Take(nameof(specs.downMovementForce), specs.downMovementForce, Rule.Finite, drone.downMovementForce);
            // Both tilts are accepted with either sign, unlike the two tilt speeds that follow.
            drone.wantedForwardTilt = g.Take(nameof(specs.wantedForwardTitl), specs.wantedForwardTitl, Rule.Finite, drone.wantedForwardTilt);
            drone.wantedSidewaysTilt = g.Take(nameof(specs.wantedSideWaystile), specs.wantedSideWaystile, Rule.Finite, drone.wantedSidewaysTilt);
            drone.tiltMovementSpeed = g.Take(nameof(specs.tiltMovementSpeed), specs.tiltMovementSpeed, Rule.NonNegative, drone.tiltMovementSpeed);
            drone.noTiltMovementSpeed = g.Take(nameof(specs.noTiltMovementSpeed), specs.noTiltMovementSpeed, Rule.NonNegative, drone.noTiltMovementSpeed);
            drone.rotationAmount = g.Take(nameof(specs.rotationAmount), specs.rotationAmount, Rule.NonNegative, drone.rotationAmount);
            drone.slowDownTime = g.Take(nameof(specs.slowDownTime), specs.slowDownTime, Rule.NonNegative, drone.slowDownTime);
            drone.movementSoundChangeSpeed = g.Take(nameof(specs.droneMovementSoundChangeSpeed), specs.droneMovementSoundChangeSpeed, Rule.NonNegative, drone.movementSoundChangeSpeed);
            Log.Info("Assigning drone values end");
        }

        // These values go into the switch's car-mode settings, which it applies on entering car
        // mode, rather than straight into the wheels and body.
        if (specs.useControlSwitcherSettings && targets.carMode is { } body)
        {
            var g = new Group(vehicleIndex);
            // Zero is refused for the two masses and the spring rate, but accepted for the
            // suspension distance, the damper and both drags.
            body.wheelMass = g.Take(nameof(specs.carWheelMass), specs.carWheelMass, Rule.Positive, body.wheelMass);
            body.wheelSuspensionDistance = g.Take(nameof(specs.carWheelSuspensionDistance), specs.carWheelSuspensionDistance, Rule.NonNegative, body.wheelSuspensionDistance);
            body.wheelForceApplyDistance = g.Take(nameof(specs.carWheelForceApplydistance), specs.carWheelForceApplydistance, Rule.Finite, body.wheelForceApplyDistance);
            body.wheelSpring = g.Take(nameof(specs.carWheelSpring), specs.carWheelSpring, Rule.Positive, body.wheelSpring);
            body.wheelDamper = g.Take(nameof(specs.carWheelDamper), specs.carWheelDamper, Rule.NonNegative, body.wheelDamper);
            // A share of the suspension travel.
            body.wheelTargetPos = g.Take(nameof(specs.carWheelTargetPos), specs.carWheelTargetPos, Rule.Fraction, body.wheelTargetPos);
            // Judged apart from the spring and damper, which TaxiModels derives from this mass. If
            // only the mass were refused, the wheels would already hold values worked out for a
            // different weight.
            body.bodyMass = g.Take(nameof(specs.carRigidbodyMass), specs.carRigidbodyMass, Rule.Positive, body.bodyMass);
            body.bodyDrag = g.Take(nameof(specs.carRigidbodyDrag), specs.carRigidbodyDrag, Rule.NonNegative, body.bodyDrag);
            body.bodyAngularDrag = g.Take(nameof(specs.carRigidbodyAngularDrag), specs.carRigidbodyAngularDrag, Rule.NonNegative, body.bodyAngularDrag);
        }
    }

    /// <summary>
    /// A small value type, so making one per group costs no heap allocation.
    /// </summary>
    private readonly struct Group(int vehicleIndex)
    {
        /// <summary>
        /// Returns the value to assign and leaves the assignment to the caller, because a property
        /// cannot be passed by reference.
        /// </summary>
        public float Take(string field, float value, Rule rule, float current)
        {
            if (Acceptable(value, rule)) return value;
            // Logged once for each refused field on each Apply, so applying the same bad record
            // again repeats the warnings.
            Log.Warn($"taxi specification {vehicleIndex}: {field} = {value} is not {Describe(rule)}; kept {current}");
            return current;
        }
    }

    /// <summary>
    /// The finite test comes first because positive infinity would pass the "0 or more" and "above
    /// 0" comparisons, and the default arm, used by Finite, would let NaN through. Both ends of
    /// Fraction count: 0 and 1 pass, 1.01 does not.
    /// </summary>
    private static bool Acceptable(float v, Rule rule) => float.IsFinite(v) && rule switch
    {
        Rule.NonNegative => v >= 0f,
        Rule.Positive => v > 0f,
        Rule.Fraction => v is >= 0f and <= 1f,
        _ => true,
    };

    /// <summary>
    /// Completes the sentence "is not …" in Take's warning, so each text must fit after those words
    /// and match the limits tested in Acceptable.
    /// </summary>
    private static string Describe(Rule rule) => rule switch
    {
        Rule.NonNegative => "a finite value of 0 or more",
        Rule.Positive => "a finite value above 0",
        Rule.Fraction => "between 0 and 1",
        _ => "a finite value",
    };
}
