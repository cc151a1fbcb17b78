/*
 * Checks that exceptions thrown by game code are caught and logged and do not stop the engine. The
 * tests plant a throwing behaviour, sequence, scene builder, listener or console writer, run it,
 * then look for the exception's message in the log and for proof that other work went on. The
 * messages are short telling words such as "frame" or "until", so a log line can be traced to the
 * place that threw. xUnit makes a new instance of the class for each test, so _world is not shared
 * between them.
 */
namespace LimoStrike.Engine.Tests.Core;

public sealed class RobustnessTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Throws at each stage from creation to destruction, with the stage as the message.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        public override void OnCreated() => throw new InvalidOperationException("created");
        public override void OnStarted() => throw new InvalidOperationException("started");
        public override void OnPhysicsStep() => throw new InvalidOperationException("physics");
        public override void OnFrameStep() => throw new InvalidOperationException("frame");
        public override void OnLateStep() => throw new InvalidOperationException("late");
        public override void OnDestroyed() => throw new InvalidOperationException("destroyed");
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_the_others_run_on()
    {
        _world.Scene(s =>
        {
            // Bad stands between two recorders: After proves that the walk goes on past the throw,
            // Before that earlier objects are stepped again in later frames.
            s.Add(new SceneObject("Before")).AddRecorder(_world);
            s.Add(new SceneObject("Bad")).AddComponent<Thrower>();
            s.Add(new SceneObject("After")).AddRecorder(_world);
        });

        // 3 frames: 2 physics steps, 3 frame steps; every throw is caught where it happens.
        _world.Step(3);

        Assert.Equal(2, _world.Calls.Count(c => c == "After.PhysicsStep"));
        Assert.Equal(3, _world.Calls.Count(c => c == "After.FrameStep"));
        Assert.Equal(3, _world.Calls.Count(c => c == "After.LateStep"));
        Assert.Equal(3, _world.Calls.Count(c => c == "Before.FrameStep"));
        Assert.Contains(_world.Log, l => l.Contains("Thrower") && l.Contains("frame"));
        Assert.Contains(_world.Log, l => l.Contains("Thrower") && l.Contains("created"));

        // OnDestroyed throws as well, yet the object must be gone, and After still gets its step
        // in the fourth frame: 3 + 1 = 4.
        _world.Runtime.Destroy(_world.Runtime.Find("Bad"));
        _world.Step();
        Assert.Null(_world.Runtime.Find("Bad"));
        Assert.Equal(4, _world.Calls.Count(c => c == "After.FrameStep"));
    }

    private sealed class Failing : Behaviour
    {
        public int Steps;

        public override void OnStarted()
        {
            // Three separate sources of failure on one behaviour; a throw in one must not keep the
            // others from running or Steps from rising.
            StartSequence(Broken());
            StartSequence(Watch());
            InvokeRepeating(() => throw new InvalidOperationException("invoke"), 0f, 0.1f);
        }

        public override void OnFrameStep() => Steps++;

        private IEnumerator<object?> Broken()
        {
            // A sequence's first step runs at once, so without this yield the throw would come
            // while OnStarted is still running; with it, the throw comes when the sequence is
            // resumed.
            yield return null;
            throw new InvalidOperationException("sequence");
        }

        private IEnumerator<object?> Watch()
        {
            // Here the condition throws, not the sequence body, when the engine asks whether the
            // wait is over.
            yield return Wait.Until(() => throw new InvalidOperationException("until"));
        }
    }

    [Fact]
    public void Throwing_sequences_waits_and_invocations_are_logged_not_fatal()
    {
        Failing f = _world.SceneWith("F", o => o.AddComponent<Failing>()).GetComponent<Failing>()!;

        _world.Step(10);

        // Ten frames and ten steps: the behaviour stays enabled and loses no frame to its
        // failures.
        Assert.Equal(10, f.Steps);
        Assert.Contains(_world.Log, l => l.Contains("sequence"));
        Assert.Contains(_world.Log, l => l.Contains("until"));
        Assert.Contains(_world.Log, l => l.Contains("invoke"));
    }

    [Fact]
    public void Throwing_scene_builders_and_frame_listeners_do_not_stop_the_loop()
    {
        _world.Runtime.Scenes.Register("Broken", s =>
        {
            // This has to come before the throw: what a builder has added by then stays in the
            // scene, and the Built.FrameStep check below relies on it.
            s.Add(new SceneObject("Built")).AddRecorder(_world);
            throw new InvalidOperationException("builder");
        });
        // The listeners are attached before the load is asked for, or they would miss it.
        _world.Runtime.SceneLoading += (_, _) => throw new InvalidOperationException("loading");
        _world.Runtime.SceneLoaded += (_, _) => throw new InvalidOperationException("loaded");
        _world.Runtime.FrameEnded += () => throw new InvalidOperationException("ended");

        _world.Runtime.Scenes.Load("Broken");
        _world.Step(2);

        Assert.Equal("Broken", _world.Runtime.Scenes.CurrentName);
        Assert.Contains("Built.FrameStep", _world.Calls);
        Assert.Contains(_world.Log, l => l.Contains("builder"));
        Assert.Contains(_world.Log, l => l.Contains("scene-loading listener for 'Broken'") && l.Contains("loading"));
        Assert.Contains(_world.Log, l => l.Contains("loaded"));
        Assert.Contains(_world.Log, l => l.Contains("ended"));
    }

    /// <summary>
    /// Acts like a console whose pipe has closed. Encoding is abstract in TextWriter and has to be
    /// given; WriteLine(string) is the call that fails.
    /// </summary>
    private sealed class ClosedWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void WriteLine(string? value) => throw new IOException("pipe closed");
    }

    [Fact]
    public void Outside_callers_are_shielded_from_throwing_listeners_and_a_closed_console()
    {
        var bar = new Scrollbar();
        _world.SceneWith("Bar", o => o.AddComponent(bar));
        bar.ValueChanged += _ => throw new InvalidOperationException("scroll");
        var log = new EngineLog(toConsole: true) { ConsoleOut = new ClosedWriter() };

        // These calls come from the test, not from a frame step, so an exception that got out
        // would fail the test here. The value must be stored and the line kept in the log even
        // though the listener and the console throw.
        bar.Value = 0.5f;
        log.Write("still here");

        Assert.Equal(0.5f, bar.Value);
        Assert.Contains(_world.Log, l => l.Contains("scroll"));
        Assert.True(log.Contains("still here"));
    }
}
