/*
 * Converts preference entries to UTF-8 JSON bytes and back, entirely in memory; opening, locking
 * and replacing the file are left to the caller. Serialize writes each entry as a type name plus a
 * value, and Parse uses that type name to decide how the value must be read. Parse checks the
 * outer structure first and throws if it is wrong, then passes entries one at a time to
 * TryReadValue, whose refusals become lines in the caller's list. No state is kept between calls.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SkyCab.Engine;

/// <summary>
/// The on-disk form of the preference store:
/// <code>
/// { "version": 1,
///   "preferences": { "CASH": { "type": "int", "value": 100000 },
///                    "levelTime": { "type": "float", "value": 12.5 },
///                    "levelState": { "type": "text", "value": "complete" } } }
/// </code>
/// Floats are written in round-trip form; NaN and the infinities, which JSON numbers cannot hold,
/// are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PreferenceFile
{
    public const int FormatVersion = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is never embedded in HTML; keep non-ASCII texts readable for whoever opens it.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("preferences");
            // Ordinal key order makes the output independent of the order of the incoming entries
            // and of the machine's culture, so equal contents give equal bytes.
            foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                writer.WriteString("type", value.Type.Name());
                writer.WritePropertyName("value");
                switch (value.Type)
                {
                    case PreferenceType.Int:
                        writer.WriteNumberValue(value.Int);
                        break;
                    // This guarded case must stay above the plain Float case. A finite value such
                    // as 12.5 is written raw, so the digits from FormatFloat land in the file
                    // unquoted and unchanged, while NaN and the infinities drop to the next case
                    // and are quoted.
                    case PreferenceType.Float when float.IsFinite(value.Float):
                        writer.WriteRawValue(PreferenceValue.FormatFloat(value.Float));
                        break;
                    case PreferenceType.Float:
                        writer.WriteStringValue(PreferenceValue.FormatFloat(value.Float));
                        break;
                    default:
                        writer.WriteStringValue(value.Text);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        // Disposing the writer flushes its last output into the buffer, so the closing newline can
        // only be added after the using block.
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a whole file. A file that is not a preference file at all throws
    /// <see cref="FormatException"/>; single malformed entries are left out and described in
    /// <paramref name="skipped"/> so one bad hand edit does not cost the player everything else.
    /// </summary>
    public static Dictionary<string, PreferenceValue> Parse(byte[] json, List<string> skipped)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON ({e.Message})", e);
        }

        // Elements are views into the document and die with it. The dictionary holds only
        // extracted strings and values, so it outlives the disposal.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException($"expected a JSON object, found {root.ValueKind}");
            if (!root.TryGetProperty("preferences", out JsonElement preferences) || preferences.ValueKind != JsonValueKind.Object)
                throw new FormatException("no \"preferences\" object");

            // Keys differ by case. When a key occurs twice, the last valid entry wins: CASH as 5
            // and then 7 gives 7, but a malformed second entry leaves the 5.
            var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            int index = 0;
            foreach (JsonProperty property in preferences.EnumerateObject())
            {
                // Counted before the name is read, so an entry whose key cannot be shown is still
                // reported by its position, starting at 1.
                index++;
                string name;
                try
                {
                    name = property.Name;
                }
                catch (InvalidOperationException)
                {
                    // An escaped lone surrogate ("\uD800") is valid JSON but no text we could write back.
                    skipped.Add($"entry {index}: the key is not valid text");
                    continue;
                }
                string? problem = StoredText.Problem(name, StoredText.MaxKeyChars);
                // A bad key short-circuits the test, so its own problem is reported and the value
                // is not examined.
                if (problem == null && TryReadValue(property.Value, out PreferenceValue value, out problem))
                    values[name] = value;
                else
                    skipped.Add($"key '{Shorten(name)}': {problem}");
            }
            return values;
        }
    }

    /// <summary>
    /// On true, problem is null and value is set; on false, problem holds the reason for the
    /// skipped list and value stays at its default.
    /// </summary>
    private static bool TryReadValue(JsonElement element, out PreferenceValue value, out string? problem)
    {
        value = default;
        problem = null;
        if (element.ValueKind != JsonValueKind.Object)
        {
            problem = "expected an object with \"type\" and \"value\"";
            return false;
        }
        if (!element.TryGetProperty("type", out JsonElement typeElement) || typeElement.ValueKind != JsonValueKind.String
            || !PreferenceTypeNames.TryParse(typeElement.GetString(), out PreferenceType type))
        {
            problem = "\"type\" must be \"int\", \"float\" or \"text\"";
            return false;
        }
        if (!element.TryGetProperty("value", out JsonElement raw))
        {
            problem = "no \"value\"";
            return false;
        }

        switch (type)
        {
            // TryGetInt32 refuses fractions and numbers outside the int range, so 12.5 or
            // 2147483648 under an int type falls through to the default case instead of being
            // rounded or wrapped.
            case PreferenceType.Int when raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out int i):
                value = PreferenceValue.OfInt(i);
                return true;
            case PreferenceType.Float when raw.ValueKind == JsonValueKind.Number && raw.TryGetSingle(out float f):
                value = PreferenceValue.OfFloat(f);
                return true;
            // Reads back the quoted NaN and infinities. An ordinary quoted number such as "12.5"
            // is accepted too, and the invariant culture keeps the dot as decimal separator on
            // every machine.
            case PreferenceType.Float when raw.ValueKind == JsonValueKind.String
                                           && float.TryParse(raw.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float special):
                value = PreferenceValue.OfFloat(special);
                return true;
            case PreferenceType.Text when raw.ValueKind == JsonValueKind.String:
                string text;
                try
                {
                    // GetString unescapes the text and throws on an unpaired surrogate; catching
                    // that here costs one entry rather than the whole load.
                    text = raw.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    problem = "the text holds a lone surrogate escape and cannot be written back";
                    return false;
                }
                problem = StoredText.Problem(text, StoredText.MaxValueChars);
                if (problem != null) return false;
                value = PreferenceValue.OfText(text);
                return true;
            // Reached when the JSON kind does not fit the declared type or the number does not
            // convert. The raw source text is quoted, so strings appear in the message with their
            // quotes and escapes.
            default:
                problem = $"value {Shorten(raw.GetRawText())} is not a valid {type.Name()}";
                return false;
        }
    }

    /// <summary>
    /// Keeps a huge key or value from flooding the message: 40 characters pass unchanged, while 41
    /// or more become the first 40 plus an ellipsis.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

}
