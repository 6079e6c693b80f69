using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Lives from the first scene that holds it to the end of the process and hands every scene the
/// same game settings and taxi specifications. A copy in a later scene removes itself.
/// </summary>
public sealed class GameManager : Behaviour
{
    public enum Controls
    {
        MobileControls = 0,
        PC_Controls = 1,
    }

    private static readonly InstanceSlot<GameManager> Slot = new();

    public static GameManager? instance => Slot.Value;

    public GameSettings? gameSettings;
    public TexiSpecificationAsset? texiSpecificationAsset;

    protected override void Awake()
    {
        bool registered = InstanceRegistration.SurvivorInline(Slot, this, markRegistered: true);
        // The specifications are loaded with the manager: their owned flags are fresh from the start.
        if (registered) texiSpecificationAsset?.Init();
    }

    /// <summary>The taxi specifications with their owned flags recomputed.</summary>
    public TexiSpecificationAsset? GetTexiSpecs()
    {
        if (texiSpecificationAsset == null)
        {
            Log.Warn($"\"{name}\": GameManager has no taxi specification asset");
            return null;
        }
        texiSpecificationAsset.Init();
        return texiSpecificationAsset;
    }

    public GameSettings? GetGameSettings() => gameSettings;
}

/// <summary>Game-wide settings asset.</summary>
public sealed class GameSettings
{
    /// <summary>How the car physics reads throttle and brake.</summary>
    public enum ThrottleAndBrakeInput
    {
        /// <summary>One axis: forward throttles, backward brakes then reverses.</summary>
        SingleAxis = 0,
        /// <summary>Throttle and brake on separate inputs.</summary>
        SeparateAxes = 1,
    }

    public GameManager.Controls controls = GameManager.Controls.PC_Controls;
    public ThrottleAndBrakeInput throttleAndBrakeInput = ThrottleAndBrakeInput.SingleAxis;

    /// <summary>
    /// Developer keyboard shortcuts in gameplay (Left Shift + G / F). On in debug builds; the
    /// launcher's --dev option turns them on in a release build.
    /// </summary>
    public static bool developerShortcuts =
#if DEBUG
        true;
#else
        false;
#endif
}
