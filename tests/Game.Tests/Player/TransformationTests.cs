using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Player;

namespace LimoStrike.Game.Tests.Player;

public sealed class TransformationTests
{
    /// <summary>How far the model stands between the limo (0) and the robot (1), from the state playing now.</summary>
    private static float Progress(RobotWorld w)
    {
        // Reads the pose behaviour of the current animator state; Single throws if that state
        // holds none or several.
        Animator animator = w.Parts.TransformationModel.GetComponent<Animator>()!;
        return animator.BehavioursOf(animator.CurrentState!).OfType<TransformationPoseBehaviour>().Single().Progress;
    }

    [Fact]
    public void Limo_into_robot_then_robot_into_limo_three_seconds_later()
    {
        using var w = new RobotWorld();
        PlayerRig.Parts p = w.Parts;
        TransFormLimoTestScript t = p.Transformation;
        // Start as the limo, parked away from the robot.
        w.Player.TransformPlayer();
        p.Limo.Transform.Position = new Vector3(20, 0, 5);
        w.Tick();

        t.ActiveRobot();
        Assert.False(p.Limo.ActiveSelf || w.LimoControls.ActiveSelf || p.VehicleCamera.ActiveSelf);
        Assert.True(p.TransformationModel.ActiveSelf && p.TransformationCamera.ActiveSelf);
        Assert.Equal(p.Limo.Transform.Position, p.Robot.Transform.Position);
        Assert.Equal(p.Limo.Transform.Position, p.TransformationModel.Transform.Position);
        Assert.True(p.TransformationModel.GetComponent<Animator>()!.GetBool("isLimo"));
        VehicleCameraController camera = w.Player._VehicleCamera!;
        Assert.Equal((p.Robot.Transform, 8.32f, 5.17f), (camera.target, camera.FollowDistance, camera.FollowHeight));
        w.Seconds(3);
        Assert.InRange(Progress(w), 0.3f, 0.45f); // unfolding toward the robot over 8 s

        p.Robot.Transform.Position = new Vector3(21, 0, 6); // the robot may have been placed elsewhere meanwhile
        t.ActiveLimo();
        Assert.False(p.Robot.ActiveSelf || w.RobotControls.ActiveSelf);
        Assert.Equal(new Vector3(21, 0, 6), p.Limo.Transform.Position);
        w.Seconds(5.05f);
        // 8 s: the first sequence brings in the robot and hides the model and its camera.
        Assert.True(p.Robot.ActiveSelf && w.RobotControls.ActiveSelf && p.VehicleCamera.ActiveSelf);
        Assert.False(p.TransformationModel.ActiveSelf || p.TransformationCamera.ActiveSelf);
        w.Seconds(4.5f);
        // 12.5 s: the second one brings in the limo too and retargets the camera to it.
        Assert.True(p.Limo.ActiveSelf && w.LimoControls.ActiveSelf && p.Robot.ActiveSelf);
        Assert.Equal((p.Limo.Transform, 8.0f, 2.0f), (camera.target, camera.FollowDistance, camera.FollowHeight));
        Assert.True(!w.Player.isRobot, "the animated transformations leave the form flag alone");
    }

    [Fact]
    public void Pausing_holds_the_transformation_and_resuming_finishes_the_rest()
    {
        using var w = new RobotWorld();
        PlayerRig.Parts p = w.Parts;
        p.Transformation.ActiveLimo();
        w.Seconds(4);
        float held = Progress(w);
        // 4 s of 9.5 s is 0.42 of the way, and folding runs from 1 down to 0, so about 0.58 is
        // expected.
        Assert.InRange(held, 0.5f, 0.65f); // folding from the robot toward the limo over 9.5 s
        w.Runtime.Time.Scale = 0;
        // Frames still run here, but at time scale 0 neither the pose nor the pending sequence may
        // advance.
        w.Seconds(20);
        Assert.Equal(held, Progress(w));
        Assert.False(p.Limo.ActiveSelf);
        w.Runtime.Time.Scale = 1;
        // 4 + 5.4 = 9.4 s of unpaused time, just short of 9.5 s; the next 0.2 s crosses it.
        w.Seconds(5.4f);
        Assert.False(p.Limo.ActiveSelf);
        w.Seconds(0.2f);
        Assert.True(p.Limo.ActiveSelf && w.LimoControls.ActiveSelf);
        Assert.False(p.TransformationModel.ActiveSelf);
    }

