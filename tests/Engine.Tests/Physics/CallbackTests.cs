/*
 * Checks which objects receive contact and trigger callbacks, and how many times. The tests place
 * objects in a PhysicsScene, attach a CallbackLog to those of interest, step some frames and
 * compare what was logged. Moves are made by setting positions directly, and frames must be
 * stepped afterwards before the log is read. Log lines start with a frame number, so tests that
 * compare the sequence of events cut away everything up to the first space.
 */
using System.Numerics;

namespace LimoStrike.Engine.Tests.Physics;

public sealed class CallbackTests
{
    [Fact]
    public void A_body_landing_on_the_floor_reports_one_contact_to_both_sides_with_the_point()
    {
        using var scene = new PhysicsScene();
        var floorLog = new CallbackLog();
        scene.Floor().AddComponent(floorLog);
        var boxLog = new CallbackLog();
        scene.Add("Box", new Vector3(0, 1.5f, 0), new BoxCollider(), new RigidBody(), boxLog);
        // Two seconds for a fall of one unit, so the box also lies at rest for a while. Finding a
        // single contact therefore means that resting is not reported again.
        scene.Frames(120);
        Assert.Single(boxLog.Contacts);
        Assert.Single(floorLog.Contacts);
        Contact c = boxLog.Contacts[0];
        Assert.Equal("Floor", c.OtherObject.Name);
        Assert.Equal(0f, c.Point.Y, 1);
        // For the box's log the other side is the floor: the normal points from the other object
        // to the receiver, and the velocity below is the box's relative to the floor, hence
        // negative.
        Assert.True(c.Normal.Y > 0.9f, "normal points from the floor toward the box");
        Assert.True(c.RelativeVelocity.Y < -1f, "box was falling onto the floor");
        Assert.Equal("Box", floorLog.Contacts[0].OtherObject.Name);
    }

    [Fact]
    public void Bodies_that_come_near_but_never_touch_raise_no_contact()
    {
        using var scene = new PhysicsScene();
        var log = new CallbackLog();
        // A fast body passing 3 cm above a static box: close enough for predicted contacts, never touching.
        scene.Add("Block", new Vector3(0, 0, 0), new BoxCollider { Size = new Vector3(1, 1, 1) }, log);
        var rb = new RigidBody { UseGravity = false };
        scene.Add("Flyer", new Vector3(-3, 1.03f, 0), new BoxCollider(), rb);
        scene.Frames(1);
        rb.Velocity = new Vector3(12, 0, 0);
        // 40 frames at 12 units a second are 8 units, taking the flyer from x = -3 to about 5,
        // right across the block and beyond it.
        scene.Frames(40);
        Assert.Empty(log.Contacts);
    }

    [Fact]
    public void A_destroyed_body_stops_raising_contacts()
    {
        using var scene = new PhysicsScene();
        var floorLog = new CallbackLog();
        scene.Floor().AddComponent(floorLog);
        var rb = new RigidBody();
        SceneObject ball = scene.Add("Ball", new Vector3(0, 0.6f, 0), new SphereCollider(), rb);
        // Long enough for the short drop to end in the one contact asserted next, which is the
        // baseline for the check after the destruction.
        scene.Frames(30);
        Assert.Single(floorLog.Contacts);
        rb.AddForce(new Vector3(0, 4, 0), ForceMode.VelocityChange); // would bounce back down and touch again
        scene.Runtime.Destroy(ball);
        scene.Frames(120);
        Assert.Single(floorLog.Contacts);
        // The floor still exists here, so a collider without a RigidBody is not included in this
        // count.
        Assert.Equal(0, scene.Runtime.Physics.BodyCount);
    }

