using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.World;

public enum ParticleKind
{
    /// <summary>Hot, bright, small and quick.</summary>
    Spark,

    /// <summary>Pieces of the car: they tumble and fall.</summary>
    Debris,

    /// <summary>Dark puffs that roll upward from a wreck.</summary>
    Smoke,
}

/// <summary>
/// The flying pieces of hits: sparks, debris and smoke, each one pooled particle emitter the window draws in a
/// single batch. Nothing is allocated after creation; a burst that finds a pool full takes its oldest pieces.
/// </summary>
public sealed class HitParticles : Behaviour
{
    public const int SparkCapacity = 96;
    public const int DebrisCapacity = 64;
    public const int SmokeCapacity = 32;

    private ParticleEmitter? _sparks;
    private ParticleEmitter? _debris;
    private ParticleEmitter? _smoke;

    public int AliveCount => (_sparks?.AliveCount ?? 0) + (_debris?.AliveCount ?? 0) + (_smoke?.AliveCount ?? 0);

    /// <summary>The three emitters, built under <paramref name="root"/>.</summary>
    public static HitParticles Build(SceneObject root)
    {
        root.CreateChild("Sparks").AddComponent(new ParticleEmitter
        {
            Material = ParticleMaterial.Glow,
            Capacity = SparkCapacity,
            Lifetime = 0.45f,
            LifetimeJitter = 0.4f,
            Spread = 0.9f,
            Gravity = 9f,
            Drag = 0.8f,
            StartSize = 0.4f,
            EndSize = 0.08f,
            StartColor = new Color(255, 236, 160),
            EndColor = new Color(255, 90, 20, 0),
        });
        root.CreateChild("Debris").AddComponent(new ParticleEmitter
        {
            Material = ParticleMaterial.Chunk,
            Capacity = DebrisCapacity,
            // Short enough that pieces are gone about when they come back down to the road.
            Lifetime = 0.9f,
            LifetimeJitter = 0.25f,
            Spread = 0.8f,
            Gravity = 14f,
            StartSize = 0.26f,
            EndSize = 0.18f,
            StartColor = new Color(70, 60, 55),
            EndColor = new Color(40, 38, 36),
        });
        root.CreateChild("Smoke").AddComponent(new ParticleEmitter
        {
            Material = ParticleMaterial.Soft,
            Capacity = SmokeCapacity,
            Lifetime = 1.8f,
            Spread = 0.6f,
            Radius = 0.8f,
            Gravity = -1.5f,
            Drag = 1.2f,
            StartSize = 1.2f,
            EndSize = 3.2f,
            StartColor = new Color(60, 56, 52, 200),
            EndColor = new Color(90, 88, 86, 0),
        });
        return root.AddComponent<HitParticles>();
    }

    public override void OnCreated()
    {
        _sparks = SceneObject.FindChild("Sparks")?.GetComponent<ParticleEmitter>();
        _debris = SceneObject.FindChild("Debris")?.GetComponent<ParticleEmitter>();
        _smoke = SceneObject.FindChild("Smoke")?.GetComponent<ParticleEmitter>();
    }

    /// <summary>
    /// Throws <paramref name="count"/> pieces from <paramref name="at"/>, mostly along <paramref name="direction"/>
    /// and a little upward. Debris takes <paramref name="colour"/> (the car's paint).
    /// </summary>
    public void Burst(ParticleKind kind, Vector3 at, Vector3 direction, int count, Color colour, float speed)
    {
        ParticleEmitter? emitter = kind switch
        {
            ParticleKind.Spark => _sparks,
            ParticleKind.Debris => _debris,
            _ => _smoke,
        };
        if (emitter == null)
        {
            return;
        }
        if (kind == ParticleKind.Debris)
        {
            emitter.StartColor = colour;
            emitter.EndColor = Color.Lerp(colour, new Color(30, 28, 26), 0.6f);
        }
        emitter.Speed = speed;
        Vector3 along = direction.LengthSquared() > 1e-6f ? Vector3.Normalize(direction) : Vector3.UnitY;
        emitter.Burst(count, at, along + new Vector3(0f, 0.6f, 0f));
    }
}
