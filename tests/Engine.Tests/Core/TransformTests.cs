/*
 * Checks transform arithmetic: the direction of yaw, how local values combine into world values
 * and back, reparenting, look-at, Euler conversion and the version number. The objects are never
 * put into a scene, so no runtime or frame is involved. Vectors are compared through Near, because
 * rotations leave small rounding errors.
 */
using System.Numerics;

namespace LimoStrike.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, not per component. A NaN in the result fails as well, since any
    /// comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Yaw zero faces +Z, so the expected vector is (sin yaw, 0, cos yaw): 90 degrees gives (1, 0,
    /// 0) and 180 gives (0, 0, -1).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(-90f, -1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    public void Positive_yaw_turns_forward_toward_plus_x(float yaw, float x, float y, float z)
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);

        Near(new Vector3(x, y, z), o.Transform.Forward);
    }

    [Fact]
    public void World_values_compose_through_the_parent_chain()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child");
        parent.AddChild(child);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // One unit ahead of a parent turned to +X and scaled 2: two units along +X.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        // Transforming the origin reads out the matrix's translation, which must agree with
        // Position.
        Near(new Vector3(12, 0, 0), Vector3.Transform(Vector3.Zero, child.Transform.LocalToWorld));

        // Setting the world position solves for the local one: the offset from the parent is (0,
        // 4, 0), the yaw leaves Y alone, and dividing by scale 2 gives (0, 2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        child.Transform.Rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, child.Transform.Forward);
        Near(new Vector3(0, 2, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Fact]
    public void Reparenting_keeps_local_values_unless_asked_to_keep_the_world_ones()
    {
        var a = new SceneObject("A");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        var kept = new SceneObject("Kept");
        var moved = new SceneObject("Moved");
        kept.Transform.LocalPosition = moved.Transform.LocalPosition = new Vector3(1, 0, 0);

        moved.SetParent(a);
        // Kept stays at world x = 1, which needs a local x of -4 under A; moved keeps local 1 and
        // lands at 5 + 1 = 6.
        kept.SetParent(a, keepWorldPosition: true);

        Near(new Vector3(6, 0, 0), moved.Transform.Position);
        Near(new Vector3(1, 0, 0), kept.Transform.Position);
    }

    /// <summary>
    /// The values are offsets from the object's position, not targets. The last one is almost
    /// straight up, where the direction nearly coincides with the vertical axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(-3f, 4f, -3f)]
    [InlineData(0f, 10f, 0.001f)]
    public void Look_at_points_forward_at_the_target(float x, float y, float z)
    {
        var parent = new SceneObject("Parent");
        // A turned parent makes local and world rotation differ, so mixing them up would miss the
        // target.
        parent.Transform.LocalRotation = MathUtil.Euler(0, 37, 0);
        var o = new SceneObject("o");
        parent.AddChild(o);
        o.Transform.Position = new Vector3(1, 1, 1);
        var target = new Vector3(x, y, z) + new Vector3(1, 1, 1);

        o.Transform.LookAt(target);

        Near(Vector3.Normalize(target - o.Transform.Position), o.Transform.Forward);
    }

    /// <summary>
    /// 270 and 300 must come back as given, not as the equal turns -90 and -60.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(300f, 45f, 5f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Vector3 back = MathUtil.ToEuler(MathUtil.Euler(x, y, z));

        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void Version_bumps_on_changes_above_an_object()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        parent.AddChild(child);
        int before = child.Transform.Version;

        // Changes the parent alone, yet the child's version has to differ; the size of the change
        // is left open.
        parent.Transform.LocalPosition = Vector3.One;

        Assert.NotEqual(before, child.Transform.Version);
    }
}
