/*
 * Loads whole levels, or a small RobotWorld, and checks what the player meets there: effect
 * obstacles, enemies, control sets and the drivable limo. Input goes in as key taps, button taps
 * or held on-screen buttons, and takes effect when frames are ticked. The results are read from
 * the scene objects, mostly from which of them are active.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Player;
using LimoStrike.Game.State;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.Player;

/// <summary>The player rig, the enemies and the control sets as the level scenes build and show them.</summary>
public sealed class LevelRigTests
{
    /// <summary>
    /// Levels 3 and 11 lie just outside the range and 4 and 10 are its two ends, so a shift of
    /// either limit by one level fails a case.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 2)]
    [InlineData(10, 2)]
    [InlineData(11, 0)]
    public void Unreal_effect_objects_stand_in_levels_four_to_ten_as_solid_colliders(int level, int expected)
    {
        using var game = new TestGame();
        game.Load(LevelNumbers.SceneNameOf(level));
        List<SceneObject> effects = game.Runtime.Scenes.AllObjects().Where(o => o.Tag == PlayerController.UnrealEffectTag).ToList();
        Assert.Equal(expected, effects.Count);
        Assert.All(effects, e => Assert.False(e.GetComponent<Collider>()!.IsTrigger));
    }

    [Fact]
    public void Every_enemy_keeps_the_enemy_contract()
    {
        using var game = new TestGame();
        game.Load("level12");
        SceneObject[] enemies = game.Setup._enemies.Select(e => e!).ToArray();
        Assert.Equal(6, enemies.Length);
        // Other code finds the parts of an enemy by tag, child index and name, so the explosion
        // effect must stay the first child and start out inactive.
        Assert.All(enemies, e =>
        {
            Assert.Equal("EnemyCar", e.Tag);
            Assert.NotNull(e.GetChild(0).GetComponent<ExplosionEffect>());
            Assert.False(e.GetChild(0).ActiveSelf);
            Assert.NotNull(e.FindChild("ReferenceMovingPoint"));
            Assert.Equal(e.GetComponent<RigidBody>(), e.GetComponent<Collider>()!.AttachedRigidBody);
            Assert.NotNull(e.GetComponent<NavAgent>());
            Assert.Equal(4, e.GetComponent<NavMeshMovement>()!.MovingPoints!.Owner.Children.Count);
        });
    }

    [Fact]
    public void Play_shows_the_robot_set_pause_hides_it_and_the_keys_press_its_buttons()
    {
        using var game = new TestGame();
        game.Load("level1");
        SceneObject robotSet = game.Object("Canvas/RobotControls");
        SceneObject limoSet = game.Object("Canvas/LimoControls");
        Assert.False(robotSet.ActiveSelf || limoSet.ActiveSelf);
        SceneObject stick = game.Object("Canvas/RobotControls/JoyStickLeft");
        Assert.Equal("JoyStickLeft", stick.GetComponent<OnScreenJoystick>()!.JoystickName);
        Assert.NotNull(stick.GetComponent<TouchJoystick>());

        // Keys do nothing while the briefing is up.
        game.Runtime.Input.TapKey(Key.T);
        game.Tick(2);
        Assert.True(game.Object("FinalRobot").ActiveSelf);

        game.TapButton("PLAY");
        game.Tick();
        Assert.True(robotSet.ActiveSelf);
        Assert.False(limoSet.ActiveSelf);
        // Set by the joystick's event component when it is created, with the set's first showing.
        Assert.Equal(5, stick.GetComponent<TouchJoystick>()!.YAxisGravity);
        Animator animator = game.Object("FinalRobot").GetComponent<Animator>()!;
        // Space punches, which is animation 55, and J jumps, which is 6. The 1.6 s between them
        // outlast the punch's 1.5 s restore, so it cannot reset the jump.
        game.Runtime.Input.TapKey(Key.Space);
        game.Tick();
        Assert.Equal(55, animator.GetInteger("currentAnimation"));
        game.TickSeconds(1.6f);
        game.Runtime.Input.TapKey(Key.J);
        game.Tick();
        Assert.Equal(6, animator.GetInteger("currentAnimation"));

        // T swaps robot for limo within two frames, and the control set changes with the form.
        game.Runtime.Input.TapKey(Key.T);
        game.Tick(2);
        Assert.False(game.Object("FinalRobot").ActiveSelf);
        Assert.True(game.Object("LimoRobot").ActiveSelf && limoSet.ActiveSelf);
        Assert.False(robotSet.ActiveSelf);

        // Pausing hides both sets; resuming must bring back the one for the current form, here the
        // limo's.
        game.Setup.Pause();
        Assert.False(limoSet.ActiveSelf || robotSet.ActiveSelf);
        game.Setup.Resume();
        Assert.True(limoSet.ActiveSelf);

        // R returns to the robot through the animated transformation: the rig and its camera are
        // active meanwhile and neither control set is shown. Eight seconds are enough for it to
        // finish.
        game.Runtime.Input.TapKey(Key.R);
        game.Tick(2);
        Assert.False(limoSet.ActiveSelf || robotSet.ActiveSelf);
        Assert.True(game.Object(TransformationRig.RootName).ActiveSelf);
        Assert.True(game.Object("CameraForLimoTransformation").ActiveSelf);
        game.TickSeconds(8);
        Assert.True(game.Object("FinalRobot").ActiveSelf && robotSet.ActiveSelf);
    }

    [Fact]
    public void The_limo_drives_on_the_throttle_turns_on_the_steering_and_stops_at_a_wall_it_reports()
    {
        using var w = new RobotWorld(scene =>
        {
            var wall = new SceneObject("Wall");
            wall.AddComponent(new BoxCollider { Size = new Vector3(30, 4, 1) });
            wall.Transform.LocalPosition = new Vector3(0, 2, 40);
            scene.Add(wall);
        });
        // The player starts as the robot, so this switch is needed before the limo can be driven.
        w.Player.TransformPlayer();
        SceneObject limo = w.Parts.Limo;
        VehicleController car = limo.GetComponent<VehicleController>()!;
        // Collects the name from each reported collision, so a contact that was reported again
        // every frame would show up as repeated entries.
        var hits = new List<string>();
        car.CollisionEntered += h => hits.Add(h.HitObject.Name);
        w.Tick();
        car.ThrottleButton!.Held = true;
        w.Seconds(2);
        Assert.InRange(car.Speed, 12, 20);
        Assert.True(limo.Transform.Position.Z > 10);
        // With no steering the car must hold its line along Z; a centimetre of sideways drift is
        // allowed.
        Assert.InRange(MathF.Abs(limo.Transform.Position.X), 0, 0.01f);

        w.Seconds(4);
        // The nose stops at the wall's face (z 39.5), the car 3.75 m behind it.
        Assert.InRange(limo.Transform.Position.Z, 35.0f, 35.8f);
        // Pressed against the wall for seconds, it is one contact.
        Assert.Equal(new[] { "Wall" }, hits);

        // The brake has two stages: it slows a moving car, and held at a standstill it drives
        // backwards, which shows as a negative speed.
        car.ThrottleButton.Held = false;
        car.BrakeButton!.Held = true;
        w.Seconds(1);
        Assert.True(car.Speed < 0, "held brake backs up once stopped");
        // Backing up with the wheel turned right swings the nose to the left.
        car.SteerRightButton!.Held = true;
        w.Seconds(1);
        // Angles run from 0 to 360, so a left turn of 10 degrees reads 350; the range accepts a
        // swing of 1 to 90 degrees to the left.
        Assert.InRange(limo.Transform.EulerAngles.Y, 270, 359);
        Assert.True(limo.Transform.Position.Z < 35);
    }
}
