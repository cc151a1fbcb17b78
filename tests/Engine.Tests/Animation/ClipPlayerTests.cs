/*
 * Plays door clips in a small scene and checks the hinge angle, the clip weights and the playing
 * flags after a counted number of frames. Door builds the scene and its player, and each test
 * disposes the scene through a using block. A frame is a sixtieth of a second, so a one-second
 * clip takes 60 frames and a run of 70 is safely past its end.
 */
using System.Numerics;
using LimoStrike.Engine.Tests.Physics;

namespace LimoStrike.Engine.Tests.Animation;

public sealed class ClipPlayerTests
{
    /// <summary>
    /// LeftDoor carries the player, and the rotation clips find its child by the name Hinge. The
    /// closing clip starts at the -70 degrees where the opening clip ends. The caller owns the
    /// returned scene and must dispose it.
    /// </summary>
    private static (PhysicsScene Scene, ClipPlayer Door, SceneObject Hinge) Door()
    {
        var scene = new PhysicsScene();
        var door = new ClipPlayer();
        door.AddClip(new AnimationClip("doorOpenAnim", 1f).Rotation("Hinge", (0f, Vector3.Zero), (1f, new Vector3(0, -70, 0))));
        door.AddClip(new AnimationClip("doorAnimClose", 1f).Rotation("Hinge", (0f, new Vector3(0, -70, 0)), (1f, Vector3.Zero)));
        door.AddClip(new AnimationClip("doorAnim", 0.5f).Position("", (0f, Vector3.Zero), (0.5f, new Vector3(0, 0, 0.2f))));
        var left = new SceneObject("LeftDoor");
        left.AddComponent(door);
        var hinge = new SceneObject("Hinge");
        left.AddChild(hinge);
        scene.Runtime.Instantiate(left);
        scene.Frames(1);
        return (scene, door, hinge);
    }

    /// <summary>
    /// Gives a signed angle, so a hinge that reports 290 degrees reads as -70 and compares directly
    /// with the clip's keys.
    /// </summary>
    private static float Yaw(SceneObject o) => MathUtil.DeltaAngle(0, o.Transform.LocalEulerAngles.Y);

    [Fact]
    public void A_door_opens_holds_and_cross_fades_shut()
    {
        (PhysicsScene scene, ClipPlayer door, SceneObject hinge) = Door();
        using (scene)
        {
            Assert.True(door.CrossFade("doorOpenAnim", 0.3f));
            scene.Frames(30);
            float half = Yaw(hinge);
            Assert.InRange(half, -40f, -20f); // fading in while it plays: behind the clip's -35
            scene.Frames(40);
            Assert.Equal(-70f, Yaw(hinge), 2);
            Assert.False(door.IsPlaying("doorOpenAnim")); // a once-clip stops at its end and keeps the pose
            scene.Frames(10);
            Assert.Equal(-70f, Yaw(hinge), 2);

            door.CrossFade("doorAnimClose", 0.3f);
            scene.Frames(70);
            Assert.Equal(0f, Yaw(hinge), 2);
        }
    }

    [Fact]
    public void Cross_fading_stops_the_other_clips_of_its_layer_only()
    {
        (PhysicsScene scene, ClipPlayer door, _) = Door();
        using (scene)
        {
            door["doorAnim"]!.Layer = 1;
            door["doorAnim"]!.WrapMode = WrapMode.Loop;
            door.Play("doorAnim");
            door.Play("doorOpenAnim");
            Assert.True(door.IsPlaying("doorAnim"), "another layer keeps playing");
            scene.Frames(12);
            // The fade of 0.1 seconds spans 6 frames: the 3 frames below land in its middle, and
            // the 6 after them take it past its end, when the opening clip must have stopped.
            door.CrossFade("doorAnimClose", 0.1f);
            ClipState open = door["doorOpenAnim"]!;
            ClipState close = door["doorAnimClose"]!;
            scene.Frames(3);
            Assert.Equal(1f, open.Weight + close.Weight, 3); // mid-fade the two weights share the pose
            scene.Frames(6);
            Assert.False(door.IsPlaying("doorOpenAnim"));
            Assert.True(door.IsPlaying("doorAnimClose"));
            Assert.True(door.IsPlaying("doorAnim"));
            // An unknown name does not throw: the call returns false and the log names the clip.
            Assert.False(door.CrossFade("noSuchClip"));
            Assert.Contains(scene.Runtime.Log.Lines, l => l.Contains("noSuchClip"));
        }
    }

    [Fact]
    public void A_paused_game_holds_the_door_where_it_is()
    {
        (PhysicsScene scene, ClipPlayer door, SceneObject hinge) = Door();
        using (scene)
        {
            door.Play("doorOpenAnim");
            scene.Frames(30);
            float at = Yaw(hinge);
            scene.Runtime.Time.Scale = 0;
            // If paused time counted, these 60 frames would finish the clip. The 30 frames before
            // and the 40 after make 70 played frames, enough to reach the end.
            scene.Frames(60);
            Assert.Equal(at, Yaw(hinge));
            scene.Runtime.Time.Scale = 1;
            scene.Frames(40);
            Assert.Equal(-70f, Yaw(hinge), 2);
        }
    }
}
