/*
 * Drives the taxi built by TaxiTestBase with real key input and checks its sounds in two ways.
 * SoundLog counts how often a clip was started, while the volume, pitch and isPlaying of the audio
 * sources show what is sounding at the moment. The F key switches between road and air, E is the
 * horn, and W, D and Space drive, steer and brake. Wind and horn come from TaxiSounds, engine and
 * tyres from components on the car body.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Tests.Taxi;

namespace SkyCab.Game.Tests.Audio;

/// <summary>The taxi's sounds as the game builds them, heard through the audio layer.</summary>
public sealed class TaxiSoundsTests : TaxiTestBase
{
    private readonly SoundLog _log = new();

    private static TaxiSounds SoundsOf(TaxiRig rig) => rig.taxi.GetComponent<TaxiSounds>()!;

    [Fact]
    public void Taking_off_unfolds_the_wings_with_their_servo_and_starts_the_rotors_and_landing_folds_them()
    {
        TaxiRig rig = BuildTaxi();
        host.RunSeconds(0.5f);
        Assert.Equal(1, _log.Count(CarEngineClipName));
        Assert.Equal(0, _log.Count(SoundBank.WingsOpenName));

        host.Input.Tap(Key.F);
        host.RunSeconds(2f);
        Assert.Equal(1, _log.Count(SoundBank.WingsOpenName));
        Assert.Equal(1, _log.Count(SoundBank.PropellersName));
        // In the air the rush of wind is louder than the same speed would make on the road.
        TaxiSounds sounds = SoundsOf(rig);
        // The bound is the road's wind level, which grows with the square of the speed: at half of
        // FullWindSpeed loud is 0.5 and the bound 0.25 times RoadWindVolume.
        float loud = Mathf.Clamp01(sounds.speed / TaxiSounds.FullWindSpeed);
        // Close to standstill the bound would be almost zero and the comparison below would prove
        // little.
        Assert.True(sounds.speed > 5f, $"flying at {sounds.speed} m/s");
        Assert.True(sounds.wind!.volume > loud * loud * TaxiSounds.RoadWindVolume);

        host.Input.Tap(Key.F);
        host.RunSeconds(2f);
        Assert.Equal(1, _log.Count(SoundBank.WingsCloseName));
        Assert.Equal(1, _log.Count(SoundBank.WingsOpenName));
        // The engine clip was started once on the road at first, and a second time by the end of
        // the landing.
        Assert.Equal(2, _log.Count(CarEngineClipName));
    }

    private static string CarEngineClipName => SoundBank.engine!.name;

    [Theory]
    // clock running, horn heard while the key is held
    [InlineData(1f, true)]
    [InlineData(0f, false)]    // paused: the taxi's sounds are off, and a horn must not wait to sound on resume
    public void The_horn_sounds_while_its_key_is_held(float clock, bool heard)
    {
        TaxiRig rig = BuildTaxi();
        AudioSource horn = SoundsOf(rig).horn!;
        Time.timeScale = clock;

        host.Input.Press(Key.E);
        host.RunSeconds(1f);
        Assert.Equal(heard, horn.isPlaying);
        // One start during a whole second of holding shows that the horn is not started afresh in
        // each frame.
        Assert.Equal(heard ? 1 : 0, _log.Count(SoundBank.HornName));

        host.Input.Release(Key.E);
        host.RunFrame();
        Assert.False(horn.isPlaying);
    }

    [Fact]
    public void A_taxi_put_somewhere_else_hears_no_gust()
    {
        TaxiRig rig = BuildTaxi();
        host.RunSeconds(1f);
        // A wind that took this jump for movement would see an enormous speed for a frame and
        // swell with it.
        rig.Place(new Vector3(200f, 0.6f, 0f), 90f);
        host.RunSeconds(0.5f);
        Assert.True(SoundsOf(rig).wind!.volume < 0.01f, $"wind at {SoundsOf(rig).wind!.volume}");
    }

    [Fact]
    public void The_wind_drops_while_the_clock_stands_still()
    {
        TaxiRig rig = BuildTaxi();
        host.Input.Tap(Key.F);
        host.RunSeconds(2f);
        // The wind must be audible first, or the zero below would prove nothing.
        Assert.True(SoundsOf(rig).wind!.volume > 0.01f);

        Time.timeScale = 0f;    // a request the tutorial holds the game for
        // A single frame has to be enough: the wind is cut at once, not faded out.
        host.RunFrame();
        Assert.Equal(0f, SoundsOf(rig).wind!.volume);
    }

    [Fact]
    public void The_engine_note_rises_with_speed_and_throttle_and_the_tyres_squeal_only_in_a_skid()
    {
        TaxiRig rig = BuildTaxi();
        AudioSource engine = rig.carBody.GetComponent<Platform.CarEngineAudio>()!.source!;
        AudioSource tyres = rig.carBody.GetComponent<Platform.CarTireEffects>()!.skidSource!;
        // The engine gets a second to settle before its pitch and volume are taken as the idle
        // baseline.
        host.RunSeconds(1f);
        (float pitch, float volume) idle = (engine.pitch, engine.volume);

        host.Input.Press(Key.W);
        host.RunSeconds(4f);
        Assert.True(engine.pitch > idle.pitch + 0.2f, $"pitch {idle.pitch} -> {engine.pitch}");
        Assert.True(engine.volume > idle.volume, $"volume {idle.volume} -> {engine.volume}");
        Assert.True(tyres.volume < 0.05f, $"squeal {tyres.volume} driving straight");
        // The squeal changes during the turn, so its peak over 50 frames is judged and not the
        // value in the last one.
        float loudest = 0f;
        // The throttle is let go before the handbrake and steering go on; the speed gained in the
        // 4 s of driving carries the car into the skid.
        host.Input.Release(Key.W);
        host.Input.Press(Key.Space);
        host.Input.Press(Key.D);
        for (int i = 0; i < 50; i++)
        {
            host.RunFrame();
            loudest = MathF.Max(loudest, tyres.volume);
        }
        Assert.True(loudest > 0.1f, $"squeal at most {loudest} in a handbrake turn");
        Assert.True(engine.volume < 0.6f, "off the throttle the engine quietens");
        Assert.Equal(SoundBank.TyreSquealName, tyres.clip!.name);
    }

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }
}
