/*
 * Checks the proportions and joints of the robot and driver figures as built, without running a
 * level. One test examines the whole figure and then poses it with RobotPoser; the other compares
 * a joint's height with that of the shapes attached to it. Both look joints up by name, so the
 * names have to be present and unique.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Player;
using LimoStrike.Game.Vehicles;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.Player;

public sealed class RobotModelTests
{
    /// <summary>
    /// The second value is compared with the sign of the shapes' mean height minus the pivot's
    /// height.
    /// </summary>
    public static TheoryData<string, int> Limbs => new()
    {
        // pivot, which way its own shapes lie from it: -1 below, +1 above
        { "UpperArm.L", -1 }, { "LowerArm.L", -1 }, { "Hand.L", -1 },
        { "UpperArm.R", -1 }, { "LowerArm.R", -1 }, { "Hand.R", -1 },
        { "UpperLeg.L", -1 }, { "LowerLeg.L", -1 }, { "Foot.L", -1 },
        { "UpperLeg.R", -1 }, { "LowerLeg.R", -1 }, { "Foot.R", -1 },
        { "Spine", 1 }, { "Chest", 1 }, { "Head", 1 },
    };

    [Theory]
    [InlineData("robot", 2.1f, 2.3f)]
    [InlineData("driver", 1.8f, 1.95f)]
    public void Every_joint_is_there_once_and_the_figure_stands_on_its_origin(string figure, float minHeight, float maxHeight)
    {
        SceneObject body = figure == "robot" ? PlayerModels.Robot() : VehicleModels.Driver();
        foreach (string pivot in PlayerModels.RobotPivots)
        {
            // Fails on a missing joint and on a duplicate, which would make a lookup by name
            // ambiguous.
            Assert.Single(body.SelfAndDescendants(), o => o.Name == pivot);
        }
        (Vector3 min, Vector3 max) = ModelKit.Bounds(body);
        // The lowest point lies within 1 cm of the origin's height, so a figure placed at ground
        // level neither sinks nor floats.
        Assert.InRange(min.Y, -0.01f, 0.01f);
        Assert.InRange(max.Y, minHeight, maxHeight);
        Assert.NotNull(body.GetComponent<BlobShadow>());

        // The same poser drives both: a stride puts the left foot ahead.
        new RobotPoser(body).Walk(0.25f / RobotPoser.StrideFrequency(0.5f), 0.5f);
        Assert.True(ModelKit.Find(body, "Foot.L")!.Transform.Position.Z > ModelKit.Find(body, "Foot.R")!.Transform.Position.Z + 0.2f);
    }

    [Theory]
    [MemberData(nameof(Limbs))]
    public void A_limb_hangs_from_its_pivot(string pivot, int side)
    {
        SceneObject joint = ModelKit.Find(PlayerModels.Robot(), pivot)!;
        float pivotY = joint.Transform.Position.Y;
        // Direct children that carry a shape are counted; a child joint without one is left out,
        // so the forearm cannot sway the upper arm's result.
        List<SceneObject> own = joint.Children.Where(c => c.GetComponent<ShapeRenderer>() != null).ToList();
        // Must come before the average, which throws on an empty list.
        Assert.NotEmpty(own);
        float meanY = own.Average(c => c.Transform.Position.Y);
        // A pivot at 1.4 with shapes averaging 1.2 gives -1. Shapes level with the pivot give 0
        // and fail either way.
        Assert.Equal(side, Math.Sign(meanY - pivotY));
    }
}
