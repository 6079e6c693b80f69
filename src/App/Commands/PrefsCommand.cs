/*
 * Builds the command group that lists, reads, sets, deletes and resets entries of the static
 * Preferences store. Each action first calls OpenDataDirectory and then works on Preferences,
 * which is given no path here; set checks its arguments before that. The actions that change
 * something finish through SaveOrFail, which turns the result of the save into the exit code.
 * TryConvert decides how a typed value is stored, and EscapeForLine keeps the listing readable
 * line by line.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using SkyCab.Engine;

namespace SkyCab.App.Commands;

/// <summary>
/// <c>skycab prefs list | get KEY | set KEY VALUE [--type int|float|text] | delete KEY | reset [--yes]</c>:
/// reads and edits the preference store of the data directory. Every change is saved at once.
/// </summary>
public sealed class PrefsCommand : ISkyCabCommand
{
    public Command Build(CommandContext context)
    {
        var prefs = new Command("prefs", "Show and change the stored preferences");
        prefs.Subcommands.Add(ListCommand(context));
        prefs.Subcommands.Add(GetCommand(context));
        prefs.Subcommands.Add(SetCommand(context));
        prefs.Subcommands.Add(DeleteCommand(context));
        prefs.Subcommands.Add(ResetCommand(context));
        return prefs;
    }

    private static Command ListCommand(CommandContext context)
    {
        var list = new Command("list", "Print every preference as key<TAB>type<TAB>value, sorted by key");
        list.SetAction(result =>
        {
            context.OpenDataDirectory(result);
            foreach (PreferenceEntry entry in Preferences.Entries())
                context.Output.WriteLine($"{EscapeForLine(entry.Key)}\t{entry.Type.Name()}\t{EscapeForLine(entry.Value)}");
            return ExitCodes.Ok;
        });
        return list;
    }

    private static Command GetCommand(CommandContext context)
    {
        var key = new Argument<string>("KEY") { Description = "Preference key" };
        var get = new Command("get", "Print the value of one preference") { key };
        get.SetAction(result =>
        {
            context.OpenDataDirectory(result);
            string name = result.GetValue(key)!;
            if (!Preferences.TryGetEntry(name, out PreferenceEntry entry))
                return context.Fail(ExitCodes.Failed, $"no preference '{name}' in {Preferences.FilePath}");
            // The value is printed raw, unlike in list, so a text with line breaks comes out as
            // several lines.
            context.Output.WriteLine(entry.Value);
            return ExitCodes.Ok;
        });
        return get;
    }

    private static Command SetCommand(CommandContext context)
    {
        var key = new Argument<string>("KEY") { Description = "Preference key" };
        var value = new Argument<string>("VALUE") { Description = "New value" };
        var type = new Option<string?>("--type")
        {
            Description = "Store as this type (default: int if VALUE is a whole number, else float if it is a number, else text)",
        };
        // The parser rejects other words before the action runs. Keep these names in step with
        // PreferenceTypeNames.TryParse: a word it did not know would be treated below as if no
        // type had been given.
        type.AcceptOnlyFromAmong("int", "float", "text");
        var set = new Command("set", "Store one preference") { key, value, type };
        set.SetAction(result =>
        {
            string name = result.GetValue(key)!;
            string text = result.GetValue(value)!;
            string? forced = result.GetValue(type);
            // Null means that --type was left out, and TryConvert then infers the type from the
            // text.
            PreferenceType? forcedType = PreferenceTypeNames.TryParse(forced, out PreferenceType parsed) ? parsed : null;
            if (!TryConvert(text, forcedType, out PreferenceType storedType, out int i, out float f, out string? problem))
                return context.Fail(ExitCodes.Usage, problem!);
            // Value and key are both checked before the data directory is opened, so a usage error
            // ends the command without touching the store.
            if (StoredText.Problem(name, StoredText.MaxKeyChars) is string keyProblem)
                return context.Fail(ExitCodes.Usage, $"the key cannot be stored: {keyProblem}");

            context.OpenDataDirectory(result);
            // Only the variable that matches storedType is meaningful here; for a text, the typed
            // string is stored unchanged, outer spaces included.
            switch (storedType)
            {
                case PreferenceType.Int: Preferences.SetInt(name, i); break;
                case PreferenceType.Float: Preferences.SetFloat(name, f); break;
                default: Preferences.SetString(name, text); break;
            }
            return SaveOrFail(context);
        });
        return set;
    }

    private static Command DeleteCommand(CommandContext context)
    {
        var key = new Argument<string>("KEY") { Description = "Preference key" };
        var delete = new Command("delete", "Remove one preference") { key };
        delete.SetAction(result =>
        {
            context.OpenDataDirectory(result);
            string name = result.GetValue(key)!;
            // A missing key is reported as a failure and nothing is saved.
            if (!Preferences.DeleteKey(name))
                return context.Fail(ExitCodes.Failed, $"no preference '{name}' in {Preferences.FilePath}");
            return SaveOrFail(context);
        });
        return delete;
    }

    private static Command ResetCommand(CommandContext context)
    {
        var yes = new Option<bool>("--yes", "-y") { Description = "Do not ask for confirmation" };
        var reset = new Command("reset", "Delete every preference") { yes };
        reset.SetAction(result =>
        {
            context.OpenDataDirectory(result);
            // The count is taken before DeleteAll because the prompt and the closing message both
            // need the old number.
            int count = Preferences.Store.Count;
            string path = Preferences.FilePath ?? "memory";
            if (count == 0)
            {
                context.Output.WriteLine($"No preferences in {path}.");
                return ExitCodes.Ok;
            }
            if (!result.GetValue(yes))
            {
                context.Output.Write($"Delete all {count} preferences in {path}? [y/N] ");
                // The prompt has no line end, so it is flushed to be visible before ReadLine
                // waits.
                context.Output.Flush();
                string? answer = context.Input.ReadLine();
                // Only "y" or "Y", with or without spaces around it, goes ahead. "yes", an empty
                // line and the end of input (null) all decline.
                if (!string.Equals(answer?.Trim(), "y", StringComparison.OrdinalIgnoreCase))
                {
                    // At the end of input nobody pressed Enter, so this ends the prompt's line
                    // before the error is shown.
                    if (answer == null) context.Output.WriteLine();
                    return context.Fail(ExitCodes.Failed, "nothing deleted");
                }
            }
            Preferences.DeleteAll();
            int exit = SaveOrFail(context);
            // Success is reported only once the emptied store has been saved.
            if (exit == ExitCodes.Ok) context.Output.WriteLine($"Deleted {count} preferences.");
            return exit;
        });
        return reset;
    }

    /// <summary>
    /// Picks the stored type of a command-line value. Whole numbers too large for an int are refused
    /// rather than silently stored as a rounded float.
    /// </summary>
    internal static bool TryConvert(string text, PreferenceType? forced, out PreferenceType type, out int i, out float f, out string? problem)
    {
        i = 0;
        f = 0f;
        problem = null;
        // Both parses run whatever type is forced, and a failed one leaves 0 in its out variable.
        // The invariant culture makes "1.5" a number on every machine, while "1,5" is neither int
        // nor float and becomes text.
        bool isInt = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out i);
        bool isFloat = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f);
        switch (forced)
        {
            case PreferenceType.Int:
                type = PreferenceType.Int;
                // Covers two cases: text that is no whole number, such as "1.5", and one out of
                // range, such as "2147483648".
                if (!isInt) problem = $"'{text}' is not a 32-bit int";
                return isInt;
            case PreferenceType.Float:
                type = PreferenceType.Float;
                // 1e39 parses as Infinity: no setting of ours means that, so it is a typo to report.
                if (!isFloat) problem = $"'{text}' is not a float";
                else if (!float.IsFinite(f)) problem = $"'{text}' is not a finite 32-bit float";
                return problem == null;
            // Forcing text skips the number rules, so "42" is stored as a string; only the store's
            // own limits apply.
            case PreferenceType.Text:
                type = PreferenceType.Text;
                problem = TextProblem(text);
                return problem == null;
        }

        // Int is tried first because a whole number also parses as a float: "7" becomes an int,
        // while "7.0" and "1e3" fail the int parse and become floats.
        if (isInt)
        {
            type = PreferenceType.Int;
            return true;
        }
        // Must come before the float choice. "3000000000" fails the int parse but passes the float
        // parse, so without this test it would be stored as a float that cannot hold every whole
        // number of that size.
        if (LooksLikeWholeNumber(text))
        {
            type = PreferenceType.Int;
            problem = $"'{text}' is too large for a 32-bit int; add --type float or --type text to store it anyway";
            return false;
        }
        // "NaN" and "Infinity" stay texts unless asked for: they are more likely words than numbers.
        type = isFloat && float.IsFinite(f) ? PreferenceType.Float : PreferenceType.Text;
        // Values such as "1e39", which parses to Infinity, end up as text here and must pass the
        // text check like any other.
        problem = type == PreferenceType.Text ? TextProblem(text) : null;
        return problem == null;
    }

    /// <summary>A text the store would refuse is a usage error here, not a logged line and exit 0.</summary>
    private static string? TextProblem(string text) =>
        StoredText.Problem(text, StoredText.MaxValueChars) is string problem ? $"the text cannot be stored: {problem}" : null;

    /// <summary>
    /// True for an optional single sign followed by ASCII digits alone, at any length. Called once
    /// the int parse has failed, it picks out whole numbers beyond the int range: "-3000000000"
    /// gives true, "-", "1e10" and "--5" give false.
    /// </summary>
    private static bool LooksLikeWholeNumber(string text)
    {
        // Trimmed because the number parsers also accept spaces around the digits; " 3000000000 "
        // must be refused like the bare number.
        ReadOnlySpan<char> digits = text.AsSpan().Trim();
        if (digits.Length > 0 && (digits[0] == '-' || digits[0] == '+')) digits = digits[1..];
        if (digits.IsEmpty) return false;
        foreach (char c in digits)
        {
            if (!char.IsAsciiDigit(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// The change has already been made in Preferences when this runs, so a failed exit here means
    /// that it was not written to the file.
    /// </summary>
    private static int SaveOrFail(CommandContext context) =>
        Preferences.Save() ? ExitCodes.Ok : context.Fail(ExitCodes.Failed, $"could not save {Preferences.FilePath}");

    /// <summary>Keeps one entry per line even when a key or text holds tabs or line breaks.</summary>
    internal static string EscapeForLine(string text)
    {
        // Text with none of the four characters is returned as it is. This set and the switch
        // below must list the same characters, or one missing here would slip through unescaped.
        // The backslash is among them so that a real tab, shown as \t, differs from a typed
        // backslash and t, shown as \\t.
        if (text.AsSpan().IndexOfAny("\\\t\n\r") < 0) return text;
        var builder = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            builder.Append(c switch
            {
                '\\' => "\\\\",
                '\t' => "\\t",
                '\n' => "\\n",
                '\r' => "\\r",
                _ => c.ToString(),
            });
        }
        return builder.ToString();
    }
}
