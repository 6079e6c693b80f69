/*
 * Runs the analytics services and their JSON-lines log against real files, then reads the written
 * lines back to check which events were kept and in what order. xUnit builds a new instance of the
 * class for each test, so each test has its own folder name and its own list of log messages. The
 * constructor subscribes to the process-wide Log, and Dispose must unsubscribe, or later messages
 * would still reach a finished test. Most checks go through Names, which reduces a file to its
 * event names.
 */
using System.Text.Json;
using SkyCab.Engine;

namespace SkyCab.Platform.Tests;

public sealed class AnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. The folder must not exist yet, because one test checks that
    /// queued events leave the disk untouched.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skycab-an-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public AnalyticsServiceTests() => Log.MessageLogged += Capture;

    public void Dispose()
    {
        Log.MessageLogged -= Capture;
        foreach (string dir in new[] { _dir, _dir + "-outside" })
        {
            // Either path may be a folder, a plain file or absent. Directory.Delete throws an
            // IOException for a file or a missing path, and File.Delete then removes the file or
            // does nothing.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            try { File.Delete(dir); } catch (IOException) { }
        }
    }

    private void Capture(LogLevel level, string message) => _log.Add(message);

    /// <summary>
    /// Parses each line on its own, so a torn line or two records on one line would throw here
    /// instead of passing unnoticed.
    /// </summary>
    private string[] Names(string file) =>
        File.ReadAllLines(Path.Combine(_dir, file)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();

    [Fact]
    public void Events_sent_before_start_up_are_written_in_order_once_it_runs()
    {
        var primary = new PrimaryAnalyticsService("s1");
        primary.NewDesignEvent("A:1");
        primary.NewProgressionEvent(ProgressionStatus.Start, "REGION1:Level No 1");
        Assert.Equal(2, primary.QueuedCount);
        Assert.False(Directory.Exists(_dir));

        primary.Initialize(_dir);
        primary.NewDesignEvent("B:2", 3f);
        primary.Flush();

        Assert.Equal(["A:1", "REGION1:Level No 1", "B:2"], Names(PrimaryAnalyticsService.FileName));
        // Index 2 is the third line, the only event sent with a value. 3 is exact in both float
        // and double, so no tolerance is needed.
        JsonElement last = JsonDocument.Parse(File.ReadAllLines(Path.Combine(_dir, PrimaryAnalyticsService.FileName))[2]).RootElement;
        Assert.Equal("s1", last.GetProperty("session").GetString());
        Assert.Equal(3.0, last.GetProperty("value").GetDouble());
        Assert.Equal(0, primary.QueuedCount);
    }

    [Fact]
    public void Every_event_is_in_the_file_as_soon_as_it_is_sent()
    {
        var log = new JsonLinesEventLog(Path.Combine(_dir, "x.jsonl"), () => 0);
        log.Append(new AnalyticsRecord { Name = "a" });
        log.Append(new AnalyticsRecord { Name = "b" });
        // No flush: a run killed now must still have both.
        Assert.Equal(["a", "b"], Names("x.jsonl"));
    }

    [Fact]
    public void Events_of_a_failed_write_wait_and_go_out_with_the_next_write_that_works()
    {
        string sub = Path.Combine(_dir, "sub");
        var log = new JsonLinesEventLog(Path.Combine(sub, "x.jsonl"), () => 0);
        // Deleting works only because the constructor has already created the folder;
        // Directory.Delete throws on a missing path.
        Directory.Delete(sub, recursive: true);
        File.WriteAllText(sub, ""); // the folder is gone and a file is in its way: every write fails

        log.Append(new AnalyticsRecord { Name = "a" });
        log.Append(new AnalyticsRecord { Name = "b" });

        Assert.Equal(2, log.PendingCount);
        // Two writes failed but exactly one message may match, so a lasting failure does not flood
        // the log.
        Assert.Single(_log, l => l.StartsWith("analytics: cannot write", StringComparison.Ordinal));
        File.Delete(sub);
        Directory.CreateDirectory(sub);
        // This append first has to bring out the two waiting records, which is why the file reads
        // a, b, c.
        log.Append(new AnalyticsRecord { Name = "c" });
        Assert.Equal(["a", "b", "c"], Names(Path.Combine("sub", "x.jsonl")));
    }

    [TheoryOnLinux]
    [InlineData("a link out of the folder")]
    [InlineData("a linked folder")]
    [InlineData("a FIFO")]
    public async Task Events_never_go_through_a_link_or_into_a_fifo(string kind)
    {
        // The log's folder sits one level below the test folder, so the folder itself can be
        // swapped for a link.
        string folder = Path.Combine(_dir, "analytics");
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(folder, "x.jsonl");
        string outside = _dir + "-outside";
        switch (kind)
        {
            case "a FIFO":
                Directory.CreateDirectory(folder);
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case "a linked folder":
                Directory.CreateDirectory(outside);
                Directory.CreateSymbolicLink(folder, outside);
                break;
            default:
                Directory.CreateDirectory(folder);
                File.WriteAllText(outside, "");
                File.CreateSymbolicLink(path, outside);
                break;
        }

        // A timeout here means the open blocked on the FIFO.
        await Task.Run(() => new JsonLinesEventLog(path).Append(new AnalyticsRecord { Name = "a" })).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(["a"], Names(Path.Combine("analytics", "x.jsonl")));
        // The entry moved aside lands beside the one it replaces: next to the folder when the
        // folder was the link, inside the folder when the file was a link or a FIFO.
        Assert.Single(Directory.GetFileSystemEntries(kind == "a linked folder" ? _dir : folder, "*.corrupt-*"));
        if (kind == "a linked folder") Assert.Empty(Directory.GetFileSystemEntries(outside));
        else if (kind != "a FIFO") Assert.Equal("", File.ReadAllText(outside));
    }

    [Fact]
    public void A_full_file_is_rotated_before_the_next_write()
    {
        var log = new JsonLinesEventLog(Path.Combine(_dir, "r.jsonl"), maxFileBytes: 200);
        // Two lines fill a file, so nine lines rotate four times: one more than the files kept.
        for (int i = 0; i < 9; i++)
        {
            log.Append(new AnalyticsRecord { Name = new string('x', 100) + i });
            log.Flush();
        }
        Assert.True(File.Exists(log.FilePath + ".3"), "three old files are kept");
        Assert.False(File.Exists(log.FilePath + ".4"));
        // Size is checked before a write, so a file may pass the 200-byte limit by the line that
        // fills it. The bound of 400 leaves room for that.
        Assert.True(new FileInfo(log.FilePath).Length <= 400);
        Assert.EndsWith("8", Names("r.jsonl").Last());
    }

    [Fact]
    public void An_unwritable_folder_turns_analytics_off_with_one_log_line()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var primary = new PrimaryAnalyticsService("s2");
        primary.NewDesignEvent("queued");

        // The path runs through a plain file, so the folder cannot be created. Initialize and the
        // calls after it must still return normally.
        primary.Initialize(Path.Combine(blocker, "analytics"));
        primary.NewDesignEvent("after");
        primary.Flush();

        Assert.False(primary.Enabled);
        Assert.Single(_log, l => l.StartsWith("analytics off for this run", StringComparison.Ordinal));
    }

    [Fact]
    public void The_secondary_records_nothing_before_collection_is_enabled_and_logs_in_once()
    {
        var secondary = new SecondaryAnalyticsService("s3");
        // Unlike the primary service, which queues early events, this one drops them: the name
        // must be missing from the file below.
        secondary.LogEvent("too_early");
        Assert.True(secondary.CheckDependencies(_dir));
        secondary.SetAnalyticsCollectionEnabled(true);
        secondary.LogLoginOnce();
        secondary.LogLoginOnce();
        secondary.LogEvent("GameOver_MenuBtnClicked");
        secondary.Flush();

        Assert.Equal([SecondaryAnalyticsService.LoginEvent, "GameOver_MenuBtnClicked"], Names(SecondaryAnalyticsService.FileName));
    }
}
