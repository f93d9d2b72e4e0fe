using System.Numerics;

namespace Wildshot.Runtime;

/// <summary>One live particle of an emitter, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Seed;
}

/// <summary>
/// Emits and moves camera-facing particles (blood, dust, smoke, splashes, sparks). The simulation runs
/// here, in scaled time; the host draws each live particle as a billboard whose size and colour go
/// from the start to the end values over its life.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitDebt;
    private float _playTime;
    private uint _random = 0x9E3779B9u;

    public int MaxParticles { get; set; } = 256;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once when playback starts.</summary>
    public int BurstCount { get; set; }

    /// <summary>Seconds of emission; 0 or less with <see cref="Loop"/> emits for ever.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnStart { get; set; } = true;

    public float LifetimeMin { get; set; } = 0.5f;

    public float LifetimeMax { get; set; } = 1f;

    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 2f;

    /// <summary>Half-angle in degrees of the cone around the object's forward axis particles leave in; 180 is a sphere.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Radius of the sphere particles start in.</summary>
    public float StartRadius { get; set; }

    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.4f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Multiplier of world gravity (9.81 m/s² down); negative rises like smoke.</summary>
    public float GravityScale { get; set; }

    /// <summary>Velocity kept per second (1 keeps all, 0.5 halves it each second).</summary>
    public float Damping { get; set; } = 1f;

    /// <summary>Draw additively (flashes, sparks) rather than blended (smoke, blood).</summary>
    public bool Additive { get; set; }

    public Texture? Texture { get; set; }

    public bool IsPlaying { get; private set; }

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0;
        _emitDebt = 0;
        if (BurstCount > 0)
            Emit(BurstCount);
    }

    public void Stop() => IsPlaying = false;

    public void Clear() => _count = 0;

    /// <summary>Emits a number of particles at once.</summary>
    public void Emit(int count)
    {
        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        for (int i = 0; i < count && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length)
                Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(MaxParticles, 1)));
            Vector3 direction = Vector3.Transform(RandomDirectionInCone(SpreadAngle), rotation);
            Vector3 offset = StartRadius > 0 ? RandomDirectionInCone(180) * (StartRadius * NextFloat()) : Vector3.Zero;
            _particles[_count++] = new Particle
            {
                Position = origin + offset,
                Velocity = direction * Lerp(SpeedMin, SpeedMax, NextFloat()),
                Age = 0,
                Lifetime = Math.Max(0.01f, Lerp(LifetimeMin, LifetimeMax, NextFloat())),
                Seed = NextFloat(),
            };
        }
    }

    protected internal override void OnStart()
    {
        _random ^= (uint)Object.GetHashCode();
        if (PlayOnStart)
            Play();
    }

    protected internal override void OnFrame()
    {
        Simulate(Time.DeltaTime);
    }

    /// <summary>Advances emission and every particle by a number of seconds.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0)
            return;
        if (IsPlaying)
        {
            _playTime += seconds;
            _emitDebt += EmissionRate * seconds;
            int whole = (int)_emitDebt;
            if (whole > 0)
            {
                Emit(whole);
                _emitDebt -= whole;
            }
            if (!Loop && _playTime >= Duration)
                IsPlaying = false;
        }
        Vector3 gravity = new(0, -9.81f * GravityScale * seconds, 0);
        float keep = Damping >= 1 ? 1 : MathF.Pow(Math.Clamp(Damping, 0, 1), seconds);
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            Particle p = _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
                continue;
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * seconds;
            _particles[write++] = p;
        }
        _count = write;
    }

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    protected internal override void OnCopied()
    {
        _particles = new Particle[Math.Min(64, Math.Max(MaxParticles, 1))];
        _count = 0;
    }

    private Vector3 RandomDirectionInCone(float halfAngleDegrees)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0, 180) * MathF.PI / 180f);
        float z = Lerp(cosMax, 1f, NextFloat());
        float phi = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private float NextFloat()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random & 0xFFFFFF) / (float)0x1000000;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
