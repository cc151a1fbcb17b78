using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Tests.Vehicles;

public sealed class DriverPlayTests
{
    [Fact]
    public void Walking_into_and_out_of_the_entry_zone_shows_and_hides_ride_and_clears_the_arrow_flag_for_good()
    {
        using var w = new RideWorld();
        DriverPlay.shouldShowArrow = true;
        Assert.False(w.Shown(RideRig.RidingButtonName));

        w.StepIntoEntryZone();
        Assert.True(w.Shown(RideRig.RidingButtonName));
        Assert.Equal(RideRig.EntryZoneName, w.Driver.vehicle!.Name);
        Assert.False(DriverPlay.shouldShowArrow);

        w.Robot.Transform.Position = new Vector3(-10, 0.05f, 0);
        w.Game.Tick(3);
        Assert.False(w.Shown(RideRig.RidingButtonName));
        Assert.Null(w.Driver.vehicle);
        Assert.False(DriverPlay.shouldShowArrow);
        w.AssertNoExceptions();
    }

    private static float DoorAngle(RideWorld w) => w.Tank.FindChild("LeftDoor")!.Transform.LocalEulerAngles.Y;

    [Fact]
    public void Getting_in_hands_the_view_over_at_the_press_opens_and_shuts_the_hatch_and_releases_the_tank_6_s_later()
    {
        using var w = new RideWorld();
        w.StepIntoEntryZone();
        Vector3 parked = w.Tank.Transform.Position;
        w.Game.TapButton("RIDE");
        w.Game.Tick();

        // At the press: the views change hands, the body goes, the tank's crew scene starts.
        Assert.True(DriverPlay.isRiding);
        Assert.False(w.Game.Object("MainCamera").GetComponent<CameraFollow>()!.Enabled);
        Assert.True(w.Driver.carCameraScript!.Enabled);
        Assert.Equal(w.Tank.FindChild("COM")!.Transform, w.Driver.carCameraScript.target);
        Assert.Equal(w.Tank.FindChild("FPView")!.Transform, w.Driver.carCameraScript.targetFixedPosition);
        Assert.False(w.Robot.FindChild("mesh")!.ActiveSelf);
        Assert.False(w.Robot.GetComponent<CharacterController>()!.Enabled);
        Assert.False(w.Robot.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(w.Health.Enabled);
        Assert.True(w.Shown(RideRig.VehicleControlsName) && w.Shown(RideRig.HealthBarName));
        Assert.False(w.Shown("RobotControls") || w.Shown(RideRig.RidingButtonName));
        Assert.False(w.Tank.FindChild(RideRig.EntryZoneName)!.ActiveSelf);
        Assert.True(w.Tank.FindChild("Arrow")!.ActiveSelf);
        Assert.False(w.Tank.FindChild("PointingArrow")!.ActiveSelf);
        Assert.True(w.Tank.FindChild("EnteringDriver")!.ActiveSelf && w.Tank.FindChild("SittingCamera")!.ActiveSelf);
        Assert.Equal("SittingCamera", Camera.Current(w.Runtime)!.SceneObject.Name);
        Assert.True(w.Tank.GetComponent<RigidBodyPause>()!.pause);

        // Held on the throttle all along: the tank does not move until it is released.
        w.Kit.ThrottleButton!.Held = true;
        w.Seconds(0.9f);
        Assert.InRange(DoorAngle(w), 0f, 1f);
        w.Seconds(1.0f);
        Assert.InRange(DoorAngle(w), VehicleModels.DoorOpenAngle - 1, VehicleModels.DoorOpenAngle + 1);
        w.Seconds(2.0f);
        Assert.InRange(DoorAngle(w), 0f, 1f);
        w.Seconds(2.0f); // 5.9 s after the press
        Assert.True(w.Tank.GetComponent<RigidBodyPause>()!.pause);
        Assert.Equal(parked, w.Tank.Transform.Position);
        w.Seconds(0.2f);
        Assert.False(w.Tank.GetComponent<RigidBodyPause>()!.pause);
        Assert.False(w.Tank.FindChild("EnteringDriver")!.ActiveSelf || w.Tank.FindChild("SittingCamera")!.ActiveSelf);
        Assert.Equal(RideRig.RideCameraName, Camera.Current(w.Runtime)!.SceneObject.Name);

        w.Seconds(1.5f);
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
        w.Kit.ThrottleButton!.Held = true;
        w.Seconds(1.5f);
        w.Kit.ThrottleButton.Held = false;
        w.Game.TapButton("GET OUT");
        w.Game.Tick();

        Assert.False(DriverPlay.isRiding);
        Transform point = w.Tank.FindChild("DriverPoint")!.Transform;
        Assert.True(Vector3.Distance(point.Position, w.Robot.Transform.Position) < 0.3f);
        Assert.True(w.Tank.GetComponent<RigidBodyPause>()!.pause);
        Assert.True(w.Game.Object("MainCamera").GetComponent<CameraFollow>()!.Enabled);
        Assert.False(w.Driver.carCameraScript!.Enabled);
        Assert.False(w.Health.Enabled);
        Assert.False(w.Tank.FindChild("Arrow")!.ActiveSelf || w.Tank.FindChild("PointingArrow")!.ActiveSelf);
        Assert.False(w.Shown(RideRig.HealthBarName) || w.Shown(RideRig.VehicleControlsName));
        Assert.True(w.Tank.FindChild("EscapingDriver")!.ActiveSelf && w.Tank.FindChild("AligningCamera")!.ActiveSelf);
        Assert.Equal("AligningCamera", Camera.Current(w.Runtime)!.SceneObject.Name);
        w.Seconds(0.9f);
        Assert.InRange(DoorAngle(w), VehicleModels.DoorOpenAngle - 1, VehicleModels.DoorOpenAngle + 1);
        Assert.False(w.Robot.FindChild("mesh")!.ActiveSelf || w.Shown("RobotControls"));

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
}
