/*
 * Flips ison on each press of F and passes the new state through Set to three components found on
 * the same object in Awake.
 */
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.Effects;

/// <summary>A developer's switch on the flight body: F turns its flight model, rotor spinner and collision sparks off and on together.</summary>
public sealed class OnOffTest : Behaviour
{
    [NonSerialized] public DroneMovement? _droneMovement;
    [NonSerialized] public DronePropelers? _dronePropelers;
    [NonSerialized] public DroneCollisionSparks? _droneCollision;
    /// <summary>
    /// Not applied to the components at start; it only decides what the first press does, so from
    /// true that press turns them off.
    /// </summary>
    public bool ison = true;

    protected override void Awake()
    {
        _droneMovement = GetComponent<DroneMovement>();
        _dronePropelers = GetComponent<DronePropelers>();
        _droneCollision = GetComponent<DroneCollisionSparks>();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.F)) return;
        ison = !ison;
        if (ison) on();
        else Off();
    }

    public void on() => Set(true);
    public void Off() => Set(false);

    private void Set(bool enabled)
    {
        // A component the object lacks stays null and is skipped, while the others still switch.
        if (_droneMovement != null) _droneMovement.enabled = enabled;
        if (_dronePropelers != null) _dronePropelers.enabled = enabled;
        if (_droneCollision != null) _droneCollision.enabled = enabled;
    }
}
