using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>Specification bars' figures of the motorbike models.</summary>
public sealed class BikeSpecificationAsset
{
    public Specs[] bikeSpecs = [];

    public sealed class Specs
    {
        public int Power = 100;
        public int ShiftPower = 150;
        public int Handling = 35;
        public float RoadGrip = 1f;
        public float maxTurn = 1f;
        public int forwardSpeedLimit = 80;
        public int backwardSpeedLimit = 10;
        public int Spring = 35000;
        public int Damper = 4000;
        public int PushDownForce = 10000;
    }
}

/// <summary>Body textures of the motorbike models.</summary>
public sealed class BikeTextureAsset
{
    public BikeTextures[] Textures = [];

    public sealed class BikeTextures
    {
        public Texture? Albedo;
    }

    /// <summary>The body texture of entry <paramref name="index"/>; null (logged) when there is none.</summary>
    public Texture? GetTexture(int index)
    {
        if (index >= 0 && index < Textures.Length && Textures[index] != null) return Textures[index].Albedo;
        Log.Warn($"bike textures: no entry {index} (have {Textures.Length})");
        return null;
    }
}

/// <summary>The garage's three specification bars for the shown vehicle.</summary>
public sealed class Specification : Behaviour
{
    private static readonly InstanceSlot<Specification> Slot = new();

    public static Specification? instance => Slot.Value;

    public const int base_power = 300;
    public const int base_handling = 50;
    public const int base_roadgrip = 3;

    /// <summary>Objects carrying a filled image each.</summary>
    public SceneObject? power_progressbar;
    public SceneObject? handling_progressbar;
    public SceneObject? roadgrip_progressbar;
    public float baseBarVal = 0.5f;

    /// <summary>The garage's motorbike specifications; the garage sets it when it opens.</summary>
    public BikeSpecificationAsset? garageSpecs;

    protected override void Awake() => InstanceRegistration.FirstWins(Slot, this);

    public void UpdateSpecs(int index)
    {
        Image? power = power_progressbar.IsAlive() ? power_progressbar!.GetComponent<Image>() : null;
        Image? handling = handling_progressbar.IsAlive() ? handling_progressbar!.GetComponent<Image>() : null;
        Image? grip = roadgrip_progressbar.IsAlive() ? roadgrip_progressbar!.GetComponent<Image>() : null;
        if (garageSpecs == null || power == null || handling == null || grip == null) return;
        if (index < 0 || index >= garageSpecs.bikeSpecs.Length || garageSpecs.bikeSpecs[index] == null)
        {
            Log.Warn($"\"{name}\": no motorbike specification {index} (have {garageSpecs.bikeSpecs.Length}); bars unchanged");
            return;
        }
        BikeSpecificationAsset.Specs s = garageSpecs.bikeSpecs[index];
        power.fillAmount = baseBarVal / base_power * s.Power;
        handling.fillAmount = baseBarVal / base_handling * s.Handling;
        grip.fillAmount = baseBarVal / base_roadgrip * s.RoadGrip;
    }
}

/// <summary>The results screen's purchase list: owned-flag key and prices per entry.</summary>
public sealed class BikeData : Behaviour
{
    private static readonly InstanceSlot<BikeData> Slot = new();

    public static BikeData? instance => Slot.Value;

    public Data[] bikeData = [];

    public sealed class Data
    {
        public string bikeId = "";
        public int bikePrice;
        public int bikePriceCoin;
    }

    protected override void Awake() => InstanceRegistration.FirstWins(Slot, this);
}

/// <summary>Holds the motorbike body material and its colour choices; no behaviour.</summary>
public sealed class BikeTextureHandler : Behaviour
{
    /// <summary>The body's material (typed once the renderer's material lands).</summary>
    public object? bikeBodyMaterial;
    public Color[] colors = [];
}

/// <summary>Marks a motorbike model; no behaviour.</summary>
public sealed class BikeIndex : Behaviour;
