using System.Numerics;

namespace SkyCab.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;

    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>
/// Simple CPU particles (exhaust, sparks, smoke): emitted at a rate from the object's position in a
/// cone around its up axis, falling with gravity, growing or shrinking and fading over their life.
/// The pool is fixed at <see cref="maxParticles"/>, so steady emission allocates nothing.
/// </summary>
public class ParticleEmitter : Behaviour
{
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 20f;
    public float lifetime = 2f;
    public float startSpeed = 2f;
    /// <summary>Half-angle in degrees of the emission cone around the object's up axis.</summary>
    public float spreadAngle = 25f;
    public float startSize = 0.3f;
    public float endSize = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);
    /// <summary>Multiplier of world gravity (0 floats, negative rises).</summary>
    public float gravityModifier;
    /// <summary>Blend by adding light (sparks, fire) instead of covering (smoke).</summary>
    public bool additive;
    public bool playOnAwake = true;
    public int maxParticles = 256;
    public int seed = 1;

    [NonSerialized] private Particle[] _particles = Array.Empty<Particle>();
    [NonSerialized] private int _count;
    [NonSerialized] private float _emitDebt;
    [NonSerialized] private Random? _random;
    [NonSerialized] private bool _playing;

    public bool isEmitting => _playing;
    public int particleCount => _count;
    /// <summary>The live particles, valid until the next update.</summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    public float SizeAt(float normalizedAge) => Mathf.Lerp(startSize, endSize, normalizedAge);
    public Color ColorAt(float normalizedAge) => Color.Lerp(startColor, endColor, normalizedAge);

    public void Play() => _playing = true;
    public void Stop() => _playing = false;

    public void Clear()
    {
        _count = 0;
        _emitDebt = 0f;
    }

    /// <summary>Emits <paramref name="count"/> particles at once (a burst).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    protected override void Awake()
    {
        EnsurePool();
        if (playOnAwake) _playing = true;
    }

    protected override void OnEnable() => RenderRegistry.Current?.Emitters.Add(this);
    protected override void OnDisable() => RenderRegistry.Current?.Emitters.Remove(this);

    protected override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        EnsurePool();
        Vector3 g = Gravity * gravityModifier * dt;
        for (int i = 0; i < _count;)
        {
            ref Particle p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Swap-remove keeps the live particles packed without shifting.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
            i++;
        }
        if (!_playing || emissionRate <= 0f) return;
        _emitDebt += emissionRate * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (_count < _particles.Length) Spawn();
        }
    }

    private void EnsurePool()
    {
        int size = Math.Max(1, maxParticles);
        if (_particles.Length == size) return;
        Array.Resize(ref _particles, size);
        _count = Math.Min(_count, size);
    }

    private void Spawn()
    {
        _random ??= new Random(seed);
        // A direction inside the cone: pick an angle off the axis and one around it.
        float off = (float)_random.NextDouble() * spreadAngle * MathF.PI / 180f;
        float around = (float)_random.NextDouble() * MathF.Tau;
        var local = new Vector3(MathF.Sin(off) * MathF.Cos(around), MathF.Cos(off), MathF.Sin(off) * MathF.Sin(around));
        Vector3 dir = Vector3.Transform(local, transform.rotation);
        _particles[_count++] = new Particle
        {
            position = transform.position,
            velocity = dir * startSpeed,
            age = 0f,
            lifetime = MathF.Max(0.01f, lifetime * (0.8f + 0.4f * (float)_random.NextDouble())),
        };
    }
}
