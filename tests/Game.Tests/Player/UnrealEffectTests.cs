/*
 * Walks the robot into an object with the unreal-effect tag and checks the stagger, the hidden
 * controls and the recovery. Each test gets its world from WalkIntoEffect, which runs one second
 * of walking, so the hit falls somewhere inside that second and the waits are chosen to hold
 * wherever it falls. The object's tag tells whether it is armed: it reads "Untagged" once spent
 * and gets its own tag back later. The caller owns the returned world and disposes it.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.Player;

namespace LimoStrike.Game.Tests.Player;

public sealed class UnrealEffectTests
{
    /// <summary>The robot with an unreal effect object 4 m ahead, walked into by the joystick.</summary>
    private static (RobotWorld World, SceneObject Effect) WalkIntoEffect(int level, bool shouldRetain = true)
    {
        var w = new RobotWorld(scene =>
        {
            var effect = new SceneObject("UnrealEffect1", PlayerController.UnrealEffectTag);
            // The sphere's near side is at 4 - 0.9 = 3.1 m, which leaves the robot some walking
            // before it touches.
            effect.AddComponent(new SphereCollider { Radius = 0.9f, Center = new Vector3(0, 1, 0) });
            effect.Transform.LocalPosition = new Vector3(0, 0, 4);
            scene.Add(effect);
        });
        // Set after the harness starts the game afresh; the robot reads it when it touches the object.
        LevelSelection.LevelSelect = level;
        w.Player.shouldRetain = shouldRetain;
        w.Joystick("JoyStickLeft", new Vector2(0, 1));
        w.Seconds(1);
        w.Joystick("JoyStickLeft", null);
        return (w, w.Object("UnrealEffect1"));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(10, true)]
    [InlineData(3, false)]
    [InlineData(11, false)]
    public void Only_levels_four_to_ten_stagger_the_robot_and_hide_its_controls(int level, bool triggers)
    {
        (RobotWorld w, SceneObject effect) = WalkIntoEffect(level);
        using (w)
        {
            Assert.Equal(triggers ? "Untagged" : PlayerController.UnrealEffectTag, effect.Tag);
            Assert.Equal(!triggers, w.RobotControls.ActiveSelf);
            Assert.Equal(triggers ? 7 : 0, w.CurrentAnimation);
            if (triggers)
            {
                Assert.Equal(RobotAnimation.UnrealState, w.Animator.CurrentStateName);
            }
        }
    }

    [Fact]
    public void The_robot_recovers_after_four_seconds_and_the_object_is_armed_again_after_twelve()
    {
        (RobotWorld w, SceneObject effect) = WalkIntoEffect(4);
        using (w)
        {
            // Struck within the first second of walking; 3 s on the controls are still hidden.
            w.Seconds(2.5f);
            // At most 1 + 2.5 = 3.5 s since the hit, short of the four.
            Assert.False(w.RobotControls.ActiveSelf);
            w.Seconds(1.6f);
            // 5.1 s from the start of the walk, so over four seconds have passed even if the hit
            // came at the end of the first.
            Assert.True(w.RobotControls.ActiveSelf);
            Assert.Equal(8, w.CurrentAnimation);
            Assert.Equal("Untagged", effect.Tag);
            w.Seconds(6.5f);
            // 11.6 s from the start, still under twelve after the earliest possible hit; the next
            // wait reaches 13.3 s, past twelve after the latest.
            Assert.Equal("Untagged", effect.Tag);
            w.Seconds(1.7f);
            Assert.Equal(PlayerController.UnrealEffectTag, effect.Tag);
        }
    }

    [Fact]
    public void A_spent_object_touched_again_has_no_effect()
    {
        (RobotWorld w, SceneObject effect) = WalkIntoEffect(7);
        using (w)
        {
            w.Seconds(4.5f); // recovered, object still spent
            // The hit is reported directly, with no walking, so only the spent tag decides the
            // outcome.
            w.Player.OnControllerHit(new ControllerHit(effect.GetComponent<SphereCollider>()!, Vector3.Zero, -Vector3.UnitZ, Vector3.UnitZ));
            Assert.True(w.RobotControls.ActiveSelf);
            Assert.Equal(8, w.CurrentAnimation);
        }
    }

    [Fact]
    public void Without_retain_the_robot_stays_staggered_with_hidden_controls_but_the_object_is_re_armed()
    {
        (RobotWorld w, SceneObject effect) = WalkIntoEffect(4, shouldRetain: false);
        using (w)
        {
            w.Seconds(12);
            Assert.Equal(7, w.CurrentAnimation);
            Assert.False(w.RobotControls.ActiveSelf);
            Assert.Equal(PlayerController.UnrealEffectTag, effect.Tag);
        }
    }
}
