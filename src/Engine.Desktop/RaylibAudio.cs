/*
 * Plays the engine's audio sources through raylib. Once a frame Render calls Update, which walks
 * the registered sources, works out each one's gain and pan from the listener, starts its queued
 * one-shots and makes its own voice match its state. A clip is converted once into a base sound,
 * and everything heard is an alias of it, so aliases must be unloaded before their base. Sources
 * not met in a frame lose their voice at its end. Close frees everything and is reached by
 * disposal or by the first exception in Update.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs;

namespace SkyCab.Engine.Desktop;

/// <summary>
/// Sound output: follows every audio source's state each frame with raylib voices. Without a sound
/// device (a build machine, Xvfb) it logs one line and the game runs silent; an error in here switches
/// output off instead of disturbing the frame.
/// </summary>
public sealed unsafe class RaylibAudio : IFrameSystem, IDisposable
{
    /// <summary>
    /// When this many copies of a clip are sounding, PlayOneShot drops further ones instead of
    /// cutting one off.
    /// </summary>
    private const int MaxOneShotVoicesPerClip = 8;

    /// <summary>
    /// What raylib was last told for one source, kept so that FollowSource acts only on
    /// differences.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip? Clip;
        public RL.Sound Sound;
        /// <summary>
        /// Sound is a struct and cannot be null, so this flag tells whether it holds an alias that
        /// must be unloaded.
        /// </summary>
        public bool HasSound;
        /// <summary>
        /// The source's playSerial at the last start; a different value there means play from the
        /// beginning.
        /// </summary>
        public int Serial = -1;
        public bool Paused;
        public int SeenFrame;
    }

    /// <summary>
    /// Base sounds own the sample data and stay loaded until Close, whether or not a source still
    /// uses the clip.
    /// </summary>
    private readonly Dictionary<AudioClip, RL.Sound> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Aliases are pooled by clip, not by source, so sources sharing a clip also share its voice
    /// limit.
    /// </summary>
    private readonly Dictionary<AudioClip, List<RL.Sound>> _oneShots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    private bool _open;
    private int _frame;

    public RaylibAudio(bool mute)
    {
        // Set before the mute and device checks, so clips still load from files when nothing will
        // be heard.
        AudioClip.FileLoader = LoadClipFile;
        AudioSettings.mute = mute;
        if (mute)
        {
            Log.Info("audio: muted (--mute)");
            return;
        }
        try
        {
            AlsaQuiet.Install();
            // Raylib's own warning would be a second line about the same thing.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            _open = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            Log.Warn($"audio: could not open a sound device ({e.Message})");
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!_open) Log.Info("audio: no sound device available; running silent");
        AudioSettings.outputAvailable = _open;
    }

    public bool isOpen => _open;

    /// <summary>
    /// After a failure Close clears _open, so later frames return at once and the error is logged
    /// only once.
    /// </summary>
    public void Render()
    {
        if (!_open) return;
        try
        {
            Update();
        }
        catch (Exception e)
        {
            Log.Error("audio: output failed; running silent from here", e);
            Close();
        }
    }

    private void Update()
    {
        RenderRegistry? registry = RenderRegistry.Current;
        if (registry == null) return;
        _frame++;
        // Without an active listener the main camera does the hearing; with neither, Place treats
        // sources as centred at distance zero.
        Transform? ears = AudioListener.active?.transform ?? Camera.main?.transform;
        foreach (AudioSource source in registry.AudioSources)
        {
            if (!_voices.TryGetValue(source, out Voice? voice)) _voices[source] = voice = new Voice();
            // Marks the source as present in this frame; a voice left with an older number is
            // released below.
            voice.SeenFrame = _frame;
            var (distance, pan) = Place(source, ears);
            float gain = source.EffectiveVolume(distance);
            foreach (var (clip, scale) in source.PendingOneShots) PlayOneShot(clip, gain * Math.Clamp(scale, 0f, 4f), source.pitch, pan);
            // Cleared even if some were dropped, or the same one-shots would start again next
            // frame.
            source.PendingOneShots.Clear();
            FollowSource(source, voice, gain, pan);
        }
        // Voices of sources switched off or destroyed since the last frame.
        foreach (var (source, voice) in _voices) if (voice.SeenFrame != _frame) _gone.Add(source);
        foreach (AudioSource source in _gone)
        {
            Release(_voices[source]);
            _voices.Remove(source);
        }
        _gone.Clear();
    }

    /// <summary>
    /// Distance feeds the source's volume and pan goes to raylib. Sources that are not spatial, or
    /// sit on the listener, get distance 0 and centre; the latter case also avoids dividing by
    /// zero.
    /// </summary>
    private static (float distance, float pan) Place(AudioSource source, Transform? ears)
    {
        if (ears == null || source.spatialBlend <= 0f) return (0f, 0.5f);
        Vector3 offset = source.transform.position - ears.position;
        float distance = offset.Length();
        if (distance < 1e-4f) return (0f, 0.5f);
        // The cosine of the angle to the listener's right. An offset of 3 right and 4 ahead has
        // length 5 and side 0.6, so at full blend the pan is 0.5 - 0.3 = 0.2, towards the right.
        float side = Vector3.Dot(offset / distance, ears.right);
        // Raylib 5.5 pans from 1 (left) through 0.5 (centre) to 0 (right).
        return (distance, 0.5f - 0.5f * side * Mathf.Clamp01(source.spatialBlend));
    }

    private void FollowSource(AudioSource source, Voice voice, float gain, float pan)
    {
        if (!source.isPlaying || source.clip == null)
        {
            if (voice.HasSound && Raylib.IsSoundPlaying(voice.Sound)) Raylib.StopSound(voice.Sound);
            voice.Paused = false;
            return;
        }
        // A changed clip needs a new alias. Its serial is reset because the source may have
        // swapped clips without a new play request.
        if (!ReferenceEquals(voice.Clip, source.clip))
        {
            Release(voice);
            voice.Clip = source.clip;
            voice.Sound = Raylib.LoadSoundAlias(BaseSound(source.clip));
            voice.HasSound = true;
            voice.Serial = -1;
        }
        Raylib.SetSoundVolume(voice.Sound, gain);
        Raylib.SetSoundPitch(voice.Sound, Math.Clamp(source.pitch, 0.05f, 4f));
        Raylib.SetSoundPan(voice.Sound, pan);
        if (source.isPaused != voice.Paused)
        {
            voice.Paused = source.isPaused;
            if (voice.Paused) Raylib.PauseSound(voice.Sound);
            else Raylib.ResumeSound(voice.Sound);
        }
        // Leaves before the serial is compared, so a play requested during a pause starts once the
        // pause ends.
        if (voice.Paused) return;
        if (voice.Serial != source.playSerial)
        {
            voice.Serial = source.playSerial;
            Raylib.PlaySound(voice.Sound);
        }
        else if (source.loop && !Raylib.IsSoundPlaying(voice.Sound))
        {
            // Looping is done by polling: the sound restarts on the first frame that finds it
            // finished.
            Raylib.PlaySound(voice.Sound);
        }
    }

    /// <summary>
    /// Starts a clip on the first idle alias in its pool, adding one while there is room. Gain,
    /// pitch and pan are fixed at the start and do not follow the source afterwards.
    /// </summary>
    private void PlayOneShot(AudioClip clip, float gain, float pitch, float pan)
    {
        if (gain <= 0f) return;
        if (!_oneShots.TryGetValue(clip, out List<RL.Sound>? pool)) _oneShots[clip] = pool = new List<RL.Sound>();
        RL.Sound voice = default;
        bool found = false;
        foreach (RL.Sound s in pool)
        {
            if (!Raylib.IsSoundPlaying(s)) { voice = s; found = true; break; }
        }
        if (!found)
        {
            if (pool.Count >= MaxOneShotVoicesPerClip) return;
            voice = Raylib.LoadSoundAlias(BaseSound(clip));
            pool.Add(voice);
        }
        Raylib.SetSoundVolume(voice, gain);
        Raylib.SetSoundPitch(voice, Math.Clamp(pitch, 0.05f, 4f));
        Raylib.SetSoundPan(voice, pan);
        Raylib.PlaySound(voice);
    }

    private RL.Sound BaseSound(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out RL.Sound sound)) return sound;
        // The array is pinned only for the load, which is enough because raylib does not keep this
        // pointer.
        fixed (float* data = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.frameCount,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            // The sound keeps its own converted copy of the samples.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = sound;
        return sound;
    }

    /// <summary>
    /// Decodes a file into a managed clip, or returns null when it is missing or unreadable.
    /// </summary>
    private static AudioClip? LoadClipFile(string path)
    {
        if (!File.Exists(path)) return null;
        Wave wave = Raylib.LoadWave(path);
        if (!Raylib.IsWaveValid(wave)) return null;
        try
        {
            float* samples = Raylib.LoadWaveSamples(wave);
            // SampleCount counts frames, so 1000 stereo frames give 2000 floats.
            int count = (int)(wave.SampleCount * wave.Channels);
            var copy = new float[count];
            new ReadOnlySpan<float>(samples, count).CopyTo(copy);
            Raylib.UnloadWaveSamples(samples);
            return AudioClip.Create(Path.GetFileNameWithoutExtension(path), copy, (int)wave.SampleRate, (int)Math.Min(wave.Channels, 2u));
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    private static void Release(Voice voice)
    {
        if (!voice.HasSound) return;
        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
        voice.HasSound = false;
        voice.Clip = null;
    }

    public void Shutdown() => Dispose();

    public void Dispose() => Close();

    /// <summary>
    /// Frees in dependency order: aliases, then base sounds, then the device. Clearing _open first
    /// makes a second call do nothing.
    /// </summary>
    private void Close()
    {
        if (!_open) return;
        _open = false;
        AudioSettings.outputAvailable = false;
        foreach (Voice v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (List<RL.Sound> pool in _oneShots.Values)
            foreach (RL.Sound s in pool) Raylib.UnloadSoundAlias(s);
        _oneShots.Clear();
        foreach (RL.Sound s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
