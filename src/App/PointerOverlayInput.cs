using SkyCab.Engine;

namespace SkyCab.App;

/// <summary>
/// The window's devices with the pointer taken from injected input: keys, pads and the wheel stay
/// the player's, while the mouse position and buttons come from <see cref="Pointer"/> (the campaign
/// driver clicks through it, so its clicks work in the window exactly as headless).
/// </summary>
public sealed class PointerOverlayInput(IInputSource? devices) : IInputSource
{
    private readonly InputState _injected = new();

    public InjectedInput Pointer { get; } = new();

    public void Poll(InputState state)
    {
        devices?.Poll(state);
        ((IInputSource)Pointer).Poll(_injected);
        state.PointerPosition = _injected.PointerPosition;
        Array.Copy(_injected.MouseButtons, state.MouseButtons, state.MouseButtons.Length);
    }
}
