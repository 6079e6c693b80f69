/*
 * Gives lifecycle tests a component that overrides the callbacks they follow and logs each call in
 * order. All instances write to one static list, so a test has to clear it before it starts.
 */
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Core;

/// <summary>Writes "label.Callback" for every lifecycle callback into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Read at each call, so a change affects only the entries written afterwards.
    /// </summary>
    public string label = "R";

    private void Note(string what) => Journal.Add($"{label}.{what}");

    protected override void Awake() => Note(nameof(Awake));
    protected override void OnEnable() => Note(nameof(OnEnable));
    protected override void Start() => Note(nameof(Start));
    protected override void FixedUpdate() => Note(nameof(FixedUpdate));
    protected override void Update() => Note(nameof(Update));
    protected override void LateUpdate() => Note(nameof(LateUpdate));
    protected override void OnDisable() => Note(nameof(OnDisable));
    protected override void OnDestroy() => Note(nameof(OnDestroy));
}