    [Fact]
    public void The_first_frame_of_either_transformation_is_drawn_from_its_camera_placed_behind_the_model()
    {
        using var game = new TestGame();
        game.Load("level1");
        game.Setup.btn_Play();
        game.Tick(30);
        SceneObject model = game.Object(TransformationRig.RootName);
        SceneObject counter = game.Object("GoalCounter");

        // The frame R is pressed in is the first one drawn with the transformation: the view at its end is what it shows.
        void AssertFirstFrameFramesTheModel(string direction, float helmetY)
        {
            Camera view = Camera.Current(game.Runtime)!;
            Assert.Equal("CameraForLimoTransformation", view.SceneObject.Name);
            Vector3 toModel = model.Transform.Position + new Vector3(0, 1.6f, 0) - view.Transform.Position;
            Assert.InRange(toModel.Length(), 8f, 14f);
            Assert.True(view.Transform.Position.Y > 2f, $"{direction}: the camera is at {view.Transform.Position}, not above the street");
            Assert.True(Vector3.Dot(Vector3.Normalize(toModel), view.Transform.Forward) > 0.99f, $"{direction}: the camera does not look at the model");
            Assert.Same(view.SceneObject, counter.Parent);
            // The model stands where its animation starts, not where the last one left it.
            Assert.Equal(helmetY, model.FindChild("Helmet")!.Transform.LocalPosition.Y, 2);
        }

        game.Runtime.Input.TapKey(Key.R);
        game.Tick();
        AssertFirstFrameFramesTheModel("robot into limo", 2.02f);

        game.TickSeconds(10f);
        // The limo drives off before turning back, so a camera left where the last transformation ended is wrong.
        game.Object(PlayerRig.LimoName).Transform.Position += new Vector3(12f, 0f, 2f);
        game.Tick();
        game.Runtime.Input.TapKey(Key.R);
        game.Tick();
        AssertFirstFrameFramesTheModel("limo into robot", 0.6f);
    }

    [Fact]
    public void The_simple_transformation_puts_the_robot_where_the_limo_stands_after_eight_seconds()
    {
        using var w = TestGame.With(scene =>
        {
            var robot = scene.Add(new SceneObject("Robot"));
            var limo = scene.Add(new SceneObject("Limo"));
            limo.AddComponent(new Animator { Controller = TransformationAnimation.Controller(), Enabled = false });
            limo.Transform.LocalPosition = new Vector3(5, 0, 9);
            limo.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
            var switcher = scene.Add(new SceneObject("Switcher")).AddComponent<NewTransformTest>();
            switcher._robot = robot;
            switcher._limo = limo;
        });
        SceneObject robot = w.Object("Robot");
        SceneObject limo = w.Object("Limo");
        w.Object("Switcher").GetComponent<NewTransformTest>()!.TransformRobot();
        Assert.False(robot.ActiveSelf);
        Assert.True(limo.GetComponent<Animator>()!.Enabled);
        // 478 frames are 7.97 s, just before the switch; the 3 frames after that reach 481, or
        // 8.02 s.
        w.Tick(60 * 8 - 2);
        Assert.True(limo.ActiveSelf);
        w.Tick(3);
        Assert.True(robot.ActiveSelf);
        Assert.False(limo.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 9), robot.Transform.Position);
        // The limo was turned by 90 degrees, yet the robot keeps its own heading of 0: only the
        // position is taken over.
        Assert.Equal(0, robot.Transform.EulerAngles.Y, 3);
    }
}
