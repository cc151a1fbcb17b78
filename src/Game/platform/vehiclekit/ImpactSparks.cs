using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>
/// The driving kit's impact effect: a burst of hot sparks thrown off the surface where a contact began, falling
/// and burning out within half a second. One pool of sparks serves every impact, so nothing is allocated.
/// </summary>
public sealed class ImpactSparks : Behaviour
{
    public const int SparksPerImpact = 14;

    private ParticleEmitter? _sparks;
    private int _plays;

    /// <summary>Impacts shown since the scene started.</summary>
    public int Plays => _plays;

    /// <summary>Builds the effect's object with its spark pool.</summary>
    public static ImpactSparks Create(string name = "ImpactSparks")
    {
        var root = new SceneObject(name);
        root.AddComponent(new ParticleEmitter
        {
            Material = ParticleMaterial.Glow,
            Capacity = 48,
            Lifetime = 0.45f,
            LifetimeJitter = 0.3f,
            Speed = 6.5f,
            SpeedJitter = 0.45f,
            Spread = 0.9f,
            Gravity = 12f,
            StartSize = 0.16f,
            EndSize = 0.03f,
            StartColor = new Color(255, 236, 170),
            EndColor = new Color(255, 90, 10, 0),
        });
        return root.AddComponent<ImpactSparks>();
    }

    public override void OnCreated() => _sparks = GetComponent<ParticleEmitter>();

    /// <summary>Throws the sparks from <paramref name="point"/>, off the surface whose normal is <paramref name="normal"/>.</summary>
    public void Play(Vector3 point, Vector3 normal)
    {
        _plays++;
        // Off the surface and a little upward, as sparks skid off metal.
        Vector3 away = normal.LengthSquared() > 1e-6f ? Vector3.Normalize(normal) + new Vector3(0f, 0.5f, 0f) : Vector3.UnitY;
        _sparks?.Burst(SparksPerImpact, point, away);
    }
}
