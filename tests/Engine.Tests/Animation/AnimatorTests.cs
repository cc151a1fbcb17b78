/*
 * Checks how an animator keeps its parameters, changes states, calls state behaviours and moves
 * its object by root motion. Three of the tests give the animator a controller and alternate
 * parameter writes with counted frames; the damping test calls the animator directly and runs no
 * frame. The nested behaviours write into a list the test hands them, so the order of its lines is
 * the order of the callbacks.
 */
using System.Numerics;
using LimoStrike.Engine.Tests.Physics;

namespace LimoStrike.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// The any-state transitions let currentAnimation pick the state: 6 leads to Jump, 55 to Punch
    /// and 0 to Locomotion. Only Locomotion and Punch get a Recorder, so time spent in Jump leaves
    /// no lines. With a null log the recorders stay silent.
    /// </summary>
    private static AnimatorController RobotController(List<string>? log = null)
    {
        var ctl = new AnimatorController("Robot").Int("currentAnimation").Float("Horizontal").Float("Vertical");
        // Root motion turns the two inputs into a speed: Vertical 1 with Horizontal 0 gives (0, 0,
        // 3), three units a second along Z.
        AnimatorState move = ctl.AddState("Locomotion")
            .WithRootMotion(a => new Vector3(a.GetFloat("Horizontal"), 0, a.GetFloat("Vertical")) * 3f)
            .AddBehaviour<Recorder>(r => r.Log = log);
        AnimatorState jump = ctl.AddState("Jump");
        AnimatorState punch = ctl.AddState("Punch").AddBehaviour<Recorder>(r => r.Log = log);
        ctl.AddAnyStateTransition(jump).When("currentAnimation", ConditionMode.Equals, 6);
        ctl.AddAnyStateTransition(punch).When("currentAnimation", ConditionMode.Equals, 55);
        ctl.AddAnyStateTransition(move).When("currentAnimation", ConditionMode.Equals, 0);
        return ctl;
    }

    /// <summary>
    /// The time step passed to each write drives the damping, so no frame has to run. The animator
    /// has no controller here, which also shows that parameters can be written and read without
    /// being declared.
    /// </summary>
    [Fact]
    public void Damped_float_writes_approach_the_target_smoothly_and_zero_damping_sets_at_once()
    {
        using var scene = new PhysicsScene();
        var animator = new Animator();
        scene.Add("Robot", Vector3.Zero, animator);
        int id = Animator.StringToHash("Horizontal");
        float previous = 0;
        var values = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            animator.SetFloat("Horizontal", 0.707f, 0.1f, 1f / 60f);
            float v = animator.GetFloat(id);
            // No write may step back or overshoot the target, so both bounds are checked on all 60
            // steps, one second in total.
            Assert.True(v >= previous && v <= 0.707f, $"step {i}: {v} after {previous}");
            values.Add(v);
            previous = v;
        }
        Assert.InRange(values[0], 0.01f, 0.2f);   // the first write moves only part of the way
        Assert.InRange(values[5], 0.2f, 0.6f);
        Assert.InRange(values[^1], 0.70f, 0.707f);
        // This write goes by hash and the read below by name, so the pair also proves that both
        // reach the same value.
        animator.SetFloat(id, -1f, 0f, 1f / 60f);
        Assert.Equal(-1f, animator.GetFloat("Horizontal"));
        animator.SetInteger("currentAnimation", 55);
        animator.SetBool("isLimo", true);
        Assert.Equal(55, animator.GetInteger("currentAnimation"));
        Assert.True(animator.GetBool(Animator.StringToHash("isLimo")));
        Assert.Equal(Animator.StringToHash("Vertical"), Animator.StringToHash("Vertical"));
        Assert.NotEqual(Animator.StringToHash("Vertical"), Animator.StringToHash("Horizontal"));
    }

    /// <summary>
    /// A single frame carries a whole change of state: the old state's exit, the new state's enter
    /// and its first update.
    /// </summary>
    [Fact]
    public void States_follow_the_parameters_and_their_behaviours_see_enter_update_and_exit()
    {
        using var scene = new PhysicsScene();
        var log = new List<string>();
        var animator = new Animator { Controller = RobotController(log) };
        scene.Add("Robot", Vector3.Zero, animator);
        scene.Frames(2);
        Assert.Equal("Locomotion", animator.CurrentStateName);
        animator.SetInteger("currentAnimation", 55);
        scene.Frames(1);
        Assert.Equal("Punch", animator.CurrentStateName);
        animator.SetInteger("currentAnimation", 6);
        scene.Frames(1);
        Assert.Equal("Jump", animator.CurrentStateName);
        animator.SetInteger("currentAnimation", 0);
        scene.Frames(1);
        Assert.Equal("Locomotion", animator.CurrentStateName);
        // While currentAnimation stays 0, the matching transition must not enter Locomotion again,
        // hence one enter and two updates for the first two frames. Jump has no recorder, so only
        // Punch's exit marks the switch to it.
        Assert.Equal(new[]
        {
            "enter Locomotion", "update Locomotion", "update Locomotion",
            "exit Locomotion", "enter Punch", "update Punch",
            "exit Punch",
            "enter Locomotion", "update Locomotion",
        }, log);
    }

    /// <summary>
    /// In each frame the joystick writes 0.3 and the state behaviour writes 0.9, so the value left
    /// over shows which came last. The animator is added before the joystick, yet its state update
    /// must run second.
    /// </summary>
    [Fact]
    public void A_state_behaviour_runs_after_the_frame_step_so_its_write_wins()
    {
        using var scene = new PhysicsScene();
        var log = new List<string>();
        var ctl = new AnimatorController().Float("Horizontal");
        ctl.AddState("Locomotion").AddBehaviour<TowardInput>(b => b.Log = log);
        var animator = new Animator { Controller = ctl };
        var joystick = new JoystickWriter { Lines = log };
        scene.Add("Robot", Vector3.Zero, animator, joystick);
        joystick.Animator = animator;
        scene.Frames(3);
        Assert.Equal(0.9f, animator.GetFloat("Horizontal"));
        // Starting at the first "frame" leaves out any state lines logged before it; the six
        // entries after that must alternate over three frames.
        Assert.Equal(new[] { "frame", "state", "frame", "state", "frame", "state" }, log.Skip(log.IndexOf("frame")).Take(6));
    }

    [Fact]
    public void Root_motion_walks_the_robot_through_its_controller_and_reports_the_wall_each_frame()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        scene.Add("Wall", new Vector3(0, 1.5f, 3), new BoxCollider { Size = new Vector3(10, 3, 1) });
        var animator = new Animator { Controller = RobotController(), ApplyRootMotion = true };
        var hits = new CallbackLog();
        SceneObject robot = scene.Add("Robot", new Vector3(0, 1.1f, 0), new CharacterController(), animator, hits);
        // Ten frames without input let the character drop from 1.1 onto the floor, so falling and
        // walking are checked apart.
        scene.Frames(10);
        Assert.InRange(robot.Transform.Position.Y, 1.0f, 1.05f); // settled onto the floor
        Assert.Equal(0f, robot.Transform.Position.Z, 3);          // no input, no walking
        animator.SetFloat("Vertical", 1f);
        // At three units a second the character needs about 40 of these 60 frames to come to rest
        // near Z 2. That leaves about 20 frames of touching the wall, which the range of 15 to 25
        // below allows for.
        scene.Frames(60);
        Assert.InRange(robot.Transform.Position.Z, 1.9f, 2.0f);   // stopped by the wall face at 2.5
        // From the first touch on, every frame's move reports the wall again.
        var wallFrames = hits.Lines.Where(l => l.EndsWith("hit Wall")).Select(l => long.Parse(l.Split(' ')[0])).ToList();
        long lastFrame = scene.Runtime.Time.FrameCount;
        Assert.InRange(wallFrames.Count, 15, 25);
        // The wall frames must form one unbroken run up to the last frame: a first touch at frame
        // 52 and a last frame of 70 would need 52, 53 and so on to 70, with no gap and no number
        // twice.
        Assert.Equal(Enumerable.Range((int)wallFrames[0], (int)(lastFrame - wallFrames[0] + 1)).Select(f => (long)f), wallFrames);
        scene.Runtime.Time.Scale = 0;
        Vector3 held = robot.Transform.Position;
        scene.Frames(10);
        Assert.Equal(held, robot.Transform.Position);
    }

    /// <summary>
    /// The name is read from the animator inside each callback, so the expected log holds only if
    /// the animator still names the old state during exit and already names the new one during
    /// enter.
    /// </summary>
    private sealed class Recorder : StateBehaviour
    {
        public List<string>? Log;

        public override void OnStateEnter(Animator animator) => Log?.Add("enter " + animator.CurrentStateName);

        public override void OnStateUpdate(Animator animator) => Log?.Add("update " + animator.CurrentStateName);

        public override void OnStateExit(Animator animator) => Log?.Add("exit " + animator.CurrentStateName);
    }

    private sealed class TowardInput : StateBehaviour
    {
        public List<string> Log = null!;
        private int _id;

        /// <summary>
        /// Must run before the first update, which writes by this id and no longer mentions the
        /// name.
        /// </summary>
        public override void OnCreated(Animator animator) => _id = Animator.StringToHash("Horizontal");

        public override void OnStateUpdate(Animator animator)
        {
            Log.Add("state");
            animator.SetFloat(_id, 0.9f);
        }
    }

    private sealed class JoystickWriter : Behaviour
    {
        public List<string> Lines = null!;
        /// <summary>
        /// Set by the test once both components are on the object; while it is null a frame is
        /// logged but nothing is written.
        /// </summary>
        public Animator? Animator;

        public override void OnFrameStep()
        {
            Lines.Add("frame");
            Animator?.SetFloat("Horizontal", 0.3f);
        }
    }
}
