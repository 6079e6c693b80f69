using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>Brake lights that glow while braking or reversing, and wheel models that follow their colliders (spin, steer, suspension).</summary>
public class CarVisualEffects : Behaviour
{
    public CarController? controller;
    /// <summary>One model per wheel collider of the controller, in the same order; empty slots are skipped.</summary>
    public Transform?[] wheelModels = new Transform?[4];
    public MeshRenderer?[] brakeLights = [];
    public Material? brakeLightOff;
    public Material? brakeLightOn;

    [NonSerialized] private bool _lit;

    public bool brakeLightsOn => _lit;

    protected override void Awake() => controller ??= GetComponent<CarController>();

    protected override void OnDisable() => SetLights(false);

    protected override void LateUpdate()
    {
        if (controller == null) return;
        for (int i = 0; i < wheelModels.Length && i < controller.wheels.Length; i++)
        {
            if (wheelModels[i] is not { } model || controller.wheels[i] is not { } w) continue;
            w.GetWorldPose(out var pos, out var rot);
            model.position = pos;
            model.rotation = rot;
        }
        SetLights(controller.isBraking || controller.isReversing);
    }

    private void SetLights(bool on)
    {
        if (on == _lit) return;
        _lit = on;
        Material? m = on ? brakeLightOn : brakeLightOff;
        if (m == null) return;
        foreach (MeshRenderer? r in brakeLights) if (r != null) r.material = m;
    }
}
