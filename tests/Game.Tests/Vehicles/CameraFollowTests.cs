/*
 * Checks how CameraFollow turns, raises and places a camera behind a moving target. Build makes a
 * small scene with one target and one camera already at the resting distance and height, so each
 * test starts with only the error it wants to study. The tests then step the world by chosen frame
 * lengths and compare heading, height and horizontal distance with values worked out by hand. Each
 * test owns its world and disposes it through a using block.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Tests.Vehicles;

public sealed class CameraFollowTests
{
    /// <summary>
    /// Places the camera 6.4 m behind the target along cameraHeading and 1.4 m above it. With
    /// heading 0 and the target at (10, 0, 20) that is (10, 1.4, 13.6). Only the heading is then
    /// left to correct, unless a test moves the target.
    /// </summary>
    private static (TestGame World, CameraFollow Follow, SceneObject Target) Build(float targetHeading, float cameraHeading, int angle = 0)
    {
        // Filled in by the scene callback below, which has to run before With returns for the
        // follow! in the return value to hold.
        CameraFollow? follow = null;
        var world = TestGame.With(scene =>
        {
            var target = new SceneObject("FinalRobot");
            target.Transform.LocalPosition = new Vector3(10, 0, 20);
            target.Transform.LocalRotation = MathUtil.Euler(0, targetHeading, 0);
            scene.Add(target);
            var cam = new SceneObject("MainCamera");
            float rad = cameraHeading * MathUtil.Deg2Rad;
            cam.Transform.LocalPosition = target.Transform.LocalPosition - 6.4f * new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad)) + new Vector3(0, 1.4f, 0);
            cam.Transform.LocalRotation = MathUtil.Euler(0, cameraHeading, 0);
            follow = cam.AddComponent<CameraFollow>();
            follow.target = target.Transform;
            follow.angle = angle;
            scene.Add(cam);
        });
        return (world, follow!, world.Object("FinalRobot"));
    }

    private static float Heading(CameraFollow f) => f.Transform.EulerAngles.Y;

    private static float HorizontalDistance(CameraFollow f, SceneObject target)
    {
        Vector3 d = f.Transform.Position - target.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    [Fact]
    public void A_quarter_turn_is_followed_a_tenth_per_frame_at_thirty_frames_a_second()
    {
        (TestGame world, CameraFollow follow, SceneObject target) = Build(targetHeading: 90, cameraHeading: 0);
        using (world)
        {
            // One 1/30 s frame: fraction 3 * 1/30 = 0.1 of the 90 degrees.
            world.Tick(1, 1f / 30f);
            Assert.Equal(9f, Heading(follow), 2);
            // The second frame takes a tenth of what is left, not of the original 90: 81 * 0.1 =
            // 8.1, which gives 17.1.
            world.Tick(1, 1f / 30f);
            Assert.Equal(9f + 81f * 0.1f, Heading(follow), 2);
            Assert.Equal(6.4f, HorizontalDistance(follow, target), 3);
        }
    }

    [Fact]
    public void A_long_frame_lands_exactly_on_the_wanted_heading_and_height()
    {
        (TestGame world, CameraFollow follow, SceneObject target) = Build(targetHeading: 120, cameraHeading: 0);
        using (world)
        {
            // Raising the target by 3 after the build gives the height something to correct too,
            // since the camera starts exactly 1.4 above it.
            target.Transform.LocalPosition += new Vector3(0, 3, 0);
            world.Tick(1, 0.25f); // fractions 0.75 and 0.5 ...
            world.Tick(1, 0.25f);
            world.Tick(1, 0.25f);
            // ... and with a frame of 0.5 s the heading fraction is 1.5 and the height fraction 1.
            follow.rotationDamping = 4f;
            // With both dampings at 4, a 0.25 s frame gives a fraction of 4 * 0.25 = 1, so this
            // one frame closes the whole remaining gap. Before it, 120 * 0.25^3 = 1.875 degrees
            // and 3 * 0.5^3 = 0.375 m were still left.
            follow.heightDamping = 4f;
            world.Tick(1, 0.25f);
            Assert.Equal(120f, Heading(follow), 2);
            Assert.Equal(target.Transform.Position.Y + 1.4f, follow.Transform.Position.Y, 3);
        }
    }

    [Fact]
    public void Heading_350_from_10_turns_the_short_way_through_0()
    {
        (TestGame world, CameraFollow follow, _) = Build(targetHeading: 350, cameraHeading: 10);
        using (world)
        {
            world.Tick(1, 1f / 30f);
            // 10 - 20 * 0.1 = 8 degrees, not 10 + 340 * 0.1.
            Assert.Equal(8f, Heading(follow), 2);
        }
    }

    [Fact]
    public void Angle_90_puts_the_camera_beside_the_target_at_the_same_distance()
    {
        (TestGame world, CameraFollow follow, SceneObject target) = Build(targetHeading: 0, cameraHeading: 0, angle: 90);
        using (world)
        {
            // Damping only approaches the wanted heading, so many frames are played before the
            // result is compared, and to one decimal only.
            world.Tick(300);
            Assert.Equal(90f, Heading(follow), 1);
            Vector3 offset = follow.Transform.Position - target.Transform.Position;
            // Heading 90 faces +X, so the camera sits on the target's -X side.
            Assert.True(offset.X < -6.3f, $"camera offset {offset}");
            Assert.Equal(6.4f, HorizontalDistance(follow, target), 3);
        }
    }

    [Fact]
    public void Paused_time_keeps_the_heading_and_no_target_leaves_the_camera_alone()
    {
        (TestGame world, CameraFollow follow, _) = Build(targetHeading: 90, cameraHeading: 0);
        using (world)
        {
            // A time scale of 0 makes the turn fraction 0, so the 90 degree error stays
            // uncorrected however many frames run.
            world.Runtime.Time.Scale = 0;
            world.Tick(10);
            Assert.Equal(0f, Heading(follow), 2);
            follow.target = null;
            // Time runs again before the second half, so the missing target is the only thing that
            // can hold the camera still.
            world.Runtime.Time.Scale = 1;
            Vector3 before = follow.Transform.Position;
            world.Tick(10);
            Assert.Equal(before, follow.Transform.Position);
        }
    }
}
