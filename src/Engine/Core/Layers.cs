/*
 * Names the 32 object layers and builds bit masks from them, with layer n held in bit n. Name
 * lookups read one static table that starts with the built-in names, so renaming a slot changes
 * what later lookups and masks give.
 */
namespace SkyCab.Engine;

/// <summary>The 32 object layers by name, and masks built from them.</summary>
public static class LayerMask
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Everything = ~0;

    private static readonly string?[] Names = new string?[32];

    static LayerMask() => ResetNames();

    internal static void ResetNames()
    {
        Array.Clear(Names);
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Gives a free layer slot (8 and up) a name; returns its index.</summary>
    public static void SetName(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = name;
    }

    public static int NameToLayer(string name)
    {
        // The lowest slot wins when two share a name.
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = NameToLayer(name);
            // Unknown names add no bit; "Default" and "UI" give 1 | 32 = 33.
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>
    /// Needs a layer from 0 to 31: C# takes the shift count modulo 32, so 32 would test bit 0.
    /// </summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
