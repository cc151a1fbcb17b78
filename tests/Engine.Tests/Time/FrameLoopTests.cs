/*
 * Drives a test world frame by frame and checks how the runtime's clock turns frame time into
 * scaled time and fixed physics steps. A StepCounter in the scene records how often its callbacks
 * ran and which deltas they saw. Tests set the scale, tick, then compare those records with the
 * clock.
 */
namespace LimoStrike.Engine.Tests.Time;

public sealed class FrameLoopTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Time.DeltaTime differs by callback, so it is read from inside each: the fixed step in
    /// OnPhysicsStep, the scaled frame time in OnFrameStep.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public int PhysicsSteps;
        public int Frames;
        public float PhysicsDelta;
        public float FrameDelta;
        public float FrameUnscaledDelta;

        public override void OnPhysicsStep()
        {
            PhysicsSteps++;
            PhysicsDelta = Time.DeltaTime;
        }

        public override void OnFrameStep()
        {
            Frames++;
            FrameDelta = Time.DeltaTime;
            FrameUnscaledDelta = Time.UnscaledDeltaTime;
        }
    }

    private StepCounter Counter() => _world.SceneWith("Counter", o => o.AddComponent<StepCounter>()).GetComponent<StepCounter>()!;

    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(1f, 600, 500)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(2f, 60, 100)]
    [InlineData(0f, 60, 0)]
    public void Physics_steps_are_fixed_slices_of_scaled_time(float scale, int frames, int expectedSteps)
    {
        StepCounter counter = Counter();
        _world.Runtime.Time.Scale = scale;

        _world.Step(frames);

        // 60 frames of 1/60 s at scale 2 give 2 s, and 2 / 0.02 = 100 steps. The 600-frame row
        // shows whether rounding adds up to a lost or extra step.
        Assert.Equal(expectedSteps, counter.PhysicsSteps);
        Assert.Equal(frames, counter.Frames);
        Assert.Equal(frames * TestWorld.Frame * scale, _world.Runtime.Time.TimeSinceStart, 4);
        Assert.Equal(frames * TestWorld.Frame, _world.Runtime.Time.UnscaledTimeSinceStart, 4);
    }

    [Fact]
    public void Deltas_read_scaled_unscaled_and_fixed()
    {
        StepCounter counter = Counter();
        _world.Runtime.Time.Scale = 0.5f;

        _world.Step(10);

        Assert.Equal(Clock.FixedStep, counter.PhysicsDelta);
        Assert.Equal(TestWorld.Frame * 0.5f, counter.FrameDelta, 6);
        Assert.Equal(TestWorld.Frame, counter.FrameUnscaledDelta, 6);

        _world.Runtime.Time.Scale = 0f;
        _world.Step();
        Assert.Equal(0f, counter.FrameDelta);
        Assert.Equal(TestWorld.Frame, counter.FrameUnscaledDelta, 6);
    }

    [Fact]
    public void Pausing_keeps_the_accumulator_and_resuming_picks_it_up()
    {
        StepCounter counter = Counter();

        // 3 frames = 0.05 s: 2 steps and 0.01 s left over; the pause neither steps nor loses it.
        _world.Step(3);
        _world.Runtime.Time.Scale = 0f;
        _world.Step(30);
        Assert.Equal(2, counter.PhysicsSteps);

        _world.Runtime.Time.Scale = 1f;
        // The 0.01 s kept from before plus 1/60 s makes about 0.027 s, enough for one 0.02 s step;
        // 1/60 s alone would give none.
        _world.Step();
        Assert.Equal(3, counter.PhysicsSteps);
    }

    [Fact]
    public void A_stalled_frame_is_clamped_and_its_steps_capped()
    {
        StepCounter counter = Counter();

        // A 5 s stall counts as 0.25 s, which would owe 12 steps; at most 8 run.
        _world.Runtime.Tick(5f);

        Assert.Equal(Clock.MaxFrame, _world.Runtime.Time.UnscaledDeltaTime);
        Assert.Equal(Clock.MaxStepsPerFrame, counter.PhysicsSteps);

        // The dropped backlog does not come back as a burst later.
        _world.Step();
        // Eight steps use 0.16 of the 0.25 s. Even the odd 0.01 s beyond 12 whole steps would,
        // with 1/60 s more, bring a ninth step here, so that is dropped too.
        Assert.Equal(Clock.MaxStepsPerFrame, counter.PhysicsSteps);
    }

    [Fact]
    public void Negative_or_NaN_inputs_read_as_zero()
    {
        Counter();
        _world.Runtime.Time.Scale = -2f;
        Assert.Equal(0f, _world.Runtime.Time.Scale);
        // Back to 1, so that the zero time below comes from the bad inputs and not from the scale.
        _world.Runtime.Time.Scale = 1f;

        _world.Runtime.Tick(float.NaN);
        _world.Runtime.Tick(-1f);

        Assert.Equal(0, _world.Runtime.Time.TimeSinceStart);
        Assert.Equal(2, _world.Runtime.Time.FrameCount);
    }
}
