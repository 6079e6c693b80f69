namespace SkyCab.Game;

// What a taxi offers for its model's specification record to be written into it. The taxi's car
// physics controller, camera, drone flight and car/aeroplane switch implement these; each property
// is the target of the record field of the same meaning.

/// <summary>The car physics controller's tunable forces.</summary>
public interface ICarPhysicsTuning
{
    float maxForwardSpeed { get; set; }
    float maxReverseSpeed { get; set; }
    float tireFriction { get; set; }
    float antiRoll { get; set; }
    float maxSteerAngle { get; set; }
    float aerodynamicDrag { get; set; }
    float aerodynamicDownForce { get; set; }
    float rollingResistance { get; set; }
    float maxDriveForce { get; set; }
    float maxDriveSlip { get; set; }
    float driveForceToMaxSlip { get; set; }
    float maxBrakeForce { get; set; }
    float brakeForceToMaxSlip { get; set; }
}

/// <summary>The car camera's view configuration.</summary>
public interface ICarCameraViewTuning
{
    float viewDistance { get; set; }
    float viewHeight { get; set; }
    float viewDamping { get; set; }
    float viewMinDistance { get; set; }
    float viewMinHeight { get; set; }
}

/// <summary>The drone-style flight model.</summary>
public interface IDroneFlightTuning
{
    float maxForwardSpeed { get; set; }
    float maxSidewaysSpeed { get; set; }
    float forwardMovementForce { get; set; }
    float sidewaysMovementForce { get; set; }
    float upMovementForce { get; set; }
    float downMovementForce { get; set; }
    float wantedForwardTilt { get; set; }
    float wantedSidewaysTilt { get; set; }
    float tiltMovementSpeed { get; set; }
    float noTiltMovementSpeed { get; set; }
    float rotationAmount { get; set; }
    float slowDownTime { get; set; }
    float movementSoundChangeSpeed { get; set; }
}

/// <summary>The car-mode wheel and body settings that the car/aeroplane switch applies on entering car mode.</summary>
public interface ICarModeTuning
{
    float wheelMass { get; set; }
    float wheelSuspensionDistance { get; set; }
    float wheelForceApplyDistance { get; set; }
    float wheelSpring { get; set; }
    float wheelDamper { get; set; }
    float wheelTargetPos { get; set; }
    float bodyMass { get; set; }
    float bodyDrag { get; set; }
    float bodyAngularDrag { get; set; }
}

/// <summary>The four targets of one taxi; any of them may be missing, and then its group is skipped.</summary>
public readonly record struct VehicleTuningTargets(
    ICarPhysicsTuning? carPhysics,
    ICarCameraViewTuning? cameraView,
    IDroneFlightTuning? droneFlight,
    ICarModeTuning? carMode);
