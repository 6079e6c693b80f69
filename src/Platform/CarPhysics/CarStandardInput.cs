using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// Feeds the car controller from the "Vertical" and "Horizontal" axes (whose keys the game binds),
/// the handbrake action, a gamepad (left stick, triggers, the action's button) and the on-screen
/// buttons (virtual axes, and the handbrake action's default key held virtually).
/// </summary>
public class CarStandardInput : Behaviour
{
    public const float TriggerDeadZone = 0.1f;

    public CarController? controller;
    /// <summary>The input action that pulls the handbrake; its keys and gamepad button are the player's to rebind.</summary>
    public string handbrakeAction = "Handbrake";

    protected override void Awake() => controller ??= GetComponent<CarController>();

    protected override void Update()
    {
        if (controller == null) return;
        float vertical = TouchControls.GetAxis("Vertical");
        if (Input.gamepadConnected)
        {
            // Triggers: right accelerates, left brakes and reverses; they add to the stick.
            float rt = Input.GetGamepadAxis(GamepadAxis.RightTrigger), lt = Input.GetGamepadAxis(GamepadAxis.LeftTrigger);
            if (rt > TriggerDeadZone) vertical += rt;
            if (lt > TriggerDeadZone) vertical -= lt;
        }
        controller.throttleInput = Math.Clamp(vertical, -1f, 1f);
        controller.steerInput = TouchControls.GetAxis("Horizontal");
        controller.handbrakeInput = TouchControls.GetAction(handbrakeAction);
    }

    // A key held while the car is switched off must not keep it going.
    protected override void OnDisable()
    {
        if (controller == null) return;
        controller.throttleInput = 0f;
        controller.steerInput = 0f;
        controller.handbrakeInput = false;
    }
}
