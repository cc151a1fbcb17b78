/*
 * Drives the tank and the limo through a simulated world and checks how running into things counts
 * as contacts, costs health and wrecks enemy cars. Each test builds its own world, passing a
 * callback to place obstacles where it needs them, then either holds the throttle or calls Touch
 * to report a hit directly. Time passes only through Seconds and Tick, so the order of those calls
 * and the asserts is the timeline being tested. Results are read from the vehicle's counters, its
 * health and the rammed car's components.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Vehicles;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.Vehicles;

public sealed class VehicleKitTests
{
    /// <summary>
    /// The tank rests on the ground for the whole drive, so a count of zero also shows that
    /// standing on the ground is no contact.
    /// </summary>
    [Fact]
    public void Driving_on_open_ground_begins_no_contact()
    {
        using var w = new KitWorld();
        w.Throttle(1);
        w.Seconds(3);
        Assert.True(w.Tank.Transform.Position.Z > 20);
        Assert.Equal(0, w.Kit.ContactsBegun);
        Assert.Equal(100, w.Health.currentHealth);
    }

    /// <summary>
    /// Health drops from 100 to 90 and the sparks play once although the tank pushes for seconds,
    /// so the charge belongs to the contact and not to each frame of touching.
    /// </summary>
    [Theory]
    [InlineData(0f)] // straight into it, held there
    [InlineData(25f)] // at an angle, scraping along it
    public void A_wall_run_into_and_pressed_against_for_seconds_is_one_contact_costing_10(float wallYaw)
    {
        using var w = new KitWorld(scene => KitWorld.Wall(scene, "Wall", new Vector3(0, 2, 25), new Vector3(60, 4, 1), wallYaw));
        w.Throttle(1);
        w.Seconds(6);
        Assert.Equal(1, w.Kit.ContactsBegun);
        Assert.Equal("Wall", w.Kit.LastHit!.SceneObject.Name);
        Assert.Equal(90, w.Health.currentHealth);
        Assert.Equal(1, w.Game.Object(RideRig.TankName + "Sparks").GetComponent<ImpactSparks>()!.Plays);
    }

    /// <summary>
    /// The waits bracket the grace: a touch 0.4 s after the last one continues the contact, one
    /// 0.65 s after it (0.45 + 0.2) begins another. Waiting alone never raises the count.
    /// </summary>
    [Fact]
    public void A_touch_that_lapses_longer_than_the_grace_begins_a_new_contact()
    {
        using var w = new KitWorld(scene => KitWorld.Wall(scene, "Post", new Vector3(0, 1, 30), Vector3.One));
        SceneObject post = w.Game.Object("Post");
        w.Touch(post);
        w.Seconds(0.4f);
        w.Touch(post);
        Assert.Equal(1, w.Kit.ContactsBegun);
        w.Seconds(0.45f);
        Assert.Equal(1, w.Kit.ContactsBegun);
        w.Seconds(0.2f);
        w.Touch(post);
        Assert.Equal(2, w.Kit.ContactsBegun);
    }

    [Fact]
    public void Ramming_an_enemy_knocks_it_along_the_tank_stops_its_patrol_and_removes_it_2_3_s_later()
    {
        using var w = new KitWorld(scene => KitWorld.Enemy(scene, 1, new Vector2(0, 14)));
        SceneObject enemy = w.Game.Object("EnemyCar1");
        w.Throttle(1);
        int frames = 0;
        // The frame limit ends the loop if the tank never reaches the car, so the assert below
        // fails instead of the test hanging.
        while (w.Kit.LastRammed == null && frames++ < 600)
        {
            w.Game.Tick();
        }
        w.Throttle(0);
        Assert.Equal(enemy, w.Kit.LastRammed);
        Assert.False(enemy.GetComponent<NavAgent>()!.Enabled);
        Assert.False(enemy.GetComponent<NavMeshMovement>()!.Enabled);
        w.Game.Tick(2);
        Vector3 velocity = enemy.GetComponent<RigidBody>()!.Velocity;
        Assert.True(velocity.Z > 25, $"rammed car moves at {velocity}");
        Assert.Equal(90, w.Health.currentHealth);

        // Counted from the ram, with two ticks already gone: about 1.93 s, effect still hidden;
        // 2.13 s, effect shown; 2.43 s, car removed.
        w.Seconds(1.9f);
        Assert.False(enemy.GetChild(0).ActiveSelf);
        w.Seconds(0.2f);
        Assert.True(enemy.GetChild(0).ActiveSelf, "the destruction effect shows 2 s after the ram");
        w.Seconds(0.3f);
        Assert.False(enemy.Exists());
    }

    [Fact]
    public void The_same_enemy_rammed_twice_within_2_3_s_is_pushed_twice_and_removed_once()
    {
        using var w = new KitWorld(scene => KitWorld.Enemy(scene, 1, new Vector2(0, 40)));
        SceneObject enemy = w.Game.Object("EnemyCar1");
        w.Touch(enemy);
        w.Seconds(1);
        // Stopped first, so the speed measured after the second touch can only come from the
        // second push.
        enemy.GetComponent<RigidBody>()!.Stop();
        w.Touch(enemy);
        w.Game.Tick(2);
        Assert.True(enemy.GetComponent<RigidBody>()!.Velocity.Z > 25, "the second ram pushes it again");
        Assert.Equal(80, w.Health.currentHealth);

        // About 2.2 s after the first ram the car is still there, and 0.2 s later it is gone. The
        // second ram at 1 s therefore does not restart the countdown, which would otherwise run to
        // 3.3 s.
        w.Seconds(2.3f - 1f - 0.1f);
        Assert.True(enemy.Exists());
        w.Seconds(0.2f);
        Assert.False(enemy.Exists());
        // The second sequence finds it gone and ends without effect: one blast, two blows.
        w.Seconds(1.5f);
        HitFeedback feedback = w.Game.Find<HitFeedback>();
        Assert.Equal(1, feedback.Wrecks);
        Assert.Equal(2, feedback.Strikes);
    }

    [Fact]
    public void Ramming_anything_but_an_enemy_car_leaves_it_to_the_physics()
    {
        using var w = new KitWorld(scene =>
        {
            SceneObject crate = KitWorld.Wall(scene, "Crate", new Vector3(0, 0.5f, 30), Vector3.One, tag: "Untagged");
            // With a body of its own the crate could be thrown like a car, so its near-zero speed
            // shows that no ram push was given. The touch still costs the usual 10.
            crate.AddComponent(new RigidBody { Mass = 1000 });
        });
        SceneObject crate = w.Game.Object("Crate");
        w.Touch(crate);
        w.Game.Tick(2);
        Assert.True(crate.GetComponent<RigidBody>()!.Velocity.Length() < 1f);
        Assert.Null(w.Kit.LastRammed);
        Assert.Equal(90, w.Health.currentHealth);
    }

    /// <summary>
    /// Throttle and steering are both held, so neither position nor heading may change while Driven
    /// is false.
    /// </summary>
    [Fact]
    public void A_parked_vehicle_never_answers_the_keys()
    {
        using var w = new KitWorld();
        w.Kit.Driven = false;
        w.Throttle(1);
        w.Runtime.Input.SetAxisOverride("Horizontal", 1);
        w.Seconds(2);
        Assert.InRange(w.Tank.Transform.Position.Z, -0.01f, 0.01f);
        Assert.InRange(w.Tank.Transform.EulerAngles.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void The_limo_drives_on_the_same_kit_and_rams_a_car_it_is_driven_into_once_a_catch_not_once_a_move()
    {
        using var w = new Player.RobotWorld(scene => Player.RobotWorld.Enemy(scene, 1, new Vector2(0, 14)));
        SceneObject enemy = w.Object("EnemyCar1");
        w.Player.TransformPlayer();
        VehicleController limo = w.Parts.Limo.GetComponent<VehicleController>()!;
        // Stays held to the end, unlike the tank's throttle in the ram test, so the limo keeps
        // chasing the car it has knocked away.
        limo.ThrottleButton!.Held = true;
        int frames = 0;
        while (limo.LastRammed == null && frames++ < 600)
        {
            w.Tick();
        }
        Assert.Equal(enemy, limo.LastRammed);
        Assert.False(enemy.GetComponent<NavMeshMovement>()!.Enabled);
        // Driven on after the car for 2.2 s (132 moves): each time the limo catches the knocked car up is one
        // contact, not every move that touches it; the car goes 2.3 s after the first ram.
        w.Seconds(2.2f);
        Assert.InRange(limo.ContactsBegun, 1, 4);
        Assert.True(enemy.Exists());
        w.Seconds(0.2f);
        Assert.False(enemy.Exists());
    }
}
