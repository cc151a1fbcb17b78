namespace LimoStrike.Engine;

/// <summary>
/// The game's clock. It never reads the wall clock: the loop hands it each frame's duration.
/// Scaled time stands still while <see cref="Scale"/> is 0; physics steps are fixed slices of scaled time.
/// </summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;

    /// <summary>A frame longer than this (a stall, a debugger stop) counts as this long.</summary>
    public const float MaxFrame = 0.25f;

    /// <summary>At most this many physics steps are taken in one frame; the rest of the backlog is dropped.</summary>
    public const int MaxStepsPerFrame = 8;

    private float _scale = 1f;
    private double _accumulator;

    /// <summary>Time scale: 0 pauses scaled time, physics steps and scaled waits; 1 is normal speed.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds of this frame (0 while paused). During physics callbacks: the fixed step.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the run began.</summary>
    public double TimeSinceStart { get; private set; }

    public double UnscaledTimeSinceStart { get; private set; }

    public long FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>
    /// How far this frame lies between the last fixed step and the next one, 0 to 1: what the renderer
    /// blends moving bodies by (see <see cref="RigidBody.TryGetDrawPose"/>).
    /// </summary>
    public float StepFraction => (float)Math.Clamp(_accumulator / FixedStep, 0.0, 1.0);

    private float _frameDelta;

    /// <summary>Begins a frame of the given wall duration and returns how many physics steps it owes.</summary>
    internal int BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0;
        }
        unscaledDelta = MathF.Min(unscaledDelta, MaxFrame);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        _frameDelta = unscaledDelta * _scale;
        DeltaTime = _frameDelta;
        UnscaledTimeSinceStart += unscaledDelta;
        TimeSinceStart += _frameDelta;
        if (_scale <= 0)
        {
            return 0;
        }
        _accumulator += _frameDelta;
        int steps = 0;
        // A small epsilon keeps exact multiples (3 frames of 1/60 = 0.05 = 2.5 steps) from drifting.
        while (_accumulator + 1e-9 >= FixedStep && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator > FixedStep)
        {
            _accumulator = 0;
        }
        return steps;
    }

    internal void EnterPhysics()
    {
        InPhysicsStep = true;
        DeltaTime = FixedStep;
    }

    internal void LeavePhysics()
    {
        InPhysicsStep = false;
        DeltaTime = _frameDelta;
    }
}
