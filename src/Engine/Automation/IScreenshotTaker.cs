namespace LimoStrike.Engine.Automation;

/// <summary>A host that can read back the frame it drew last and save it as a PNG.</summary>
public interface IScreenshotTaker
{
    /// <summary>Writes exactly <paramref name="path"/> (relative to the working directory); throws with a clear message on failure.</summary>
    void SaveScreenshot(string path);
}
