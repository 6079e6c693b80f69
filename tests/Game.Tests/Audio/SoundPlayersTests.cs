using SkyCab.Engine;

namespace SkyCab.Game.Tests.Audio;

public sealed class SoundPlayersTests : GameTestBase
{
    private readonly SoundLog _log = new();

    /// <summary>A start is seen within two frames of its due time: the first frame, then the frame the wait ends in.</summary>
    private const float TwoFrames = 2.5f / 60f;
    /// <summary>Each wait of a sequence begins in the frame the previous one ended in, so clip i may come a frame later per clip before it.</summary>
    private static float Late(int i) => TwoFrames + i / 60f;

    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[2205], 22050, 1);

    private static AudioSource Source(SceneObject on)
    {
        AudioSource source = on.AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }

    public static TheoryData<float[], int, float[]> Sequences => new()
    {
        // pauses, clips, start times: the pauses come before each clip and add up
        { [0f, 2f, 1f], 3, [0f, 2f, 3f] },
        // no clips: nothing plays
        { [1f], 0, [] },
        // fewer pauses than clips: the clips without one follow at once
        { [0.5f], 3, [0.5f, 0.5f, 0.5f] },
        // a pause that is not a number or negative counts as none
        { [float.NaN, -1f, 1f], 3, [0f, 0f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_sound_player_starts_clip_i_after_the_pauses_before_it(float[] pauses, int clips, float[] expected)
    {
        var o = new SceneObject("Player", active: false);
        SoundPlayer player = o.AddComponent<SoundPlayer>();
        player.audioSource = Source(o);
        player.audioClips = Enumerable.Range(0, clips).Select(i => Clip("clip" + i)).ToArray();
        player.durations = pauses;
        float from = Time.time;
        o.SetActive(true);

        host.RunSeconds(5f);

        float[] times = _log.started.Select(s => s.at - from).ToArray();
        Assert.Equal(expected.Length, times.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], times[i], Late(i));
        Assert.Equal(clips > pauses.Length ? 1 : 0, warnings.Count);
    }

    [Fact]
    public void Starting_a_sequence_again_runs_a_second_one_beside_the_first()
    {
        var o = new SceneObject("Player");
        SoundPlayer player = o.AddComponent<SoundPlayer>();
        player.audioSource = Source(o);
        player.audioClips = [Clip("a"), Clip("b")];
        player.durations = [0f, 1f];
        player.onAwake = false;
        host.RunFrame();
        Assert.Empty(_log.started);

        player.StartSounds();
        host.RunSeconds(0.5f);
        player.StartSounds();
        host.RunSeconds(2f);

        Assert.Equal(["a", "a", "b", "b"], _log.started.Select(s => s.clip));
    }

    [Theory]
    // what the scene's clock was when the player woke, whether it starts on its own, the clock after its first frame
    [InlineData(0f, true, 1f)]
    [InlineData(0f, false, 0f)]   // a player waiting to be asked leaves a paused level paused
    public void A_player_that_starts_its_sequence_at_once_sets_the_clock_running(float clock, bool onAwake, float after)
    {
        Time.timeScale = clock;
        var o = new SceneObject("Player", active: false);
        SoundPlayer player = o.AddComponent<SoundPlayer>();
        player.onAwake = onAwake;
        o.SetActive(true);
        host.RunFrame();
        Assert.Equal(after, Time.timeScale);
    }

    [Fact]
    public void The_sound_manager_plays_a_clip_once_on_its_listener_over_what_it_plays()
    {
        var o = new SceneObject("Sounds");
        AudioSource listener = Source(o);
        listener.clip = Clip("music");
        listener.loop = true;
        listener.Play();
        SoundManager manager = o.AddComponent<SoundManager>();
        manager.listener = listener;
        SoundManager second = new SceneObject("More sounds").AddComponent<SoundManager>();

        SoundManager.instance!.PlaySound(Clip("coin"));
        host.RunFrame();

        Assert.Same(manager, SoundManager.instance);
        Assert.NotSame(second, SoundManager.instance);
        Assert.Equal(["music", "coin"], _log.started.Select(s => s.clip));
        Assert.All(_log.started, s => Assert.Same(listener, s.source));
        Assert.True(listener.isPlaying);
    }

    [Fact]
    public void The_next_scene_s_sound_manager_takes_over_from_the_last_one()
    {
        Scenes.Register("First", 70, _ => SoundPrefabs.Results());
        Scenes.Register("Second", 71, _ => SoundPrefabs.Results());
        Scenes.Load("First");
        host.RunFrames(2);
        SoundManager first = SoundManager.instance!;
        Scenes.Load("Second");
        host.RunFrames(2);

        Assert.NotNull(SoundManager.instance);
        Assert.NotSame(first, SoundManager.instance);
        SoundManager.instance!.PlaySound(SoundManager.instance.coinSound1);
        Assert.Equal(1, _log.Count(SoundBank.CoinName));
    }

    [Theory]
    // delay, plays on start, start time (null: never)
    [InlineData(1.5f, true, 1.5f)]
    [InlineData(0f, true, 0f)]
    [InlineData(-2f, true, 0f)]       // a negative delay is none
    [InlineData(1f, false, null)]
    public void A_delayed_source_starts_its_audio_source_after_the_delay(float delay, bool playOnStart, float? expected)
    {
        var o = new SceneObject("Music", active: false);
        AudioSource music = Source(o);
        music.clip = Clip("music");
        music.loop = true;
        AudioSourceDelay starter = o.AddComponent<AudioSourceDelay>();
        starter.delay = delay;
        starter.playOnStart = playOnStart;
        float from = Time.time;
        o.SetActive(true);

        host.RunSeconds(3f);

        if (expected == null) Assert.Empty(_log.started);
        else Assert.Equal(expected.Value, Assert.Single(_log.Times("music")) - from, TwoFrames);
    }

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }
}
