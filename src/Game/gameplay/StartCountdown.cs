using System.Collections;
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The big "3", "2", "1", "GO!" before a level. It counts in real seconds, since the level is held
/// at time scale 0 until GO; at GO it raises <see cref="onGo"/> and stays up a moment while the
/// level runs, then hides itself. Each figure pops in large and settles.
/// </summary>
public sealed class StartCountdown : Behaviour
{
    /// <summary>Real seconds each of "3", "2" and "1" stays up.</summary>
    public const float StepSeconds = 1f;
    /// <summary>Real seconds "GO!" stays up once the level runs.</summary>
    public const float GoSeconds = 0.8f;
    /// <summary>Real seconds a figure takes to shrink from its pop size to its own.</summary>
    public const float PopSeconds = 0.25f;
    public const float PopScale = 1.6f;
    public const string GoText = "GO!";

    private static readonly string[] Figures = ["3", "2", "1"];
    private static readonly Wait Step = Wait.RealSeconds(StepSeconds);
    private static readonly Wait GoHold = Wait.RealSeconds(GoSeconds);

    public Text? label;
    public Color figureColor = Color.white;
    public Color goColor = Color.white;
    /// <summary>Raised once per run of the countdown, the moment "GO!" shows.</summary>
    public readonly GameEvent onGo = new();

    [NonSerialized] private float _popLeft;

    /// <summary>"GO!" has shown since this countdown last started.</summary>
    public bool wentGo { get; private set; }

    protected override void OnEnable()
    {
        wentGo = false;
        StartRoutine(Count());
    }

    protected override void Update()
    {
        if (label == null || _popLeft <= 0f) return;
        _popLeft = MathF.Max(0f, _popLeft - Time.unscaledDeltaTime);
        float scale = 1f + (PopScale - 1f) * (_popLeft / PopSeconds);
        label.transform.localScale = new Vector3(scale, scale, 1f);
    }

    private IEnumerator Count()
    {
        foreach (string figure in Figures)
        {
            Show(figure, figureColor);
            yield return Step;
        }
        Show(GoText, goColor);
        wentGo = true;
        onGo.Invoke();
        yield return GoHold;
        sceneObject.SetActive(false);
    }

    private void Show(string text, Color color)
    {
        if (label == null) return;
        label.text = text;
        label.color = color;
        _popLeft = PopSeconds;
    }
}
