using System.Numerics;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Randomness;

namespace Velkor.Engine.Rendering;

/// <summary>
/// A CPU particle effect, simulated in frame time on each frame callback. It emits from a point
/// or a sphere of <see cref="ShapeRadius"/> into a cone of <see cref="ConeAngle"/> around its
/// forward axis, at <see cref="RateOverTime"/> per second plus <see cref="Bursts"/>, over cycles
/// of <see cref="Duration"/> seconds (repeated when <see cref="Loop"/>). Random draws come from
/// the emitter's own seeded generator, so a seed gives the same effect every time.
/// <para>
/// <see cref="IsPlaying"/> means the emitter is in its cycle; after <see cref="Stop"/>, or at the
/// end of a cycle that does not loop, it is not, and the live particles run out their lifetime
/// (<see cref="IsAlive"/> stays true until they have). Disabling the emitter clears it.
/// </para>
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public const float StandardGravity = 9.81f;

    private Particle[] _particles = new Particle[16];
    private int _count;
    private double _time;
    private int _emittedThisCycle;
    private int _nextBurst;
    private float _duration = 5f;
    private int _maxParticles = 1000;
    private float _rate = 10f;
    private int? _seed;
    private SeededGenerator? _random;
    private readonly List<ParticleBurst> _bursts = [];

    public float Duration
    {
        get => _duration;
        set => _duration = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a cycle lasts a positive time");
    }

    public bool Loop { get; set; } = true;

    /// <summary>Starts playing whenever the emitter is enabled (at creation and on reactivation).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>While false the cycle runs on but nothing is emitted.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second; never negative.</summary>
    public float RateOverTime
    {
        get => _rate;
        set => _rate = float.IsFinite(value) ? Math.Max(0, value) : 0;
    }

    /// <summary>The bursts of each cycle; kept in time order when changed through <see cref="SetBursts"/>.</summary>
    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    public FloatRange Lifetime { get; set; } = 5f;

    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="StartColor"/> by the particle's age; null keeps the start colour.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Fraction of <see cref="StandardGravity"/> pulling particles down (world -y).</summary>
    public float GravityModifier { get; set; }

    public SimulationSpace Space { get; set; } = SimulationSpace.Local;

    /// <summary>Radius of the emitting sphere; 0 emits from the object's position.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Half-angle in degrees of the emission cone around forward; 180 emits in all directions.</summary>
    public float ConeAngle { get; set; } = 25f;

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 0, 100_000);
    }

    /// <summary>Seed of the emitter's generator; when never set, the world hands out a distinct one.</summary>
    public int Seed
    {
        get => _seed ??= World.GetSystem<RenderSettings>().NextEmitterSeed();
        set
        {
            _seed = value;
            _random = null;
        }
    }

    public bool IsPlaying { get; private set; }

    public bool IsEmitting => IsPlaying && EmissionEnabled;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => (float)_time;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void SetBursts(params ParticleBurst[] bursts)
    {
        ArgumentNullException.ThrowIfNull(bursts);
        foreach (var burst in bursts)
            if (burst.Count < 0 || !(burst.Time >= 0)) throw new ArgumentOutOfRangeException(nameof(bursts), burst, "a burst has a count and a time of at least 0");
        _bursts.Clear();
        _bursts.AddRange(bursts.OrderBy(b => b.Time));
        _nextBurst = 0;
        while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time < _time) _nextBurst++;
    }

    /// <summary>Starts a new cycle unless already playing.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var emitter in Family(withChildren))
        {
            if (emitter.IsPlaying) continue;
            emitter.ResetCycle();
            emitter.IsPlaying = true;
        }
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var emitter in Family(withChildren))
        {
            emitter.IsPlaying = false;
            if (clear) emitter._count = 0;
        }
    }

    /// <summary>Removes every live particle; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var emitter in Family(withChildren)) emitter._count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        // Only as many as fit: a huge rate or burst must not loop over particles that are dropped anyway.
        count = Math.Min(count, _maxParticles - _count);
        if (count <= 0) return;
        var random = _random ??= new SeededGenerator(Seed);
        // The pose is read once for the whole batch; local particles do not need it.
        var inWorld = Space == SimulationSpace.World;
        var toWorld = inWorld ? Transform.LocalToWorld : default;
        var rotation = inWorld ? Transform.Rotation : default;
        for (var i = 0; i < count; i++) Spawn(random, inWorld, toWorld, rotation);
    }

    /// <summary>Advances the effect by <paramref name="deltaTime"/> seconds; the frame callback calls it with frame time.</summary>
    public void Simulate(float deltaTime)
    {
        if (!(deltaTime >= 0) || float.IsInfinity(deltaTime)) return;
        AgeParticles(deltaTime);
        if (!IsPlaying) return;
        _time += deltaTime;
        while (_time >= _duration)
        {
            EmitUntil(_duration);
            if (!Loop)
            {
                IsPlaying = false;
                _time = _duration;
                return;
            }
            _time -= _duration;
            _emittedThisCycle = 0;
            _nextBurst = 0;
        }
        EmitUntil(_time);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play(withChildren: false);
    }

    protected internal override void OnDisable()
    {
        IsPlaying = false;
        _count = 0;
    }

    protected internal override void OnFrame() => Simulate(World.Time.DeltaTime);

    private IEnumerable<ParticleEmitter> Family(bool withChildren) =>
        withChildren && !IsDestroyed ? GetComponentsInChildren<ParticleEmitter>(includeInactive: true) : [this];

    private void ResetCycle()
    {
        _time = 0;
        _emittedThisCycle = 0;
        _nextBurst = 0;
    }

    private void EmitUntil(double cycleTime)
    {
        // Counting from the cycle start keeps the total exact however the frames fall.
        var due = (int)Math.Floor(_rate * cycleTime + 1e-4) - _emittedThisCycle;
        var count = Math.Max(0, due);
        _emittedThisCycle += count;
        while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= cycleTime)
            count += _bursts[_nextBurst++].Count;
        if (EmissionEnabled) Emit(count);
    }

    private void AgeParticles(float dt)
    {
        var gravity = new Vector3(0, -StandardGravity * GravityModifier, 0);
        if (Space == SimulationSpace.Local && !IsDestroyed) gravity = Transform.InverseTransformDirection(gravity);
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Color = ColorAt(p.NormalizedAge);
            _particles[kept++] = p;
        }
        _count = kept;
    }

    private void Spawn(SeededGenerator random, bool inWorld, in Matrix4x4 toWorld, Quaternion rotation)
    {
        var position = ShapeRadius > 0 ? random.InsideUnitSphere * ShapeRadius : Vector3.Zero;
        var direction = ConeDirection(random);
        var velocity = direction * StartSpeed.Sample(random);
        if (inWorld)
        {
            position = Vector3.Transform(position, toWorld);
            velocity = Vector3.Transform(velocity, rotation);
        }
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(_maxParticles, 16)));
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Size = StartSize.Sample(random),
            Color = ColorAt(0),
            Age = 0,
            Lifetime = Math.Max(1e-3f, Lifetime.Sample(random)),
        };
    }

    private Vector3 ConeDirection(SeededGenerator random)
    {
        var half = Math.Clamp(ConeAngle, 0f, 180f) * Rotations.Deg2Rad;
        var cosTheta = 1f - random.Value * (1f - MathF.Cos(half));
        var sinTheta = MathF.Sqrt(Math.Max(0, 1 - cosTheta * cosTheta));
        var phi = random.Value * 2 * MathF.PI;
        return new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
    }

    private Color ColorAt(float normalizedAge) =>
        ColorOverLifetime is null ? StartColor : StartColor * ColorOverLifetime.Evaluate(normalizedAge);
}
