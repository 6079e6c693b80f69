using SkyCab.Engine;

namespace SkyCab.Game.Tests.Audio;

/// <summary>What the running world asked its audio sources to start, as the audio layer reports it: clip name and game time.</summary>
public sealed class SoundLog : IDisposable
{
    public readonly List<(string clip, float at, AudioSource source)> started = new();

    public SoundLog() => AudioSource.anyStarted += Record;

    private void Record(AudioSource source, AudioClip clip) => started.Add((clip.name, Time.time, source));

    public int Count(string clip) => started.Count(s => s.clip == clip);

    public float[] Times(string clip) => started.Where(s => s.clip == clip).Select(s => s.at).ToArray();

    public void Dispose() => AudioSource.anyStarted -= Record;
}
