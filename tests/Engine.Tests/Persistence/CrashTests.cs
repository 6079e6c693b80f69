using System.Diagnostics;
using SkyCab.Engine;
using SkyCab.Persistence.CrashWriter;

namespace SkyCab.Engine.Tests.Persistence;

/// <summary>
/// Kills a process that flushes both stores in a tight loop, at moments drawn from a fixed seed, and
/// checks that every file it leaves behind is one complete version and that versions never go backwards.
/// </summary>
public sealed class CrashTests : IDisposable
{
    private const int Lanes = 4;
    private const int KillsPerLane = 60;
    /// <summary>The kill moments of lane L come from <c>new Random(Seed + L)</c>; a failure names the seed to replay.</summary>
    private const int Seed = 7717;
    /// <summary>
    /// Of all kills, at least this many must land inside a write (they leave its temporary file behind).
    /// About 100 of 240 do on a quiet machine; on a loaded one more kills come before the writer has
    /// started. A writer that idles between versions lands about 10, so fewer than this means the test
    /// stopped testing crashes.
    /// </summary>
    private const int MinKillsMidWrite = Lanes * KillsPerLane / 8;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Files_survive_being_killed_mid_write_as_a_complete_version()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "SkyCab.Persistence.CrashWriter.dll");
        Assert.True(File.Exists(writer), $"crash writer not built next to the tests: {writer}");

        int[] midWrite = new int[Lanes];
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            string dataDir = Path.Combine(_folder.Path, "lane" + lane);
            Directory.CreateDirectory(dataDir);
            var random = new Random(Seed + lane);
            (int Prefs, int Record) previous = (0, 0);
            var temps = new HashSet<string>();
            for (int k = 0; k < KillsPerLane; k++)
            {
                string run = $"seed {Seed}, lane {lane}, run {k + 1}";
                RunAndKill(writer, dataDir, TimeSpan.FromMilliseconds(random.Next(0, 40)), run);
                // Every write's temporary file has a name of its own, and a starting writer may clear
                // the ones an earlier kill left: a name not seen before is this kill's.
                var now = TempFiles(dataDir);
                if (!now.IsSubsetOf(temps)) midWrite[lane]++;
                temps = now;
                (int Prefs, int Record) found;
                try { found = CheckOneCompleteVersion(dataDir, previous); }
                catch (Xunit.Sdk.XunitException e) { throw new Xunit.Sdk.XunitException($"{run}: {e.Message}"); }
                // Each run completes a version before it may be killed, so both stores must have moved on.
                Assert.True(found.Prefs > previous.Prefs && found.Record > previous.Record,
                    $"no new version after {run}: {previous} then {found}");
                previous = found;
            }
        });

        Assert.True(midWrite.Sum() >= MinKillsMidWrite,
            $"only {midWrite.Sum()} of {Lanes * KillsPerLane} kills landed inside a write (seed {Seed}; per lane {string.Join(", ", midWrite)})");
    }

    private static HashSet<string> TempFiles(string dataDir) => [.. Directory.GetFiles(dataDir, "*.tmp-*", SearchOption.AllDirectories)];

    private static void RunAndKill(string writer, string dataDir, TimeSpan delay, string run)
    {
        var start = new ProcessStartInfo(CrashWriterLauncher.DotnetHost(), [writer, dataDir])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors) errors.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        try
        {
            Task<string?> ready = process.StandardOutput.ReadLineAsync();
            if (!ready.Wait(TimeSpan.FromSeconds(60)) || ready.Result != "ready")
                Assert.Fail($"crash writer did not start ({run}): {Describe(errors)}");
            Thread.Sleep(delay);
            Assert.False(process.HasExited, $"crash writer stopped by itself ({run}): {Describe(errors)}");
        }
        finally
        {
            process.Kill(); // SIGKILL: no finally blocks, no flushing
            process.WaitForExit();
        }
    }

    private static string Describe(System.Text.StringBuilder errors)
    {
        lock (errors) return errors.ToString();
    }

    /// <summary>Returns the versions found; fails on a torn or unreadable file.</summary>
    private static (int Prefs, int Record) CheckOneCompleteVersion(string dataDir, (int Prefs, int Record) previous)
    {
        Assert.Empty(Directory.GetFiles(dataDir, "*.corrupt-*", SearchOption.AllDirectories));
        var prefs = PreferenceStore.Load(DataLayout.PreferencesFile(dataDir));
        Assert.Empty(Directory.GetFiles(dataDir, "*.corrupt-*", SearchOption.AllDirectories));

        int n = prefs.GetInt("n");
        for (int i = 0; i < CrashWriterProgram.DerivedCount; i++)
            Assert.Equal(CrashWriterProgram.Derive(n, i), prefs.GetInt("v" + i, int.MinValue));
        Assert.Equal(n / 2f, prefs.GetFloat("half", -1f));
        Assert.Equal(CrashWriterProgram.TextOf(n), prefs.GetString("text"));

        // The save entry is written right after each preference flush, so it is never ahead of it.
        var saves = SaveEntryStore.Open(DataLayout.SavesFolder(dataDir));
        Assert.True(saves.TryRead<CrashWriterProgram.Record>(CrashWriterProgram.SaveEntry, out var record));
        Assert.InRange(record.n, previous.Record, n);
        Assert.Equal(Enumerable.Range(0, CrashWriterProgram.DerivedCount).Select(i => CrashWriterProgram.Derive(record.n, i)), record.values);
        Assert.Empty(Directory.GetFiles(dataDir, "*.corrupt-*", SearchOption.AllDirectories));
        return (n, record.n);
    }
}
