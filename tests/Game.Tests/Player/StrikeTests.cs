/*
 * Checks what happens to an enemy car once the robot strikes it: the knock, the spin, the
 * destruction effect about 2 s later and the removal at about 2.3 s. One test walks the robot into
 * the car, while the others pass a made-up contact to OnControllerHit to fix the moment of the
 * strike. A strike starts its own timed sequence, but EnemyHit and shouldRotate are shared on the
 * player, so overlapping strikes affect one another. Times are turned into frames at 60 per
 * second, which lets the tests check just before and just after a deadline.
 */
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
}
