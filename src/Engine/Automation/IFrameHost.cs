namespace LimoStrike.Engine.Automation;

/// <summary>What the frame loop needs from its host: the window, or nothing at all when headless.</summary>
public interface IFrameHost
{
    /// <summary>The player closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Before the frame: read the devices into the runtime's input.</summary>
    void BeginFrame();

    /// <summary>After the frame: draw it.</summary>
    void Draw();
}

/// <summary>No window, no devices: frames only advance the game.</summary>
public sealed class HeadlessFrameHost : IFrameHost
{
    public bool ShouldClose => false;

    public void BeginFrame()
    {
    }

    public void Draw()
    {
    }
}
