/*
 * Checks the rig of pieces that blends between the limo and the robot, by posing it at chosen
 * fractions and reading its children back. Each test builds its own rig and calls Pose before it
 * measures. One test compares each piece with the two layouts stored in its RigPart; the other
 * compares the whole rig's bounds with those of the limo and robot models.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Player;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.Player;

public sealed class TransformationRigTests
{
    private static List<(Transform T, RigPart P)> Parts(SceneObject rig) =>
        rig.Children.Select(c => (c.Transform, c.GetComponent<RigPart>()!)).ToList();

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The threshold
    /// allows about half a degree.
    /// </summary>
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;

    [Fact]
    public void At_0_and_1_every_piece_sits_in_the_limo_and_robot_layouts()
    {
        SceneObject rig = TransformationRig.Build();
        var parts = Parts(rig);
        Assert.True(parts.Count >= 30);
        Assert.All(parts, p => Assert.NotNull(p.P));

        // Moves the pieces off the limo layout first, so the pose at 0 has to bring them back.
        TransformationRig.Pose(rig, 0.5f);
        TransformationRig.Pose(rig, 0f);
        Assert.All(parts, p => Assert.True(Near(p.T.LocalPosition, p.P.LimoPosition) && Near(p.T.LocalRotation, p.P.LimoRotation) && Near(p.T.LocalScale, p.P.LimoScale), p.T.Owner.Name));

        TransformationRig.Pose(rig, 1f);
        Assert.All(parts, p => Assert.True(Near(p.T.LocalPosition, p.P.RobotPosition) && Near(p.T.LocalRotation, p.P.RobotRotation) && Near(p.T.LocalScale, p.P.RobotScale), p.T.Owner.Name));
    }

    [Fact]
    public void Its_two_ends_fill_the_space_of_the_limo_and_of_the_robot_and_halfway_it_is_neither()
    {
        SceneObject rig = TransformationRig.Build();
        TransformationRig.Pose(rig, 0f);
        AssertSameBox(ModelKit.Bounds(PlayerModels.Limo()), ModelKit.Bounds(rig));
        TransformationRig.Pose(rig, 1f);
        AssertSameBox(ModelKit.Bounds(PlayerModels.Robot()), ModelKit.Bounds(rig));

        TransformationRig.Pose(rig, 0.5f);
        // A piece whose position is the same in both layouts never counts as between, so only a
        // majority is required.
        int between = Parts(rig).Count(p => !Near(p.T.LocalPosition, p.P.LimoPosition) && !Near(p.T.LocalPosition, p.P.RobotPosition));
        Assert.True(between > Parts(rig).Count / 2, $"{between} pieces on the way");
    }

    private static void AssertSameBox((Vector3 Min, Vector3 Max) expected, (Vector3 Min, Vector3 Max) actual)
    {
        Assert.True(Vector3.Distance(expected.Min, actual.Min) < 0.05f && Vector3.Distance(expected.Max, actual.Max) < 0.05f, $"expected {expected}, got {actual}");
    }
}
