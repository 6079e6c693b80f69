/*
 * Checks where SoundBank gets its clips: from a file in the sounds folder when one is there,
 * otherwise from its own making. The constructor points the data path at a temporary folder and
 * swaps in a file reader that notes each name it is asked for. Both settings are static, so
 * Dispose puts them back. The bank keeps the clips it has made, which is why it is told to forget
 * them before and after each test.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Audio;

/// <summary>A player's replacement sounds in the data folder's sounds/ folder, good and bad.</summary>
public sealed class SoundFilesTests : GameTestBase
{
    private readonly string _data = Directory.CreateTempSubdirectory("skycab-sounds").FullName;
    /// <summary>
    /// Field initialisers run before the constructor's body, so this and the saved loader hold the
    /// values from before the redirection.
    /// </summary>
    private readonly string _savedData = Application.persistentDataPath;
    private readonly Func<string, AudioClip?>? _savedLoader = AudioClip.FileLoader;
    private readonly List<string> _read = new();

    public SoundFilesTests()
    {
        Application.persistentDataPath = _data;
        Directory.CreateDirectory(Path.Combine(_data, SoundBank.FolderName));
        // A horn kept from an earlier test would be returned without a look at this folder.
        SoundBank.Forget();
        // Stands in for the desktop's reader: a file starting "RIFF" reads as a short clip, anything else does not.
        AudioClip.FileLoader = path =>
        {
            _read.Add(Path.GetFileName(path));
            return File.ReadAllText(path).StartsWith("RIFF", StringComparison.Ordinal) ? AudioClip.Create("replaced", new float[100], 22050, 1) : null;
        };
    }

    private string HornFile => Path.Combine(_data, SoundBank.FolderName, SoundBank.HornName + ".wav");

    public enum Replacement { None, Readable, Garbage, TooLarge, Link }

    [Theory]
    // what lies at sounds/horn.wav, the horn heard (null: silence), warnings, whether the reader was asked
    [InlineData(Replacement.None, "horn", 0, false)]
    [InlineData(Replacement.Readable, "replaced", 0, true)]
    [InlineData(Replacement.Garbage, null, 1, true)]
    [InlineData(Replacement.TooLarge, null, 1, false)]    // never read: a huge file would stall the start
    [InlineData(Replacement.Link, null, 1, false)]        // a link may lead out of the data folder
    public void A_replacement_sound_is_used_when_readable_and_otherwise_that_sound_alone_is_silent(Replacement what, string? heard, int warned, bool read)
    {
        switch (what)
        {
            case Replacement.Readable: File.WriteAllText(HornFile, "RIFF...."); break;
            case Replacement.Garbage: File.WriteAllText(HornFile, "not a sound"); break;
            case Replacement.TooLarge:
                // SetLength gives the file its size, one byte over the limit, without writing that
                // much content.
                using (FileStream f = File.Create(HornFile)) f.SetLength(SoundBank.MaxFileBytes + 1);
                break;
            case Replacement.Link:
                string outside = Path.Combine(_data, "elsewhere.wav");
                // The target is readable by the stub's rule, so the silence can come from the link
                // alone and not from the content.
                File.WriteAllText(outside, "RIFF....");
                File.CreateSymbolicLink(HornFile, outside);
                break;
        }

        AudioClip? horn = SoundBank.horn;
        // The second request must give the same clip, or null again. The warnings are counted
        // after both, so a refused file is reported once and not at each request.
        Assert.Same(horn, SoundBank.horn);

        Assert.Equal(heard, horn?.name);
        Assert.Equal(warned, warnings.Count);
        Assert.Equal(read, _read.Contains(SoundBank.HornName + ".wav"));
        // The door has no file here and must still sound under its own name, whatever became of
        // the horn.
        Assert.Equal(SoundBank.DoorName, SoundBank.door?.name);
    }

    [Fact]
    public void Every_sound_is_made_once_and_has_a_name_to_replace_it_by()
    {
        foreach (var (name, _) in SoundBank.All)
        {
            AudioClip? clip = SoundBank.Get(name);
            Assert.NotNull(clip);
            Assert.True(clip!.length > 0.03f, name);
            Assert.Same(clip, SoundBank.Get(name));
            Assert.All(clip.samples, s => Assert.InRange(s, -1f, 1f));
        }
        // Names double as file names, so two sounds sharing one could not be replaced separately.
        Assert.Equal(SoundBank.All.Count, SoundBank.All.Select(e => e.name).Distinct().Count());
        Assert.Empty(warnings);
    }

    public override void Dispose()
    {
        AudioClip.FileLoader = _savedLoader;
        // The path goes back before the bank forgets, so clips made afterwards are looked up in
        // the restored folder.
        Application.persistentDataPath = _savedData;
        SoundBank.Forget();
        Directory.Delete(_data, recursive: true);
        base.Dispose();
    }
}
