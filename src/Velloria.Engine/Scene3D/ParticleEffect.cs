using System.Numerics;

namespace Velloria.Engine.Scene3D;

/// <summary>
/// A short effect of soft round particles (sparkles over a rose, a puff of pollen). Plays when enabled:
/// for <see cref="Duration"/> seconds it releases <see cref="Burst"/> particles at once and then
/// <see cref="EmissionRate"/> a second (again and again with <see cref="Loop"/>); each lives
/// <see cref="Lifetime"/> seconds, flying from its start speed under <see cref="Gravity"/> and
/// <see cref="Drag"/>, its size and colour going from the start values to the end values. It is playing
/// until the last particle has died. Simulated by the engine in the effect's local space; the backend
/// draws the particles as soft billboards, the effect's scale scaling them.
/// </summary>
public sealed class ParticleEffect : Component
{
    public float Duration = 2f;
    public bool Loop;
    public bool PlayOnEnable = true;

    /// <summary>Particles released per second while emitting.</summary>
    public float EmissionRate = 20f;

    /// <summary>Particles released at once when the effect (or each loop) starts.</summary>
    public int Burst;

    /// <summary>The most particles alive at once; further ones are not released.</summary>
    public int MaxParticles = 200;

    public float Lifetime = 1.5f;

    /// <summary>Each particle's lifetime varies by up to this fraction either way.</summary>
    public float LifetimeJitter = 0.2f;

    public float StartSpeed = 6f;
    public float SpeedJitter = 0.3f;
    public float StartSize = 2f;
    public float EndSize = 0.5f;
    public Color StartColor = new(1f, 0.95f, 0.85f, 1f);
    public Color EndColor = new(1f, 0.8f, 0.85f, 0f);
    public Vector3 Direction = Vector3.UnitY;
    public Vector3 Gravity = Vector3.Zero;

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;

    public ParticleShape Shape = ParticleShape.Cone;
    public float ShapeRadius = 1f;

    /// <summary>Half-angle in degrees of the cone particles fly out in.</summary>
    public float ConeAngle = 25f;

    /// <summary>Added (glow) rather than blended by alpha.</summary>
    public bool Additive = true;

    /// <summary>Seed of the particles' randomness; 0 takes a new one each time the effect plays.</summary>
    public int Seed;

    private static int _seedCounter = 0x1234567;

    private Particle[] _particles = [];
    private int _alive;
    private float _time;
    private float _emitDebt;
    private bool _emitting;
    private uint _random = 1;

    /// <summary>True while particles are being released or any is still alive.</summary>
    public bool IsPlaying => _emitting || _alive > 0;

    /// <summary>True while new particles are released.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Seconds since the effect (or its current loop) started.</summary>
    public float Time => _time;

    public int AliveCount => _alive;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>Starts the effect from the beginning (particles still alive are kept).</summary>
    public void Play()
    {
        var capacity = Math.Max(0, MaxParticles);
        if (_particles.Length != capacity)
        {
            var grown = new Particle[capacity];
            _alive = Math.Min(_alive, capacity);
            Array.Copy(_particles, grown, _alive);
            _particles = grown;
        }
        _random = (uint)(Seed != 0 ? Seed : Interlocked.Add(ref _seedCounter, 0x1E3779B1));
        if (_random == 0) _random = 1;
        _time = 0f;
        _emitDebt = 0f;
        _emitting = true;
        Emit(Burst, 0f);
    }

    /// <summary>Stops releasing particles; with <paramref name="clear"/> the live ones vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _alive = 0;
    }

    /// <summary>Moves the effect on by <paramref name="seconds"/> (the engine does this every frame).</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f) return;
        // Age and move the live particles; the dead are replaced by the last live one.
        var damping = Drag > 0 ? MathF.Max(0f, 1f - Drag * seconds) : 1f;
        for (var i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * seconds) * damping;
            p.Position += p.Velocity * seconds;
            i++;
        }
        if (!_emitting) return;
        var end = MathF.Max(0f, Duration);
        var start = _time;
        var emitFor = MathF.Min(seconds, MathF.Max(0f, end - start));
        _time += seconds;
        _emitDebt += emitFor * MathF.Max(0f, EmissionRate);
        var whole = (int)_emitDebt;
        _emitDebt -= whole;
        // Spread over the part of the step that emits; each has lived from its birth to the end of the step.
        for (var k = 0; k < whole; k++) Emit(1, seconds - emitFor * (k + 1) / whole);
        if (_time < end) return;
        if (Loop && end > 0f)
        {
            _time -= end;
            Emit(Burst, 0f);
        }
        else
        {
            _emitting = false;
        }
    }

    /// <summary>A particle's size in units now.</summary>
    public float SizeOf(in Particle p) => StartSize + (EndSize - StartSize) * p.Progress;

    /// <summary>A particle's colour now.</summary>
    public Color ColorOf(in Particle p)
    {
        var t = p.Progress;
        return new Color(
            StartColor.R + (EndColor.R - StartColor.R) * t,
            StartColor.G + (EndColor.G - StartColor.G) * t,
            StartColor.B + (EndColor.B - StartColor.B) * t,
            StartColor.A + (EndColor.A - StartColor.A) * t);
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnUpdate() => Simulate(SceneTime.DeltaFor(World));

    /// <summary>Releases <paramref name="count"/> particles that have already lived <paramref name="age"/> seconds.</summary>
    private void Emit(int count, float age)
    {
        for (var k = 0; k < count && _alive < _particles.Length; k++)
        {
            ref var p = ref _particles[_alive++];
            var dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
            Vector3 position, velocityDir;
            switch (Shape)
            {
                case ParticleShape.Sphere:
                    velocityDir = RandomUnit();
                    position = velocityDir * ShapeRadius * MathF.Cbrt(Next());
                    break;
                case ParticleShape.Ring:
                    var a = Next() * MathF.Tau;
                    position = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * ShapeRadius;
                    velocityDir = dir;
                    break;
                default:
                    position = Vector3.Zero;
                    velocityDir = InCone(dir, ConeAngle * (MathF.PI / 180f));
                    break;
            }
            var speed = StartSpeed * (1f + SpeedJitter * (Next() * 2f - 1f));
            p.Position = position;
            p.Velocity = velocityDir * speed;
            p.Age = 0f;
            p.Lifetime = MathF.Max(1e-3f, Lifetime * (1f + LifetimeJitter * (Next() * 2f - 1f)));
            if (age <= 0f) continue;
            if (age >= p.Lifetime)
            {
                _alive--;
                continue;
            }
            p.Age = age;
            p.Position += p.Velocity * age + Gravity * (0.5f * age * age);
            p.Velocity += Gravity * age;
        }
    }

    private Vector3 InCone(Vector3 axis, float halfAngle)
    {
        var cos = 1f - Next() * (1f - MathF.Cos(halfAngle));
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = Next() * MathF.Tau;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }

    private Vector3 RandomUnit()
    {
        var z = Next() * 2f - 1f;
        var phi = Next() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
    }

    /// <summary>A number in 0..1 (xorshift; no allocation).</summary>
    private float Next()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
