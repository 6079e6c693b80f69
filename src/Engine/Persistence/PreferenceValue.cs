/*
 * Holds one preference as a type tag plus one slot per type, where the tag says which slot counts.
 * The factories fill that slot and leave the others at zero or null; equality and formatting then
 * branch on the tag. PreferenceStore.Set relies on this equality to skip a write that changes
 * nothing, so the store does not turn dirty.
 */
using System.Globalization;

namespace SkyCab.Engine;

/// <summary>A typed preference value; a struct so reads and writes of numbers allocate nothing.</summary>
internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    public readonly PreferenceType Type;
    public readonly int Int;
    public readonly float Float;
    /// <summary>
    /// Null unless Type is Text, so check Type before reading it.
    /// </summary>
    public readonly string? Text;

    private PreferenceValue(PreferenceType type, int i, float f, string? text)
    {
        Type = type;
        Int = i;
        Float = f;
        Text = text;
    }

    public static PreferenceValue OfInt(int value) => new(PreferenceType.Int, value, 0f, null);
    public static PreferenceValue OfFloat(float value) => new(PreferenceType.Float, 0, value, null);
    public static PreferenceValue OfText(string value) => new(PreferenceType.Text, 0, 0f, value);

    /// <summary>Bitwise for floats, so NaN equals itself and 0 differs from -0 (both round-trip).</summary>
    public bool Equals(PreferenceValue other) => Type == other.Type && Type switch
    {
        PreferenceType.Int => Int == other.Int,
        PreferenceType.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);
    /// <summary>
    /// Equal values match in each slot and so hash alike; unequal ones may still collide.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Type, Int, Float, Text);

    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5" where the system locale would write "1,5".
    /// </summary>
    public string Format() => Type switch
    {
        PreferenceType.Int => Int.ToString(CultureInfo.InvariantCulture),
        PreferenceType.Float => FormatFloat(Float),
        _ => Text ?? "",
    };

    /// <summary>
    /// "R" gives digits that parse back to the same float, so 0.1f becomes "0.1".
    /// </summary>
    public static string FormatFloat(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
