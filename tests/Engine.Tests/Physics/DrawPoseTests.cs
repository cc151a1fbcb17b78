using System.Numerics;

namespace LimoStrike.Engine.Tests.Physics;

public sealed class DrawPoseTests
{
    /// <summary>
    /// A body gliding at a steady speed, drawn at 60 frames a second with steps at 50: where the step
    /// left it stands still every sixth frame, the drawn pose moves on every frame by nearly the same step.
    /// </summary>
    [Fact]
    public void Gliding_body_is_drawn_moving_on_every_frame_between_steps()
    {
        using var scene = new PhysicsScene();
        var rb = new RigidBody { UseGravity = false, Drag = 0f, AngularDrag = 0f };
        SceneObject car = scene.Add("Car", new Vector3(0, 5, 0), new BoxCollider(), rb);
        scene.Frames(2);
        rb.Velocity = new Vector3(6f, 0, 0);
        scene.Frames(10);

        var drawn = new List<float>();
        int rawStills = 0;
        float lastRaw = car.Transform.Position.X;
        for (int i = 0; i < 30; i++)
        {
            scene.Frames(1);
            Assert.True(rb.TryGetDrawPose(scene.Runtime.Time.StepFraction, out Vector3 at, out _));
            drawn.Add(at.X);
            float raw = car.Transform.Position.X;
            rawStills += raw == lastRaw ? 1 : 0;
            lastRaw = raw;
        }
        Assert.True(rawStills >= 4, $"steps alone leave the body still on {rawStills} frames");
        float perFrame = 6f / 60f;
        for (int i = 1; i < drawn.Count; i++)
        {
            Assert.InRange(drawn[i] - drawn[i - 1], perFrame * 0.8f, perFrame * 1.2f);
        }
    }

    [Fact]
    public void Body_moved_outside_the_steps_is_drawn_where_it_stands()
    {
        using var scene = new PhysicsScene();
        var rb = new RigidBody { UseGravity = false };
        SceneObject car = scene.Add("Car", new Vector3(0, 5, 0), new BoxCollider(), rb);
        Assert.False(rb.TryGetDrawPose(0.5f, out _, out _));
        scene.Frames(3);
        Assert.True(rb.TryGetDrawPose(0.5f, out _, out _));

        car.Transform.Position = new Vector3(20, 5, 0);
        Assert.False(rb.TryGetDrawPose(0.5f, out _, out _));
    }
}
