namespace SkyCab.Engine;

/// <summary>The type a preference was stored with. A read with another type sees the default.</summary>
public enum PreferenceType
{
    Int,
    Float,
    Text,
}

public static class PreferenceTypeNames
{
    /// <summary>The lower-case name used in preferences.json and on the command line.</summary>
    public static string Name(this PreferenceType type) => type switch
    {
        PreferenceType.Int => "int",
        PreferenceType.Float => "float",
        _ => "text",
    };

    public static bool TryParse(string? name, out PreferenceType type)
    {
        switch (name)
        {
            case "int": type = PreferenceType.Int; return true;
            case "float": type = PreferenceType.Float; return true;
            case "text": type = PreferenceType.Text; return true;
            default: type = default; return false;
        }
    }
}

/// <summary>One stored preference, with its value as invariant text (floats in round-trip form).</summary>
public readonly record struct PreferenceEntry(string Key, PreferenceType Type, string Value);
