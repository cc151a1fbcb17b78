/*
 * Tests the rig of movable pieces that turns the limo into the robot. TransformationRig.Pose
 * places the pieces for a progress from 0, the limo, to 1, the robot, and each child's RigPart
 * holds its position, rotation and scale at both ends. The tests pose a fresh rig and compare its
 * pieces with those layouts, or its overall bounds with the expected size of each form.
 */
using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Tests.Models;

public sealed class TransformationRigTests
{
    private static List<(Transform T, RigPart P)> Parts(SceneObject rig) =>
        rig.Children.Select(c => (c.Transform, c.GetComponent<RigPart>()!)).ToList();

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute dot product. The
    /// threshold lets through about half a degree of difference.
    /// </summary>
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;

    [Fact]
    public void At_0_and_1_every_piece_sits_in_the_limo_and_robot_layouts()
    {
        SceneObject rig = Game.Models.TransformationRig();
        var parts = Parts(rig);
        Assert.True(parts.Count >= 30);
        Assert.All(parts, p => Assert.NotNull(p.P));

        // Moves the pieces away from both ends first, so the pose at 0 has to bring them back and
        // cannot pass just because the rig was built that way.
        TransformationRig.Pose(rig, 0.5f);
        TransformationRig.Pose(rig, 0f);
        Assert.All(parts, p => Assert.True(Near(p.T.LocalPosition, p.P.LimoPosition) && Near(p.T.LocalRotation, p.P.LimoRotation) && Near(p.T.LocalScale, p.P.LimoScale), p.T.Owner.Name));

        TransformationRig.Pose(rig, 1f);
        Assert.All(parts, p => Assert.True(Near(p.T.LocalPosition, p.P.RobotPosition) && Near(p.T.LocalRotation, p.P.RobotRotation) && Near(p.T.LocalScale, p.P.RobotScale), p.T.Owner.Name));
    }

    [Fact]
    public void Halfway_it_is_neither_and_the_two_ends_have_the_shapes_of_the_two_forms()
    {
        SceneObject rig = Game.Models.TransformationRig();
        TransformationRig.Pose(rig, 0f);
        Vector3 limo = Size(rig);
        TransformationRig.Pose(rig, 1f);
        Vector3 robot = Size(rig);
        TransformationRig.Pose(rig, 0.5f);
        // A piece whose place is the same in both layouts can never count as being on the way, so
        // the test asks for more than half of them and not for all.
        int between = Parts(rig).Count(p => !Near(p.T.LocalPosition, p.P.LimoPosition) && !Near(p.T.LocalPosition, p.P.RobotPosition));

        Assert.InRange(limo.Z, 7.3f, 7.7f);
        Assert.InRange(limo.Y, 1.4f, 1.6f);
        Assert.InRange(robot.Y, 2.1f, 2.3f);
        Assert.InRange(robot.Z, 0.3f, 1.2f);
        Assert.True(between > Parts(rig).Count / 2, $"{between} pieces on the way");
    }

    private static Vector3 Size(SceneObject rig)
    {
        (Vector3 min, Vector3 max) = ModelKit.Bounds(rig);
        return max - min;
    }
}
