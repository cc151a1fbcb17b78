/*
 * Checks the life of particles in a ParticleEmitter's fixed pool: bursts, a full pool, streaming
 * at a rate, and running without allocations. Emitter builds one with eight slots and no jitter or
 * spread, so that positions and sizes can be worked out from the elapsed time. The world is
 * stepped at 60 steps a second, and the tests then read AliveCount and Alive.
 */
using System.Numerics;

namespace LimoStrike.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests
{
    private static ParticleEmitter Emitter(TestWorld world, Action<ParticleEmitter>? setup = null)
    {
        var emitter = new ParticleEmitter { Capacity = 8, Lifetime = 1f, LifetimeJitter = 0f, Speed = 2f, SpeedJitter = 0f, Spread = 0f };
        // Settings are changed before the emitter joins the scene, so it starts with its final
        // Capacity and Rate.
        setup?.Invoke(emitter);
        world.SceneWith("Emitter", o => o.AddComponent(emitter));
        return emitter;
    }

    [Fact]
    public void Burst_particles_fly_fall_grow_and_retire_at_the_end_of_their_life()
    {
        using var world = new TestWorld();
        ParticleEmitter e = Emitter(world, x => { x.Gravity = 10f; x.StartSize = 0.2f; x.EndSize = 1.2f; });
        e.Burst(3, new Vector3(0, 5, 0), Vector3.UnitX);
        Assert.Equal(3, e.AliveCount);

        world.Step(30);
        // After half a second, speed 2 gives x = 1, and the size is halfway from 0.2 to 1.2, which
        // is 0.7.
        Particle p = e.Alive[0];
        Assert.InRange(p.Position.X, 0.9f, 1.1f);
        Assert.True(p.Position.Y < 5f, "gravity pulls it down");
        Assert.InRange(p.Size, 0.65f, 0.75f);
        Assert.True(p.Velocity.Y < 0f);

        // 61 steps in all pass the lifetime of 1 s by one step, so rounding does not decide the
        // result.
        world.Step(31);
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void Full_pool_gives_the_oldest_particle_away()
    {
        using var world = new TestWorld();
        ParticleEmitter e = Emitter(world);
        e.Burst(8, Vector3.Zero, Vector3.UnitY);
        world.Step(30);
        // At half their lifetime all eight are still alive, so the pool is full. No step follows,
        // which leaves the new particle as the only one with age 0.
        e.Emit(new Vector3(9, 9, 9), Vector3.Zero);
        Assert.Equal(8, e.AliveCount);
        int young = 0;
        foreach (Particle p in e.Alive)
        {
            young += p.Age == 0f ? 1 : 0;
        }
        Assert.Equal(1, young);
        Assert.Contains(e.Alive.ToArray(), p => p.Position == new Vector3(9, 9, 9));
    }

    [Fact]
    public void Streaming_emits_at_its_rate_and_stops_when_paused()
    {
        using var world = new TestWorld();
        ParticleEmitter e = Emitter(world, x => { x.Capacity = 100; x.Rate = 30f; x.Emitting = true; x.Lifetime = 10f; });
        world.Step(60);
        Assert.InRange(e.AliveCount, 29, 31);

        world.Runtime.Time.Scale = 0f;
        int before = e.AliveCount;
        Vector3 where = e.Alive[0].Position;
        world.Step(30);
        Assert.Equal(before, e.AliveCount);
        Assert.Equal(where, e.Alive[0].Position);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var world = new TestWorld();
        ParticleEmitter e = Emitter(world, x => { x.Capacity = 64; x.Rate = 120f; x.Emitting = true; x.Lifetime = 0.3f; x.Spread = 1f; });
        // The first second brings the pool into use before counting begins, so one-time
        // allocations are not measured.
        world.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Called directly to keep the world's own allocations out of the count. With 120 a
            // second plus 4 per pass, the 64 slots overflow, so reuse of the oldest is measured as
            // well.
            e.Step(1f / 60f);
            e.Burst(4);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(e.AliveCount > 0);
    }
}
