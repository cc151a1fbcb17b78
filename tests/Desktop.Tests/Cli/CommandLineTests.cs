/*
 * Checks which LaunchOptions CommandLine.Parse makes of an argument list, which lists it refuses
 * with a UsageException and in what words, and how GameLauncher.Run answers a request for the
 * version. All of it runs inside the test process, without starting the built game. The version
 * test also reads the project file, so the tests have to run from a folder somewhere below the
 * repository root.
 */
using LimoStrike.Desktop.Cli;
using LimoStrike.Engine;

namespace LimoStrike.Desktop.Tests.Cli;

public sealed class CommandLineTests
{
    [Fact]
    public void Command_line_reads_every_option_in_both_spellings()
    {
        LaunchOptions o = CommandLine.Parse(new[] { "--headless", "--scene=GamePlayFinal 2", "--data-dir", "d", "--settings=s.json", "--script", "-", "--frames", "90" });
        // Comparing the whole object also catches an option that was set without being asked for.
        // The scene's name keeps its space because it arrives as a single argument.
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
        // Zero is a valid limit; the first value refused is -1, in the malformed options below.
        Assert.Equal(0, o.MaxFps);
        Assert.Equal("f.txt", o.FrameTimesFile);
        Assert.Equal(RenderQuality.Auto, CommandLine.Parse(new[] { "--quality=auto" }).Quality);
        Assert.Equal(RenderQuality.High, CommandLine.Parse(new[] { "--quality=high" }).Quality);
    }

    [Fact]
    public void Reads_the_window_options_and_the_version()
    {
        LaunchOptions o = CommandLine.Parse(new[] { "--window", "1600x900", "--fullscreen" });
        // The cast gives the expected tuple the nullable type of WindowSize, so both sides compare
        // as one type.
        Assert.Equal(((int, int)?)(1600, 900), o.WindowSize);
        Assert.True(o.FullScreen);
        // Covers two edges at once: a capital X as separator, and the smallest size that is
        // accepted.
        Assert.Equal(((int, int)?)(320, 180), CommandLine.Parse(new[] { "--window=320X180" }).WindowSize);
        Assert.True(CommandLine.Parse(new[] { "--version" }).Version);
    }

    [Theory]
    [InlineData("--window=1600", "--window is a width and height such as 1600x900 (at least 320x180), not '1600'")]
    [InlineData("--window=100x100", "not '100x100'")]
    [InlineData("--window=-1600x900", "not '-1600x900'")]
    [InlineData("--fullscreen=yes", "option '--fullscreen' takes no value")]
    [InlineData("--version=2", "option '--version' takes no value")]
    [InlineData("--quality=best", "--quality is low, high or auto, not 'best'")]
    [InlineData("--max-fps=-1", "--max-fps needs a whole number of frames a second, not '-1'")]
    [InlineData("--headless=yes", "option '--headless' takes no value")]
    [InlineData("--scene=", "option '--scene' needs a value")]
    [InlineData("--frames=-3", "--frames needs a whole number of frames, not '-3'")]
    [InlineData("-x", "unknown option '-x'")]
    public void Command_line_rejects_malformed_options(string arg, string reason)
    {
        UsageException e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { arg }));
        // Comparing the end lets a row quote just the tail of a long message, as the second and
        // third --window rows do.
        Assert.EndsWith(reason, e.Message);
    }

    [Theory]
    [InlineData("--headless --window 1600x900", "--window needs the window; it cannot be used with --headless")]
    [InlineData("--headless --fullscreen", "--fullscreen needs the window; it cannot be used with --headless")]
    [InlineData("--max-fps 30 --max-fps 60", "option '--max-fps' is given more than once")]
    [InlineData("--window 800x600 --window=1024x576", "option '--window' is given more than once")]
    public void Options_that_cannot_go_together_are_refused(string line, string reason)
    {
        // The split is at every single space, so a row cannot hold a value with a space in it, and
        // a double space would pass an empty argument.
        UsageException e = Assert.Throws<UsageException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Equal(reason, e.Message);
    }

    [Fact]
    public void The_version_option_prints_the_name_and_the_project_files_version_and_starts_nothing()
    {
        string project = File.ReadAllText(Path.Combine(RepoRoot(), "src/Desktop/Desktop.csproj"));
        // Without a match the group's value is an empty string, which the next assertion reports
        // before the game is asked.
        string version = System.Text.RegularExpressions.Regex.Match(project, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEmpty(version);
        var output = new StringWriter();
        var errors = new StringWriter();

        // The data folder does not exist beforehand, so finding it still absent at the end shows
        // that the run did not create it.
        int code = GameLauncher.Run(new LaunchOptions { Version = true, DataDirectory = "/nonexistent/never-made" }, TextReader.Null, output, errors);

        Assert.Equal(GameLauncher.Ok, code);
        Assert.Equal("Limo Strike " + version, output.ToString().Trim());
        Assert.Empty(errors.ToString());
        Assert.False(Directory.Exists("/nonexistent/never-made"));
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds LimoStrike.sln. Parent is
    /// null above the root of the drive, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LimoStrike.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("repository root");
    }
}
