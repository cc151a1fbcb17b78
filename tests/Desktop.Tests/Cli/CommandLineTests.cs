/*
 * Checks CommandLine.Parse in process, on argument arrays, without starting the game. The facts
 * cover accepted options written as two arguments or joined by an equals sign, and the theory
 * covers refused ones with the exact text of their UsageException.
 */
using LimoStrike.Desktop.Cli;
using LimoStrike.Engine;

namespace LimoStrike.Desktop.Tests.Cli;

public sealed class CommandLineTests
{
    [Fact]
    public void Command_line_reads_every_option_in_both_spellings()
    {
        // Both spellings are mixed in one call. The scene name holds a space yet stays one
        // argument, and the "-" after --script must be taken as its value, not as an option.
        LaunchOptions o = CommandLine.Parse(new[] { "--headless", "--scene=GamePlayFinal 2", "--data-dir", "d", "--settings=s.json", "--script", "-", "--frames", "90" });
        // Comparing the whole object also catches an option that was set without being asked for;
        // it needs LaunchOptions to compare by value.
        Assert.Equal(new LaunchOptions
        {
            Headless = true,
            Scene = "GamePlayFinal 2",
            DataDirectory = "d",
            SettingsFile = "s.json",
            ScriptFile = "-",
            Frames = 90,
        }, o);
        Assert.True(o.ReadsScriptFromStandardInput);

        LaunchOptions window = CommandLine.Parse(new[] { "--screenshot", "shot.png", "--scene", "3" });
        Assert.False(window.Headless);
        Assert.Equal("shot.png", window.ScreenshotFile);
        Assert.Equal("3", window.Scene);
        Assert.Equal(new LaunchOptions(), CommandLine.Parse(Array.Empty<string>()));
    }

    [Fact]
    public void Reads_the_picture_options()
    {
        LaunchOptions o = CommandLine.Parse(new[] { "--quality", "low", "--max-fps=0", "--frame-times", "f.txt" });
        Assert.Equal(RenderQuality.Low, o.Quality);
        // Zero is a valid limit, whereas the theory below has -1 refused.
        Assert.Equal(0, o.MaxFps);
        Assert.Equal("f.txt", o.FrameTimesFile);
        Assert.Equal(RenderQuality.Auto, CommandLine.Parse(new[] { "--quality=auto" }).Quality);
        Assert.Equal(RenderQuality.High, CommandLine.Parse(new[] { "--quality=high" }).Quality);
    }

    [Theory]
    [InlineData("--quality=best", "--quality is low, high or auto, not 'best'")]
    [InlineData("--max-fps=-1", "--max-fps needs a whole number of frames a second, not '-1'")]
    [InlineData("--headless=yes", "option '--headless' takes no value")]
    [InlineData("--scene=", "option '--scene' needs a value")]
    [InlineData("--frames=-3", "--frames needs a whole number of frames, not '-3'")]
    [InlineData("-x", "unknown option '-x'")]
    public void Command_line_rejects_malformed_options(string arg, string reason)
    {
        // Assert.Throws accepts exactly this exception type, so a subclass or a stray parsing
        // exception fails the case.
        UsageException e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { arg }));
        Assert.Equal(reason, e.Message);
    }
}
