/*
 * Drives a level from the offered request to the drop-off and checks which sounds start, how often
 * and when, from the clip names and game times in SoundLog. Level builds the scene with the sound
 * wiring and returns once the first request is on offer. Each test then accepts and, where it
 * needs to, reports the arrivals in order: pick-up, the wait for the bar, drop-off.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Audio;

/// <summary>The fare's sounds in a gameplay scene built with the game's own sound wiring, heard through the audio layer.</summary>
public sealed class FareSoundsTests : GameTestBase
{
    private readonly SoundLog _log = new();

    private GameplayFixture Level(float timeToPick = 60f, float timeToDrop = 60f)
    {
        // A finished tutorial keeps the request from stopping the game clock; it is stored before
        // the level is built.
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        var level = new GameplayFixture(host, [new JobSpec(100, timeToPick, timeToDrop), new JobSpec(100)], alsoBuild: f => SoundPrefabs.Gameplay(f.hud.ui));
        level.WaitForOffer();
        return level;
    }

    [Fact]
    public void The_door_opens_at_the_kerb_shuts_with_the_chime_once_aboard_and_the_register_rings_at_the_drop_off()
    {
        GameplayFixture level = Level();
        level.Accept();
        host.RunFrame();
        Assert.Equal(0, _log.Count(SoundBank.DoorName));

        level.ArriveAtPick();
        host.RunFrame();
        Assert.Equal(1, _log.Count(SoundBank.DoorName));
        // The picking bar takes 10 s, so 11 s leaves a margin. The door shuts and the chime
        // follows after that, hence the further second before counting.
        Assert.True(host.RunUntil(() => !level.hud.ui.loadingBarRunning, 11f));
        host.RunSeconds(1f);
        Assert.Equal(2, _log.Count(SoundBank.DoorName));
        float chime = Assert.Single(_log.Times(SoundBank.ChimeName));
        // Index 1 is the second door sound, the one that shuts it; the first was heard on arrival.
        Assert.Equal(SoundPrefabs.AfterDoorSeconds, chime - _log.Times(SoundBank.DoorName)[1], 0.05f);
        Assert.Equal(0, _log.Count(SoundBank.CashRegisterName));

        level.ArriveAtDrop();
        host.RunSeconds(1f);
        Assert.Equal(3, _log.Count(SoundBank.DoorName));
        Assert.Equal(1, _log.Count(SoundBank.CashRegisterName));
        Assert.Equal(0, _log.Count(SoundBank.TickName));
    }

    [Theory]
    // pick-up countdown (s), ticks heard before it runs out, seconds from the accept to the first
    [InlineData(25f, 10, 15f)]
    [InlineData(4.5f, 4, 0.5f)]    // shorter than the ticking stretch: a tick at each whole second it passes
    [InlineData(10f, 9, 1f)]       // starting on 10 s left is no passing of it
    public void The_countdown_ticks_as_each_of_its_last_ten_seconds_begins(float timeToPick, int ticks, float first)
    {
        GameplayFixture level = Level(timeToPick);
        level.Accept();
        float accepted = Time.time;
        // The run goes one second past the end, so a tick at zero would be counted too. With 25 s
        // there are ticks at 10, 9 and so on down to 1 s left: ten, the first 25 - 10 = 15 s after
        // the accept.
        host.RunSeconds(timeToPick + 1f);

        float[] times = _log.Times(SoundBank.TickName);
        Assert.Equal(ticks, times.Length);
        for (int i = 1; i < times.Length; i++) Assert.Equal(1f, times[i] - times[i - 1], 0.05f);
        Assert.Equal(first, times[0] - accepted, 0.05f);
    }

    [Fact]
    public void A_paused_countdown_stops_ticking_and_the_drop_off_countdown_ticks_again_from_ten()
    {
        GameplayFixture level = Level(timeToPick: 30f, timeToDrop: 30f);
        level.Accept();
        host.RunFrame();
        level.ArriveAtPick();
        Assert.True(host.RunUntil(() => level.hud.ui.stage == LevelBriefingUI.Stage.ToDrop, 11f));
        // Picking uses about 10 of the 30 s, so the pick-up countdown is dropped near 20 s left,
        // before its ticking stretch.
        Assert.Equal(0, _log.Count(SoundBank.TickName));

        // 30 - 22.5 leaves 7.5 s, midway between two ticks, so a frame more or less does not
        // change the count.
        host.RunSeconds(22.5f);
        Assert.Equal(3, _log.Count(SoundBank.TickName));    // past 10, 9 and 8 s left
        Time.timeScale = 0f;
        host.RunSeconds(3f);
        Assert.Equal(3, _log.Count(SoundBank.TickName));
        Time.timeScale = 1f;
        // The remaining 7.5 s run out within these 8 s and add the ticks at 7 down to 1: 3 + 7 =
        // 10.
        host.RunSeconds(8f);
        Assert.Equal(10, _log.Count(SoundBank.TickName));
    }

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }
}
