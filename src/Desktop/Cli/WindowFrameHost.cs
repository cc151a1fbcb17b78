using LimoStrike.Desktop.Window;
using LimoStrike.Engine.Automation;

namespace LimoStrike.Desktop.Cli;

/// <summary>Lets the frame loop drive the window.</summary>
internal sealed class WindowFrameHost(WindowHost window) : IFrameHost
{
    public bool ShouldClose => window.ShouldClose;

    public void BeginFrame() => window.BeginFrame();

    public void Draw() => window.Draw();
}
