using LimoStrike.Engine;
using LimoStrike.Engine.Automation;

namespace LimoStrike.Desktop.Window;

// Stand-in with the window's shape so the command line builds before the real window lands; it goes on merge.
public sealed class WindowHost : IScreenshotTaker, IDisposable
{
    public WindowHost(Runtime runtime)
    {
        _ = runtime;
        throw new NotSupportedException("this build has no window yet; use --headless");
    }

    public bool ShouldClose => true;

    public void BeginFrame()
    {
    }

    public void Draw()
    {
    }

    public void SaveScreenshot(string path) => throw new NotSupportedException("this build has no window yet");

    public void Dispose()
    {
    }
}
