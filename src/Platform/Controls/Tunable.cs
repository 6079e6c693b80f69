using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// Guards for tuning setters: a value that makes no physical sense is refused with one log line
/// naming the object and the field, and the field keeps what it had.
/// </summary>
public static class Tunable
{
    public static float Finite(Component owner, string field, float value, float current)
    {
        if (float.IsFinite(value)) return value;
        Warn(owner, field, value, "a finite number", current);
        return current;
    }

    public static float NonNegative(Component owner, string field, float value, float current)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Warn(owner, field, value, "a finite value of 0 or more", current);
        return current;
    }

    public static float Positive(Component owner, string field, float value, float current)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Warn(owner, field, value, "a finite value above 0", current);
        return current;
    }

    /// <summary>A share between 0 and 1.</summary>
    public static float Fraction(Component owner, string field, float value, float current)
    {
        if (value is >= 0f and <= 1f) return value;
        Warn(owner, field, value, "between 0 and 1", current);
        return current;
    }

    private static void Warn(Component owner, string field, float value, string wanted, float current)
    {
        string where = owner.isAlive ? owner.sceneObject.name : "(detached)";
        Log.Warn($"{where} {owner.GetType().Name}: {field} = {value} is not {wanted}; kept {current}");
    }
}
