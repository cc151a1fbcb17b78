/*
 * Checks the order in which behaviours are created, enabled, started, stepped and torn down, and
 * when changes made during a run take hold. Recorders write entries such as "P.Created" into the
 * shared list _world.Calls, frames advance through _world.Step, and the tests compare the list
 * with the expected sequence. Clearing the list between phases makes an assertion cover just the
 * calls made since. Small probe behaviours act from inside a frame where a change has to come from
 * a callback.
 */
namespace LimoStrike.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Starts a one-frame sequence and a delayed invocation so their place in the frame shows.</summary>
    private sealed class PhaseProbe : Recorder
    {
        public override void OnStarted()
        {
            base.OnStarted();
            StartSequence(Resume());
            // The delay equals one frame, so the call falls due in frame 2, the frame in which the
            // sequence also resumes. That lets the test show their order: frame step, sequence,
            // invocation, late step.
            Invoke(() => Sink.Add("invoke"), 1f / 60f);
        }

        private IEnumerator<object?> Resume()
        {
            yield return null;
            Sink.Add("sequence");
        }
    }

    [Fact]
    public void Callbacks_run_in_the_documented_order_from_load_to_quit()
    {
        SceneObject probe = _world.SceneWith("P", o => o.AddComponent(new PhaseProbe { Sink = _world.Calls }));
        // No frame has been stepped yet, so creation and enabling belong to loading, while the
        // start waits for the first frame.
        Assert.Equal(new[] { "P.Created", "P.Enabled" }, _world.Calls);

        // Frame 1 (t = 1/60) owes no physics step yet; frame 2 (t = 2/60) owes the first one.
        _world.Calls.Clear();
        _world.Step(2);
        // The first row is frame 1 and the second is frame 2. Resume yields before it writes,
        // which is why "sequence" is missing from the first row.
        Assert.Equal(new[]
        {
            "P.Started", "P.FrameStep", "P.LateStep", "P.AnimationStep",
            "P.PhysicsStep", "P.FrameStep", "sequence", "invoke", "P.LateStep", "P.AnimationStep",
        }, _world.Calls);

        // Destroyed during frame 3's turn: that frame still runs in full, the teardown comes at its end.
        _world.Calls.Clear();
        _world.Runtime.Destroy(probe);
        _world.Step();
        Assert.Equal(new[] { "P.PhysicsStep", "P.FrameStep", "P.LateStep", "P.AnimationStep", "P.Disabled", "P.Destroyed" }, _world.Calls);

        // The probe is gone by now, so neither another frame nor the shutdown may add an entry,
        // not even a Quit.
        _world.Calls.Clear();
        _world.Step();
        _world.Runtime.Shutdown();
        Assert.Empty(_world.Calls);
    }

    [Fact]
    public void Frame_steps_follow_creation_order_and_quit_reaches_every_live_behaviour()
    {
        _world.Scene(s =>
        {
            // The names are out of alphabetical order, so sorting by name could not pass for
            // creation order.
            foreach (string name in new[] { "C", "A", "B" })
            {
                s.Add(new SceneObject(name)).AddRecorder(_world);
            }
        });
        // Uses up the first frame with its Started calls, so the list checked below holds one
        // ordinary frame and the quit.
        _world.Step();
        _world.Calls.Clear();

        _world.Step();
        _world.Runtime.Shutdown();

        Assert.Equal(new[] { "C.FrameStep", "A.FrameStep", "B.FrameStep" }, _world.Calls.Where(c => c.EndsWith("FrameStep")));
        Assert.Equal(new[] { "C.Quit", "A.Quit", "B.Quit" }, _world.Calls.Where(c => c.EndsWith("Quit")));
    }

    [Fact]
    public void Inactive_objects_and_disabled_behaviours_wait_for_their_switch()
    {
        SceneObject sleeper = new("Sleeper");
        sleeper.SetActive(false);
        sleeper.AddRecorder(_world);
        SceneObject holder = new("Holder");
        Recorder off = holder.AddRecorder(_world, "Off");
        // Switched off while the holder is still outside any scene, so loading finds the behaviour
        // already disabled and records its creation alone.
        off.Enabled = false;
        _world.Scene(s =>
        {
            s.Add(sleeper);
            s.Add(holder);
        });

        // A disabled behaviour is still created with its object; an inactive object creates nothing.
        Assert.Equal(new[] { "Off.Created" }, _world.Calls);
        _world.Step(3);
        Assert.Equal(new[] { "Off.Created" }, _world.Calls);

        _world.Calls.Clear();
        sleeper.SetActive(true);
        off.Enabled = true;
        // No frame is stepped between the two switches and this check, so creation and enabling
        // have to happen inside the setter calls. The sleeper also catches up on the creation it
        // missed at load.
        Assert.Equal(new[] { "Sleeper.Created", "Sleeper.Enabled", "Off.Enabled" }, _world.Calls);

        // Both start in the next frame, before its steps.
        _world.Calls.Clear();
        _world.Step();
        // Taking two entries proves that both starts come before any step of either behaviour.
        Assert.Equal(new[] { "Sleeper.Started", "Off.Started" }, _world.Calls.Take(2));
        Assert.Contains("Sleeper.FrameStep", _world.Calls);
        Assert.Contains("Off.FrameStep", _world.Calls);

        // Switching off and on again never repeats creation or start.
        _world.Calls.Clear();
        sleeper.SetActive(false);
        sleeper.SetActive(true);
        _world.Step();
        // The filter drops the entries of Off, which keeps stepping, and Take(2) cuts away the
        // steps that follow the two switches.
        Assert.Equal(new[] { "Sleeper.Disabled", "Sleeper.Enabled" }, _world.Calls.Where(c => c.StartsWith("Sleeper.")).Take(2));
        Assert.DoesNotContain("Sleeper.Created", _world.Calls);
        Assert.DoesNotContain("Sleeper.Started", _world.Calls);
    }

    private sealed class Spawner : Behaviour
    {
        public required TestWorld World;

        public override void OnFrameStep()
        {
            // Matching one exact frame number adds the recorder a single time, in the middle of
            // that frame's steps.
            if (Time.FrameCount == 2)
            {
                SceneObject.AddRecorder(World, "Late");
            }
        }
    }

    [Fact]
    public void Components_added_at_run_time_follow_the_same_order()
    {
        _world.SceneWith("Host", o => o.AddComponent(new Spawner { World = _world }));

        // Added during frame 2's frame step: created and enabled at once, started at the top of frame 3.
        _world.Step(2);
        // The late and animation steps of frame 2 come after the addition, yet they are absent
        // here: a behaviour that has not started gets no steps.
        Assert.Equal(new[] { "Late.Created", "Late.Enabled" }, _world.Calls);
        _world.Calls.Clear();
        _world.Step();
        Assert.Equal(new[] { "Late.Started", "Late.PhysicsStep", "Late.FrameStep", "Late.LateStep", "Late.AnimationStep" }, _world.Calls);
    }

    private sealed class Killer : Behaviour
    {
        public SceneObject? Target;
        public bool SawTargetAfterDestroy;

        public override void OnFrameStep()
        {
            // Once the target is gone this test fails, so destruction is not requested again in
            // later frames.
            if (Target.Exists())
            {
                Runtime.Destroy(Target);
                // Captured right after the request: the target must still exist and still be found
                // by name until the frame ends.
                SawTargetAfterDestroy = Target.Exists() && Runtime.Find(Target.Name) == Target;
            }
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var parent = new SceneObject("Parent");
        var victim = new SceneObject("Victim");
        parent.AddChild(victim);
        var grandchild = new SceneObject("Grandchild");
        victim.AddChild(grandchild);
        // The recorder sits one level below the victim, so its last two calls also prove that
        // teardown reaches down the tree.
        grandchild.AddRecorder(_world);
        var killer = new Killer { Target = victim };
        _world.Scene(s =>
        {
            s.Add(new SceneObject("Killer")).AddComponent(killer);
            s.Add(parent);
        });

        // The killer runs first (created first); the victim's tree still gets this frame's later steps.
        _world.Step();

        Assert.True(killer.SawTargetAfterDestroy);
        Assert.Contains("Grandchild.FrameStep", _world.Calls);
        Assert.Contains("Grandchild.LateStep", _world.Calls);
        Assert.Equal(new[] { "Grandchild.Disabled", "Grandchild.Destroyed" }, _world.Calls.TakeLast(2));
        Assert.False(victim.Exists());
        Assert.False(grandchild.Exists());
        Assert.Null(_world.Runtime.Find("Victim"));
        Assert.Null(_world.Runtime.Find("Grandchild"));
        // The parent survives, but the destroyed child must be unlinked from it.
        Assert.Equal(0, parent.ChildCount);
        Assert.False(grandchild.GetComponent<Recorder>().Exists());
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object()
    {
        SceneObject o = _world.SceneWith("O", x =>
        {
            x.AddRecorder(_world, "Gone");
            x.AddRecorder(_world, "Stays");
        });
        _world.Step();
        _world.Calls.Clear();

        // Both recorders have the same type, and the lookup returns the one added first, which is
        // "Gone".
        _world.Runtime.Destroy(o.GetComponent<Recorder>());
        _world.Step();

        // Although the request came between frames, the component still gets the whole next frame
        // before its teardown.
        Assert.Contains("Gone.FrameStep", _world.Calls);
        Assert.Equal(new[] { "Gone.Disabled", "Gone.Destroyed" }, _world.Calls.Where(c => c.StartsWith("Gone.")).TakeLast(2));
        Assert.True(o.Exists());
        // Assert.Single returns the sole element, so this checks the count and the label together.
        Assert.Equal("Stays", Assert.Single(o.GetComponents<Recorder>()).Label);
        _world.Calls.Clear();
        _world.Step();
        Assert.DoesNotContain(_world.Calls, c => c.StartsWith("Gone."));
    }

    [Fact]
    public void A_destroyed_object_cannot_be_switched_back_on()
    {
        SceneObject o = _world.SceneWith("Ghost", x => x.AddRecorder(_world));
        _world.Runtime.Destroy(o);
        _world.Step();
        // Cleared after the teardown, so any entry from here on would be a callback on a dead
        // object.
        _world.Calls.Clear();

        // The off-then-on pair asks for a real switch whatever flag the teardown left behind.
        o.SetActive(false);
        o.SetActive(true);
        _world.Step();

        Assert.False(o.ActiveInHierarchy);
        Assert.Empty(_world.Calls);
        Assert.Null(_world.Runtime.Find("Ghost"));
    }
}
