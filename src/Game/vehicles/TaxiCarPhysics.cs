using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>The taxi's car controller; its tunables take the model's tuning record.</summary>
public sealed class TaxiCarController : CarController, ICarPhysicsTuning;

/// <summary>The taxi's chase-camera framing; takes the model's tuning record.</summary>
public sealed class TaxiViewConfig : CarViewConfig, ICarCameraViewTuning;
