using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.Player;

public sealed class StrikeTests
{
    /// <summary>
    /// Matches whole log lines exactly, so a count stands for the number of times that message was
    /// written.
    /// </summary>
    private static int Count(RobotWorld w, string line) => w.Log.Count(l => l == line);

    /// <summary>
    /// Builds a contact at the car's own position, so a strike can be delivered while the robot is
    /// still far away.
    /// </summary>
    private static ControllerHit HitOn(SceneObject enemy) =>
        new(enemy.GetComponent<BoxCollider>()!, enemy.Transform.Position, -Vector3.UnitZ, Vector3.UnitZ);

    [Fact]
    public void Walking_into_a_car_knocks_it_along_the_robot_forward_shows_its_effect_and_removes_it_once()
    {
        using var w = new RobotWorld(scene => RobotWorld.Enemy(scene, 1, new Vector2(0, 6)));
        SceneObject enemy = w.Object("EnemyCar1");
        SceneObject effect = enemy.GetChild(0);
        Assert.NotNull(effect.GetComponent<ExplosionEffect>());
        Assert.False(effect.ActiveSelf);

        // Keep pressing into the car: every move that touches it strikes it again.
        w.Joystick("JoyStickLeft", new Vector2(0, 1));
        int frames = 0;
        // Stops at the first logged strike or after 120 frames. Without a strike, the EnemyHit
        // check below fails instead of the loop running forever.
        while (Count(w, "OnColliderHit/.....") == 0 && frames++ < 120)
        {
            w.Tick();
        }
        Assert.Equal(enemy, w.Player.EnemyHit);
        Assert.True(w.Player.shouldRotate);
        // Navigation must be off, so that the patrol does not compete with the knock for the car's
        // movement.
        Assert.False(enemy.GetComponent<NavAgent>()!.Enabled);
        Assert.False(enemy.GetComponent<NavMeshMovement>()!.Enabled);
        w.Tick(2);
        // 2,000,000 N for one 0.02 s step on 1,000 kg: 40 m/s along the robot's forward (+Z).
        Vector3 velocity = enemy.GetComponent<RigidBody>()!.Velocity;
        Assert.True(velocity.Z > 25, $"struck car moves at {velocity}");
        Assert.True(MathF.Abs(velocity.X) < 5);
        Assert.Contains("nammSS", w.Log);

        // 2 + 117 frames put this about 1.98 s after the strike, just before the effect is due;
        // two more frames pass the 2 s mark.
        w.Seconds(1.95f);
        Assert.False(effect.ActiveSelf);
        w.Tick(2);
        Assert.True(effect.ActiveSelf, "the destruction effect shows 2 s after the strike");
        Assert.True(enemy.Exists());
        // Brings the total to 139 frames, about 2.32 s, just past the removal.
        w.Seconds(0.3f);
        Assert.False(enemy.Exists());
        Assert.False(w.Player.shouldRotate);
        // Contact may have struck the car on several moves, so extra time lets the remaining
        // sequences run out on a car that is gone.
        w.Seconds(3);
        Assert.DoesNotContain(w.Log, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_car_struck_on_several_moves_is_removed_once_and_the_later_sequences_end_quietly()
    {
        using var w = new RobotWorld(scene => RobotWorld.Enemy(scene, 1, new Vector2(0, 20)));
        SceneObject enemy = w.Object("EnemyCar1");
        for (int i = 0; i < 3; i++)
        {
            // The strikes fall at 0, 0.1 and 0.2 s, so three sequences overlap on one car.
            w.Player.OnControllerHit(HitOn(enemy));
            w.Tick(6);
        }
        Assert.Equal(3, Count(w, "OnColliderHit/....."));
        // With the 18 frames already run, this reaches 2.4 s after the first strike, past its
        // removal time. The later sequences then find the car already removed and must not log an
        // exception.
        w.Seconds(2.3f - 0.2f);
        Assert.False(enemy.Exists());
        w.Seconds(1);
        Assert.DoesNotContain(w.Log, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_strike_a_second_later_takes_over_the_spin_and_each_car_goes_on_its_own_time()
    {
        using var w = new RobotWorld(scene =>
        {
            RobotWorld.Enemy(scene, 1, new Vector2(-10, 20));
            RobotWorld.Enemy(scene, 2, new Vector2(10, 20));
        });
        SceneObject first = w.Object("EnemyCar1");
        SceneObject second = w.Object("EnemyCar2");
        w.Player.OnControllerHit(HitOn(first));
        w.Seconds(1);
        w.Player.OnControllerHit(HitOn(second));
        Assert.Equal(second, w.Player.EnemyHit);
        // The first car stops spinning at once: no turning between physics steps while the second is held.
        Quaternion held = first.Transform.Rotation;
        w.Tick(3);
        Assert.True(MathUtil.Angle(held, first.Transform.Rotation) < 2f);

        // 60 + 3 + 72 = 135 frames, which is 2.25 s; the next four frames make 139 and cross 2.3
        // s.
        w.Seconds(1.2f); // 2.25 s after the first strike
        Assert.True(first.Exists());
        w.Tick(4);
        // 2.3 s after the first strike: it is gone, and its sequence stopped the second car's spin.
        Assert.False(first.Exists());
        Assert.False(w.Player.shouldRotate);
        Assert.True(second.Exists());
        // 139 frames after the second strike, so the second car is removed on its own schedule
        // although its spin was stopped early.
        w.Seconds(1.0f);
        Assert.False(second.Exists());
    }

    [Fact]
    public void While_the_robot_is_away_as_the_limo_a_struck_car_is_neither_exploded_nor_removed()
    {
        using var w = new RobotWorld(scene => RobotWorld.Enemy(scene, 1, new Vector2(0, 20)));
        SceneObject enemy = w.Object("EnemyCar1");
        w.Player.OnControllerHit(HitOn(enemy));
        // Half a second in, the effect and removal are still pending when the robot changes.
        // Waiting 3 s more goes well past both deadlines, so the car's survival shows that the
        // sequence did not carry on.
        w.Seconds(0.5f);
        w.Player.TransformPlayer();
        w.Seconds(3);
        Assert.True(enemy.Exists());
        Assert.False(enemy.GetChild(0).ActiveSelf);
    }

    /// <summary>How deep, in metres, the robot's drawn body reaches into the car's box (0 when it stays outside), and with which part.</summary>
    private static (float Depth, string Part) Sinking(SceneObject robot, SceneObject car)
    {
        BoxCollider box = car.GetComponent<BoxCollider>()!;
        Matrix4x4 toCar = Matrix4x4.Invert(car.Transform.LocalToWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;
        Vector3 half = box.Size / 2f;
        (float Depth, string Part) deepest = (0f, "");
        foreach (ShapeRenderer shape in robot.GetComponentsInChildren<ShapeRenderer>())
        {
            Matrix4x4 placed = Matrix4x4.CreateScale(shape.Size) * Matrix4x4.CreateTranslation(shape.Offset) * shape.SceneObject.Transform.LocalToWorld * toCar;
            for (int corner = 0; corner < 8; corner++)
            {
                var unit = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f);
                Vector3 inside = half - Vector3.Abs(Vector3.Transform(unit, placed) - box.Center);
                float depth = MathF.Min(inside.X, MathF.Min(inside.Y, inside.Z));
                if (depth > deepest.Depth)
                {
                    deepest = (depth, shape.SceneObject.Name);
                }
            }
        }
        return deepest;
    }

    /// <summary>
    /// A car against a wall, so it cannot give way when struck, walked into head on and side on for two seconds:
    /// the robot moves with a capsule as wide as its shoulders and stands against what holds it up, so once the
    /// stride under way at the touch has stopped, no more than a fingertip or a toe reaches into the car.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.1f)]
    [InlineData(90f, 0.95f)]
    public void Pushing_against_a_car_the_robot_never_sinks_into_its_body(float carYaw, float carHalfDepth)
    {
        using var w = new RobotWorld(scene =>
        {
            RobotWorld.Enemy(scene, 1, new Vector2(0, 5), carYaw);
            var wall = scene.Add(new SceneObject("Wall"));
            wall.AddComponent(new BoxCollider { Size = new Vector3(12f, 4f, 1f), Center = new Vector3(0f, 2f, 5f + carHalfDepth + 0.55f) });
        });
        SceneObject car = w.Object("EnemyCar1");

        w.Joystick("JoyStickLeft", new Vector2(0, 1));
        CharacterController mover = w.Parts.Robot.GetComponent<CharacterController>()!;
        (float Depth, string Part) deepest = (0f, "");
        bool touched = false;
        int since = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            w.Tick();
            touched |= (mover.CollisionFlags & CollisionFlags.Sides) != 0;
            since = touched ? since + 1 : 0;
            if (since > 10 && Sinking(w.Parts.Robot, car) is var now && now.Depth > deepest.Depth)
            {
                deepest = now;
            }
        }
        Assert.True(touched, "the robot never reached the car");
        Assert.True(deepest.Depth < 0.1f, $"the robot's {deepest.Part} sank {deepest.Depth:0.00} m into the car");
    }

    /// <summary>Held up by a wall, the robot stands against it instead of striding on the spot into it.</summary>
    [Fact]
    public void Walking_into_a_wall_the_robot_stands_against_it()
    {
        using var w = new RobotWorld(scene =>
        {
            var wall = scene.Add(new SceneObject("Wall"));
            wall.AddComponent(new BoxCollider { Size = new Vector3(12f, 4f, 1f), Center = new Vector3(0f, 2f, 3f) });
        });
        SceneObject thigh = w.Object("FinalRobot/mesh/Hips/UpperLeg.L");
        w.Joystick("JoyStickLeft", new Vector2(0, 1));
        w.Seconds(0.4f);
        float strideBefore = 0f;
        for (int frame = 0; frame < 30; frame++)
        {
            w.Tick();
            strideBefore = MathF.Max(strideBefore, MathF.Abs(thigh.Transform.LocalEulerAngles.X - (thigh.Transform.LocalEulerAngles.X > 180f ? 360f : 0f)));
        }
        Assert.True(w.Parts.Robot.Transform.Position.Z > 1.5f, "the robot never reached the wall");

        w.Seconds(1f);
        float strideAgainst = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            w.Tick();
            strideAgainst = MathF.Max(strideAgainst, MathF.Abs(thigh.Transform.LocalEulerAngles.X - (thigh.Transform.LocalEulerAngles.X > 180f ? 360f : 0f)));
        }
        Assert.True(strideAgainst < 10f, $"against the wall the thigh still swings {strideAgainst:0} degrees (walking it swung {strideBefore:0})");
    }
}
