using System.Collections;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>A chase of five lit arrows, one step every 0.175 s; switched off it stops where it is and goes on from there.</summary>
public sealed class WhiteArrowAnimation : Behaviour
{
    /// <summary>Seconds (game time) each arrow stays lit.</summary>
    public const float StepSeconds = 0.175f;
    private static readonly Wait Step = Wait.Seconds(StepSeconds);

    public SceneObject?[] arrowSprite = new SceneObject?[5];
    public int i;

    protected override void OnEnable() => StartRoutine(Chase());

    private IEnumerator Chase()
    {
        while (true)
        {
            if (i > 4)
            {
                i = 0;
                Show(0, true);
            }
            yield return Step;
            Show(i, false);
            if (i <= 3) Show(i + 1, true);
            i++;
        }
    }

    private void Show(int index, bool shown)
    {
        if (index >= 0 && index < arrowSprite.Length && arrowSprite[index] is { } o && o.activeSelf != shown) o.SetActive(shown);
    }
}
