using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>Drains the revive panel's bar: 0.01 every 0.1 s, so a full bar empties in 10 s.</summary>
public class Revive : Behaviour
{
    public const float Interval = 0.1f;
    public const float Step = 0.01f;

    public Image? bar;

    protected override void Start() => InvokeRepeating(Drain, Interval, Interval);

    private void Drain()
    {
        if (bar == null)
        {
            CancelInvoke(Drain);
            return;
        }
        // Snap the last sliver: a hundred float steps of 0.01 do not land exactly on 0.
        bar.fillAmount = bar.fillAmount - Step <= Step * 0.5f ? 0f : bar.fillAmount - Step;
        if (bar.fillAmount <= 0f) CancelInvoke(Drain);
    }
}
