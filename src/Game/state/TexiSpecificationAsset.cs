/*
 * Holds the taxis' shop data and tuning numbers as mutable records, together with an in-memory
 * note of which models are owned. The array is filled from outside, as TaxiModels.CreateAsset
 * does, and Init then reads the stored owned flags into the records; until it runs, each Bought
 * keeps its initial false. GetSpecs hands out one record by index, ready for
 * VehicleSpecsApplier.Apply to write into a taxi.
 */
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>One record per taxi model, indexed like the "Bicycle" preference and the garage order.</summary>
public sealed class TexiSpecificationAsset
{
    public VehicleSpecs[] vehicleSpecs = [];

    /// <summary>Recomputes every record's <see cref="VehicleSpecs.Bought"/> from its owned flag.</summary>
    public void Init()
    {
        foreach (VehicleSpecs spec in vehicleSpecs)
        {
            // A new array holds null in each slot until it is filled, so an empty slot is passed
            // over here and GetSpecs treats it as no record.
            if (spec == null) continue;
            // A missing key reads as 0, not owned, and any nonzero number counts as owned. Bought
            // is a snapshot: a later change of the preference shows only after another Init.
            spec.Bought = Preferences.GetInt(spec.id ?? "", 0) != 0;
        }
    }

    /// <summary>The record at <paramref name="index"/>, or null (with a log line) when there is none.</summary>
    public VehicleSpecs? GetSpecs(int index)
    {
        // The range test runs before the element is read, so -1 or an index equal to the length
        // ends in the log line instead of an exception. The caller receives the stored record
        // itself, not a copy.
        if (index >= 0 && index < vehicleSpecs.Length && vehicleSpecs[index] != null) return vehicleSpecs[index];
        Log.Warn($"taxi specification: no record for vehicle index {index} (have {vehicleSpecs.Length}); the taxi keeps its own settings");
        return null;
    }

    /// <summary>A taxi model's owned-flag key, prices and four switchable tuning groups.</summary>
    public sealed class VehicleSpecs
    {
        public string id = "";
        public int cashPrice;
        public int coinPrice;
        public bool Bought;

        /// <summary>
        /// TaxiModels.Record sets none of the four switches, so its records keep every group on.
        /// </summary>
        public bool useDroneValues = true;
        public float droneMaxForwardSpeed = 14f;
        public float droneMaxSidewaysSpeed = 9f;
        public float forwardMovementForce = 750f;
        public float sidewaysMovementForce = 450f;
        public float upMovementForce = 450f;
        public float downMovementForce = -250f;
        public float wantedForwardTitl = 10f;
        public float wantedSideWaystile = 30f;
        public float tiltMovementSpeed = 0.1f;
        public float noTiltMovementSpeed = 0.2f;
        public float rotationAmount = 3f;
        public float slowDownTime = 0.95f;
        public float droneMovementSoundChangeSpeed = 0.5f;

        public bool useVehicleControllerSettings = true;
        /// <summary>
        /// Without a default, these five hold 0 in an unfilled record; the applier accepts 0 and
        /// writes it into the car.
        /// </summary>
        public float maxForwardSpeed;
        public float maxReverseSpeed;
        public float tireFriction;
        public float antiRoll;
        public float maxSteerAngle;
        public float aerodynymicsDrag = 2f;
        public float aerodynymicsDownForce = 0.1f;
        public float rollingResistance = 0.05f;
        public float maxDriveForce = 1000f;
        public float maxDriveSlip = 4f;
        public float driveForceToMaxSlip = 500f;
        public float maxBrakeForce = 3000f;
        public float brakeForceToMaxSlip = 1000f;

        public bool useViewConfigSettings = true;
        public float viewDistance = 4f;
        public float viewHeight = 2.2f;
        public float viewDamping = 3f;
        public float viewMinDistance = 3.6f;
        public float viewMinHeight;

        public bool useControlSwitcherSettings = true;
        public float carWheelMass = 20f;
        public float carWheelSuspensionDistance = 0.2f;
        public float carWheelForceApplydistance;
        /// <summary>
        /// Must suit carRigidbodyMass: for 1450 kg TaxiModels computes 1450 × 9.81 / 4 / (0.21 -
        /// 0.15), about 59269 N/m.
        /// </summary>
        public float carWheelSpring = 30000f;
        public float carWheelDamper = 3000f;
        public float carWheelTargetPos = 0.4904958f;
        public float carRigidbodyMass = 1450f;
        public float carRigidbodyDrag = 0.1f;
        public float carRigidbodyAngularDrag = 0.05f;
    }
}
