/*
 * Covers particle emission, audio playback, volume and fog, mostly by setting a component up,
 * running simulated time in a `HeadlessHost` and reading its state. Objects whose start matters
 * are created inactive, configured, then activated, so the component wakes with its settings in
 * place. The master volume, the file loader, the start event and the fog settings are static, so
 * each test that touches them restores them in a finally block.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Rendering;

[Collection("engine host")]
public class EffectsAndAudioTests
{
    [Fact]
    public void Emitter_emits_at_its_rate_caps_its_pool_and_lets_particles_fall_and_die()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("fx", active: false);
        ParticleEmitter fx = obj.AddComponent<ParticleEmitter>();
        fx.emissionRate = 30f;
        fx.lifetime = 0.5f;
        fx.startSpeed = 0f;
        fx.gravityModifier = 1f;
        fx.maxParticles = 1000;
        obj.SetActive(true);

        host.RunSeconds(0.25f);
        // 30 per second over 0.25 s makes 7.5, and none has reached its 0.5 s lifetime yet.
        Assert.InRange(fx.particleCount, 6, 8);
        // The start speed is 0, so gravity alone makes the velocity negative, and it must already
        // have acted on the newest particle.
        Assert.All(fx.particles.ToArray(), p => Assert.True(p.velocity.Y < 0f));

        fx.Stop();
        // One second is twice the lifetime, so with emission stopped the pool has to run empty.
        host.RunSeconds(1f);
        Assert.Equal(0, fx.particleCount);

        fx.maxParticles = 5;
        // A manual burst works after `Stop` but still obeys the pool limit, so 50 asked for gives
        // 5.
        fx.Emit(50);
        Assert.Equal(5, fx.particleCount);
    }

    [Fact]
    public void Source_plays_for_the_clip_length_unless_it_loops()
    {
        using var host = new HeadlessHost();
        // The array holds both channels, so 8820 values are 4410 per channel, and 4410 / 44100 =
        // 0.1 s.
        AudioClip clip = AudioClip.Create("beep", new float[4410 * 2], 44100, 2);
        Assert.Equal(0.1f, clip.length, 1e-4f);
        var obj = new SceneObject("speaker", active: false);
        AudioSource source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        obj.SetActive(true);

        Assert.True(source.isPlaying); // play on awake
        host.RunSeconds(0.2f);
        Assert.False(source.isPlaying);

        source.loop = true;
        source.Play();
        host.RunSeconds(0.5f);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// The list must hold one "loop" and 16 dings: the first one-shot plus 15 of the 20 that
    /// follow. No frame runs in between, so all of them fall under one frame's cap, and the looped
    /// clip's own start does not use up a place in it.
    /// </summary>
    [Fact]
    public void Every_start_and_accepted_one_shot_is_reported_and_nothing_else()
    {
        using var host = new HeadlessHost();
        AudioClip loop = AudioClip.Create("loop", new float[100], 22050, 1), ding = AudioClip.Create("ding", new float[100], 22050, 1);
        var heard = new List<string>();
        var obj = new SceneObject("speaker");
        AudioSource source = obj.AddComponent<AudioSource>();
        // Only this source: tests in other collections may be playing at the same time.
        void Hear(AudioSource s, AudioClip c) { if (ReferenceEquals(s, source)) heard.Add(c.name); }
        AudioSource.anyStarted += Hear;
        try
        {
            source.Play();                 // no clip: nothing starts
            source.clip = loop;
            source.Play();
            source.PlayOneShot(ding);
            source.PlayOneShot(null);
            for (int i = 0; i < 20; i++) source.PlayOneShot(ding);    // past the frame's cap of 16
            source.enabled = false;
            source.PlayOneShot(ding);      // a switched-off source takes no one-shots
            Assert.Equal(["loop", .. Enumerable.Repeat("ding", 16)], heard);
        }
        finally
        {
            AudioSource.anyStarted -= Hear;
        }
    }

    /// <summary>
    /// The distance is passed in, so no listener is needed. Minimum and maximum distance stay at
    /// the source's defaults, and a change to those would move the expected values. At the halfway
    /// row the falloff is linear, 0.8 · 0.5 = 0.4, and the master volume multiplies in the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, false, 1f, 0.8f)]     // flat: distance does not matter
    [InlineData(1f, 0.5f, false, 1f, 0.8f)]    // inside the minimum distance
    [InlineData(1f, 50.5f, false, 1f, 0.4f)]   // halfway to the maximum
    [InlineData(1f, 500f, false, 1f, 0f)]      // beyond the maximum
    [InlineData(0f, 0f, true, 1f, 0f)]         // muted source
    [InlineData(0f, 0f, false, 0.5f, 0.4f)]    // master volume
    public void Effective_volume_applies_distance_mute_and_master(float blend, float distance, bool mute, float master, float expected)
    {
        using var host = new HeadlessHost();
        float savedMaster = AudioSettings.masterVolume;
        try
        {
            AudioSettings.masterVolume = master;
            var source = new SceneObject("s").AddComponent<AudioSource>();
            source.volume = 0.8f;
            source.spatialBlend = blend;
            source.mute = mute;

            Assert.Equal(expected, source.EffectiveVolume(distance), 1e-4f);
        }
        finally
        {
            AudioSettings.masterVolume = savedMaster;
        }
    }

    [Fact]
    public void Clips_refuse_impossible_shapes_and_loading_without_a_backend_gives_null()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", new float[10], 0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", new float[10], 44100, 3));
        // Three values cannot be shared out evenly between two channels.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", new float[3], 44100, 2));
        Func<string, AudioClip?>? saved = AudioClip.FileLoader;
        try
        {
            AudioClip.FileLoader = null;
            // With no loader set the result is null, not an exception, whatever the path.
            Assert.Null(AudioClip.Load("/nowhere/engine.wav"));
        }
        finally
        {
            AudioClip.FileLoader = saved;
        }
    }

    /// <summary>
    /// Linear fog is (distance − 20) / 80 held within 0 and 1, so 60 gives 0.5. Exponential is 1 −
    /// e^(−0.01 · 100) ≈ 0.632, and the squared mode is 1 − e^(−0.5²) ≈ 0.221.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 60f, 0.5f)]
    [InlineData(FogMode.Linear, 500f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.2212f)]
    public void Fog_factor_follows_its_mode(FogMode mode, float distance, float expected)
    {
        try
        {
            RenderSettings.fog = true;
            RenderSettings.fogMode = mode;
            RenderSettings.fogStartDistance = 20f;
            RenderSettings.fogEndDistance = 100f;
            RenderSettings.fogDensity = 0.01f;
            Assert.Equal(expected, RenderSettings.FogFactor(distance), 1e-3f);
        }
        finally
        {
            RenderSettings.Reset();
        }
    }
}
