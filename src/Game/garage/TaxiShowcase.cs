using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// One taxi model at a time on a lit turntable that turns slowly, drawn by its own camera into
/// the picture this component's UI image shows. The player drags over the picture to swing the
/// camera round (<see cref="BikeSelectionCameraRotation"/>); the table stops turning while held.
/// The 3D stage lives on <see cref="LayerIndex"/>, far from the scene's own things, and is
/// switched off while nothing is shown or the picture is hidden, so it costs nothing then.
/// </summary>
public sealed class TaxiShowcase : Behaviour
{
    /// <summary>The object layer of every showcase stage: only showcase cameras draw it.</summary>
    public const int LayerIndex = 8;
    public const string LayerName = "Showcase";

    public RawImage? image;
    /// <summary>The 3D set: turntable, models, light and camera.</summary>
    public SceneObject? stage;
    public Transform? turntable;
    /// <summary>The display models by taxi model index, children of <see cref="turntable"/>.</summary>
    public SceneObject[] models = [];
    public SwipeMove? swipe;
    /// <summary>The stage's camera, drawing into one of <see cref="pictures"/> while the other is shown.</summary>
    public Camera? view;
    /// <summary>
    /// Two textures in turn: the camera draws this frame's picture into one while the image shows
    /// the other, drawn the frame before. Software GL then never has to finish the stage's drawing
    /// in the middle of the frame for the UI to read it (which costs a few ms a frame).
    /// </summary>
    public RenderTexture[] pictures = [];
    /// <summary>How fast the table turns on its own (degrees per second).</summary>
    public float turnSpeed = 18f;
    /// <summary>The table's turn when it is built: the taxi's nose towards the camera's side.</summary>
    public float startAngle = 215f;

    [NonSerialized] private int _shown = -1;
    [NonSerialized] private float _angle;
    [NonSerialized] private int _drawing;
    [NonSerialized] private bool _turned;

    /// <summary>The model on the table, or −1 when none is.</summary>
    public int shownIndex => _shown;

    /// <summary>The table's turn (degrees, 0 … 360).</summary>
    public float angle => _angle;

    /// <summary>Puts model <paramref name="modelIndex"/> on the table; an index without a model keeps what is shown.</summary>
    public void Show(int modelIndex)
    {
        if (modelIndex < 0 || modelIndex >= models.Length)
        {
            Log.Warn($"\"{name}\": no taxi model {modelIndex} to show (have {models.Length}); the showcase keeps model {_shown}");
            return;
        }
        _shown = modelIndex;
        if (!_turned) Turn(startAngle);
        for (int i = 0; i < models.Length; i++) models[i].SetActive(i == modelIndex);
        if (image != null) image.enabled = true;
        if (isActiveAndEnabled) stage?.SetActive(true);
    }

    /// <summary>Empties the table and stops drawing it.</summary>
    public void Hide()
    {
        _shown = -1;
        if (image != null) image.enabled = false;
        if (stage.IsAlive()) stage!.SetActive(false);
    }

    protected override void OnEnable() => stage?.SetActive(_shown >= 0);

    protected override void OnDisable()
    {
        if (stage.IsAlive()) stage!.SetActive(false);
    }

    protected override void Update()
    {
        if (_shown < 0 || turntable == null || (swipe != null && swipe.held)) return;
        Turn(_angle + turnSpeed * Time.deltaTime);
    }

    private void Turn(float degrees)
    {
        _turned = true;
        _angle = Mathf.Repeat(degrees, 360f);
        if (turntable != null) turntable.localRotation = Rotation.Euler(0f, _angle, 0f);
    }

    protected override void LateUpdate()
    {
        if (_shown < 0 || view == null || image == null || pictures.Length < 2) return;
        image.texture = pictures[_drawing];
        _drawing ^= 1;
        view.targetTexture = pictures[_drawing];
    }
}
