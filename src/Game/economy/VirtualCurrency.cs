/*
 * Keeps one balance in the preferences with no copy in memory, so each read sees the last stored
 * value. The first live instance survives scene loads and later ones destroy themselves; Start
 * seeds a missing balance. Adding, spending and resetting all pass through Store, which clamps,
 * saves and refreshes the label.
 */
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>The older single-balance wallet, kept for the daily calendar's coin prize; it survives scene changes.</summary>
public class VirtualCurrency : Behaviour
{
    public const int StartBalance = 1000;

    public static VirtualCurrency? instance;

    public Text? virtualCurrencyText;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad(sceneObject);
    }

    protected override void Start()
    {
        if (!Preferences.HasKey(PrefKeys.Currency))
        {
            Preferences.SetInt(PrefKeys.Currency, StartBalance);
            Preferences.Save();
        }
        UpdateVirtualCurrencyText();
    }

    public int GetCurrency() => Preferences.GetInt(PrefKeys.Currency, 0);

    /// <summary>
    /// Widened to long before adding, so the sum cannot wrap before Store clamps it: 2147483647 + 1
    /// arrives as 2147483648 and is stored as 2147483647.
    /// </summary>
    public void AddCurrency(int currency) => Store((long)GetCurrency() + currency);

    public void SpendCurrency(int currency) => Store((long)GetCurrency() - currency);

    public void UpdateVirtualCurrencyText()
    {
        if (virtualCurrencyText.IsAlive()) virtualCurrencyText!.text = MyVirtualCurrency.Format(GetCurrency());
    }

    public void ResetCurrency(int val) => Store(val);

    private void Store(long wanted)
    {
        int value = (int)Math.Clamp(wanted, int.MinValue, int.MaxValue);
        if (value != wanted) Log.Warn($"legacy wallet: balance {wanted} is beyond 32 bits; stored {value}");
        Preferences.SetInt(PrefKeys.Currency, value);
        Preferences.Save();
        UpdateVirtualCurrencyText();
    }
}
