using System.Numerics;

namespace LimoStrike.Engine;

/// <summary>How particles look; the window draws all particles of one material in a single call.</summary>
public enum ParticleMaterial
{
    /// <summary>Soft round puffs, blended by their alpha: smoke, dust, splashes, steam.</summary>
    Soft,

    /// <summary>Round spots that add their light: sparks, embers, flashes.</summary>
    Glow,

    /// <summary>Small lit boxes that tumble: debris, glass, gravel.</summary>
    Chunk,
}

/// <summary>One live particle, as the renderer reads it.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    public float Size;
    /// <summary>Turn about <see cref="SpinAxis"/> in radians; chunks tumble, puffs ignore it.</summary>
    public float Spin;
    public Vector3 SpinAxis;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Progress => Life > 0f ? MathF.Min(Age / Life, 1f) : 1f;
}

/// <summary>
/// A pool of particles in world space, stepped every frame and drawn batched by material. Put one on an
/// object (a car's exhaust, a fountain, an effect template), set how its particles start and change, then
/// either let it stream (<see cref="Rate"/> with <see cref="Emitting"/>) or throw bursts:
/// <code>
/// var sparks = obj.AddComponent(new ParticleEmitter
/// {
///     Material = ParticleMaterial.Glow, Capacity = 64, Lifetime = 0.4f, Speed = 7f, Spread = 1f,
///     Gravity = 12f, StartSize = 0.15f, EndSize = 0.02f,
///     StartColor = new Color(255, 220, 120), EndColor = new Color(255, 80, 0, 0),
/// });
/// sparks.Burst(24);                                  // from the object, along its forward, spread
/// sparks.Burst(10, hitPoint, hitNormal);             // from anywhere, along any direction
/// sparks.Emit(position, velocity);                   // one particle, exactly as given
/// </code>
/// The pool is made once at <see cref="Capacity"/>; when it is full the oldest particle gives way, so a
/// steady frame allocates nothing. Particles live in world space: moving the object moves where new ones
/// start, not the ones already out. Time is the scaled clock, so a paused game freezes them.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private Particle[] _pool = Array.Empty<Particle>();
    private int _count;
    private float _rateCarry;
    private uint _random;

    public ParticleMaterial Material { get; set; } = ParticleMaterial.Soft;

    /// <summary>Most particles alive at once; set before the emitter is created (or it rebuilds its pool).</summary>
    public int Capacity { get; set; } = 128;

    /// <summary>Seconds a particle lives, give or take <see cref="LifetimeJitter"/> (a fraction, 0..1).</summary>
    public float Lifetime { get; set; } = 1f;

    public float LifetimeJitter { get; set; } = 0.3f;

    /// <summary>Start speed along the emit direction, give or take <see cref="SpeedJitter"/> (a fraction).</summary>
    public float Speed { get; set; } = 2f;

    public float SpeedJitter { get; set; } = 0.3f;

    /// <summary>0 shoots straight along the direction, 1 anywhere in the half-space around it, 2 anywhere at all.</summary>
    public float Spread { get; set; } = 0.3f;

    /// <summary>Particles start this far from the emit point, in a random direction.</summary>
    public float Radius { get; set; }

    /// <summary>Downward pull in m/s²; negative for smoke that rises.</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of speed lost per second (air slowing dust and smoke).</summary>
    public float Drag { get; set; }

    public float StartSize { get; set; } = 0.5f;

    public float EndSize { get; set; } = 1f;

    /// <summary>Colour at birth and at death (alpha included); in between it is blended.</summary>
    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(255, 255, 255, 0);

    /// <summary>Particles a second while <see cref="Emitting"/>.</summary>
    public float Rate { get; set; }

    public bool Emitting { get; set; }

    /// <summary>Extra velocity every new particle gets in world space (wind, the speed of a car).</summary>
    public Vector3 InheritVelocity { get; set; }

    /// <summary>Particles alive now.</summary>
    public int AliveCount => _count;

    /// <summary>The live particles, for the renderer; valid until the next step.</summary>
    public ReadOnlySpan<Particle> Alive => new(_pool, 0, _count);

    public override void OnCreated()
    {
        EnsurePool();
        _random = (uint)(SceneObject.GetHashCode() * 2654435761u) | 1u;
    }

    /// <summary>Throws <paramref name="count"/> particles from the object, along its forward.</summary>
    public void Burst(int count) => Burst(count, Transform.Position, Transform.Forward);

    /// <summary>Throws <paramref name="count"/> particles from <paramref name="position"/> along <paramref name="direction"/>, spread by <see cref="Spread"/>.</summary>
    public void Burst(int count, Vector3 position, Vector3 direction)
    {
        EnsurePool();
        Vector3 dir = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Vector3.UnitY;
        for (int i = 0; i < count; i++)
        {
            Vector3 d = Scatter(dir);
            Vector3 start = Radius > 0f ? position + RandomUnit() * (Radius * Next01()) : position;
            float speed = Speed * (1f + SpeedJitter * (Next01() * 2f - 1f));
            Emit(start, d * speed + InheritVelocity);
        }
    }

    /// <summary>One particle exactly where and how fast it is given, with the emitter's life, size and colours.</summary>
    public void Emit(Vector3 position, Vector3 velocity)
    {
        EnsurePool();
        if (_pool.Length == 0)
        {
            return;
        }
        int at = _count < _pool.Length ? _count++ : OldestIndex();
        _pool[at] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Life = MathF.Max(0.01f, Lifetime * (1f + LifetimeJitter * (Next01() * 2f - 1f))),
            Size = StartSize,
            Spin = Next01() * MathF.Tau,
            SpinAxis = RandomUnit(),
        };
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Colour of a particle at its point in life.</summary>
    public Color ColorAt(float progress) => Color.Lerp(StartColor, EndColor, progress);

    public override void OnFrameStep() => Step(Time.DeltaTime);

    /// <summary>Ages, moves and retires particles, and streams new ones; the frame step calls it.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        if (Emitting && Rate > 0f)
        {
            _rateCarry += Rate * dt;
            int n = (int)_rateCarry;
            if (n > 0)
            {
                _rateCarry -= n;
                Burst(n);
            }
        }
        float drag = MathF.Max(0f, 1f - Drag * dt);
        var fall = new Vector3(0f, -Gravity * dt, 0f);
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last live particle takes the dead one's place; look at this slot again.
                _pool[i] = _pool[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + fall) * drag;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Life;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Spin += dt * 4f;
        }
    }

    private void EnsurePool()
    {
        int capacity = Math.Max(0, Capacity);
        if (_pool.Length != capacity)
        {
            var pool = new Particle[capacity];
            _count = Math.Min(_count, capacity);
            Array.Copy(_pool, pool, _count);
            _pool = pool;
        }
    }

    private int OldestIndex()
    {
        int oldest = 0;
        float most = -1f;
        for (int i = 0; i < _count; i++)
        {
            float p = _pool[i].Progress;
            if (p > most)
            {
                most = p;
                oldest = i;
            }
        }
        return oldest;
    }

    private Vector3 Scatter(Vector3 dir)
    {
        if (Spread <= 0f)
        {
            return dir;
        }
        Vector3 d = dir + RandomUnit() * Spread;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : dir;
    }

    private Vector3 RandomUnit()
    {
        // Uniform on the sphere: height and angle drawn evenly.
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private float Next01()
    {
        // xorshift32: cheap and allocation-free; looks are all that depend on it.
        uint x = _random == 0 ? 0x9E3779B9u : _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
