namespace LimoStrike.Desktop.Tests.Fixtures;

/// <summary>A test of how the game meets the X display, which only Linux has.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the display check is for Linux's X display";
        }
    }
}
