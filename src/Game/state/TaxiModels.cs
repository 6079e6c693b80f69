using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>A taxi model's garage name (its paint comes with the taxi prefab's model index).</summary>
public sealed record TaxiLook(string name);

/// <summary>
/// The seven taxi models of the garage, in garage order (index = "Bicycle"): their looks and their
/// specification records. Later models are faster, pull harder and grip better; model 5 is the
/// training taxi. Ownership: the first start owns model 0 through "Bike1".
/// </summary>
public static class TaxiModels
{
    public const int Count = 7;
    public const int TrainingIndex = 5;
    /// <summary>Suspension travel of every model, and the share of it the car settles at when standing.</summary>
    public const float SuspensionTravel = 0.3f;
    public const float RestShareOfTravel = 0.5f;
    public const float SpringTargetPosition = 0.3f;

    public static readonly TaxiLook[] Looks =
    [
        new("Classic Cab"), new("Sunset Runner"), new("Blue Line"), new("Green Line"), new("Red Rocket"), new("Learner"), new("Sky Limo"),
    ];

    /// <summary>
    /// Ownership keys in garage order. Model 0's key is the one the first start marks as owned;
    /// models 1 and 2 carry the keys the results screen gives and offers; model 3's is the mark the
    /// rewarded-video vehicle reward stores, so the garage's video unlock really owns it.
    /// </summary>
    public static readonly string[] OwnershipKeys =
        [PrefKeys.Bike(1), PrefKeys.Texi2, PrefKeys.Texi4, PrefKeys.Bike(Video_Handler.RewardVehicleMark), "Texi6", "Texi7", "Texi8"];

    /// <summary>
    /// Garage prices (cash, coins; 0 = not sold for it). A new player starts with the tutorial's
    /// 10000 cash and the wallet's start coins: enough for one or two of the cheaper taxis, far from
    /// all of them (56500 cash in all). Levels pay 125 to 1660 cash and 50 coins a win, so the next
    /// taxi is a few levels away, the limo most of a region. The learner taxi is sold for cash only.
    /// </summary>
    private static readonly (int cash, int coin)[] Prices = [(0, 0), (3000, 250), (6000, 500), (9000, 750), (14000, 1200), (2500, 0), (22000, 2000)];

    /// <summary>Body mass (kg) per model: heavier models carry more, the limo most.</summary>
    private static readonly float[] Masses = [1450f, 1350f, 1700f, 1500f, 1550f, 1400f, 1800f];

    /// <summary>A fresh asset with the seven records (owned flags not yet read).</summary>
    public static TexiSpecificationAsset CreateAsset()
    {
        var asset = new TexiSpecificationAsset { vehicleSpecs = new TexiSpecificationAsset.VehicleSpecs[Count] };
        for (int i = 0; i < Count; i++) asset.vehicleSpecs[i] = Record(i);
        return asset;
    }

    /// <summary>Spring rate (N/m) that lets a body of <paramref name="mass"/> on four wheels settle at the middle of its travel.</summary>
    public static float SpringForMidTravel(float mass)
    {
        float relaxed = SuspensionTravel * (1f - SpringTargetPosition);
        float rest = SuspensionTravel * RestShareOfTravel;
        return mass * CarPhysicsGravity / 4f / (relaxed - rest);
    }

    private const float CarPhysicsGravity = 9.81f;

    private static TexiSpecificationAsset.VehicleSpecs Record(int i)
    {
        // 0…1 through the garage, the training taxi tuned like the first model.
        float t = i == TrainingIndex ? 0f : i / 6f;
        float mass = Masses[i];
        float spring = SpringForMidTravel(mass);
        return new TexiSpecificationAsset.VehicleSpecs
        {
            id = OwnershipKeys[i],
            cashPrice = Prices[i].cash,
            coinPrice = Prices[i].coin,

            // The flight body is a light rig of its own (the taxi prefab's flight mass), not the car's mass.
            // Slow enough to set down on a 12 m rooftop pad from the approach, braking on the wheels.
            droneMaxForwardSpeed = Mathf.Lerp(9f, 12f, t),
            droneMaxSidewaysSpeed = Mathf.Lerp(9f, 11f, t),
            forwardMovementForce = Mathf.Lerp(750f, 900f, t),
            sidewaysMovementForce = 450f,
            upMovementForce = Mathf.Lerp(450f, 520f, t),
            downMovementForce = -250f,
            wantedForwardTitl = 10f,
            wantedSideWaystile = 30f,
            tiltMovementSpeed = 0.1f,
            noTiltMovementSpeed = 0.2f,
            rotationAmount = Mathf.Lerp(3f, 3.5f, t),
            slowDownTime = 0.95f,
            droneMovementSoundChangeSpeed = 0.5f,

            maxForwardSpeed = Mathf.Lerp(20f, 32f, t),
            maxReverseSpeed = 8f,
            tireFriction = Mathf.Lerp(1.0f, 1.3f, t),
            antiRoll = Mathf.Lerp(0.45f, 0.7f, t),
            maxSteerAngle = Mathf.Lerp(32f, 36f, t),
            aerodynymicsDrag = 0.8f,
            aerodynymicsDownForce = Mathf.Lerp(1.0f, 2.5f, t),
            rollingResistance = 0.02f,
            maxDriveForce = mass * Mathf.Lerp(0.9f, 1.5f, t),
            maxDriveSlip = 4f,
            driveForceToMaxSlip = 500f,
            maxBrakeForce = mass * Mathf.Lerp(2.1f, 2.6f, t),
            brakeForceToMaxSlip = 1000f,

            viewDistance = Mathf.Lerp(7f, 8f, t),
            viewHeight = Mathf.Lerp(2.6f, 2.9f, t),
            viewDamping = Mathf.Lerp(3f, 4f, t),
            viewMinDistance = 4.5f,
            viewMinHeight = 0.8f,

            carWheelMass = 20f,
            carWheelSuspensionDistance = SuspensionTravel,
            carWheelForceApplydistance = 0.25f,
            carWheelSpring = spring,
            // About 0.35 of critical damping for a quarter of the car.
            carWheelDamper = 0.35f * 2f * MathF.Sqrt(spring * mass / 4f),
            carWheelTargetPos = SpringTargetPosition,
            carRigidbodyMass = mass,
            carRigidbodyDrag = 0.05f,
            carRigidbodyAngularDrag = 0.5f,
        };
    }
}
