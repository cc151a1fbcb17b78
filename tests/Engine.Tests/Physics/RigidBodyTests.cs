/*
 * Checks how RigidBody turns pushes into velocity, how poses pass between transforms and the
 * physics world in both directions, and that a simulation can be repeated exactly. The tests build
 * a PhysicsScene, step it a little so that bodies are in place, act on them, then step again
 * before reading results. Expected numbers rest on a physics step of 0.02 s, while a frame is 1/60
 * s, so a single frame may pass without a step.
 */
using System.Numerics;

namespace LimoStrike.Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    /// <summary>
    /// Force and Acceleration are spread over one step of 0.02 s: 2,000,000 / 1000 * 0.02 = 40 and
    /// 100 * 0.02 = 2. Impulse is divided by mass alone, 5000 / 1000 = 5, and VelocityChange is
    /// taken as it is.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2_000_000f, 1000f, 40f)]
    [InlineData(ForceMode.Impulse, 5000f, 1000f, 5f)]
    [InlineData(ForceMode.Acceleration, 100f, 1000f, 2f)]
    [InlineData(ForceMode.VelocityChange, 7f, 1000f, 7f)]
    public void A_push_applied_once_changes_velocity_by_its_mode(ForceMode mode, float amount, float mass, float expected)
    {
        using var scene = new PhysicsScene();
        var rb = new RigidBody { Mass = mass, UseGravity = false };
        scene.Add("Car", new Vector3(0, 5, 0), new BoxCollider(), rb);
        scene.Frames(1);
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        scene.Frames(2); // 2/60 s: at least one physics step
        Assert.Equal(expected, rb.Velocity.X, 2);
        float before = rb.Velocity.X;
        // About five more steps; a push that stayed in force would raise the velocity on each of
        // them.
        scene.Frames(6);
        Assert.Equal(before, rb.Velocity.X, 2); // once, not every step
    }

    [Fact]
    public void A_dynamic_body_falls_onto_the_floor_and_writes_its_pose_back()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var rb = new RigidBody { Mass = 10 };
        SceneObject box = scene.Add("Box", new Vector3(0, 3, 0), new BoxCollider(), rb);
        scene.Frames(10);
        Assert.True(box.Transform.Position.Y < 3f - 0.05f, "the transform follows the falling body");
        // With the first ten frames this makes three seconds, enough to land and settle with the
        // centre half a unit above the floor.
        scene.Frames(170);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Kinematic_and_static_colliders_follow_their_transforms()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var wall = scene.Add("Wall", new Vector3(0, 1, 50), new BoxCollider { Size = new Vector3(4, 2, 1) });
        var mover = new RigidBody { IsKinematic = true };
        var platform = scene.Add("Platform", new Vector3(20, 1, 0), new BoxCollider(), mover);
        // Lets both colliders take their first places in the physics world, so that the rays below
        // test a later move and not the initial placement.
        scene.Frames(2);
        wall.Transform.Position = new Vector3(0, 1, 3);
        platform.Transform.Position = new Vector3(25, 1, 0);
        scene.Frames(2);
        Assert.True(scene.Runtime.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 10f, out RaycastHit hit));
        Assert.Equal("Wall", hit.HitObject.Name);
        // The wall's centre is at z = 3 and it is 1 thick, so its near face is 2.5 from the
        // origin. At its old place, z = 50, it would be out of the ray's reach.
        Assert.Equal(2.5f, hit.Distance, 2);
        Assert.True(scene.Runtime.Physics.Raycast(new Vector3(20, 1, 0), Vector3.UnitX, 10f, out hit));
        Assert.Equal("Platform", hit.HitObject.Name);
        Assert.Equal(new Vector3(25, 1, 0), platform.Transform.Position); // gravity does not move it
    }

    [Fact]
    public void Freeze_rotation_keeps_a_pushed_body_upright()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var rb = new RigidBody { Mass = 1, FreezeRotation = true };
        SceneObject box = scene.Add("Box", new Vector3(0, 0.5f, 0), new BoxCollider(), rb);
        scene.Frames(5);
        rb.AddForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        // This spin would tip a free box within the 30 frames; with rotation frozen, the push
        // along z alone takes effect.
        rb.AddTorque(new Vector3(10, 0, 0), ForceMode.VelocityChange);
        scene.Frames(30);
        Assert.True(box.Transform.Position.Z > 0.5f);
        // W is 1 or -1 when there is no rotation, as a quaternion and its negative describe the
        // same orientation.
        Assert.Equal(1f, MathF.Abs(box.Transform.Rotation.W), 3);
    }

    [Fact]
    public void The_same_scene_built_twice_ends_in_the_same_positions_bit_for_bit()
    {
        // Builds, runs and disposes a whole scene and returns seven floats per body. Being static,
        // it captures nothing from the test, so the two runs share no locals.
        static float[] Run()
        {
            using var scene = new PhysicsScene();
            scene.Floor();
            var bodies = new List<SceneObject>();
            // Mixed shapes and masses from 1 to 12 are dropped close together from rising heights
            // so that they collide. The sixth also gets a sideways impulse.
            for (int i = 0; i < 12; i++)
            {
                Collider shape = (i % 3) switch
                {
                    0 => new BoxCollider(),
                    1 => new SphereCollider(),
                    _ => new CapsuleCollider(),
                };
                var rb = new RigidBody { Mass = 1 + i };
                bodies.Add(scene.Add("B" + i, new Vector3((i % 4) * 0.7f, 1 + i * 1.1f, (i / 4) * 0.6f), shape, rb));
                if (i == 5)
                {
                    rb.AddForce(new Vector3(300, 0, 100), ForceMode.Impulse);
                }
            }
            scene.Frames(240);
            var values = new List<float>();
            foreach (SceneObject b in bodies)
            {
                Vector3 p = b.Transform.Position;
                Quaternion q = b.Transform.Rotation;
                values.AddRange(new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W });
            }
            return values.ToArray();
        }

        float[] first = Run();
        float[] second = Run();
        // Guards against two runs that agree merely because all values are zero.
        Assert.Contains(first, v => v != 0f);
        // Comparing the bits is stricter than comparing floats, for which 0 and -0 are equal.
        Assert.Equal(first.Select(BitConverter.SingleToInt32Bits), second.Select(BitConverter.SingleToInt32Bits));
    }
}
