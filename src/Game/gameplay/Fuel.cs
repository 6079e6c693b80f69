using System.Globalization;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The taxi's tank and dashboard: drains while idling, driving or flying, refills in a refuelling
/// station's trigger volume, and fails the level when it runs dry. Also drives the speed readout and
/// gauge. Lives on the taxi's car body, where the trigger contacts arrive.
/// </summary>
public sealed class Fuel : Behaviour
{
    public float _maxFuel = 100f;
    public float _consumptionRateWhileIdle = 0.5f;
    public float _consumptionRateWhileDriving = 1f;
    public float _consumptionRateWhileFlying = 1f;
    public float _refuelingRate = 5f;
    public float _lowFuelIndicatorThreshold = 30f;
    public string _refuelingPointTag = GameTags.RefuelingPoints;
    public Text? _fuelPercentageText;
    public Slider? _fuelSlider;
    public Image? _lowFuelIndicator;
    public Text? _speedText;
    public Image? _speedIamageFillable;

    [NonSerialized] public float _currentFuel;
    [NonSerialized] public bool _refueling;
    [NonSerialized] private CarController? _carController;
    [NonSerialized] private AeroplaneController? _aeroplaneController;
    [NonSerialized] private MyTexiController? _taxi;
    [NonSerialized] private int _shownPercent = int.MinValue;

    public CarController? carController => _carController;

    protected override void Start()
    {
        _currentFuel = _maxFuel;
        _taxi = MyTexiController.instance;
        if (_taxi != null)
        {
            _carController = _taxi.GetComponent<CarController>();
            _aeroplaneController = _taxi.GetComponentInChildren<AeroplaneController>(includeInactive: true);
        }
    }

    protected override void Update()
    {
        bool flyingTaxi = _taxi != null && _taxi.isAlive && _taxi.airPlaneControls;
        float dt = Time.deltaTime;
        if (_refueling)
        {
            if (_currentFuel < _maxFuel) _currentFuel += _refuelingRate * dt;
            if (_currentFuel > _maxFuel) _currentFuel = _maxFuel;
        }
        else
        {
            float throttle = _carController?.throttle ?? 0f;
            float rate = throttle != 0f ? _consumptionRateWhileDriving : flyingTaxi ? _consumptionRateWhileFlying : _consumptionRateWhileIdle;
            _currentFuel = MathF.Max(_currentFuel - rate * dt, 0f);
            if (_currentFuel == 0f)
            {
                if (_carController != null) _carController.hasFuel = false;
                GameConstants.texi_outOfFuel = true;
                GamePlayManager.instance?.JobFailed();
            }
            else if (_carController != null) _carController.hasFuel = true;
        }

        if (_lowFuelIndicator != null)
        {
            bool low = _currentFuel < _lowFuelIndicatorThreshold;
            if (_lowFuelIndicator.sceneObject.activeSelf != low) _lowFuelIndicator.sceneObject.SetActive(low);
        }

        if (_fuelPercentageText != null && _fuelSlider != null)
        {
            int percent = _maxFuel > 0f ? (int)MathF.Floor(100f * _currentFuel / _maxFuel) : 0;
            if (percent != _shownPercent)
            {
                _shownPercent = percent;
                _fuelPercentageText.text = PercentText(percent);
            }
            _fuelSlider.SetValueWithoutNotify(_maxFuel > 0f ? _currentFuel / _maxFuel : 0f);
        }

        if (_speedText != null && _speedIamageFillable != null)
        {
            float fill;
            bool knots = flyingTaxi;
            if (knots) fill = _aeroplaneController != null && _aeroplaneController.maxSpeed > 0f ? _aeroplaneController.forwardSpeed / _aeroplaneController.maxSpeed : 0f;
            else fill = _carController != null && _carController.taxiMaxSpeed > 0f ? _carController.taxiSpeed / _carController.taxiMaxSpeed : 0f;
            _speedIamageFillable.fillAmount = float.IsFinite(fill) ? Math.Clamp(fill, 0f, 1f) : 0f;
            _speedText.text = SpeedText(_carController?.taxiSpeed ?? 0f, knots);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.sceneObject.tag == _refuelingPointTag) _refueling = true;
    }

    protected override void OnTriggerExit(Collider other) => _refueling = false;

    public float currentFuel => _currentFuel;

    // The readouts are kept as strings once made, so a steady drive builds no new text every frame.
    private static readonly string?[] Percents = new string?[101];
    private static readonly Dictionary<int, string> MphTexts = new(), KnotTexts = new();

    public static string PercentText(int percent) =>
        percent is >= 0 and <= 100
            ? Percents[percent] ??= percent.ToString(CultureInfo.InvariantCulture) + "%"
            : percent.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Below this speed (either way) the readout shows a taxi at rest.</summary>
    public const float RestSpeed = 0.05f;

    /// <summary>The speed as shown: at least two digits before the point, two after, then "mph" or "kn" (no unit conversion).</summary>
    public static string SpeedText(float speed, bool knots)
    {
        // A car at rest still creeps by hundredths in the physics; it reads 0, never "-00.01".
        if (!float.IsFinite(speed) || MathF.Abs(speed) < RestSpeed) speed = 0f;
        string unit = knots ? "kn" : "mph";
        if (MathF.Abs(speed) >= 1000f) return speed.ToString("00.00", CultureInfo.InvariantCulture) + unit;
        int key = (int)MathF.Round(speed * 100f, MidpointRounding.ToEven);
        Dictionary<int, string> cache = knots ? KnotTexts : MphTexts;
        if (!cache.TryGetValue(key, out string? text))
        {
            text = (key / 100f).ToString("00.00", CultureInfo.InvariantCulture) + unit;
            cache[key] = text;
        }
        return text;
    }
}
