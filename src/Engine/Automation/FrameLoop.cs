namespace LimoStrike.Engine.Automation;

/// <summary>
/// Runs frames of exactly 1/60 s until the window closes, the game quits, the frame limit is reached or the
/// script ends. Script commands are carried out between frames, up to the next wait.
/// </summary>
public sealed class FrameLoop
{
    public const float FrameSeconds = 1f / 60f;

    private readonly Runtime _runtime;
    private readonly IFrameHost _host;
    private readonly ScriptRunner? _script;
    private readonly long? _frameLimit;
    private readonly Func<float>? _frameDuration;

    /// <param name="frameLimit">Stop after this many frames; null runs until something else ends the loop.</param>
    /// <param name="frameDuration">
    /// The wall time of the frame just shown, for play in a window whose frame rate is not held at 60;
    /// null advances exactly <see cref="FrameSeconds"/> a frame (headless runs and scripts).
    /// </param>
    public FrameLoop(Runtime runtime, IFrameHost host, ScriptRunner? script = null, long? frameLimit = null, Func<float>? frameDuration = null)
    {
        _runtime = runtime;
        _host = host;
        _script = script;
        _frameLimit = frameLimit;
        _frameDuration = frameDuration;
    }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Runs the loop; a bad script line ends it with <see cref="ScriptException"/>.</summary>
    public void Run()
    {
        int waiting = 0;
        if (_script != null)
        {
            waiting = _script.RunUntilWait();
        }
        while (!Finished())
        {
            _host.BeginFrame();
            _runtime.Tick(_frameDuration != null && Frames > 0 ? _frameDuration() : FrameSeconds);
            _host.Draw();
            Frames++;
            if (_script != null && --waiting <= 0)
            {
                waiting = _script.RunUntilWait();
            }
        }
    }

    private bool Finished() =>
        _runtime.QuitRequested
        || _host.ShouldClose
        || (_frameLimit is long limit && Frames >= limit)
        || (_script != null && _script.Ended);
}
