/*
 * Checks when sequences and delayed calls run, and what ends them: a stop or cancel, or their
 * object going inactive or being destroyed. A Runner only serves as the owner; the routines are
 * iterators in this class that write entries such as step1@2, a label and the frame count, into
 * the world's call list. Tests start routines, step the world a known number of frames and compare
 * the list, so both the order and the frame of each entry count.
 */
namespace LimoStrike.Engine.Tests.Time;

public sealed class SequenceTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Runs whatever routine the test hands it, writing each step into the world's call list.</summary>
    private sealed class Runner : Behaviour
    {
        public List<string> Sink = new();
    }

    private Runner MakeRunner(string name = "Runner")
    {
        SceneObject o = _world.SceneWith(name, x => x.AddComponent(new Runner { Sink = _world.Calls }));
        return o.GetComponent<Runner>()!;
    }

    /// <summary>
    /// The body runs up to its first yield inside StartSequence, which is why step0 carries the
    /// frame count at the start. The next entry is written when the current wait is over, so n
    /// waits give n steps and one end.
    /// </summary>
    private IEnumerator<object?> Steps(params object?[] waits)
    {
        for (int i = 0; i < waits.Length; i++)
        {
            _world.Calls.Add($"step{i}@{_world.Runtime.Time.FrameCount}");
            yield return waits[i];
        }
        _world.Calls.Add($"end@{_world.Runtime.Time.FrameCount}");
    }

    [Fact]
    public void Waits_resume_on_the_right_frame()
    {
        Runner r = MakeRunner();
        _world.Step();

        // Started after frame 1: one frame -> frame 2; then 0.5 s -> t >= 32/60, frame 32; then 2/60 s of real time -> frame 34.
        r.StartSequence(Steps(null, Wait.Seconds(0.5f), Wait.Realtime(2f / 60f)));
        _world.Step(40);

        Assert.Equal(new[] { "step0@1", "step1@2", "step2@32", "end@34" }, _world.Calls);
    }

    [Fact]
    public void Scaled_waits_freeze_while_the_time_scale_is_zero_realtime_waits_do_not()
    {
        Runner r = MakeRunner();
        bool scaledDone = false;
        bool realDone = false;
        r.StartSequence(Flag(Wait.Seconds(0.1f), () => scaledDone = true));
        r.StartSequence(Flag(Wait.Realtime(0.1f), () => realDone = true));
        _world.Runtime.Time.Scale = 0f;

        // A whole second paused: only the realtime wait runs out.
        _world.Step(60);
        Assert.True(realDone);
        Assert.False(scaledDone);

        _world.Runtime.Time.Scale = 1f;
        // 0.1 s is 6 frames of 1/60 s; the seventh leaves room for rounding.
        _world.Step(7);
        Assert.True(scaledDone);
    }

    private static IEnumerator<object?> Flag(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_ends_its_sequences_for_good()
    {
        Runner a = MakeRunner("A");
        var bObject = new SceneObject("B");
        Runner b = bObject.AddComponent(new Runner());
        _world.Runtime.Instantiate(bObject);
        _world.Step();

        a.StartSequence(Steps(null, null, null));
        b.StartSequence(Steps(null, null, null));
        Assert.Equal(2, _world.Runtime.Sequences.Count);
        _world.Step();
        a.SceneObject.SetActive(false);
        _world.Runtime.Destroy(bObject);

        // After step1, A's object goes inactive at once; B still exists through frame 3 (its last step),
        // then is gone. Nothing else runs, even once A is active again.
        _world.Step(5);
        a.SceneObject.SetActive(true);
        _world.Step(5);
        // The entries do not name their runner, but step2@3 can only be B's, as A ended after
        // frame 2. Had B lived on, end@4 would follow.
        Assert.Equal(new[] { "step0@1", "step0@1", "step1@2", "step1@2", "step2@3" }, _world.Calls);
        Assert.Equal(0, _world.Runtime.Sequences.Count);
    }

    [Fact]
    public void Deactivating_a_parent_ends_the_childrens_sequences()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        parent.AddChild(child);
        Runner r = child.AddComponent(new Runner());
        _world.Scene(s => s.Add(parent));

        Sequence seq = r.StartSequence(Steps(Wait.Seconds(0.1f)));
        // The child's own active flag is not touched; losing an active parent is enough. Its wait
        // of 6 frames would run out within either run of 20, so a surviving sequence would write
        // end.
        parent.SetActive(false);
        _world.Step(20);
        parent.SetActive(true);
        _world.Step(20);

        Assert.False(seq.IsRunning);
        Assert.Equal(new[] { "step0@0" }, _world.Calls);
    }

    [Fact]
    public void Nested_routines_wait_for_their_inner_routine_and_a_stopped_sequence_never_runs()
    {
        Runner r = MakeRunner();
        bool open = false;
        Sequence stopped = r.StartSequence(Steps(null, null));
        // step0 has already run inside StartSequence, so it stays in the expected list; stopping
        // prevents step1.
        r.StopSequence(stopped);
        r.StartSequence(Outer(() => open));

        _world.Step(5);
        open = true;
        _world.Step(2);

        Assert.False(stopped.IsRunning);
        // The condition turns true before frame 6; the inner routine finishes in that frame and
        // the outer one goes on in the same frame, with no extra frame for the nesting.
        Assert.Equal(new[] { "step0@0", "outer@0", "inner@0", "opened@6", "outer-end@6" }, _world.Calls);
    }

    private IEnumerator<object?> Outer(Func<bool> open)
    {
        _world.Calls.Add($"outer@{_world.Runtime.Time.FrameCount}");
        yield return Inner(open);
        _world.Calls.Add($"outer-end@{_world.Runtime.Time.FrameCount}");
    }

    private IEnumerator<object?> Inner(Func<bool> open)
    {
        _world.Calls.Add($"inner@{_world.Runtime.Time.FrameCount}");
        yield return Wait.Until(open);
        _world.Calls.Add($"opened@{_world.Runtime.Time.FrameCount}");
    }

    [Fact]
    public void Invoke_runs_once_repeating_runs_every_rate_and_cancel_stops_both()
    {
        Runner r = MakeRunner();
        var once = new List<long>();
        var repeat = new List<long>();
        void Once() => once.Add(_world.Runtime.Time.FrameCount);
        void Repeat() => repeat.Add(_world.Runtime.Time.FrameCount);

        // From t = 0: once at 0.5 s (frame 30); repeating at 0.25, 0.5, 0.75 ... (frames 15, 30, 45, 60).
        r.Invoke(Once, 0.5f);
        r.InvokeRepeating(Repeat, 0.25f, 0.25f);
        Assert.True(r.IsInvoking(Repeat));
        _world.Step(60);
        Assert.Equal(new long[] { 30 }, once);
        Assert.Equal(new long[] { 15, 30, 45, 60 }, repeat);

        // Naming Repeat again may create a new delegate object, equal to the first but not the
        // same reference, so the lookup must not rest on identity.
        r.CancelInvoke(Repeat);
        Assert.False(r.IsInvoking(Repeat));
        _world.Step(60);
        Assert.Equal(4, repeat.Count);

        r.Invoke(Once, 0.1f);
        r.InvokeRepeating(Repeat, 0.1f, 0.1f);
        // Both calls are pending here, six frames away; cancelling without an argument drops the
        // one-shot and the repetition alike.
        r.CancelInvoke();
        _world.Step(60);
        Assert.Single(once);
        Assert.Equal(4, repeat.Count);
    }

    [Fact]
    public void Invocations_freeze_while_paused_and_end_with_their_object()
    {
        Runner r = MakeRunner();
        int calls = 0;
        r.InvokeRepeating(() => calls++, 0.1f, 0.1f);

        _world.Runtime.Time.Scale = 0f;
        _world.Step(60);
        Assert.Equal(0, calls);

        // 0.2 s of play: 2 calls; then the object goes inactive and the repetition is over.
        _world.Runtime.Time.Scale = 1f;
        _world.Step(12);
        Assert.Equal(2, calls);
        // Off and on again with no frame between: the repetition has to end at the switch itself,
        // not at a check in a later frame. If it lived on, 60 frames would add about 10 calls.
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        _world.Step(60);
        Assert.Equal(2, calls);
    }
}
