using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// Emits and moves particles, simulated once a frame after LateUpdate in game time. Every setting can change
/// while it plays (a tween may drive the rate or the size); a new value applies to particles emitted from then
/// on. The particles live in a pool of <see cref="MaxParticles"/>; when it is full, emission waits.
/// Deactivating the object clears its particles; activating it again plays anew when <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private const float Gravity = 9.81f;

    public bool PlayOnAwake = true;
    public bool Looping = true;

    /// <summary>Seconds of one run; bursts repeat each run of a looping emitter, and one that does not loop stops emitting after it.</summary>
    public float Duration = 5f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    public ParticleBurst[] Bursts = [];
    public float StartSize = 1f;
    public Color StartColor = Color.White;
    public float StartSpeed = 5f;
    public float Lifetime = 5f;

    /// <summary>How far below the set value a particle's start size and speed may be drawn: 0 none, 1 down to nothing.</summary>
    public float SizeRandomness;
    public float SpeedRandomness;

    /// <summary>Multiplies each particle's start size over its life.</summary>
    public ParticleCurve SizeOverLifetime = ParticleCurve.Constant;

    /// <summary>Multiplies each particle's start colour over its life.</summary>
    public ParticleGradient ColorOverLifetime = ParticleGradient.Constant;

    public ParticleBlend Blend = ParticleBlend.Alpha;

    /// <summary>Multiplies 9.81 units per second squared, downwards in world space.</summary>
    public float GravityModifier;

    public EmitterShape Shape = EmitterShape.Cone;
    public float ShapeRadius = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 25f;

    public Vector3 BoxSize = Vector3.One;
    public SimulationSpace SimulationSpace = SimulationSpace.Local;

    [Serialized] private int _maxParticles = 1000;
    private Particle[] _particles = [];
    private Vector3[] _local = [];
    private int _count;
    private GameRandom? _random;
    private bool _playing;
    private bool _emitting;
    private bool _freshRun;
    private float _time;
    private float _toEmit;

    /// <summary>Size of the particle pool; changing it keeps the youngest particles that fit.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            value = Math.Max(0, value);
            if (value == _maxParticles) return;
            _maxParticles = value;
            if (_particles.Length == 0) return;
            _count = Math.Min(_count, value);
            Array.Resize(ref _particles, value);
            Array.Resize(ref _local, value);
        }
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or <see cref="Clear"/>, or until a run that does not loop has ended and its last particle died.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current run.</summary>
    public float RunTime => _time;

    /// <summary>The live particles, positions in world space, valid until the next simulation.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected override void Awake() => _random ??= new GameRandom(Runtime.Random.Range(int.MinValue, int.MaxValue));

    /// <summary>
    /// Makes the particle pool and the random source now, so that switching the emitter on later allocates nothing
    /// (an effect copied at one moment and played in pieces over the next seconds calls it when it is copied).
    /// </summary>
    public void Reserve()
    {
        _random ??= new GameRandom(Runtime.Random.Range(int.MinValue, int.MaxValue));
        EnsurePool();
    }

    protected override void OnEnable()
    {
        ParticleSimulation.For(Runtime).Add(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        ParticleSimulation.For(Runtime).Remove(this);
        Stop(clear: true);
    }

    /// <summary>Starts a run from its beginning; does nothing while already emitting.</summary>
    public void Play()
    {
        if (_playing && _emitting) return;
        EnsurePool();
        _playing = true;
        _emitting = true;
        _freshRun = true;
        _time = 0f;
        _toEmit = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        else if (_count == 0) _playing = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        _count = 0;
        if (!_emitting) _playing = false;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (as far as the pool allows).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var toWorld = Transform.LocalToWorldMatrix;
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(toWorld);
        if (_count > 0) _playing = true;
    }

    internal void Simulate(float dt)
    {
        if (!_playing || dt <= 0f) return;
        var t = Transform;
        bool local = SimulationSpace == SimulationSpace.Local;
        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (local) gravity = t.InverseTransformDirection(gravity);
        var sizeCurve = SizeOverLifetime;
        var colorCurve = ColorOverLifetime;
        bool constantSize = sizeCurve == ParticleCurve.Constant;
        bool constantColor = colorCurve == ParticleGradient.Constant;

        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _count--;
                _particles[i] = _particles[_count];
                _local[i] = _local[_count];
                continue;
            }
            p.Velocity += gravity * dt;
            _local[i] += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            if (!constantSize) p.Size = p.StartSize * sizeCurve.Evaluate(life);
            if (!constantColor) p.Color = p.StartColor * colorCurve.Evaluate(life);
        }

        if (_emitting) Emission(dt, t.LocalToWorldMatrix);

        if (local)
        {
            var m = t.LocalToWorldMatrix;
            for (int i = 0; i < _count; i++) _particles[i].Position = Vector3.Transform(_local[i], m);
        }
        else
        {
            for (int i = 0; i < _count; i++) _particles[i].Position = _local[i];
        }

        if (!_emitting && _count == 0) _playing = false;
    }

    private void Emission(float dt, Matrix4x4 toWorld)
    {
        float from = _time;
        _time += dt;
        float duration = MathF.Max(Duration, 1e-3f);
        FireBursts(from, MathF.Min(_time, duration), toWorld);
        _freshRun = false;

        _toEmit += MathF.Max(0f, EmissionRate) * dt;
        int n = (int)_toEmit;
        _toEmit -= n;
        for (int i = 0; i < n && _count < _particles.Length; i++) Spawn(toWorld);

        if (_time >= duration)
        {
            if (Looping)
            {
                _time -= duration;
                _freshRun = true;
                FireBursts(0f, _time, toWorld);
                _freshRun = false;
            }
            else
            {
                _time = duration;
                _emitting = false;
            }
        }
    }

    /// <summary>Fires the bursts whose time lies in (from, to] of the run ([from, to] at a run's start).</summary>
    private void FireBursts(float from, float to, Matrix4x4 toWorld)
    {
        var bursts = Bursts;
        if (bursts is null) return;
        for (int b = 0; b < bursts.Length; b++)
        {
            float at = bursts[b].Time;
            if ((_freshRun ? at >= from : at > from) && at <= to)
                for (int i = 0; i < bursts[b].Count && _count < _particles.Length; i++) Spawn(toWorld);
        }
    }

    private void Spawn(Matrix4x4 toWorld)
    {
        var r = _random ??= new GameRandom();
        Vector3 pos, dir;
        switch (Shape)
        {
            case EmitterShape.Sphere:
                pos = r.InsideUnitSphere() * ShapeRadius;
                dir = pos.LengthSquared() > 1e-8f ? Vector3.Normalize(pos) : r.OnUnitSphere();
                break;
            case EmitterShape.Cone:
            {
                var disc = r.InsideUnitCircle();
                pos = new Vector3(disc.X, disc.Y, 0f) * ShapeRadius;
                // Tilt away from the axis in proportion to the distance from it, as a cone opening outwards.
                float tilt = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * Rotation.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(disc.X * tilt, disc.Y * tilt, 1f));
                break;
            }
            case EmitterShape.Box:
                pos = new Vector3(r.Range(-0.5f, 0.5f) * BoxSize.X, r.Range(-0.5f, 0.5f) * BoxSize.Y, r.Range(-0.5f, 0.5f) * BoxSize.Z);
                dir = Vector3.UnitZ;
                break;
            default:
                pos = Vector3.Zero;
                dir = r.OnUnitSphere();
                break;
        }
        float speed = SpeedRandomness > 0f ? StartSpeed * (1f - MathF.Min(SpeedRandomness, 1f) * r.Value) : StartSpeed;
        float size = MathF.Max(0f, StartSize);
        if (SizeRandomness > 0f) size *= 1f - MathF.Min(SizeRandomness, 1f) * r.Value;
        var velocity = dir * speed;
        if (SimulationSpace == SimulationSpace.World)
        {
            pos = Vector3.Transform(pos, toWorld);
            velocity = Vector3.TransformNormal(velocity, toWorld);
        }
        int i = _count++;
        _local[i] = pos;
        _particles[i] = new Particle
        {
            Position = SimulationSpace == SimulationSpace.World ? pos : Vector3.Transform(pos, toWorld),
            Velocity = velocity,
            Size = size * SizeOverLifetime.Start,
            Color = StartColor * ColorOverLifetime.Start,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, Lifetime),
            StartSize = size,
            StartColor = StartColor,
        };
    }

    private void EnsurePool()
    {
        if (_particles.Length == _maxParticles) return;
        _particles = new Particle[_maxParticles];
        _local = new Vector3[_maxParticles];
        _count = 0;
    }
}
