using LimoStrike.Engine;

namespace LimoStrike.Game.Vehicles;

/// <summary>The smoke of a badly damaged vehicle: dark puffs streaming up from the engine deck, drifting and thinning out.</summary>
public static class TankSmoke
{
    public const string ObjectName = "Smoke";

    /// <summary>The smoke's object, switched off: a healthy vehicle does not smoke. Switched on, it streams.</summary>
    public static SceneObject Create()
    {
        var smoke = new SceneObject(ObjectName);
        smoke.AddComponent(new ParticleEmitter
        {
            Material = ParticleMaterial.Soft,
            Capacity = 48,
            Rate = 14f,
            Emitting = true,
            Lifetime = 2.6f,
            LifetimeJitter = 0.25f,
            Speed = 1.6f,
            Spread = 0.35f,
            Radius = 0.35f,
            Gravity = -0.8f,
            Drag = 0.4f,
            StartSize = 0.7f,
            EndSize = 3.2f,
            StartColor = new Color(36, 36, 38, 220),
            EndColor = new Color(110, 110, 112, 0),
        });
        // Straight up: the emitter throws along its forward.
        smoke.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
        smoke.SetActive(false);
        return smoke;
    }
}
