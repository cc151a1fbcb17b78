/*
 * Exercises CharacterController.Move against walls, steps, open air, dynamic bodies and triggers.
 * Most tests get their scene, controller and log from Robot, then call Move in a loop and read
 * position, flags and hits straight away: hits are delivered during Move, without a tick. Frames
 * are stepped only where the physics step has to act, for pushed bodies and triggers. The expected
 * positions follow from the capsule's radius of 0.5 and its height of 2, which puts its centre at
 * y = 1 when it stands on the floor.
 */
using System.Numerics;

namespace LimoStrike.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    /// <summary>
    /// Builds a floor and a capsule at the given centre and steps one frame before handing them
    /// over. The caller owns the returned scene and must dispose it, hence the using block in the
    /// tests.
    /// </summary>
    private static (PhysicsScene Scene, CharacterController Cc, CallbackLog Log) Robot(Vector3 at)
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var cc = new CharacterController { Height = 2, Radius = 0.5f };
        var log = new CallbackLog();
        scene.Add("Robot", at, cc, log);
        scene.Frames(1);
        return (scene, cc, log);
    }

    [Fact]
    public void Pressing_into_a_wall_reports_the_wall_on_every_move_and_stays_outside_it()
    {
        (PhysicsScene scene, CharacterController cc, CallbackLog log) = Robot(new Vector3(0, 1.05f, 0));
        using (scene)
        {
            scene.Add("Wall", new Vector3(0, 1.5f, 3), new BoxCollider { Size = new Vector3(10, 3, 1) });
            for (int i = 0; i < 30; i++)
            {
                cc.Move(new Vector3(0, -0.1f, 0.2f));
            }
            int wallHits = log.Hits.Count(h => h.HitObject.Name == "Wall");
            // At 0.2 a move, the stopping point z = 2 is ten moves away, which leaves about 20 of
            // the 30 to press on the wall.
            Assert.InRange(wallHits, 20, 30); // the first moves only approach it
            // Exactly one floor hit per move, since each move also pushes down.
            Assert.Equal(30, log.Hits.Count(h => h.HitObject.Name == "Floor"));
            Assert.True(cc.IsGrounded);
            Assert.True(cc.CollisionFlags.HasFlag(CollisionFlags.Sides));
            float z = cc.Transform.Position.Z;
            // The upper limit rejects sinking into the wall; the lower one allows a small gap in
            // front of it.
            Assert.InRange(z, 1.9f, 2.0f); // wall face at 2.5, radius 0.5
            Assert.InRange(cc.Transform.Position.Y, 1.0f, 1.05f);
        }
    }

    // A capsule put down exactly on the ground (or a hair into it) starts every sweep in touch with the floor.
    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.999f)]
    [InlineData(1.02f)]
    public void Resting_on_the_ground_it_still_walks_and_jumps(float centreY)
    {
        (PhysicsScene scene, CharacterController cc, CallbackLog log) = Robot(new Vector3(0, centreY, 0));
        using (scene)
        {
            for (int i = 0; i < 10; i++)
            {
                cc.Move(new Vector3(0, -0.05f, 0.2f));
            }
            // Ten moves of 0.2 make 2.0: touching the floor at the start of a move must not cost
            // any distance.
            Assert.InRange(cc.Transform.Position.Z, 1.99f, 2.01f);
            Assert.True(cc.IsGrounded);
            Assert.Contains(log.Hits, h => h.HitObject.Name == "Floor");
            // Measured instead of assumed to be 1, because the three starting heights may come to
            // rest at slightly different levels.
            float groundY = cc.Transform.Position.Y;
            cc.Move(new Vector3(0, 0.3f, 0));
            Assert.InRange(cc.Transform.Position.Y - groundY, 0.29f, 0.31f);
        }
    }

    [Fact]
    public void A_diagonal_push_into_a_wall_slides_along_it()
    {
        (PhysicsScene scene, CharacterController cc, _) = Robot(new Vector3(0, 1.02f, 1.9f));
        using (scene)
        {
            scene.Add("Wall", new Vector3(0, 1.5f, 3), new BoxCollider { Size = new Vector3(20, 3, 1) });
            for (int i = 0; i < 10; i++)
            {
                cc.Move(new Vector3(0.2f, -0.05f, 0.2f));
            }
            // A free run would give 2.0 along x. Sliding may lose a little of that, but a
            // controller that stuck to the wall would stay near 0.
            Assert.InRange(cc.Transform.Position.X, 1.5f, 2.01f);
            Assert.InRange(cc.Transform.Position.Z, 1.9f, 2.0f);
        }
    }

    [Fact]
    public void It_climbs_a_low_step_but_not_a_high_one()
    {
        (PhysicsScene scene, CharacterController cc, _) = Robot(new Vector3(0, 1.02f, 0));
        using (scene)
        {
            // The kerb's top is at 0.2, and 30 moves of 0.1 end at z = 3 in its middle, so the
            // centre should stand at about 1.2. The ledge is 1 high with its face at z = 2, which
            // stops the capsule near 1.5. They lie ten units apart in x, so each walk meets one of
            // them.
            scene.Add("Kerb", new Vector3(0, 0.1f, 3), new BoxCollider { Size = new Vector3(4, 0.2f, 2) });
            scene.Add("Ledge", new Vector3(10, 0.5f, 3), new BoxCollider { Size = new Vector3(4, 1, 2) });
            for (int i = 0; i < 30; i++)
            {
                cc.Move(new Vector3(0, -0.2f, 0.1f));
            }
            Assert.InRange(cc.Transform.Position.Y, 1.2f, 1.25f);
            cc.Transform.Position = new Vector3(10, 1.02f, 0);
            for (int i = 0; i < 30; i++)
            {
                cc.Move(new Vector3(0, -0.2f, 0.1f));
            }
            Assert.InRange(cc.Transform.Position.Z, 1.4f, 1.5f);
            Assert.InRange(cc.Transform.Position.Y, 1.0f, 1.05f);
        }
    }

    [Fact]
    public void Falling_without_ground_is_not_grounded_and_moves_the_full_distance()
    {
        (PhysicsScene scene, CharacterController cc, CallbackLog log) = Robot(new Vector3(200, 5, 0));
        // The floor reaches 50 units from the origin, so at x = 200 nothing lies below: the centre
        // drops from 5 to exactly 4.
        using (scene)
        {
            CollisionFlags flags = cc.Move(new Vector3(0, -1f, 0));
            Assert.Equal(CollisionFlags.None, flags);
            Assert.False(cc.IsGrounded);
            Assert.Equal(4f, cc.Transform.Position.Y, 4);
            Assert.Empty(log.Hits);
        }
    }

    [Fact]
    public void A_hit_handler_can_push_the_enemy_it_touched()
    {
        (PhysicsScene scene, CharacterController cc, _) = Robot(new Vector3(0, 1.02f, 0));
        using (scene)
        {
            var enemyBody = new RigidBody { Mass = 1000, IsKinematic = false };
            scene.Add("Enemy", new Vector3(0, 0.5f, 1.2f), new BoxCollider(), enemyBody);
            cc.SceneObject.AddComponent(new PushOnHit());
            scene.Frames(30);
            // The enemy's near face is at z = 0.7, so the capsule touches it after about 0.2 of
            // this 0.5 move. PushOnHit then adds its force from inside Move, and the next physics
            // step applies it.
            cc.Move(new Vector3(0, -0.05f, 0.5f));
            scene.Frames(1);
            // 2,000,000 / 1000 kg over a 0.02 s step gives 40 units a second; 30 leaves room for
            // losses.
            Assert.True(enemyBody.Velocity.Z > 30f, $"pushed away, velocity {enemyBody.Velocity}");
        }
    }

    [Fact]
    public void Colliders_on_the_controller_object_do_not_block_it_and_it_enters_triggers()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var zoneLog = new CallbackLog();
        scene.Add("Entry", new Vector3(0, 1, 3), new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true }, zoneLog);
        var cc = new CharacterController();
        var log = new CallbackLog();
        // The walking character also carries a box collider of its own.
        scene.Add("Driver", new Vector3(0, 1.02f, 0), cc, new BoxCollider { Size = new Vector3(1, 2, 1) }, log);
        scene.Frames(1);
        for (int i = 0; i < 15; i++)
        {
            // Move alone shifts the controller; the frame after it lets the physics step notice
            // the trigger.
            cc.Move(new Vector3(0, -0.05f, 0.2f));
            scene.Frames(1);
        }
        Assert.InRange(cc.Transform.Position.Z, 2.9f, 3.1f);
        Assert.DoesNotContain(log.Hits, h => h.HitObject.Name == "Driver");
        // Distinct tolerates repeated entries in the zone's log, as the driver's object carries
        // both a controller and a box. The driver's own log must hold exactly one.
        Assert.Equal(new[] { "enter Driver" }, zoneLog.Lines.Select(l => l[(l.IndexOf(' ') + 1)..]).Distinct());
        Assert.Equal(1, log.Count("enter"));
    }

    private sealed class PushOnHit : Behaviour
    {
        public override void OnControllerHit(ControllerHit hit)
        {
            // The name check also guards the null-forgiving access below: the floor is hit too,
            // and it has no RigidBody.
            if (hit.HitObject.Name == "Enemy")
            {
                hit.RigidBody!.AddForce(Vector3.UnitZ * 2_000_000f, ForceMode.Force);
            }
        }
    }
}
