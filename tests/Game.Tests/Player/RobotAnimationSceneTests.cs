/*
 * Plays the first level through simulated input and checks what the robot, the transformation
 * model and the limo show and sound like. A test starts from Level(), sends a stick, key or button
 * input, advances frames, then reads joint rotations, animator states and the recorded sound
 * calls. Measuring a swing itself advances the game, so the order of measurements decides which
 * part of a clip is sampled. Sound checks read the run's recorded calls, so later counts include
 * earlier sounds.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Player;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.Player;

/// <summary>
/// The robot's animations on the assembled first level, driven as a player drives them: the stick, the
/// buttons. Each clip must move the limbs it poses; the harness fails any run whose engine log holds an
/// exception (the animator's set-up included).
/// </summary>
public sealed class RobotAnimationSceneTests
{
    /// <summary>
    /// Play is pressed after loading, and ten frames pass so that tests begin with the level under
    /// way. The caller owns the returned game and must dispose it.
    /// </summary>
    private static TestGame Level()
    {
        var game = new TestGame();
        game.Load("level1");
        game.Setup.btn_Play();
        game.Tick(10);
        return game;
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute dot product. The cap
    /// at 1 keeps rounding error from making Acos return NaN. A dot of 0.9659 gives 2 x 15 = 30
    /// degrees.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * MathUtil.Rad2Deg;

    /// <summary>The widest swing of a joint over the frames, in degrees, measured from its first pose.</summary>
    private static float Swing(TestGame game, SceneObject root, string joint, int frames)
    {
        // The local rotation is compared, so turning the whole robot or moving a parent joint does
        // not count as a swing of this one.
        Transform t = ModelKit.Find(root, joint)!.Transform;
        // The baseline is the pose at the moment of the call, not the rest pose. A joint swinging
        // between -20 and +20 degrees reads 40 if caught at one end, but 20 if caught in the
        // middle.
        Quaternion first = t.LocalRotation;
        float widest = 0f;
        for (int i = 0; i < frames; i++)
        {
            game.Tick();
            widest = MathF.Max(widest, AngleBetween(first, t.LocalRotation));
        }
        return widest;
    }

    [Fact]
    public void Holding_the_stick_runs_the_robot_ahead_with_its_legs_and_arms_swinging()
    {
        using TestGame game = Level();
        SceneObject robot = game.Object(PlayerRig.RobotName);
        Vector3 start = robot.Transform.Position;
        // The stick position is set once and stays held over both measurements below.
        game.Runtime.Input.SetJoystick(JoystickEvent.JoystickName, new Vector2(0, 1));

        // The two calls run one after the other: the leg is measured over frames 1 to 40 and the
        // arm over 41 to 80, which makes the 80 frames the footsteps are counted in.
        float leg = Swing(game, robot, "UpperLeg.L", 40);
        float arm = Swing(game, robot, "UpperArm.R", 40);

        Assert.Equal(RobotAnimation.Locomotion, robot.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(leg > 25f, $"the thigh swings {leg:F1} degrees");
        Assert.True(arm > 10f, $"the arm swings {arm:F1} degrees");
        Assert.True(Vector3.Distance(start, robot.Transform.Position) > 4f, "the robot runs ahead");
        // Both feet sound, by turns: a stride at a run is well under a second.
        List<string> steps = Sounds(game).Where(s => s.StartsWith("footstep", StringComparison.Ordinal)).ToList();
        Assert.True(steps.Count >= 3, $"{steps.Count} footsteps in 80 frames of running");
        // Pairs each footstep with the next and requires different sound names: a, b, a passes,
        // while a, a means the same foot sounded twice running.
        Assert.All(steps.Zip(steps.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
    }

    /// <summary>
    /// Takes the first argument of the recorded play calls as the sound's name. Repeats are kept,
    /// so callers can count how often a sound was played.
    /// </summary>
    private static List<string> Sounds(TestGame game) => game.Runtime.Calls.Of("sound", "play").Select(c => (string)c.Args[0]!).ToList();

    [Fact]
    public void Standing_still_the_robot_idles_gently_not_in_its_rest_pose()
    {
        using TestGame game = Level();
        SceneObject robot = game.Object(PlayerRig.RobotName);

        float chest = Swing(game, robot, "Chest", 120);
        float leg = Swing(game, robot, "UpperLeg.L", 120);

        // The lower bound fails a frozen chest, and the upper bound fails a movement too large for
        // an idle.
        Assert.InRange(chest, 0.5f, 15f);
        Assert.True(leg < 10f, $"an idle robot does not stride ({leg:F1} degrees)");
    }

    /// <summary>
    /// The figure is the least swing in degrees that the named joint must reach. A null sound skips
    /// the sound check for that row.
    /// </summary>
    [Theory]
    [InlineData("PUNCH", RobotAnimation.PunchState, "UpperArm.R", 40f, "whoosh")]
    [InlineData("JUMP", RobotAnimation.JumpState, "UpperLeg.L", 20f, null)]
    public void A_button_plays_its_clip_and_the_robot_comes_back_to_locomotion(string button, string state, string joint, float least, string? sound)
    {
        using TestGame game = Level();
        SceneObject robot = game.Object(PlayerRig.RobotName);
        Animator animator = robot.GetComponent<Animator>()!;

        game.TapButton(button);
        game.Tick();
        Assert.Equal(state, animator.CurrentStateName);
        if (sound != null)
        {
            Assert.Contains(sound, Sounds(game));
        }
        // Measured from the pose one tick after the tap, over 50 frames. The 1.6 s that follow let
        // the clip finish and the animator return.
        float swing = Swing(game, robot, joint, 50);

        Assert.True(swing > least, $"{joint} moves {swing:F1} degrees in the {state} clip");
        game.TickSeconds(1.6f);
        Assert.Equal(RobotAnimation.Locomotion, animator.CurrentStateName);
    }

    [Fact]
    public void The_transformation_folds_the_robot_into_the_limo_over_its_clip_and_hands_over_the_limo()
    {
        using TestGame game = Level();
        game.TapButton("TRANSFORM");
        game.Tick();
        SceneObject model = game.Object(TransformationRig.RootName);
        Animator animator = model.GetComponent<Animator>()!;
        TransformationPoseBehaviour pose = animator.GetBehaviour<TransformationPoseBehaviour>()!;
        Assert.True(model.ActiveInHierarchy);
        Assert.Equal(TransformationAnimation.ToLimo, animator.CurrentStateName);
        // One sound so far, at the start of the fold; the count must reach two once the limo is
        // handed over.
        Assert.Single(Sounds(game), s => s == "transformation");

        var progress = new List<float>();
        // Samples are taken before each one-second step, so they fall at 0 to 9 s and the loop
        // leaves the game at 10 s.
        for (int second = 0; second < 10; second++)
        {
            progress.Add(pose.Progress);
            game.TickSeconds(1f);
        }

        // From the robot (1) to the limo (0), step by step.
        Assert.True(progress[0] > 0.85f, $"starts at {progress[0]}");
        Assert.True(progress[^1] < 0.1f, $"ends at {progress[^1]}");
        // Neighbouring samples must strictly fall, so a stalled or reversed fold fails even when
        // both ends are right.
        Assert.All(progress.Zip(progress.Skip(1)), p => Assert.True(p.Second < p.First));
        // Takes the time to about 10.6 s, by when the limo must have replaced the folding model.
        game.TickSeconds(0.6f);
        Assert.True(game.Shown(PlayerRig.LimoName));
        Assert.False(model.ActiveInHierarchy);
        // The panels lock with a second clank, and the limo's engine starts humming.
        Assert.Equal(2, Sounds(game).Count(s => s == "transformation"));
        Assert.NotNull(game.Object(PlayerRig.LimoName).GetComponent<LimoEngineSound>()!.Loop);
    }

    [Fact]
    public void The_limo_engine_hums_while_the_limo_is_out_its_pitch_rising_with_speed()
    {
        using TestGame game = Level();
        game.TapButton("LIMO");
        game.Tick(2);
        LimoEngineSound engine = game.Object(PlayerRig.LimoName).GetComponent<LimoEngineSound>()!;
        // This reference is kept so that the end of the test can check that this very loop was
        // stopped and removed.
        AudioLoop loop = engine.Loop!;
        Assert.Contains(loop, game.Runtime.Audio.Loops);
        Assert.Equal(LimoEngineSound.IdlePitch, loop.Pitch, 3);

        // Full throttle up the street (the block ahead stops it after a couple of seconds).
        game.Runtime.Input.SetKey(Key.W, true);
        float highest = 0f;
        for (int i = 0; i < 90; i++)
        {
            game.Tick();
            // The peak is kept rather than the last value, because the pitch may fall again once
            // the block stops the limo. The range check runs on every frame and includes both
            // ends.
            highest = MathF.Max(highest, loop.Pitch);
            Assert.InRange(loop.Pitch, LimoEngineSound.IdlePitch, LimoEngineSound.TopPitch);
        }
        Assert.True(highest > LimoEngineSound.IdlePitch + 0.3f, $"pitch at most {highest} under throttle");

        // The throttle is released before changing back to the robot; two ticks later the loop
        // must be silent and gone from the audio list.
        game.Runtime.Input.SetKey(Key.W, false);
        game.TapButton("ROBOT");
        game.Tick(2);
        Assert.False(loop.IsPlaying);
        Assert.DoesNotContain(loop, game.Runtime.Audio.Loops);
    }
}
