using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>How the chase camera frames this car: distance behind, height above, damping and the closest it may come.</summary>
public class CarViewConfig : Behaviour
{
    private float _viewDistance = 6.5f, _viewHeight = 2.1f, _viewDamping = 3f, _viewMinDistance = 4.5f, _viewMinHeight;

    /// <summary>Metres behind the car.</summary>
    public float viewDistance { get => _viewDistance; set => _viewDistance = Tunable.NonNegative(this, nameof(viewDistance), value, _viewDistance); }
    /// <summary>Metres above the car's origin.</summary>
    public float viewHeight { get => _viewHeight; set => _viewHeight = Tunable.Finite(this, nameof(viewHeight), value, _viewHeight); }
    /// <summary>How quickly the camera catches up (per second; 0 snaps).</summary>
    public float viewDamping { get => _viewDamping; set => _viewDamping = Tunable.NonNegative(this, nameof(viewDamping), value, _viewDamping); }
    /// <summary>The camera keeps at least this far behind while the car pulls away or backs into it.</summary>
    public float viewMinDistance { get => _viewMinDistance; set => _viewMinDistance = Tunable.NonNegative(this, nameof(viewMinDistance), value, _viewMinDistance); }
    /// <summary>The camera stays at least this high above the car's origin.</summary>
    public float viewMinHeight { get => _viewMinHeight; set => _viewMinHeight = Tunable.Finite(this, nameof(viewMinHeight), value, _viewMinHeight); }
}
