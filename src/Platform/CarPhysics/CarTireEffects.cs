/*
 * Awake prepares the looping sound and a pool of inactive mark objects, and Update then reads the
 * slip of up to four wheels each frame. A wheel slipping on the ground lays a strip each time it
 * gets markSpacing away from its last stored point, while the highest slip drives the loop's
 * volume and pitch. The clip, mesh and material are static and shared between cars; the pool and
 * the per-wheel state belong to one component.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// Skids: a tyre-squeal loop whose volume follows the worst wheel slip, and dark marks laid behind
/// slipping wheels. The marks come from a fixed pool that is reused oldest first, so a long drift
/// allocates nothing.
/// </summary>
public class CarTireEffects : Behaviour
{
    public CarController? controller;
    public AudioSource? skidSource;
    /// <summary>Slip speed (m/s) from which the tyres squeal and mark the road.</summary>
    public float slipThreshold = 2.5f;
    public float markSpacing = 0.35f;
    public int markPoolSize = 96;
    public float markWidth = 0.22f;

    [NonSerialized] private Transform[] _marks = [];
    [NonSerialized] private int _nextMark;
    /// <summary>
    /// An entry is meaningful only while _marking is true for the same wheel.
    /// </summary>
    [NonSerialized] private readonly Vector3[] _lastMark = new Vector3[4];
    [NonSerialized] private readonly bool[] _marking = new bool[4];
    [NonSerialized] private static AudioClip? _skidClip;
    [NonSerialized] private static Mesh? _markMesh;
    [NonSerialized] private static Material? _markMaterial;

    public int activeMarks { get; private set; }

    protected override void Awake()
    {
        controller ??= GetComponent<CarController>();
        if (skidSource == null)
        {
            skidSource = sceneObject.AddComponent<AudioSource>();
            skidSource.playOnAwake = false;
        }
        skidSource.clip ??= SkidClip();
        skidSource.loop = true;
        skidSource.volume = 0f;
        BuildPool();
    }

    private void BuildPool()
    {
        _markMesh ??= Mesh.CreatePlane(1f, 1f);
        _markMaterial ??= new Material(new Color(0.05f, 0.05f, 0.05f, 0.55f), "skid mark") { transparent = true };
        // This root is not parented to the car, so laid marks stay on the road as it drives on.
        var root = new SceneObject("Skid Marks");
        _marks = new Transform[Math.Max(markPoolSize, 0)];
        for (int i = 0; i < _marks.Length; i++)
        {
            var m = new SceneObject("Mark", active: false);
            m.transform.SetParent(root.transform, false);
            MeshRenderer r = m.AddComponent<MeshRenderer>();
            r.mesh = _markMesh;
            r.material = _markMaterial;
            _marks[i] = m.transform;
        }
    }

    protected override void OnEnable()
    {
        if (skidSource != null && !skidSource.isPlaying) skidSource.Play();
    }

    protected override void OnDisable()
    {
        skidSource?.Stop();
        // Forgetting the open trails stops a strip from stretching between the old point and
        // wherever the car is re-enabled.
        Array.Clear(_marking);
    }

    protected override void Update()
    {
        if (controller == null) return;
        float worst = 0f;
        for (int i = 0; i < 4 && i < controller.wheels.Length; i++)
        {
            float slip = controller.WheelSlip(i);
            worst = MathF.Max(worst, slip);
            WheelCollider? w = controller.wheels[i];
            if (w == null || slip < slipThreshold || !w.GetGroundHit(out WheelHit hit)) { _marking[i] = false; continue; }
            Vector3 p = hit.point + hit.normal * 0.02f;
            // The first slipping frame only stores a start point, since a strip needs two ends.
            if (!_marking[i]) { _marking[i] = true; _lastMark[i] = p; continue; }
            float gap = Vector3.Distance(p, _lastMark[i]);
            // The stored point stays put here, so short steps add up: at 0.2 m per frame, the
            // second frame reaches 0.4 m and lays a strip.
            if (gap < markSpacing) continue;
            PlaceMark(_lastMark[i], p, hit.normal);
            _lastMark[i] = p;
        }
        if (skidSource != null)
        {
            // With the default threshold of 2.5, a slip of 2.5 gives 0, 5 gives 0.5, and 7.5 or
            // more gives 1.
            float loud = Math.Clamp((worst - slipThreshold) / (slipThreshold * 2f), 0f, 1f);
            skidSource.volume = Mathf.MoveTowards(skidSource.volume, 0.6f * loud, 4f * Time.deltaTime);
            skidSource.pitch = 0.9f + 0.2f * loud;
        }
    }

    private void PlaceMark(Vector3 from, Vector3 to, Vector3 normal)
    {
        if (_marks.Length == 0) return;
        Transform m = _marks[_nextMark];
        // Wrapping round means that once the pool is full, the next slot holds the oldest mark.
        _nextMark = (_nextMark + 1) % _marks.Length;
        if (activeMarks < _marks.Length) activeMarks++;
        Vector3 along = to - from;
        float len = along.Length();
        if (len < 1e-4f) return;
        m.position = (from + to) * 0.5f;
        m.rotation = Rotation.LookRotation(along / len, normal);
        // The unit plane is scaled to metres, and the extra 0.05 lets neighbouring strips overlap.
        m.localScale = new Vector3(markWidth, 1f, len + 0.05f);
        if (!m.sceneObject.activeSelf) m.sceneObject.SetActive(true);
    }

    /// <summary>A looping hiss for sliding rubber: filtered noise with a slow wobble.</summary>
    public static AudioClip SkidClip()
    {
        if (_skidClip != null) return _skidClip;
        const int rate = 22050;
        var samples = new float[rate];
        var random = new Random(5);
        float low = 0f, band = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float white = (float)(random.NextDouble() * 2 - 1);
            low += 0.35f * (white - low);
            // Subtracting this second, slower smoothing from the first removes the low rumble and
            // leaves the hiss.
            band += 0.5f * (low - band);
            // Six whole wobbles fit the one-second clip, so the loudness matches where the loop
            // joins.
            float wobble = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 6f * i / rate);
            samples[i] = (low - band) * 1.6f * wobble;
        }
        return _skidClip = AudioClip.Create("skid loop", samples, rate, 1);
    }
}
