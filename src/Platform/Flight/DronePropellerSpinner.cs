/*
 * Each frame eases a single spin rate, shared by the whole set of propellers, toward a target
 * taken from the flight model's speed and its up control, then turns each propeller by that rate.
 * Without a flight model the target is plain idle spin.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>Spins the drone's propellers, faster with the drone's speed and lift; neighbours turn opposite ways.</summary>
public class DronePropellerSpinner : Behaviour
{
    public Transform?[] propellers = [];
    public DroneFlightModel? flightModel;
    /// <summary>Degrees per second while hovering.</summary>
    public float idleSpin = 1400f;
    public float spinPerSpeed = 60f;
    public float spinUpRate = 3f;

    [NonSerialized] private float _spin;

    public float currentSpin => _spin;

    protected override void Awake() => SetUpPropellers();

    protected virtual void SetUpPropellers() => flightModel ??= GetComponentInParent<DroneFlightModel>();

    protected override void Update()
    {
        PropellerInput();
        Spin();
    }

    protected virtual void PropellerInput()
    {
        float speed = flightModel?.velocity ?? 0f;
        float lift = flightModel != null && flightModel.I ? 1.25f : 1f;
        // At speed 10 with up held, the defaults give (1400 + 600) * 1.25 = 2500 degrees per
        // second.
        float target = (idleSpin + speed * spinPerSpeed) * lift;
        // The exponential factor keeps the spin-up about the same at any frame rate.
        _spin = Mathf.Lerp(_spin, target, 1f - MathF.Exp(-spinUpRate * Time.deltaTime));
    }

    protected virtual void Spin()
    {
        for (int i = 0; i < propellers.Length; i++)
        {
            if (propellers[i] is not { } p) continue;
            // The direction follows the array index, so an empty slot still counts and reordering
            // the array flips propellers.
            float sign = i % 2 == 0 ? 1f : -1f;
            p.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, sign * _spin * Time.deltaTime * (MathF.PI / 180f));
        }
    }
}
