using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The gameplay HUD's fuel, speed and cash widgets live in the gameplay scene, the taxi in the
/// vehicle scene: once the taxi arrives its tank and cash label are given the HUD's widgets.
/// </summary>
public sealed class TaxiHudBinding : Behaviour
{
    public Text? fuelPercentText;
    public Slider? fuelSlider;
    public Image? lowFuelIndicator;
    public Text? speedText;
    public Image? speedFill;
    public Text? earnedCashText;

    [NonSerialized] private MyTexiController? _bound;

    public bool bound => _bound != null && _bound.isAlive;

    protected override void Update()
    {
        MyTexiController? taxi = MyTexiController.instance;
        if (taxi == null || ReferenceEquals(taxi, _bound)) return;
        _bound = taxi;
        taxi.earnedCash = earnedCashText;
        Fuel? fuel = taxi.GetComponent<Fuel>();
        if (fuel == null) { Log.Warn($"\"{taxi.name}\": the taxi has no fuel tank; the fuel and speed gauges stay empty"); return; }
        fuel._fuelPercentageText = fuelPercentText;
        fuel._fuelSlider = fuelSlider;
        fuel._lowFuelIndicator = lowFuelIndicator;
        fuel._speedText = speedText;
        fuel._speedIamageFillable = speedFill;
    }
}
