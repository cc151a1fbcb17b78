/*
 * Checks the poses that RobotPoser writes into a robot model, without a game loop or animator. A
 * test asks for a pose at a chosen time or progress and reads joint positions or rotations
 * straight afterwards. xUnit creates a new instance of the class for every test case, so the robot
 * and its poser are not shared between them.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Player;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.Player;

public sealed class RobotPoserTests
{
    private readonly SceneObject _robot = PlayerModels.Robot();
    private readonly RobotPoser _poser;

    public RobotPoserTests() => _poser = new RobotPoser(_robot);

    /// <summary>
    /// Reads the joint as it stands now, so a value must be stored before the next pose overwrites
    /// it.
    /// </summary>
    private Vector3 At(string joint) => ModelKit.Find(_robot, joint)!.Transform.Position;

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Walking_half_a_cycle_apart_swings_the_legs_and_arms_the_opposite_ways(float speed)
    {
        // Converts the stride frequency into the length of a cycle, so that 0.25 and 0.75 of it
        // hit opposite strides at either speed.
        float cycle = 1f / RobotPoser.StrideFrequency(speed);
        _poser.Walk(0.25f * cycle, speed);
        (float leftFoot, float rightFoot, float leftHand) = (At("Foot.L").Z, At("Foot.R").Z, At("Hand.L").Z);
        _poser.Walk(0.75f * cycle, speed);

        Assert.True(leftFoot > 0.1f && rightFoot < -0.1f, $"first step: left {leftFoot}, right {rightFoot}");
        Assert.True(At("Foot.L").Z < -0.1f && At("Foot.R").Z > 0.1f, "second step swaps the feet");
        Assert.True(leftHand < 0f && At("Hand.L").Z > 0f, "the left arm swings against the left leg");
    }

    [Fact]
    public void Backing_off_plays_the_stride_the_other_way()
    {
        float cycle = 1f / RobotPoser.StrideFrequency(0.5f);
        _poser.Walk(0.25f * cycle, 0.5f);
        float ahead = At("Foot.L").Z;
        // Same time, with the sign of the speed alone changed: the foot that was ahead must now be
        // behind.
        _poser.Walk(0.25f * cycle, -0.5f);
        Assert.True(ahead > 0.1f && At("Foot.L").Z < -0.1f, $"forward {ahead}, backward {At("Foot.L").Z}");
    }

    [Fact]
    public void Running_strides_further_than_walking()
    {
        // Each speed uses its own frequency, so both strides are compared at the same quarter of
        // their cycle and the difference is in length, not timing.
        _poser.Walk(0.25f / RobotPoser.StrideFrequency(0f), 0f);
        float walk = At("Foot.L").Z - At("Foot.R").Z;
        _poser.Walk(0.25f / RobotPoser.StrideFrequency(1f), 1f);
        float run = At("Foot.L").Z - At("Foot.R").Z;
        Assert.True(run > walk + 0.15f, $"walk {walk}, run {run}");
    }

    [Fact]
    public void The_jab_throws_the_right_fist_forward_and_brings_it_back()
    {
        _poser.Punch(0f);
        float start = At("Hand.R").Z;
        // Progress runs from 0 to 1; by 0.4 the fist must be over 0.4 ahead of where it began, and
        // at 1 back within 0.1.
        _poser.Punch(0.4f);
        float hit = At("Hand.R").Z;
        float hitY = At("Hand.R").Y;
        _poser.Punch(1f);
        float end = At("Hand.R").Z;

        Assert.True(hit > start + 0.4f, $"fist at {start} then {hit}");
        Assert.InRange(hitY, 1.2f, 1.8f); // at shoulder height, not into the ground
        Assert.InRange(end - start, -0.1f, 0.1f);
    }

    [Fact]
    public void The_jump_crouches_then_leaves_the_ground()
    {
        // The rest pose supplies the hip height that the crouch and the landing are measured
        // against.
        _poser.Rest();
        float standing = At("Hips").Y;
        _poser.Jump(0.15f);
        Assert.True(At("Hips").Y < standing - 0.15f, "crouched before take-off");
        _poser.Jump(0.52f);
        // Taking the lower of the two feet makes the check hold for both.
        Assert.True(Math.Min(At("Foot.L").Y, At("Foot.R").Y) > 0.5f, "both feet in the air at the top");
        _poser.Jump(1f);
        Assert.InRange(At("Hips").Y, standing - 0.01f, standing + 0.01f);
    }

    [Fact]
    public void Stagger_throws_the_head_back_and_recover_runs_from_its_end_to_the_idle_stance()
    {
        _poser.Rest();
        float restHead = At("Head").Z;
        _poser.Stagger(0.12f);
        Assert.True(At("Head").Z < restHead - 0.1f, "thrown backwards");

        // The end of the stagger and the start of the recovery must be the same pose, otherwise
        // the robot would jump where one follows the other.
        _poser.Stagger(1f);
        Quaternion[] slumped = Rotations();
        _poser.Recover(0f);
        AssertSame(slumped, Rotations());

        // The reference is the idle pose at time 2, which the end of the recovery must match.
        _poser.Idle(2f);
        Quaternion[] idle = Rotations();
        _poser.Recover(1f);
        AssertSame(idle, Rotations());
    }

    /// <summary>
    /// Follows the order of RobotPivots, which AssertSame relies on to name the joint that differs.
    /// </summary>
    private Quaternion[] Rotations() => PlayerModels.RobotPivots.Select(p => ModelKit.Find(_robot, p)!.Transform.LocalRotation).ToArray();

    private static void AssertSame(Quaternion[] expected, Quaternion[] actual)
    {
        for (int i = 0; i < expected.Length; i++)
        {
            // The absolute value accepts a quaternion and its negative as equal. A dot of 0.9999
            // allows about 1.6 degrees of difference. Rotations are compared, not positions.
            Assert.True(MathF.Abs(Quaternion.Dot(expected[i], actual[i])) > 0.9999f, $"{PlayerModels.RobotPivots[i]} differs");
        }
    }
}
