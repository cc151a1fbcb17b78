using System.Text.RegularExpressions;
using LimoStrike.Desktop.Tests.Fixtures;
using SkiaSharp;

namespace LimoStrike.Desktop.Tests.Window;

/// <summary>
/// The window as the player sets it up: a size chosen on the settings screen applies at once, the next start
/// opens at the size and place the window was left at, and the command line's window holds for its run only.
/// The virtual screen is larger than the window so there is room to move it about.
/// </summary>
[Trait("Category", "Slow")]
public sealed partial class WindowSettingsTests
{
    private static readonly string[] Display = { "-a", "-s", "-screen 0 1920x1080x24" };

    [XvfbFact]
    public async Task A_chosen_window_applies_at_once_is_kept_and_the_command_line_overrides_it_for_one_run()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("choose.txt"), "scene MainMenu\nwait 10\ntap SETTINGS\ntap WindowToggle\nwait 10\nscreenshot chosen.png\nquit\n");

        await Run(folder, "--script", "choose.txt");
        Assert.Equal((1600, 900), Size(folder, "chosen.png"));
        (int X, int Y) left = LastPlace(folder);

        // Opened again at the size and place it was left at; a 1600 x 900 window of its own would sit centred elsewhere.
        await Run(folder, "--frames", "5", "--screenshot", "again.png");
        Assert.Equal((1600, 900), Size(folder, "again.png"));
        Assert.Equal(left, FirstPlaceOfLastRun(folder));

        await Run(folder, "--window", "1024x576", "--frames", "5", "--screenshot", "once.png");
        Assert.Equal((1024, 576), Size(folder, "once.png"));
        await Run(folder, "--fullscreen", "--frames", "5", "--screenshot", "full.png");
        Assert.Equal((1920, 1080), Size(folder, "full.png"));
        Assert.Contains("Window: full screen 1920x1080", File.ReadAllText(folder.File("data/engine.log")), StringComparison.Ordinal);

        await Run(folder, "--frames", "5", "--screenshot", "after.png");
        Assert.Equal((1600, 900), Size(folder, "after.png"));
    }

    private static async Task Run(TempFolder folder, params string[] args)
    {
        Executable.Finished run = await Executable.RunAsync(
            folder.Path,
            new[] { "--data-dir", folder.File("data") }.Concat(args),
            timeout: TimeSpan.FromSeconds(120),
            wrapper: XvfbFactAttribute.XvfbRun,
            wrapperArgs: Display);
        Assert.True(run.ExitCode == 0, $"{string.Join(' ', args)}: exit code {run.ExitCode}; standard error:\n{run.Errors}");
    }

    private static (int, int) Size(TempFolder folder, string shot)
    {
        using SKBitmap? picture = SKBitmap.Decode(folder.File(shot));
        Assert.True(picture != null, $"{shot} is not a PNG");
        return (picture.Width, picture.Height);
    }

    [GeneratedRegex(@"Window: \d+x\d+ at (-?\d+),(-?\d+)")]
    private static partial Regex Place();

    private static List<string> Log(TempFolder folder) => File.ReadAllLines(folder.File("data/engine.log")).ToList();

    private static (int, int) LastPlace(TempFolder folder) => Parse(Log(folder).Last(l => Place().IsMatch(l)));

    /// <summary>Where the last run's window opened: its first place line after the last "frame rate" line of opening.</summary>
    private static (int, int) FirstPlaceOfLastRun(TempFolder folder)
    {
        List<string> log = Log(folder);
        int opened = log.FindLastIndex(l => l.Contains("Window: frame rate", StringComparison.Ordinal));
        return Parse(log.Skip(opened).First(l => Place().IsMatch(l)));
    }

    private static (int, int) Parse(string line)
    {
        Match m = Place().Match(line);
        return (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
