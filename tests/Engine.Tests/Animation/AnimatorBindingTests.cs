using System.Numerics;
using LimoStrike.Engine.Tests.Physics;

namespace LimoStrike.Engine.Tests.Animation;

/// <summary>
/// The animator takes up its controller whichever order a caller uses: the controller set in the
/// initialiser (before the animator has an object), set after it is added but before the object goes live,
/// or set on a live animator.
/// </summary>
public sealed class AnimatorBindingTests
{
    public enum Order { InInitialiser, AfterAdding, WhileLive }

    [Theory]
    [InlineData(Order.InInitialiser)]
    [InlineData(Order.AfterAdding)]
    [InlineData(Order.WhileLive)]
    public void Animator_with_a_controller_set_in_any_order_sets_up_its_behaviours_and_swings_the_arm(Order order)
    {
        using var scene = new PhysicsScene();
        var setUps = new List<string>();
        AnimatorController controller = SwingController(setUps);
        Animator animator = order == Order.InInitialiser ? new Animator { Controller = controller } : new Animator();
        var robot = new SceneObject("Robot");
        robot.AddChild(new SceneObject("Arm"));
        robot.AddComponent(animator);
        if (order == Order.AfterAdding)
        {
            animator.Controller = controller;
        }
        scene.Runtime.Instantiate(robot);
        if (order == Order.WhileLive)
        {
            scene.Frames(1);
            animator.Controller = controller;
        }

        var angles = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            scene.Frames(1);
            angles.Add(robot.FindPath("Arm")!.Transform.LocalEulerAngles.X);
        }

        Assert.Equal(new[] { "set up on Robot" }, setUps);
        Assert.Equal("Swing", animator.CurrentStateName);
        // The clip swings the arm forward over half a second: it moves frame after frame.
        Assert.True(angles[^1] > 30f, $"the arm ended at {angles[^1]} degrees");
        Assert.True(angles.Distinct().Count() > 20, "the arm did not move every frame");
        Assert.DoesNotContain(scene.Runtime.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    private static AnimatorController SwingController(List<string> setUps)
    {
        var swing = new AnimationClip("Swing", 0.5f, WrapMode.ClampForever).Rotation("Arm", (0f, Vector3.Zero), (0.5f, new Vector3(60, 0, 0)));
        var controller = new AnimatorController("Arm");
        controller.AddState("Swing", swing).AddBehaviour<ObjectReader>(b => b.SetUps = setUps);
        return controller;
    }

    /// <summary>Reads its animator's object while being set up, as the game's state behaviours do.</summary>
    private sealed class ObjectReader : StateBehaviour
    {
        public List<string> SetUps = null!;

        public override void OnCreated(Animator animator) => SetUps.Add("set up on " + animator.SceneObject.Name);
    }
}
