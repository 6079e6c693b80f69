namespace SkyCab.Engine;

/// <summary>The ears of the scene, usually on the main camera: spatial sources are heard from here.</summary>
public class AudioListener : Behaviour
{
    /// <summary>Same as <see cref="AudioSettings.masterVolume"/>.</summary>
    public static float volume
    {
        get => AudioSettings.masterVolume;
        set => AudioSettings.masterVolume = value;
    }

    /// <summary>The first enabled listener, or null.</summary>
    public static AudioListener? active
    {
        get
        {
            RenderRegistry? registry = RenderRegistry.Current;
            return registry == null || registry.AudioListeners.Count == 0 ? null : registry.AudioListeners[0];
        }
    }

    protected override void OnEnable() => RenderRegistry.Current?.AudioListeners.Add(this);
    protected override void OnDisable() => RenderRegistry.Current?.AudioListeners.Remove(this);
}