    [Fact]
    public void A_trigger_entered_left_and_entered_again_reports_each_time_to_both_objects()
    {
        using var scene = new PhysicsScene();
        var zoneLog = new CallbackLog();
        scene.Add("Zone", Vector3.Zero, new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true }, zoneLog);
        var carLog = new CallbackLog();
        var rb = new RigidBody { IsKinematic = true };
        SceneObject car = scene.Add("Car", new Vector3(-5, 0, 0), new BoxCollider(), rb, carLog);
        // Three frames are 50 ms and hold at least two physics steps of 20 ms, so each new
        // position is seen by a step before the next move.
        scene.Frames(3);
        car.Transform.Position = Vector3.Zero;
        scene.Frames(3);
        car.Transform.Position = new Vector3(5, 0, 0);
        scene.Frames(3);
        // Off centre but still overlapping: the car spans x = 0 to 1 and the zone -1 to 1.
        car.Transform.Position = new Vector3(0.5f, 0, 0);
        scene.Frames(3);
        // Drops the frame number, so "7 enter Car" becomes "enter Car".
        Assert.Equal(new[] { "enter Car", "exit Car", "enter Car" }, zoneLog.Lines.Select(l => l[(l.IndexOf(' ') + 1)..]));
        Assert.Equal(new[] { "enter Zone", "exit Zone", "enter Zone" }, carLog.Lines.Select(l => l[(l.IndexOf(' ') + 1)..]));
    }

    [Theory]
    [InlineData("deactivate body")]
    [InlineData("destroy body")]
    [InlineData("disable collider")]
    [InlineData("deactivate trigger")]
    public void Leaving_a_trigger_by_switching_off_raises_no_exit(string how)
    {
        using var scene = new PhysicsScene();
        var zoneLog = new CallbackLog();
        SceneObject zone = scene.Add("Zone", Vector3.Zero, new SphereCollider { Radius = 2, IsTrigger = true }, zoneLog);
        var collider = new BoxCollider();
        SceneObject car = scene.Add("Car", Vector3.Zero, collider, new RigidBody { IsKinematic = true });
        scene.Frames(3);
        // The entry must be confirmed first; without it, the missing exit below would prove
        // nothing.
        Assert.Equal(1, zoneLog.Count("enter"));
        switch (how)
        {
            case "deactivate body": car.SetActive(false); break;
            case "destroy body": scene.Runtime.Destroy(car); break;
            case "disable collider": collider.Enabled = false; break;
            default: zone.SetActive(false); break;
        }
        scene.Frames(5);
        Assert.Equal(0, zoneLog.Count("exit"));
        if (how == "deactivate body")
        {
            // Back on inside the zone: a fresh entry.
            car.SetActive(true);
            scene.Frames(3);
            // The first entry plus a new one: switching the body off also made the zone forget it,
            // although no exit was raised.
            Assert.Equal(2, zoneLog.Count("enter"));
        }
    }

    [Fact]
    public void Static_triggers_ignore_static_colliders()
    {
        using var scene = new PhysicsScene();
        var zoneLog = new CallbackLog();
        scene.Floor();
        // The volumes do overlap, with the water from y = -0.5 to 0.5 and the floor's top at 0.
        // The silence comes from neither object having a RigidBody.
        scene.Add("Water", new Vector3(0, 0, 0), new BoxCollider { Size = new Vector3(4, 1, 4), IsTrigger = true }, zoneLog);
        scene.Frames(5);
        Assert.Empty(zoneLog.Lines);
    }

    [Fact]
    public void Callbacks_reach_disabled_behaviours_and_the_rigid_body_object_of_a_child_collider()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Add("Zone", Vector3.Zero, new BoxCollider { Size = new Vector3(3, 3, 3), IsTrigger = true });
        var rootLog = new CallbackLog();
        var root = new SceneObject("Vehicle");
        root.AddComponent(new RigidBody { IsKinematic = true });
        // The log is disabled and sits on the object with the RigidBody, while the collider is on
        // the child. One entry thus proves both claims in the test's name.
        root.AddComponent(rootLog).Enabled = false;
        var body = new SceneObject("Body");
        body.AddComponent(new BoxCollider());
        root.AddChild(body);
        // Starts well outside the zone, which reaches 1.5 units from the origin, so that the later
        // move is what causes the entry.
        root.Transform.Position = new Vector3(10, 0, 0);
        scene.Runtime.Instantiate(root);
        scene.Frames(2);
        root.Transform.Position = Vector3.Zero;
        scene.Frames(2);
        Assert.Equal(new[] { "enter Zone" }, rootLog.Lines.Select(l => l[(l.IndexOf(' ') + 1)..]));
        Assert.NotNull(zone);
    }
}
