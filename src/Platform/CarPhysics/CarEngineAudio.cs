using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// The engine's sound: a looping synthesized engine note whose pitch follows the engine speed and
/// whose volume rises with load. Disabling the component silences it.
/// </summary>
public class CarEngineAudio : Behaviour
{
    public CarController? controller;
    public AudioSource? source;
    public float idlePitch = 0.55f;
    public float maxPitch = 1.9f;
    public float idleVolume = 0.25f;
    public float fullLoadVolume = 0.7f;

    [NonSerialized] private static AudioClip? _sharedClip;

    protected override void Awake()
    {
        controller ??= GetComponent<CarController>();
        if (source == null)
        {
            source = sceneObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
        }
        source.clip ??= EngineClip();
        source.loop = true;
        source.spatialBlend = 0f;
    }

    protected override void OnEnable()
    {
        if (source != null && source.clip != null && !source.isPlaying) source.Play();
    }

    protected override void OnDisable() => source?.Stop();

    protected override void Update()
    {
        if (controller == null || source == null) return;
        float rpm01 = Math.Clamp((controller.engineRpm - 900f) / (6500f - 900f), 0f, 1f);
        float load = controller.driveInput;
        source.pitch = Mathf.Lerp(idlePitch, maxPitch, rpm01) + 0.05f * load;
        source.volume = Mathf.Lerp(idleVolume, fullLoadVolume, MathF.Max(load, rpm01 * 0.5f));
    }

    /// <summary>A one-second engine loop: a low firing note with two harmonics and a little rasp, seamless at the ends.</summary>
    public static AudioClip EngineClip()
    {
        if (_sharedClip != null) return _sharedClip;
        const int rate = 22050;
        var samples = new float[rate];
        var random = new Random(11);
        float noise = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)rate;
            // Whole numbers of cycles per second, so the loop joins without a click.
            double s = 0.55 * Math.Sin(2 * Math.PI * 55 * t) + 0.25 * Math.Sin(2 * Math.PI * 110 * t + 0.6) + 0.12 * Math.Sin(2 * Math.PI * 165 * t + 1.3);
            double pulse = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 27 * t);
            noise = 0.85f * noise + 0.15f * (float)(random.NextDouble() * 2 - 1);
            samples[i] = (float)(0.6 * s * (0.7 + 0.3 * pulse) + 0.15 * noise);
        }
        return _sharedClip = AudioClip.Create("engine loop", samples, rate, 1);
    }
}
