/*
 * Plays getting in and out of the parked tank through a whole simulated level. Each test builds
 * its own RideWorld, acts on it with button taps, key taps or direct calls, advances the clock
 * with Tick or Seconds, and then reads the scene back. The usual path is entry zone, RIDE, about 6
 * s of crew scene, driving, GET OUT, and about 6 s more. DriverPlay keeps isRiding and
 * shouldShowArrow as statics, so the tests count on a new world starting with them at false and
 * true.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Player;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Tests.Vehicles;

public sealed class DriverPlayTests
{
    /// <summary>
    /// Only the zone trigger is at work here, as no button is pressed. Leaving undoes the ride
    /// button and the remembered vehicle, but the arrow flag goes one way and stays false.
    /// </summary>
    [Fact]
    public void Walking_into_and_out_of_the_entry_zone_shows_and_hides_ride_and_clears_the_arrow_flag_for_good()
    {
        using var w = new RideWorld();
        Assert.False(w.Shown(RideRig.RidingButtonName));

        w.StepIntoEntryZone();
        Assert.True(w.Shown(RideRig.RidingButtonName));
        // What the driver remembers is the object named after the entry zone, not the tank it
        // belongs to.
        Assert.Equal(RideRig.EntryZoneName, w.Driver.vehicle!.Name);
        Assert.False(DriverPlay.shouldShowArrow);

        // The tank stands at x 8, so x -10 is 18 m away and well outside the zone. The position is
        // set directly, so a few ticks must pass before the physics reports the exit.
        w.Robot.Transform.Position = new Vector3(-10, 0.05f, 0);
        w.Game.Tick(3);
        Assert.False(w.Shown(RideRig.RidingButtonName));
        Assert.Null(w.Driver.vehicle);
        Assert.False(DriverPlay.shouldShowArrow);
        w.AssertNoExceptions();
    }

    /// <summary>
    /// Reads the hatch's local yaw, near 0 when shut and near DoorOpenAngle when open. Being local,
    /// it does not change when the tank itself turns.
    /// </summary>
    private static float DoorAngle(RideWorld w) => w.Tank.FindChild("LeftDoor")!.Transform.LocalEulerAngles.Y;

    [Fact]
    public void Getting_in_hands_the_view_over_at_the_press_opens_and_shuts_the_hatch_and_releases_the_tank_6_s_later()
    {
        using var w = new RideWorld();
        w.StepIntoEntryZone();
        // Taken before the press, so the exact comparison later also catches a nudge in the first
        // frame.
        Vector3 parked = w.Tank.Transform.Position;
        w.Game.TapButton("RIDE");
        w.Game.Tick();

        // At the press: the views change hands, the body goes, the tank's crew scene starts.
        Assert.True(DriverPlay.isRiding);
        Assert.False(w.Game.Object("MainCamera").GetComponent<CameraFollow>()!.Enabled);
        Assert.True(w.Driver.carCameraScript!.Enabled);
        // Both transforms must come from this tank; an enabled camera script without them would
        // have nothing to follow.
        Assert.Equal(w.Tank.FindChild("COM")!.Transform, w.Driver.carCameraScript.target);
        Assert.Equal(w.Tank.FindChild("FPView")!.Transform, w.Driver.carCameraScript.targetFixedPosition);
        Assert.False(w.Robot.FindChild("mesh")!.ActiveSelf);
        // Hiding the mesh alone would leave a solid, steerable robot beside the tank, so the
        // controller and the collider go off with it.
        Assert.False(w.Robot.GetComponent<CharacterController>()!.Enabled);
        Assert.False(w.Robot.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(w.Health.Enabled);
        Assert.True(w.Shown(RideRig.VehicleControlsName) && w.Shown(RideRig.HealthBarName));
        Assert.False(w.Shown("RobotControls") || w.Shown(RideRig.RidingButtonName));
        Assert.False(w.Tank.FindChild(RideRig.EntryZoneName)!.ActiveSelf);
        Assert.True(w.Tank.FindChild("Arrow")!.ActiveSelf);
        Assert.False(w.Tank.FindChild("PointingArrow")!.ActiveSelf);
        Assert.True(w.Tank.FindChild("EnteringDriver")!.ActiveSelf && w.Tank.FindChild("SittingCamera")!.ActiveSelf);
        // The ride camera's script is enabled by now, yet the crew scene's camera is the current
        // one. The ride camera takes over once SittingCamera is switched off.
        Assert.Equal("SittingCamera", Camera.Current(w.Runtime)!.SceneObject.Name);
        Assert.True(w.Tank.GetComponent<RigidBodyPause>()!.pause);

        // Held on the throttle all along: the tank does not move until it is released.
        w.Kit.ThrottleButton!.Held = true;
        // The waits add up from the press: the hatch is shut at 0.9 s, open at 1.9 s and shut
        // again at 3.9 s.
        w.Seconds(0.9f);
        Assert.InRange(DoorAngle(w), 0f, 1f);
        w.Seconds(1.0f);
        Assert.InRange(DoorAngle(w), VehicleModels.DoorOpenAngle - 1, VehicleModels.DoorOpenAngle + 1);
        w.Seconds(2.0f);
        Assert.InRange(DoorAngle(w), 0f, 1f);
        w.Seconds(2.0f); // 5.9 s after the press
        Assert.True(w.Tank.GetComponent<RigidBodyPause>()!.pause);
        // Exact equality holds because a paused body is not moved at all, even with the throttle
        // held.
        Assert.Equal(parked, w.Tank.Transform.Position);
        // 5.9 + 0.2 = 6.1 s, so the two pause checks bracket the release at 6 s from both sides.
        w.Seconds(0.2f);
        Assert.False(w.Tank.GetComponent<RigidBodyPause>()!.pause);
        Assert.False(w.Tank.FindChild("EnteringDriver")!.ActiveSelf || w.Tank.FindChild("SittingCamera")!.ActiveSelf);
        Assert.Equal(RideRig.RideCameraName, Camera.Current(w.Runtime)!.SceneObject.Name);

        w.Seconds(1.5f);
        // The button has been held since before the release, so the tank must pick it up without a
        // new press. It faces +Z, so progress shows in Z alone.
        Assert.True(w.Tank.Transform.Position.Z > parked.Z + 3, "the released tank drives on the throttle");
        // The robot stays where it got in, out of sight.
        Assert.InRange(w.Robot.Transform.Position.X, RideWorld.TankAt.X - 3.3f, RideWorld.TankAt.X - 3.1f);
        w.AssertNoExceptions();
    }

    [Fact]
    public void Getting_out_puts_the_robot_by_the_hatch_freezes_the_tank_and_gives_the_robot_back_6_s_later()
    {
        using var w = new RideWorld();
        w.GetIn();
        // Driving off first moves the tank from where the robot got in, so a robot left at the old
        // spot would fail the distance check.
        w.Kit.ThrottleButton!.Held = true;
        w.Seconds(1.5f);
        w.Kit.ThrottleButton.Held = false;
        w.Game.TapButton("GET OUT");
        w.Game.Tick();

        Assert.False(DriverPlay.isRiding);
        // DriverPoint is a child of the tank and travels with it, so it is read after the press,
        // where the tank has stopped.
        Transform point = w.Tank.FindChild("DriverPoint")!.Transform;
        Assert.True(Vector3.Distance(point.Position, w.Robot.Transform.Position) < 0.3f);
        // The freeze comes at the press, whereas on the way in the release waits for the end of
        // the scene.
        Assert.True(w.Tank.GetComponent<RigidBodyPause>()!.pause);
        Assert.True(w.Game.Object("MainCamera").GetComponent<CameraFollow>()!.Enabled);
        Assert.False(w.Driver.carCameraScript!.Enabled);
        Assert.False(w.Health.Enabled);
        Assert.False(w.Tank.FindChild("Arrow")!.ActiveSelf || w.Tank.FindChild("PointingArrow")!.ActiveSelf);
        Assert.False(w.Shown(RideRig.HealthBarName) || w.Shown(RideRig.VehicleControlsName));
        Assert.True(w.Tank.FindChild("EscapingDriver")!.ActiveSelf && w.Tank.FindChild("AligningCamera")!.ActiveSelf);
        Assert.Equal("AligningCamera", Camera.Current(w.Runtime)!.SceneObject.Name);
        // On the way out the hatch is already open at 0.9 s; on the way in it is still shut at
        // that time.
        w.Seconds(0.9f);
        Assert.InRange(DoorAngle(w), VehicleModels.DoorOpenAngle - 1, VehicleModels.DoorOpenAngle + 1);
        Assert.False(w.Robot.FindChild("mesh")!.ActiveSelf || w.Shown("RobotControls"));

        // 0.9 + 5.2 = 6.1 s after the press, just past the point where the body and the controls
        // come back.
        w.Seconds(5.2f);
        Assert.InRange(DoorAngle(w), 0f, 1f);
        Assert.True(w.Robot.FindChild("mesh")!.ActiveSelf);
        Assert.True(w.Shown("RobotControls"));
        Assert.False(w.Tank.FindChild("EscapingDriver")!.ActiveSelf || w.Tank.FindChild("AligningCamera")!.ActiveSelf);
        // The tank stays frozen and no longer answers the pedals.
        Vector3 left = w.Tank.Transform.Position;
        w.Kit.ThrottleButton.Held = true;
        w.Seconds(1);
        Assert.Equal(left, w.Tank.Transform.Position);
        w.AssertNoExceptions();
    }

    /// <summary>
    /// 0.5 s and 5.5 s test the locked time near both of its ends, once for each direction.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f)] // while getting in
    [InlineData(false, 5.5f)]
    [InlineData(true, 0.5f)] // while getting out
    [InlineData(true, 5.5f)]
    public void A_press_during_the_6_s_of_getting_in_or_out_is_ignored(bool gettingOut, float after)
    {
        using var w = new RideWorld();
        if (gettingOut)
        {
            // GetIn waits 6.1 s, so that change is over and the next press starts getting out.
            w.GetIn();
        }
        else
        {
            w.StepIntoEntryZone();
        }
        // Ride is called directly, so the refusal tested is its own and not merely the effect of a
        // hidden button.
        w.Driver.Ride();
        w.Seconds(after);
        w.Driver.Ride();
        // isRiding flips at the first press, so a second press that got through would have flipped
        // it back.
        Assert.Equal(!gettingOut, DriverPlay.isRiding);
        // Brings the total to 6.5 s from the first press in each case, such as 5.5 + 1.0. Had the
        // second press started a change of its own, it would still be running.
        w.Seconds(6.5f - after);

        // The one press plays out whole: in the tank with the body hidden, or out with it shown and in control.
        Assert.False(w.Driver.IsChanging);
        Assert.Equal(!gettingOut, DriverPlay.isRiding);
        Assert.Equal(gettingOut, w.Robot.FindChild("mesh")!.ActiveSelf);
        Assert.Equal(gettingOut, w.Shown("RobotControls"));
        Assert.Equal(!gettingOut, w.Shown(RideRig.VehicleControlsName));
        Assert.Equal(gettingOut, w.Tank.GetComponent<RigidBodyPause>()!.pause);
        Assert.False(w.Tank.FindChild("EnteringDriver")!.ActiveSelf || w.Tank.FindChild("EscapingDriver")!.ActiveSelf);
        w.AssertNoExceptions();
    }

    [Fact]
    public void Ride_with_no_vehicle_remembered_does_nothing_but_log_one_line()
    {
        using var w = new RideWorld();
        w.Driver.Ride();
        w.Game.Tick();
        Assert.False(DriverPlay.isRiding);
        // Assert.Single demands exactly one matching line, so a missing message and a repeated one
        // both fail.
        Assert.Single(w.Log, l => l == "Ride: no vehicle to ride");
        Assert.True(w.Game.Object("MainCamera").GetComponent<CameraFollow>()!.Enabled);
        Assert.True(w.Robot.FindChild("mesh")!.ActiveSelf && w.Shown("RobotControls"));
    }

    [Fact]
    public void Getting_out_with_a_garage_point_puts_the_robot_there_instead()
    {
        using var w = new RideWorld();
        var garage = new SceneObject("Garage");
        garage.Transform.Position = new Vector3(-12, 0, 6);
        garage.Transform.Rotation = MathUtil.Euler(0, 135, 0);
        // Must be set before getting out, where it takes the place of the tank's DriverPoint.
        w.Driver._garagePoint = w.Runtime.Instantiate(garage).Transform;
        w.GetIn();
        w.Game.TapButton("GET OUT");
        w.Game.Tick();
        Assert.True(Vector3.Distance(new Vector3(-12, 0, 6), w.Robot.Transform.Position) < 0.1f);
        // The robot takes over the point's heading as well as its position.
        Assert.InRange(w.Robot.Transform.EulerAngles.Y, 134.5f, 135.5f);
    }

    [Fact]
    public void Pausing_while_getting_in_holds_the_tank_frozen_until_play_resumes_and_the_rest_of_the_6_s_has_passed()
    {
        using var w = new RideWorld();
        w.StepIntoEntryZone();
        w.Game.TapButton("RIDE");
        w.Seconds(2);
        w.Game.TapButton("PAUSE");
        w.Game.Tick();
        // Paused: no control set shows over the pause dialogue, the driving controls included.
        Assert.False(w.Shown(RideRig.VehicleControlsName) || w.Shown(RideRig.HealthBarName) || w.Shown("RobotControls") || w.Shown("LimoControls"));
        // Only 4 of the 6 s were left at the pause, so a countdown that ran on through these 10 s
        // would have released the tank.
        w.Seconds(10);
        Assert.True(w.Tank.GetComponent<RigidBodyPause>()!.pause);
        w.Game.TapButton("RESUME");
        w.Game.Tick();
        // Riding counts from the press, so resuming in the middle of the crew scene already brings
        // the driving controls.
        Assert.True(w.Shown(RideRig.VehicleControlsName));
        Assert.False(w.Shown("RobotControls"));
        // 2 s before the pause and 3.9 s after it make 5.9 s of play, still short of the release.
        w.Seconds(3.9f);
        Assert.True(w.Tank.GetComponent<RigidBodyPause>()!.pause);
        w.Seconds(0.2f);
        Assert.False(w.Tank.GetComponent<RigidBodyPause>()!.pause);
    }

    [Fact]
    public void Pause_and_resume_while_riding_bring_back_the_driving_controls_not_the_robot_ones()
    {
        using var w = new RideWorld();
        w.GetIn();
        w.Game.TapButton("PAUSE");
        w.Game.Tick();
        Assert.False(w.Shown(RideRig.VehicleControlsName) || w.Shown(RideRig.HealthBarName) || w.Shown("RobotControls"));
        w.Game.TapButton("RESUME");
        w.Game.Tick();
        Assert.True(w.Shown(RideRig.VehicleControlsName) && w.Shown(RideRig.HealthBarName));
        Assert.False(w.Shown("RobotControls") || w.Shown("LimoControls"));

        // Out again and resumed: the robot's controls, and no driving controls.
        w.Game.TapButton("GET OUT");
        // Waits out the whole change, since the robot's controls only return at its end.
        w.Seconds(6.1f);
        w.Game.TapButton("PAUSE");
        w.Game.Tick();
        w.Game.TapButton("RESUME");
        w.Game.Tick();
        Assert.True(w.Shown("RobotControls"));
        Assert.False(w.Shown(RideRig.VehicleControlsName) || w.Shown(RideRig.HealthBarName));
    }

    [Fact]
    public void A_crash_while_riding_hides_the_driving_controls_and_shows_the_crash_dialogue()
    {
        using var w = new RideWorld();
        w.GetIn();
        // Raises the crash directly, so the test needs no collision and no loss of health.
        PlayerHealth.Crash(w.Runtime);
        w.Game.Tick();
        Assert.True(w.Shown("CrashDialogue"));
        Assert.False(w.Shown(RideRig.VehicleControlsName) || w.Shown(RideRig.HealthBarName) || w.Shown("RobotControls"));
        // A time scale of 0 holds scaled time still behind the dialogue.
        Assert.Equal(0, w.Runtime.Time.Scale);
    }

    [Fact]
    public void The_tank_and_the_robot_carry_every_part_getting_in_and_out_reaches_for()
    {
        using var w = new RideWorld();
        // These parts are looked up by name, so renaming one in the tank's build breaks the ride
        // without a compile error.
        string[] parts = { "Arrow", "PointingArrow", "COM", "FPView", "EnteringDriver", "SittingCamera", "DriverPoint", "EscapingDriver", "AligningCamera", "LeftDoor" };
        Assert.All(parts, name => Assert.NotNull(w.Tank.FindChild(name)));
        ClipPlayer door = w.Tank.FindChild("LeftDoor")!.GetComponent<ClipPlayer>()!;
        // Compares the clips in order, so reordering them fails as surely as dropping one.
        Assert.Equal(new[] { "doorOpenAnim", "doorAnimClose", "doorAnim" }, door.States.Select(c => c.Name));
        // Single throws unless exactly one direct child carries the entry tag.
        SceneObject zone = w.Tank.Children.Single(c => c.Tag == DriverPlay.EntryTag);
        Assert.True(zone.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.NotNull(w.Tank.GetComponent<RigidBodyPause>());
        Assert.False(w.Health.Enabled);
        Assert.NotNull(w.Game.Setup.driver);
        Assert.NotNull(w.Robot.GetComponent<CharacterController>());
        Assert.NotNull(w.Robot.GetComponent<BoxCollider>());
        Assert.NotNull(w.Robot.FindChild("mesh"));
        Assert.False(DriverPlay.isRiding);
    }

    [Fact]
    public void An_entrance_trigger_empties_the_instruction_text_and_changes_nothing_else()
    {
        using var w = new RideWorld();
        Text instruction = new SceneObject("Instruction").AddComponent(new Text { Value = "Walk to the tank" });
        w.Driver.insText = instruction;
        var entrance = new SceneObject("Entrance", DriverPlay.EntranceTag);
        BoxCollider gate = entrance.AddComponent(new BoxCollider { IsTrigger = true });
        // The handler is called directly, so neither the text nor the gate has to be in the scene
        // and no physics step is needed.
        w.Driver.OnTriggerEntered(gate);
        Assert.Equal("", instruction.Value);
        Assert.False(w.Shown(RideRig.RidingButtonName));
        Assert.Null(w.Driver.vehicle);
        // Unlike the tank's entry zone, an entrance leaves the arrow flag set.
        Assert.True(DriverPlay.shouldShowArrow);
    }

    [Fact]
    public void E_rides_and_gets_out_and_C_switches_between_the_seat_and_the_chase_view()
    {
        using var w = new RideWorld();
        w.Runtime.Input.TapKey(Key.E);
        w.Game.Tick();
        Assert.False(DriverPlay.isRiding); // no ride button shown: nothing to press
        w.StepIntoEntryZone();
        w.Runtime.Input.TapKey(Key.E);
        w.Game.Tick();
        Assert.True(DriverPlay.isRiding);
        // The next E must come after the 6 s, as a press during the change is ignored.
        w.Seconds(6.1f);
        VehicleCameraController view = w.Driver.carCameraScript!;
        Assert.True(view.SeatView);
        w.Runtime.Input.TapKey(Key.C);
        w.Game.Tick();
        Assert.False(view.SeatView);
        // Converted into the tank's own space, behind is negative Z whichever way the tank faces.
        Vector3 behind = w.Tank.Transform.InverseTransformPoint(view.Transform.Position);
        Assert.True(behind.Z < -5 && behind.Y > 2, $"the chase view sits behind and above the tank, not at {behind}");
        // Getting out works from the chase view too; the chosen view plays no part in it.
        w.Runtime.Input.TapKey(Key.E);
        w.Game.Tick();
        Assert.False(DriverPlay.isRiding);
    }
}
