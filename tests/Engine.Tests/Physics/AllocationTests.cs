/*
 * Measures the managed memory a busy physics scene allocates per frame once it has warmed up. The
 * local function Frame moves the controller and the car and ticks the runtime; it runs 480 times
 * unmeasured, then 480 times between two readings of the thread's allocation counter.
 * CallbackCounter shows that contacts and triggers really kept happening in the measured stretch,
 * because an idle scene would pass without proving anything.
 */
using System.Numerics;

namespace LimoStrike.Engine.Tests.Physics;

public sealed class AllocationTests
{
    /// <summary>
    /// Resting bodies (some inside triggers), a kinematic car driving in and out of triggers, and a controller
    /// walking along a wall: once every pair has been met, a physics step allocates nothing.
    /// (Bodies that keep meeting new partners make Jitter's own island bookkeeping allocate now and then.)
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_steady_scene_steps_without_allocating(bool sleeping)
    {
        using var scene = new PhysicsScene();
        scene.Runtime.Physics.AllowSleeping = sleeping;
        scene.Floor();
        var counter = new CallbackCounter();
        scene.Add("Wall", new Vector3(0, 1.5f, 10.6f), new BoxCollider { Size = new Vector3(40, 3, 1) }, counter);
        for (int i = 0; i < 30; i++)
        {
            // Six columns by five rows, two units apart, placed just above the floor so that they
            // settle at once. The first row, at z = -5, stands inside the triggers added below.
            scene.Add("Body" + i, new Vector3((i % 6) * 2f - 6f, 0.52f, (i / 6) * 2f - 5f), new BoxCollider(), new RigidBody { Mass = 50 });
        }
        for (int i = 0; i < 6; i++)
        {
            scene.Add("Trigger" + i, new Vector3(i * 2f - 6f, 1f, -5f), new BoxCollider { Size = new Vector3(1.5f, 2, 1.5f), IsTrigger = true }, new CallbackCounter());
        }
        var carCounter = new CallbackCounter();
        SceneObject car = scene.Add("Car", new Vector3(-8, 1f, -7f), new BoxCollider(), new RigidBody { IsKinematic = true }, carCounter);
        for (int i = 0; i < 6; i++)
        {
            scene.Add("Gate" + i, new Vector3(i * 3f - 6f, 1f, -7f), new BoxCollider { Size = new Vector3(1, 2, 1), IsTrigger = true });
        }
        var cc = new CharacterController();
        scene.Add("Robot", new Vector3(-10, 1.05f, 9.5f), cc, counter);
        void Frame(int n)
        {
            // The direction flips every 120 frames, so 240 frames make a round trip: the car goes
            // 12 units from x = -8 to about 4 and back. The warm-up covers two trips and the
            // measured part repeats them, meeting no new pairs.
            float dir = (n / 120) % 2 == 0 ? 1f : -1f;
            cc.Move(new Vector3(dir * 0.1f, -0.05f, 0.05f));
            car.Transform.Position += new Vector3(dir * 0.1f, 0, 0);
            scene.Runtime.Tick(Clock.FixedStep);
        }
        for (int n = 0; n < 480; n++)
        {
            Frame(n);
        }
        long hitsBefore = counter.Count;
        long gatesBefore = carCounter.Count;
        // Counts the current thread's allocations alone. It is read last before the loop, and
        // again straight after it, so the asserts stay outside the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 480; n < 960; n++)
        {
            Frame(n);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One hit or more per measured frame on average; the wall and the robot share this
        // counter.
        Assert.True(counter.Count - hitsBefore >= 480, "the controller kept hitting the wall");
        Assert.True(carCounter.Count - gatesBefore >= 8, "the car kept passing through gates");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Adds to a number and nothing else, so the callbacks themselves allocate nothing. CallbackLog
    /// would spoil the measurement, since it builds strings and grows lists.
    /// </summary>
    private sealed class CallbackCounter : Behaviour
    {
        public long Count;

        public override void OnContact(Contact contact) => Count++;

        public override void OnTriggerEntered(Collider other) => Count++;

        public override void OnTriggerExited(Collider other) => Count++;

        public override void OnControllerHit(ControllerHit hit) => Count++;
    }
}
