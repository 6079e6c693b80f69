using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Persistence.CrashWriter;

/// <summary>
/// Writes version after version of a known pattern to the preference and save stores of a data
/// directory, as fast as it can, until it is killed. Every version N holds N and values derived
/// from N, so a reader can tell a complete version from a torn one. It continues from the version
/// it finds, so N only grows across kills, and it says "ready" once its first version is complete.
/// With <c>--analytics DIR</c> it sends design events "Kill:1", "Kill:2" … instead and prints each
/// number once its event has been sent, so a killer knows which events must be in the file.
/// </summary>
public static class CrashWriterProgram
{
    public const int DerivedCount = 120;
    public const string SaveEntry = "Crash";

    public static int Derive(int n, int i) => unchecked(n * 7919 + i * 104729);
    public static string TextOf(int n) => $"version {n} " + new string('x', n % 512);

    public sealed class Record
    {
        public int n;
        public int[] values = [];
    }

    public const string AnalyticsEventPrefix = "Kill:";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--analytics") return SendEvents(args[1]);
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: crash-writer DATA_DIR | --analytics DIR");
            return 2;
        }
        string dataDir = args[0];
        var prefs = PreferenceStore.Load(DataLayout.PreferencesFile(dataDir));
        var saves = SaveEntryStore.Open(DataLayout.SavesFolder(dataDir));
        int n = prefs.GetInt("n");

        var values = new int[DerivedCount];
        for (bool first = true; ; first = false)
        {
            n++;
            prefs.SetInt("n", n);
            for (int i = 0; i < DerivedCount; i++)
            {
                values[i] = Derive(n, i);
                prefs.SetInt("v" + i, values[i]);
            }
            prefs.SetFloat("half", n / 2f);
            prefs.SetString("text", TextOf(n));
            if (!prefs.Save()) return 3;
            if (!saves.Write(SaveEntry, new Record { n = n, values = values })) return 4;
            if (first)
            {
                // Only now, with one whole version written and the code warmed up, may the killer start counting.
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
            }
        }
    }

    private static int SendEvents(string folder)
    {
        var primary = new PrimaryAnalyticsService("kill");
        primary.Initialize(folder);
        for (int i = 1; ; i++)
        {
            primary.NewDesignEvent(AnalyticsEventPrefix + i);
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }
}
