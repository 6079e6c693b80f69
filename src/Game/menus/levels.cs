using SkyCab.Engine;

namespace SkyCab.Game;

#pragma warning disable CS8981 // the class keeps its scene-data name
/// <summary>A leftover button that steps through the scenes by build order; nothing in the game wires it.</summary>
public sealed class levels : Behaviour
{
    /// <summary>The build index after which the stepping starts over.</summary>
    public const int LastSteppedIndex = 4;
    public const int FirstSteppedIndex = 1;

    public void OnPressed()
    {
        int current = Scenes.activeScene.buildIndex;
        MenuLoadGuard.TryLoad(current == LastSteppedIndex ? FirstSteppedIndex : current + 1);
    }
}
