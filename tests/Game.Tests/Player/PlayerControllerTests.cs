/*
 * Tests how the player is controlled as robot and as limo: punches, jumps, joystick moves and the
 * change of form. Most tests use a RobotWorld, set a joystick value or call the PlayerController
 * directly, tick some frames and read the animator or the transforms. The integer currentAnimation
 * is 0 for locomotion, 55 for a punch and 6 for a jump. A punch also schedules a restore 1.5 s
 * later that nothing here cancels, so the exact timing of the steps matters.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Player;

namespace LimoStrike.Game.Tests.Player;

public sealed class PlayerControllerTests
{
    [Fact]
    public void A_joystick_move_ends_a_punch_at_once_and_the_pending_restore_still_zeroes_the_floats()
    {
        using var w = new RobotWorld();
        w.Player.PunchEnemy();
        w.Tick();
        Assert.Equal(55, w.CurrentAnimation);
        Assert.Equal(RobotAnimation.PunchState, w.Animator.CurrentStateName);

        w.Joystick("JoyStickLeft", new Vector2(0, 1));
        w.Tick();
        Assert.Equal(0, w.CurrentAnimation);
        w.Joystick("JoyStickLeft", null);
        // About 1.07 s will have passed since the punch when the floats are set by hand below, so
        // its restore falls within the final half second.
        w.Seconds(1.0f);
        w.Joystick("JoyStickLeft", new Vector2(0.4f, 0.6f));
        w.Tick();
        Assert.True(w.Animator.GetFloat("Vertical") > 0.5f);
        // 1.5 s after the punch its restore sets both floats to 0, until the next joystick event.
        w.Joystick("JoyStickLeft", null);
        w.Tick(); // the release itself zeroes them too, so hold a value the restore must clear
        w.Animator.SetFloat("Vertical", 0.8f);
        w.Animator.SetFloat("Horizontal", -0.8f);
        w.Seconds(0.5f);
        Assert.Equal(0f, w.Animator.GetFloat("Vertical"));
        Assert.Equal(0f, w.Animator.GetFloat("Horizontal"));
    }

    /// <summary>
    /// Restores are not rescheduled by a new punch. The first is due at 1.5 s: at 1.45 s the second
    /// punch still plays, and at 1.55 s it is cut off, well before its own restore at 2.5 s.
    /// </summary>
    [Fact]
    public void Two_punches_a_second_apart_the_first_restore_ends_the_second_punch()
    {
        using var w = new RobotWorld();
        w.Player.PunchEnemy();
        w.Seconds(1.0f);
        w.Player.PunchEnemy();
        w.Seconds(0.45f);
        Assert.Equal(55, w.CurrentAnimation);
        w.Seconds(0.1f);
        Assert.Equal(0, w.CurrentAnimation);
        Assert.Equal(RobotAnimation.Locomotion, w.Animator.CurrentStateName);
    }

    /// <summary>
    /// The second name differs from the accepted one only in case, so the comparison has to be
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("JoyStickRight")]
    [InlineData("joystickleft")]
    public void Moves_of_any_other_joystick_change_nothing(string name)
    {
        using var w = new RobotWorld(scene =>
        {
            SceneObject other = new(name);
            // Keeps keyboard input out of this joystick, so it moves just when the test says so.
            other.AddComponent<TouchJoystick>().FollowsKeyboard = false;
            scene.Add(other);
        });
        w.Player.JumpEnemy();
        w.Tick();
        w.Joystick(name, new Vector2(1, 1));
        w.Tick(10);
        w.Joystick(name, null);
        w.Tick(2);
        // The jump is the witness: an accepted move or release would have set the animation back
        // to 0.
        Assert.Equal(6, w.CurrentAnimation);
        Assert.Equal(0f, w.Animator.GetFloat("Vertical"));
        // Height is masked out, since the test is about walking and not about how the robot
        // settles on the ground.
        Assert.Equal(Vector3.Zero, w.Parts.Robot.Transform.Position with { Y = 0 });
    }

    [Fact]
    public void Releasing_the_joystick_mid_jump_brings_the_robot_to_rest()
    {
        using var w = new RobotWorld();
        w.Joystick("JoyStickLeft", new Vector2(0.5f, 1));
        w.Tick();
        // A held stick raises a move every frame, so the jump lasts until the next frame's event: the release.
        w.Player.JumpEnemy();
        // The value is there before any tick, so JumpEnemy sets it directly and does not wait for
        // a frame.
        Assert.Equal(6, w.CurrentAnimation);
        w.Joystick("JoyStickLeft", null);
        w.Tick();
        Assert.Equal(0, w.CurrentAnimation);
        Assert.Equal(0f, w.Animator.GetFloat("Vertical"));
        Assert.Equal(0f, w.Animator.GetFloat("Horizontal"));
    }

    [Fact]
    public void Joystick_forward_walks_the_robot_ahead_and_sideways_turns_it()
    {
        using var w = new RobotWorld();
        w.Joystick("JoyStickLeft", new Vector2(0, 1));
        w.Seconds(1);
        Vector3 ahead = w.Parts.Robot.Transform.Position;
        Assert.InRange(ahead.Z, 4.5f, 6.5f);
        Assert.InRange(MathF.Abs(ahead.X), 0, 0.01f);
        Assert.InRange(ahead.Y, -0.1f, 0.05f); // stays on the ground
        w.Joystick("JoyStickLeft", new Vector2(1, 0));
        w.Seconds(0.5f);
        // The robot started facing 0 degrees, so half a second of full sideways input turns it at
        // roughly 100 to 160 degrees per second.
        Assert.InRange(w.Parts.Robot.Transform.EulerAngles.Y, 50, 80); // toward +X
        w.Joystick("JoyStickLeft", null);
        w.Tick();
        Vector3 still = w.Parts.Robot.Transform.Position;
        w.Seconds(0.5f);
        Assert.True(Vector3.Distance(still, w.Parts.Robot.Transform.Position) < 0.05f);
    }

    /// <summary>
    /// The input is scaled to length 1: (0.5, 0.5) has length 0.7071, and 0.5 / 0.7071 gives 0.7071
    /// on each axis. Zero input must stay zero instead of dividing by its length.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.70710677f, 0.70710677f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    public void Locomotion_damps_toward_the_normalised_input_axes(float x, float y, float h, float v)
    {
        var controller = new AnimatorController("Test").Float("Horizontal").Float("Vertical");
        // Without damping the floats reach their target in a single frame, so one tick is enough
        // to compare them.
        controller.AddState("Locomotion").AddBehaviour<LocoMotionSMB>(b => b.damping = 0);
        using var world = TestGame.With(scene =>
        {
            var o = new SceneObject("Robot");
            o.AddComponent(new Animator { Controller = controller });
            scene.Add(o);
        });
        Animator animator = world.Object("Robot").GetComponent<Animator>()!;
        // Starting away from zero makes the zero-input case meaningful: the behaviour has to write
        // the floats, not leave them alone.
        animator.SetFloat("Horizontal", 0.3f);
        animator.SetFloat("Vertical", -0.3f);
        world.Runtime.Input.SetAxisOverride("Horizontal", x);
        world.Runtime.Input.SetAxisOverride("Vertical", y);
        world.Tick();
        Assert.Equal(h, animator.GetFloat("Horizontal"), 5);
        Assert.Equal(v, animator.GetFloat("Vertical"), 5);
    }

    [Fact]
    public void Two_transformations_bring_the_robot_back_where_the_limo_was_with_the_camera_values()
    {
        using var w = new RobotWorld();
        SceneObject robot = w.Parts.Robot;
        SceneObject limo = w.Parts.Limo;
        robot.Transform.LocalRotation = MathUtil.Euler(0, 30, 0);
        w.Player.TransformPlayer();
        Assert.False(w.Player.isRobot);
        Assert.False(robot.ActiveSelf || w.RobotControls.ActiveSelf);
        Assert.True(limo.ActiveSelf && w.LimoControls.ActiveSelf);
        VehicleCameraController camera = w.Player._VehicleCamera!;
        // The camera is retargeted on each change of form, with its own distance and height:
        // closer to the ground for the limo, higher for the robot.
        Assert.Equal((limo.Transform, 8.0f, 2.0f), (camera.target, camera.FollowDistance, camera.FollowHeight));

        // The limo is moved and turned so that the way back can tell the two apart: the robot must
        // take over the position but keep its own 30 degrees, not the limo's 200.
        limo.Transform.Position = new Vector3(12, 0, 7);
        limo.Transform.LocalRotation = MathUtil.Euler(0, 200, 0);
        w.Player.TransformPlayer();
        Assert.True(w.Player.isRobot);
        Assert.Equal(new Vector3(12, 0, 7), robot.Transform.Position);
        Assert.Equal(30, robot.Transform.EulerAngles.Y, 2); // only the position is copied
        Assert.True(robot.ActiveSelf && w.RobotControls.ActiveSelf);
        Assert.False(limo.ActiveSelf || w.LimoControls.ActiveSelf);
        Assert.Equal((robot.Transform, 8.32f, 5.17f), (camera.target, camera.FollowDistance, camera.FollowHeight));
    }
}
