namespace SkyCab.Engine;

/// <summary>
/// The enabled cameras, renderers, lights and emitters of the running host, kept as they switch on and
/// off so a backend never walks the scene graph to find what to draw.
/// </summary>
internal sealed class RenderRegistry : IFrameSystem
{
    public static RenderRegistry? Current => EngineHost.Current?.GetOrAddSystem<RenderRegistry>();

    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<Light> Lights = new();
    public readonly List<ParticleEmitter> Emitters = new();
    public readonly List<AudioSource> AudioSources = new();
    public readonly List<AudioListener> AudioListeners = new();
}
