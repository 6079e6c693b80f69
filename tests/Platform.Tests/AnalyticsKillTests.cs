using System.Diagnostics;
using System.Text.Json;
using SkyCab.Persistence.CrashWriter;

namespace SkyCab.Platform.Tests;

/// <summary>A run killed at any moment leaves every analytics event it had sent, in order, each line whole.</summary>
public sealed class AnalyticsKillTests : IDisposable
{
    private const int Kills = 8;

    private readonly string _dir = Directory.CreateTempSubdirectory("skycab-kill-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Analytics_after_a_sigkill_hold_every_event_sent_before_it()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "SkyCab.Persistence.CrashWriter.dll");
        Assert.True(File.Exists(writer), $"crash writer not built next to the tests: {writer}");
        var random = new Random(Environment.ProcessId);

        for (int k = 0; k < Kills; k++)
        {
            string folder = Path.Combine(_dir, "run" + k);
            int lastSent = RunAndKill(writer, folder, TimeSpan.FromMilliseconds(random.Next(0, 40)));

            string[] names = WholeLineNames(File.ReadAllText(Path.Combine(folder, PrimaryAnalyticsService.FileName)), $"run {k}");
            Assert.True(names.Length >= lastSent, $"run {k}: {lastSent} events sent, {names.Length} in the file");
            Assert.Equal(Enumerable.Range(1, names.Length).Select(i => CrashWriterProgram.AnalyticsEventPrefix + i), names);
        }
    }

    [Fact]
    public void A_run_after_a_kill_in_the_middle_of_a_line_starts_a_line_of_its_own()
    {
        // A kill can stop a write at a page boundary, leaving the event in flight cut short.
        string path = Path.Combine(_dir, PrimaryAnalyticsService.FileName);
        File.WriteAllText(path, "{\"name\":\"Kill:1\"}\n{\"name\":\"Ki");

        var primary = new PrimaryAnalyticsService("next");
        primary.Initialize(_dir);
        primary.NewDesignEvent("After:1");

        string[] lines = File.ReadAllText(path).Split('\n');
        Assert.Equal(["{\"name\":\"Kill:1\"}", "{\"name\":\"Ki"], lines[..2]);
        Assert.Equal("After:1", JsonDocument.Parse(lines[2]).RootElement.GetProperty("name").GetString());
    }

    /// <summary>Names of the file's lines; only the last may be cut short (the event being written at the kill).</summary>
    private static string[] WholeLineNames(string text, string what)
    {
        string[] lines = text.Split('\n');
        var names = new List<string>();
        for (int i = 0; i < lines.Length; i++)
        {
            bool last = i == lines.Length - 1;
            if (last && lines[i].Length == 0) break;
            try
            {
                names.Add(JsonDocument.Parse(lines[i]).RootElement.GetProperty("name").GetString()!);
            }
            catch (JsonException) when (last)
            {
                // The write in flight when the kill came; it was never reported as sent.
            }
        }
        return names.ToArray();
    }

    /// <summary>Returns the number of the last event the child said it had sent before the kill.</summary>
    private static int RunAndKill(string writer, string folder, TimeSpan delay)
    {
        var start = new ProcessStartInfo(CrashWriterLauncher.DotnetHost(), [writer, "--analytics", folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        int lastSent = 0;
        var firstSent = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (int.TryParse(e.Data, out int n)) Volatile.Write(ref lastSent, n);
            firstSent.Set();
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Assert.True(firstSent.Wait(TimeSpan.FromSeconds(60)), "the writer sent nothing");
            Thread.Sleep(delay);
        }
        finally
        {
            process.Kill(); // SIGKILL: no finally blocks, no flushing
            process.WaitForExit();
        }
        return Volatile.Read(ref lastSent);
    }
}
