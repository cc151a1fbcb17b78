/*
 * Covers corner cases of the behaviour lifecycle: callbacks that switch or destroy things while
 * the runtime is still working on them, and refused reparenting. Each test builds objects in a
 * TestWorld, advances frames by hand with Step, then checks the recorded calls or a field that a
 * small probe behaviour filled in. xUnit creates a new instance of the class per test, so _world
 * starts empty and is disposed afterwards.
 */
namespace LimoStrike.Engine.Tests.Core;

public sealed class LifecycleRegressionTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class SelfEnabling : Recorder
    {
        public override void OnCreated()
        {
            base.OnCreated();
            // Flips the switch while creation is still under way, so the enabling that follows
            // creation must not report it a second time.
            Enabled = true;
        }
    }

    [Fact]
    public void A_behaviour_enabling_itself_while_being_created_is_enabled_once()
    {
        _world.SceneWith("S", o => o.AddComponent(new SelfEnabling { Sink = _world.Calls, Enabled = false }));
        _world.Step();

        Assert.Equal(new[] { "S.Created", "S.Enabled", "S.Started" }, _world.Calls.Take(3));
        Assert.Single(_world.Calls, c => c == "S.Enabled");
    }

    private sealed class FindsItsWheel : Behaviour
    {
        public AudioSource? FoundOnEnable;

        /// <summary>
        /// The stored result reveals whether the child below could already be found when this
        /// callback ran.
        /// </summary>
        public override void OnEnabled() => FoundOnEnable = SceneObject.GetComponentInChildren<AudioSource>();
    }

    [Fact]
    public void On_activation_the_whole_tree_is_active_before_any_OnEnabled_runs()
    {
        var car = new SceneObject("Car");
        FindsItsWheel probe = car.AddComponent<FindsItsWheel>();
        var wheel = new SceneObject("Wheel");
        car.AddChild(wheel);
        AudioSource squeal = wheel.AddComponent<AudioSource>();
        _world.Scene(s => s.Add(car));
        Assert.Same(squeal, probe.FoundOnEnable);

        car.SetActive(false);
        car.SetActive(true);

        // Switching on again overwrites the field, so a lookup that missed the wheel would leave
        // null here.
        Assert.Same(squeal, probe.FoundOnEnable);
    }

    private sealed class TakesTheBadgeWithIt : Behaviour
    {
        public Component? Badge;

        /// <summary>
        /// Runs while the owner is being torn down, so this request arrives in the middle of the
        /// end-of-frame work.
        /// </summary>
        public override void OnDestroyed() => Runtime.Destroy(Badge);
    }

    [Fact]
    public void Destroys_asked_for_during_teardown_still_land_in_the_same_frame()
    {
        var badgeHolder = new SceneObject("Holder");
        AudioSource badge = badgeHolder.AddComponent<AudioSource>();
        var boss = new SceneObject("Boss");
        boss.AddComponent(new TakesTheBadgeWithIt { Badge = badge });
        _world.Scene(s =>
        {
            s.Add(boss);
            s.Add(badgeHolder);
        });

        _world.Runtime.Destroy(boss);
        // A single step has to finish both the boss and the badge requested during its teardown.
        _world.Step();

        Assert.False(boss.Exists());
        Assert.False(badge.Exists());
        Assert.Null(badgeHolder.GetComponent<AudioSource>());
    }

    private sealed class HidesThenCarriesOn : Behaviour
    {
        public int LaterSteps;

        public IEnumerator<object?> Run()
        {
            // Hides the object before the first yield, so LaterSteps rises only if the sequence is
            // resumed.
            SceneObject.SetActive(false);
            yield return null;
            LaterSteps++;
        }
    }

    [Fact]
    public void A_sequence_whose_first_part_deactivates_its_object_never_resumes()
    {
        HidesThenCarriesOn h = _world.SceneWith("H", o => o.AddComponent<HidesThenCarriesOn>()).GetComponent<HidesThenCarriesOn>()!;

        Sequence s = h.StartSequence(h.Run());
        _world.Step();
        h.SceneObject.SetActive(true);
        // Three visible frames follow the hidden one; reactivation must not revive the sequence.
        _world.Step(3);

        Assert.False(s.IsRunning);
        Assert.Equal(0, h.LaterSteps);
    }

    [Fact]
    public void A_live_object_cannot_be_hidden_under_a_detached_one()
    {
        SceneObject live = _world.SceneWith("Live", o => o.AddRecorder(_world));
        var loose = new SceneObject("Loose");

        Assert.Throws<InvalidOperationException>(() => live.SetParent(loose));
        // The refused move must leave the object in the scene and findable.
        Assert.Same(live, _world.Runtime.Find("Live"));
    }
}
