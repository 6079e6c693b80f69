/*
 * Fills the disk in two ways. The store tests replace the file steps with RecordingSteps and flip
 * its DiskFull switch; the log test replaces the stream that Log opens with a FillingStream. Both
 * replacements are static state, so each has to be undone when its test ends, and LogCapture
 * collects the lines that the assertions count.
 */
using System.Text;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Persistence;

/// <summary>
/// A disk that fills up mid-game: every store and the log say so once, never throw, keep what they
/// hold, and write it out once there is room again.
/// </summary>
[Collection("log file")]
public sealed class FullDiskTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    private readonly RecordingSteps _disk = new();
    /// <summary>
    /// Ends the replacement of the file steps; without disposing it, later tests would write
    /// through this disk.
    /// </summary>
    private readonly IDisposable _steps;

    public FullDiskTests() => _steps = AtomicFile.UseSteps(_disk);

    public void Dispose()
    {
        _steps.Dispose();
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Preferences_report_a_full_disk_once_and_save_everything_once_there_is_room()
    {
        string path = _folder.File("preferences.json");
        var prefs = PreferenceStore.Load(path);
        prefs.SetInt("CASH", 100);
        // Puts 100 on disk as the last good version, which the failing saves below must leave
        // alone.
        Assert.True(prefs.Save());

        _disk.DiskFull = true;
        for (int cash = 110; cash <= 150; cash += 10)
        {
            prefs.SetInt("CASH", cash);
            Assert.False(prefs.Save());
        }

        // Five saves fail, for 110 to 150, yet only one error line names the cause.
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("No space left"));
        // A fresh load reads the file, still at 100, while prefs holds 150 in memory.
        Assert.Equal(100, PreferenceStore.Load(path).GetInt("CASH"));
        _disk.DiskFull = false;
        // Nothing is set again first: the change left over from the failed saves is what gets
        // written.
        Assert.True(prefs.Save());
        Assert.Equal(150, PreferenceStore.Load(path).GetInt("CASH"));
    }

    [Fact]
    public void Save_entries_report_a_full_disk_once_and_flush_once_there_is_room()
    {
        var saves = SaveEntryStore.Open(_folder.File("saves"));
        _disk.DiskFull = true;

        Assert.False(saves.Write("DailyReward", new[] { true }));
        Assert.False(saves.Write("Achievements", new[] { 1, 2 }));
        // Both entries are still waiting, so a flush fails too. The two writes and this flush
        // share one error line.
        Assert.False(saves.Flush());

        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("No space left"));
        _disk.DiskFull = false;
        Assert.True(saves.Flush());
        // A new store has nothing in memory, so these values must come from the files.
        var reopened = SaveEntryStore.Open(_folder.File("saves"));
        Assert.Equal(new[] { true }, reopened.Read<bool[]>("DailyReward"));
        Assert.Equal(new[] { 1, 2 }, reopened.Read<int[]>("Achievements"));
    }

    [Fact]
    public void The_log_outlives_a_full_disk_and_picks_up_again()
    {
        var terminal = new StringWriter();
        var disk = new FillingStream();
        // Log is static, so its terminal and opener are kept here and put back in the finally
        // block.
        TextWriter? savedTerminal = Log.Terminal;
        Func<string, Stream> savedOpen = Log.OpenAppend;
        try
        {
            Log.Terminal = terminal;
            // Each open returns the same stream, so text from before the close is still there
            // after the reopen.
            Log.OpenAppend = _ => disk;
            Log.OpenFile(_folder.File("logs"));
            Log.Info("before");

            disk.Full = true;
            Log.Warn("while full 1");
            Log.Warn("while full 2");
            Log.CloseFile();
            // Reopening starts a new run of failures. The two warnings above share one terminal
            // line and the line logged after this gets a second, which makes the expected 2.
            Log.OpenFile(_folder.File("logs"));
            Log.Info("reopened while full");
            disk.Full = false;
            Log.Info("after");
        }
        finally
        {
            Log.CloseFile();
            Log.OpenAppend = savedOpen;
            Log.Terminal = savedTerminal;
        }

        string written = disk.Text;
        Assert.Contains("before", written);
        Assert.Contains("works again", written);
        Assert.Contains("after", written);
        // One line per run of failures: the first full write, then the full reopen.
        Assert.True(2 == terminal.ToString().Split('\n').Count(l => l.Contains("log file: cannot write")), terminal.ToString());
    }

    /// <summary>A log file on a disk that can fill up; it keeps what was written while there was room.</summary>
    private sealed class FillingStream : MemoryStream
    {
        /// <summary>
        /// Holds the accepted bytes apart from the base stream's own buffer, which stays empty.
        /// </summary>
        private readonly MemoryStream _kept = new();

        public bool Full { get; set; }
        public string Text => Encoding.UTF8.GetString(_kept.ToArray());

        /// <summary>
        /// Forwards to the span overload, so one check of Full covers both ways of writing.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Full) throw new IOException("No space left on device");
            _kept.Write(buffer);
        }

        /// <summary>
        /// Fails as well, so a writer that buffers cannot take a flush for success while the disk
        /// is full.
        /// </summary>
        public override void Flush()
        {
            if (Full) throw new IOException("No space left on device");
        }

        // The log closes and reopens its file; the disk stays.
        protected override void Dispose(bool disposing)
        {
        }
    }
}
